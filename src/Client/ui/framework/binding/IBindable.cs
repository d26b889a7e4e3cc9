namespace UI.MVVM;

/// <summary>A notification without a value.</summary>
public interface IBindable
{
    void BindTo(Action action);
}

/// <summary>A typed notification.</summary>
public interface IBindable<out T>
{
    void BindTo(Action<T> action);
}

/// <summary>Binding or unbinding failed: no handler, or a handler bound twice.</summary>
public class MethodBindingException(string message) : Exception(message);
