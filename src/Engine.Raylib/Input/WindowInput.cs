using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Tidecall.Engine.Input;

namespace Tidecall.Engine.Raylib.Input;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and queues engine input events. Every press and release
/// of the primary button between two frames counts: one the polled state missed (both within one poll) is heard
/// from the raw button events and becomes a press and a release in the next frame.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly PointerTranslator _pointer = new();
    private readonly UnseenClickDetector _unseenClicks = new();
    private readonly RawButtonListener? _rawButtons = RawButtonListener.TryOpen();
    private readonly List<bool> _rawTransitions = new();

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
        foreach (var e in _pointer.Update(position, down, pressed, released))
        {
            input.Enqueue(e);
        }

        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero && RL.IsCursorOnScreen())
        {
            input.Enqueue(new InputEvent(InputEventKind.Scroll, position, ScrollDelta: wheel));
        }

        foreach (var (key, windowKey) in KeyMap.All)
        {
            if (RL.IsKeyPressed(windowKey))
            {
                input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key));
            }
            if (RL.IsKeyReleased(windowKey))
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
