using System.Numerics;
using Tidecall.Engine.Input;

namespace Tidecall.Engine.Raylib.Input;

/// <summary>
/// Turns the mouse's left button into the primary touch: a press starts a touch, movement while
/// pressed drags it, a release ends it. A click that begins and ends between two polls still gives
/// a press and a release, so quick taps are never lost.
/// </summary>
public sealed class PointerTranslator
{
    private bool _touching;
    private Vector2 _last;

    /// <summary>True while the primary touch is down.</summary>
    public bool IsTouching => _touching;

    /// <summary>Events for one poll of the mouse.</summary>
    /// <param name="position">Mouse position in window pixels.</param>
    /// <param name="buttonDown">The left button is held now.</param>
    /// <param name="pressedSincePoll">The button went down at least once since the previous poll.</param>
    /// <param name="releasedSincePoll">The button went up at least once since the previous poll.</param>
    public IEnumerable<InputEvent> Update(Vector2 position, bool buttonDown, bool pressedSincePoll, bool releasedSincePoll)
    {
        var events = new List<InputEvent>(2);
        Update(position, buttonDown, pressedSincePoll, releasedSincePoll, events);
        return events;
    }

    /// <summary>The same, adding the poll's events to <paramref name="events"/>: a window polling every frame keeps one list.</summary>
    public void Update(Vector2 position, bool buttonDown, bool pressedSincePoll, bool releasedSincePoll, List<InputEvent> events)
    {
        if (_touching && releasedSincePoll)
        {
            events.Add(new InputEvent(InputEventKind.PointerUp, position));
            _touching = false;
        }
        if (!_touching && (buttonDown || pressedSincePoll))
        {
            events.Add(new InputEvent(InputEventKind.PointerDown, position));
            _touching = true;
        }
        else if (_touching && buttonDown && position != _last)
        {
            events.Add(new InputEvent(InputEventKind.PointerMove, position));
        }
        if (_touching && !buttonDown)
        {
            events.Add(new InputEvent(InputEventKind.PointerUp, position));
            _touching = false;
        }
        _last = position;
    }
}
