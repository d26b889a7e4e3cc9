namespace Tidecall.Engine.Raylib.Input;

/// <summary>
/// Finds the clicks the window library's polled button state missed: a raw press followed by a raw release
/// while the polled state saw the button neither held nor change. Raw events may come a frame later than the
/// polled state they belong to; a frame in which the polled state saw the button move forgets a half-heard
/// press, so a slow click is never counted twice.
/// </summary>
public sealed class UnseenClickDetector
{
    private bool _pressPending;

    /// <summary>Takes one frame's polled state and raw transitions (true for a press); true when a click went unseen.</summary>
    /// <param name="buttonDown">The polled state holds the button now.</param>
    /// <param name="pressed">The polled state saw the button go down since the previous poll.</param>
    /// <param name="released">The polled state saw the button go up since the previous poll.</param>
    /// <param name="cursorOnWindow">The pointer is over the game's window, so a press belongs to it.</param>
    /// <param name="transitions">The raw presses (true) and releases (false) since the previous frame, in order.</param>
    public bool Update(bool buttonDown, bool pressed, bool released, bool cursorOnWindow, IReadOnlyList<bool> transitions)
    {
        if (buttonDown || pressed || released)
        {
            _pressPending = false;
            return false;
        }
        bool click = false;
        foreach (bool isPress in transitions)
        {
            if (isPress)
            {
                _pressPending = cursorOnWindow;
            }
            else if (_pressPending)
            {
                _pressPending = false;
                click = true;
            }
        }
        return click;
    }
}
