using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Tidecall.Engine.Input;

namespace Tidecall.Engine.Raylib.Input;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and queues engine input events. Every press and release
/// of the primary button between two frames counts: one the polled state missed (both within one poll) is heard
/// from the raw button events and becomes a press and a release in the next frame; so does a key tapped within one poll.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly PointerTranslator _pointer = new();
    private readonly UnseenClickDetector _unseenClicks = new();
    private readonly RawButtonListener? _rawButtons = RawButtonListener.TryOpen();
    private readonly List<bool> _rawTransitions = new();
    private readonly HashSet<KeyboardKey> _queuedKeys = new();
    private readonly List<InputEvent> _pointerEvents = new(4);

    public void Poll(InputState input)
    {
        var position = RL.GetMousePosition();
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        _rawTransitions.Clear();
        _rawButtons?.Drain(_rawTransitions);
        if (_unseenClicks.Update(down, pressed, released, RL.IsCursorOnScreen(), _rawTransitions))
        {
            pressed = released = true;
        }
        _pointerEvents.Clear();
        _pointer.Update(position, down, pressed, released, _pointerEvents);
        foreach (var e in _pointerEvents)
        {
            input.Enqueue(e);
        }

        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero && RL.IsCursorOnScreen())
        {
            input.Enqueue(new InputEvent(InputEventKind.Scroll, position, ScrollDelta: wheel));
        }

        // The polled key state misses a key pressed and let go within one poll (a quick tap, a key sent by a
        // tool); the window library's queue of pressed keys has it.
        _queuedKeys.Clear();
        int queued;
        while ((queued = RL.GetKeyPressed()) != 0)
        {
            _queuedKeys.Add((KeyboardKey)queued);
        }
        var keys = KeyMap.All;
        for (int k = 0; k < keys.Count; k++)
        {
            var (key, windowKey) = keys[k];
            bool keyPressed = RL.IsKeyPressed(windowKey) || _queuedKeys.Contains(windowKey);
            if (keyPressed)
            {
                input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key));
            }
            if (RL.IsKeyReleased(windowKey) || (keyPressed && !RL.IsKeyDown(windowKey)))
            {
                input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: key));
            }
        }

        Span<char> units = stackalloc char[2];
        int codepoint;
        while ((codepoint = RL.GetCharPressed()) != 0)
        {
            if (!Rune.IsValid(codepoint))
            {
                continue;
            }
            int count = new Rune(codepoint).EncodeToUtf16(units);
            for (int i = 0; i < count; i++)
            {
                input.Enqueue(new InputEvent(InputEventKind.Text, Character: units[i]));
            }
        }
    }

    public void Dispose() => _rawButtons?.Dispose();
}
