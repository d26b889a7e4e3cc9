using Tidecall.Engine;
using Tidecall.Engine.Injection;

namespace UI.MVVM;

/// <summary>A part of a screen with its own view model, shown while its view model is active.</summary>
public interface ISubView : IView
{
    /// <summary>The per-object context this sub-view is bound into; its parent keeps the sub-views of its own context.</summary>
    ObjectContext? ParentContext { get; }

    Action<ISubView>? Activated { get; set; }

    Action<ISubView>? Deactivated { get; set; }

    /// <summary>Disables the sub-view's view model (the parent's hide).</summary>
    void DeactivateSubView();

    /// <summary>Starts listening to the view model's status and evaluates it (the parent's enabling).</summary>
    Task EnableLifecycleEventsAsync();

    /// <summary>The one-time set-up, run by the parent's set-up.</summary>
    void InitializeSubView(IView parentView);

    /// <summary>Enables the sub-view's view model without showing it.</summary>
    Task ActivateSubViewAsync();

    void SetSceneObjectActive(bool isActive);
}

/// <summary>A view model that decides when its sub-view is active.</summary>
public interface ISubViewModel : IViewModel
{
    Action<ISubViewModel>? Activated { get; set; }

    Action<ISubViewModel>? Deactivated { get; set; }

    /// <summary>Evaluates the status now and subscribes the listeners of the opposite status.</summary>
    Task EnableLifecycleEventsAsync();

    /// <summary>Unsubscribes every status listener.</summary>
    void DisableLifecycleEvents();
}

/// <summary>A reusable status rule of a sub-view model.</summary>
public interface IViewLifeCyclestatusResolver
{
    void SubscribeActiveStatusListeners(Action activationCallback);

    void SubscribeInactiveStatusListeners(Action deActivationCallback);

    void UnsubscribeActiveStatusListeners();

    void UnsubscribeInactiveStatusListeners();

    Task<bool> GetCurrentLifecycleStatusAsync();
}

/// <summary>A sub-view that can run as a modal popup.</summary>
public interface IPopupSubView : ISubView
{
    /// <summary>The transform the modal layer moves under itself while the popup runs.</summary>
    Transform GetMovableTransform();
}
