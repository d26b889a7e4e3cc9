/*
 * Checks that AnimationEvents passes its named animation events to a subscriber, in order.
 */
using Tidecall.Client.Fishing.Rod;

namespace Tidecall.Client.Tests.Fishing;

public sealed class AnimationEventsTests : IDisposable
{
    private readonly FishingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Named_events_reach_a_subscriber_held_once_and_nothing_breaks_without_one()
    {
        var events = _scene.Scene.CreateObject("Jumper").AddComponent<AnimationEvents>();
        // Called before anyone has subscribed, which must simply do nothing.
        events.OnEnd("ignored");
        var seen = new List<AnimationEventType>();
        void Record(AnimationEventType type) => seen.Add(type);

        events.AddEventSubscriber(Record);
        // Adding the same subscriber again must not double the events: three calls give three
        // entries, not six.
        events.AddEventSubscriber(Record);
        events.OnJumpStart("a");
        events.OnJumpEnd("b");
        events.OnEnd("c");

        Assert.Equal(new[] { AnimationEventType.JumpStart, AnimationEventType.JumpEnd, AnimationEventType.End }, seen);
    }
}
