using Tidecall.Engine;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>Named animation events of an animated object.</summary>
public enum AnimationEventType
{
    JumpStart = 0,
    JumpEnd = 1,
    End = 2,
}

/// <summary>Relays the named animation events of its object to one callback.</summary>
public sealed class AnimationEvents : Behaviour
{
    /// <summary>Called with the event's kind.</summary>
    public Action<AnimationEventType>? Event { get; set; }

    /// <summary>Subscribes <paramref name="action"/>, holding it once however often it is added.</summary>
    public void AddEventSubscriber(Action<AnimationEventType> action)
    {
        Event -= action;
        Event += action;
    }

    public void OnJumpStart(string text) => Event?.Invoke(AnimationEventType.JumpStart);

    public void OnJumpEnd(string text) => Event?.Invoke(AnimationEventType.JumpEnd);

    public void OnEnd(string text) => Event?.Invoke(AnimationEventType.End);
}
