using Tidecall.Engine.Device;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib;

/// <summary>The system clipboard, through the window. Touched on the window's thread only, as the game does.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => RL.GetClipboardText_() ?? string.Empty;
        set => RL.SetClipboardText(value ?? string.Empty);
    }
}
