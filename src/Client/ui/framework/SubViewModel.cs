namespace UI.MVVM;

/// <summary>
/// The view model of a sub-view, which decides whether the sub-view is active. While active only its
/// inactive-status listeners are subscribed, while inactive only its active-status listeners.
/// </summary>
public abstract class SubViewModel : ViewModel, ISubViewModel
{
    public Action<ISubViewModel>? Activated { get; set; }

    public Action<ISubViewModel>? Deactivated { get; set; }

    /// <summary>True from the last <see cref="Activate"/> until the next <see cref="Deactivate"/>.</summary>
    protected bool IsActive { get; private set; }

    /// <summary>Evaluates the status and activates or deactivates accordingly; a failing query fails the task.</summary>
    public virtual async Task EnableLifecycleEventsAsync()
    {
        if (await GetCurrentLifecycleStatusAsync())
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    public virtual void DisableLifecycleEvents()
    {
        UnsubscribeActiveStatusListeners();
        UnsubscribeInactiveStatusListeners();
    }

    /// <summary>Whether the sub-view should be active now.</summary>
    public abstract Task<bool> GetCurrentLifecycleStatusAsync();

    protected abstract void SubscribeActiveStatusListeners();

    protected abstract void SubscribeInactiveStatusListeners();

    protected abstract void UnsubscribeActiveStatusListeners();

    protected abstract void UnsubscribeInactiveStatusListeners();

    /// <summary>Switches to the inactive-status listeners and raises <see cref="Activated"/>; the status is not tested.</summary>
    protected void Activate()
    {
        UnsubscribeActiveStatusListeners();
        SubscribeInactiveStatusListeners();
        IsActive = true;
        Activated?.Invoke(this);
    }

    /// <summary>Switches to the active-status listeners and raises <see cref="Deactivated"/>; the status is not tested.</summary>
    protected void Deactivate()
    {
        UnsubscribeInactiveStatusListeners();
        SubscribeActiveStatusListeners();
        IsActive = false;
        Deactivated?.Invoke(this);
    }
}
