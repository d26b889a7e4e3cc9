namespace UI.MVVM;

/// <summary>A tab header's view model: active exactly when its status rule says so.</summary>
public class TabHeaderSubViewModel<TStatusResolver> : SubViewModel
    where TStatusResolver : IViewLifeCyclestatusResolver
{
    private readonly TStatusResolver _lifecycleStatusResolver;

    public TabHeaderSubViewModel(TStatusResolver lifecycleStatusResolver)
    {
        ArgumentNullException.ThrowIfNull(lifecycleStatusResolver);
        _lifecycleStatusResolver = lifecycleStatusResolver;
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => _lifecycleStatusResolver.GetCurrentLifecycleStatusAsync();

    protected override void SubscribeActiveStatusListeners() => _lifecycleStatusResolver.SubscribeActiveStatusListeners(Activate);

    protected override void SubscribeInactiveStatusListeners() => _lifecycleStatusResolver.SubscribeInactiveStatusListeners(Deactivate);

    protected override void UnsubscribeActiveStatusListeners() => _lifecycleStatusResolver.UnsubscribeActiveStatusListeners();

    protected override void UnsubscribeInactiveStatusListeners() => _lifecycleStatusResolver.UnsubscribeInactiveStatusListeners();
}

/// <summary>A tab header that is always there.</summary>
public sealed class TabHeaderSubView : TabHeaderSubViewBase<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>
{
}

/// <summary>The tour tab's header: there while the location being played is the player's location in the running tour.</summary>
public sealed class TourTabHeaderSubView : TabHeaderSubViewBase<TabHeaderSubViewModel<TourTabViewLifecycleResolver>>
{
}
