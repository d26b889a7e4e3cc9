using System.Numerics;
using Raylib_cs;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Benchmarks.Window;

/// <summary>
/// The canvas's drawing of the last frame the game drew, taken down as the canvas's own list of steps (quads with a
/// colour per corner, glyphs, clips) and drawn again in plain raylib calls with the same textures and glyph atlases: the
/// nine slices of a panel, the masks' scissors and the text's glyphs where the canvas placed them, without the walk over
/// the screen's objects, its layout or the building of the list.
/// </summary>
internal sealed class BareCanvas
{
    private readonly List<(CanvasRenderer.DrawCommand Command, Font Font)> _steps = [];

    /// <summary>Number of quads, glyphs, atlas choices and clips drawn.</summary>
    public int Count => _steps.Count;

    /// <summary>Takes down the canvas's drawing of the last frame the host drew.</summary>
    public void Take(RaylibHost host)
    {
        _steps.Clear();
        var canvas = host.Layers.OfType<CanvasRenderer>().Single();
        Font font = default;
        foreach (var command in canvas.DrawnCommands)
        {
            if (command.Kind == CanvasRenderer.CommandKind.Font)
            {
                font = host.Fonts.Get(string.Empty, command.Bold, command.Dest.Width);
            }
            _steps.Add((command, font));
        }
    }

    /// <summary>Draws the steps taken down into the frame being drawn.</summary>
    public void Draw()
    {
        bool scissor = false;
        foreach (var (command, font) in _steps)
        {
            switch (command.Kind)
            {
                case CanvasRenderer.CommandKind.Clip:
                    Rlgl.DrawRenderBatchActive();
                    if (command.HasClip)
                    {
                        var rect = command.Dest;
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor((int)MathF.Floor(rect.X), (int)MathF.Floor(RL.GetScreenHeight() - rect.YMax),
                            (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
                        scissor = true;
                    }
                    else
                    {
                        Rlgl.DisableScissorTest();
                        scissor = false;
                    }
                    break;
                case CanvasRenderer.CommandKind.Quad:
                    var dest = command.Dest;
                    Rlgl.SetTexture(command.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Vertex(command.TopLeft, command.UvMin.X, command.UvMin.Y, dest.X, dest.Y);
                    Vertex(command.BottomLeft, command.UvMin.X, command.UvMax.Y, dest.X, dest.YMax);
                    Vertex(command.BottomRight, command.UvMax.X, command.UvMax.Y, dest.XMax, dest.YMax);
                    Vertex(command.TopRight, command.UvMax.X, command.UvMin.Y, dest.XMax, dest.Y);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case CanvasRenderer.CommandKind.Glyph:
                    RL.DrawTextCodepoint(font, command.Codepoint, new Vector2(command.Dest.X, command.Dest.Y), font.BaseSize, command.TopLeft);
                    break;
            }
        }
        if (scissor)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private static void Vertex(Raylib_cs.Color c, float u, float v, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>
    /// Share of the pixels of <paramref name="game"/> that <paramref name="bare"/> has alike, each channel within one
    /// step; none when the two are not the same size.
    /// </summary>
    public static double SamePixels(FrameCapture game, FrameCapture bare)
    {
        if (bare.Width != game.Width || bare.Height != game.Height)
        {
            return 0;
        }
        long same = 0;
        var (a, b) = (game.Rgba, bare.Rgba);
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            same += Math.Abs(a[i] - b[i]) <= 1 && Math.Abs(a[i + 1] - b[i + 1]) <= 1 && Math.Abs(a[i + 2] - b[i + 2]) <= 1 ? 1 : 0;
        }
        return (double)same / (a.Length / 4);
    }
}
