using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Engine.Hosting;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>The event fishing screen as its layout builds it: the parts its view and its cast panel look up, each once, and the popups on top.</summary>
public sealed class EventGameplayLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public EventGameplayLayoutTests() => ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_screen_holds_the_event_cast_panel_its_refill_popup_the_tile_the_countdown_and_the_ended_popup_on_top()
    {
        var view = new EventGameplayLayout().Build(_host.Runtime.Content);
        var root = view.GameObject;

        Assert.Single(root.GetComponentsInChildren<ICastSubView>(includeInactive: true));
        Assert.IsType<EventCastSubView>(root.GetComponentInChildren<ICastSubView>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<EventTileGameplaySubView>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<PurchaseFishingTimePopupSubView>(includeInactive: true));
        Assert.Single(view._viewComponentsList.OfType<TimeToFishGameplayTimerViewComponent>());
        Assert.Single(view._viewComponentsList.OfType<EventEndedPopupViewComponent>());
        // The ended popup covers everything, the refill popup included.
        var children = Enumerable.Range(0, root.Transform.ChildCount).Select(index => root.Transform.GetChild(index).GameObject).ToList();
        Assert.IsType<EventEndedPopupViewComponent>(children[^1].GetComponent<EventEndedPopupViewComponent>());
        Assert.NotNull(children[^2].GetComponent<PurchaseFishingTimePopupSubView>());
    }
}
