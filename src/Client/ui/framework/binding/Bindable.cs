namespace UI.MVVM;

/// <summary>
/// A typed change notification without a stored value: every set notifies the bound handlers in binding
/// order, on the caller's thread, before the setter returns. A handler that throws stops the later ones.
/// </summary>
public sealed class Bindable<T> : IBindable<T>
{
    private Action<T>? _itemChanged;
    private readonly HashSet<Action<T>> _registeredActions = [];

    /// <summary>Adds a handler; binding one a second time fails.</summary>
    public void BindTo(Action<T> action)
    {
        if (action == null)
        {
            throw new MethodBindingException("Binding property to a null reference is not allowed");
        }
        if (!_registeredActions.Add(action))
        {
            var text = HandlerText.Of(action);
            throw new MethodBindingException($"{text} has already been bound. Binding {text} multiple times is not allowed");
        }
        _itemChanged += action;
    }

    /// <summary>Removes a handler; one never bound is ignored.</summary>
    public void Unbind(Action<T> action)
    {
        if (action == null)
        {
            throw new MethodBindingException("Unbinding property from a null reference is not allowed");
        }
        if (_registeredActions.Remove(action))
        {
            _itemChanged -= action;
        }
    }

    /// <summary>Notifies every handler with the value; there is no equality test.</summary>
    public void SetPropertyValue(T value) => _itemChanged?.Invoke(value);
}

/// <summary>A one-off event of a view model, without a value.</summary>
public sealed class BindableTrigger : IBindable
{
    private Action? _triggerAction;

    /// <summary>Adds a handler; the same handler bound twice runs twice.</summary>
    public void BindTo(Action action)
    {
        if (action == null)
        {
            throw new MethodBindingException("Binding property to a null reference is not allowed");
        }
        _triggerAction += action;
    }

    public void Trigger() => _triggerAction?.Invoke();
}

internal static class HandlerText
{
    /// <summary>"Type.Method" of a handler, to name it in a binding error.</summary>
    public static string Of(Delegate handler) =>
        (handler.Method.DeclaringType?.Name ?? "?") + "." + handler.Method.Name;
}
