/*
 * Sends swipes through nested objects and checks which drag events an EventForwarder hands to the
 * ancestors. DragForwarding supplies the host, the inner and outer objects and a recorder; the
 * swipe tests put the forwarder on the inner object, step the host once and compare the recorded
 * events. The last test calls a forwarder on a root object directly, without a swipe.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class EventForwarderTests : IDisposable
{
    private readonly DragForwarding _drags = new();

    public void Dispose() => _drags.Dispose();

    /// <summary>
    /// One swipe yields two drag events. The potential drag goes up in both lists, since no
    /// direction has been decided at that point.
    /// </summary>
    private static readonly string[] Forwarded = ["potential", "begin", "drag", "drag", "end"];
    private static readonly string[] NotForwarded = ["potential"];

    /// <summary>Routing switches (vertical, horizontal), the swipe's movement, and whether its begin, drags and end go up.</summary>
    public static TheoryData<bool, bool, float, float, bool> Rules => new()
    {
        { false, true, 30f, 10f, true },
        { false, true, 10f, 30f, false },
        { true, false, 10f, -30f, true },
        { true, false, -30f, 10f, false },
        { false, false, 20f, 20f, false },
        { false, false, -20f, 20f, false },
        { true, true, 30f, 10f, false },
        { true, true, 10f, 30f, false },
    };

    /// <summary>
    /// With one switch set, a swipe goes up when its larger movement lies on that switch's axis:
    /// for (false, true), 30 by 10 is forwarded and 10 by 30 is not. The rows with both switches
    /// set or both clear forward nothing after the potential drag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void A_drag_goes_to_the_ancestors_only_along_an_axis_whose_events_are_not_routed(
        bool routeVertical, bool routeHorizontal, float dx, float dy, bool forwarded)
    {
        var forwarder = _drags.Inner.AddComponent<EventForwarder>();
        forwarder._routeVerticalEvents = routeVertical;
        forwarder._routeHorizontalEvents = routeHorizontal;
        _drags.Host.Step();

        _drags.Swipe(dx, dy);

        Assert.Equal(forwarded ? Forwarded : NotForwarded, _drags.Recorder.Events);
        // The end of a forwarded drag leaves the flag set; the next begin decides again.
        Assert.Equal(forwarded, forwarder.routeToParent);
        Assert.Equal([_drags.Outer, _drags.Outer.Parent!.GameObject], forwarder.Targets);
    }

    [Fact]
    public void Forwarded_events_are_delivered_to_each_ancestor_and_bubble_no_further()
    {
        var canvasRecorder = _drags.Outer.Parent!.GameObject.AddComponent<RecordingDragHandler>();
        // This puts a target without a handler between inner and outer. The three targets are then
        // this object, the outer one and the outer one's parent.
        var between = UIObject.Create("Between", _drags.Outer.Transform);
        between.GetRectTransform().Stretch();
        _drags.Inner.Transform.SetParent(between.Transform, worldPositionStays: false);
        var forwarder = _drags.Inner.AddComponent<EventForwarder>();
        _drags.Host.Step();

        _drags.Swipe(30f, 5f);

        // The object between has no handler; delivery does not climb from it to the outer object a second time.
        Assert.Equal(Forwarded, _drags.Recorder.Events);
        Assert.Equal(Forwarded, canvasRecorder.Events);
        Assert.Equal(3, forwarder.Targets.Count);
    }

    [Fact]
    public void A_forwarder_without_a_parent_fails_every_event_it_would_forward()
    {
        // A root object leaves the target list empty, and the very first event of a drag already
        // throws.
        var root = new GameObject("Loose");
        _drags.Host.Runtime.Scenes.ActiveScene!.Add(root);
        var forwarder = root.AddComponent<EventForwarder>();
        _drags.Host.Step();

        var error = Assert.Throws<InvalidOperationException>(() => forwarder.OnInitializePotentialDrag(new PointerEventData()));
        Assert.Equal("No targets found to forward event to", error.Message);
        Assert.Empty(forwarder.Targets);
    }
}
