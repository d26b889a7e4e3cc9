using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Tidecall.Engine.Input;

namespace Tidecall.Engine.Raylib.Input;

/// <summary>Reads the window's mouse and keyboard once per frame and queues engine input events.</summary>
internal sealed class WindowInput
{
    private readonly PointerTranslator _pointer = new();

    public void Poll(InputState input)
    {
        var position = RL.GetMousePosition();
        foreach (var e in _pointer.Update(
                     position,
                     RL.IsMouseButtonDown(MouseButton.Left),
                     RL.IsMouseButtonPressed(MouseButton.Left),
                     RL.IsMouseButtonReleased(MouseButton.Left)))
        {
            input.Enqueue(e);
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
}
