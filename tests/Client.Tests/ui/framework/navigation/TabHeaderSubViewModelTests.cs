/*
 * Checks that TabHeaderSubViewModel reports its rule's status when enabled and then subscribes
 * only to the opposite change, swapping the subscription when that change arrives. Rule holds one
 * callback per direction and clears it on unsubscribing, so a null property means that nobody
 * listens.
 */
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework.Navigation;

public sealed class TabHeaderSubViewModelTests
{
    /// <summary>A rule whose status the test sets; it keeps the callbacks it was handed.</summary>
    private sealed class Rule : IViewLifeCyclestatusResolver
    {
        public bool Status { get; set; }

        public Action? WhenActive { get; private set; }

        public Action? WhenInactive { get; private set; }

        /// <summary>
        /// The task is already completed, so it gives the Wait in the test nothing to block on.
        /// </summary>
        public Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(Status);

        public void SubscribeActiveStatusListeners(Action activationCallback) => WhenActive = activationCallback;

        public void SubscribeInactiveStatusListeners(Action deActivationCallback) => WhenInactive = deActivationCallback;

        public void UnsubscribeActiveStatusListeners() => WhenActive = null;

        public void UnsubscribeInactiveStatusListeners() => WhenInactive = null;
    }

    [Fact]
    public void The_header_follows_its_rule_and_listens_for_the_opposite_status()
    {
        var rule = new Rule();
        var header = new TabHeaderSubViewModel<Rule>(rule);
        var reports = new List<string>();
        header.Activated = _ => reports.Add("active");
        header.Deactivated = _ => reports.Add("inactive");

        // Status is false by default, so the first report is "inactive" and the header listens for
        // activation.
        header.EnableLifecycleEventsAsync().Wait();
        Assert.Equal(["inactive"], reports);
        Assert.NotNull(rule.WhenActive);
        Assert.Null(rule.WhenInactive);

        // Status is still false here: the header goes by the callback alone.
        rule.WhenActive!();
        Assert.Equal(["inactive", "active"], reports);
        Assert.Null(rule.WhenActive);
        Assert.NotNull(rule.WhenInactive);

        header.DisableLifecycleEvents();
        Assert.Null(rule.WhenActive);
        Assert.Null(rule.WhenInactive);
    }
}
