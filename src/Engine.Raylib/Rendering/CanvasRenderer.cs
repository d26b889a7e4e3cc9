using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidecall.Engine.Raylib.Text;
using Tidecall.Engine.UI;
using Image = Tidecall.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>
/// Draws every canvas of the runtime on top of the 3D scene, bottom to top in the canvases' draw order:
/// images (flat, tinted sprites, sliced panels, fills, gradients), rich-text labels with the TTF atlases,
/// masks as scissor rectangles and canvas-group alpha. Sprite pictures come from the content store
/// (<see cref="SpritePixels"/> under the sprite's key) and are uploaded once per key.
/// </summary>
public sealed class CanvasRenderer : IWindowLayer, IDisposable
{
    private readonly FontAtlases _fonts;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly List<CanvasDrawItem> _drawItems = new();
    private List<DrawCommand> _commands = new();
    private List<DrawCommand> _drawn = new();
    private bool _prepared;
    private bool _drawnOnce;
    private int _drawnFontGeneration;
    // What the last drawn frame was worked out from: nothing it reads has changed while the count of changes stands
    // where it stood before that drawing was worked out, on a screen of the same height.
    private int _recordedVersion, _drawnVersion;
    private float _recordedHeight, _drawnHeight;
    private bool _recordedWhole, _drawnWhole;
    private bool _again;
    private bool _recordedParticles;
    private Rect? _recordedScissor;
    private (bool Bold, float Size)? _recordedFont;
    private Rect? _scissor;

    public CanvasRenderer(FontAtlases fonts)
    {
        _fonts = fonts;
    }

    /// <summary>
    /// Works out this frame's drawing (every quad, glyph and clip, in order) without drawing anything, and tells whether
    /// it is exactly what the last drawn frame drew. Pictures and glyph atlases a graphic needs are uploaded here. When
    /// nothing a canvas draws from changed since the last drawn frame's drawing was worked out (no transform, object,
    /// component, graphic, text, colour, group, mask or effect, nor the screen's height or the atlases), that drawing is
    /// the frame's, and nothing is walked or worked out again.
    /// </summary>
    public bool PrepareFrame(EngineRuntime runtime)
    {
        float height = runtime.Screen.Height;
        if (_drawnOnce && _drawnWhole && DrawnState.Version == _drawnVersion && height == _drawnHeight &&
            _fonts.Generation == _drawnFontGeneration)
        {
            _again = true;
            _prepared = true;
            return true;
        }
        _again = false;
        FramesWorkedOut++;
        _commands.Clear();
        _recordedScissor = null;
        _recordedFont = null;
        _recordedVersion = DrawnState.Version;
        _recordedHeight = height;
        _recordedWhole = false;
        try
        {
            if (runtime.GetSystem<CanvasSystem>() is { } canvases)
            {
                Record(runtime, canvases);
            }
            _recordedWhole = !_recordedParticles;
        }
        finally
        {
            // A graphic that fails leaves the ones before it to be drawn, as when they were drawn one by one.
            _prepared = true;
            _drawItems.Clear();
        }
        if (!_drawnOnce || _fonts.Generation != _drawnFontGeneration ||
            !MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_commands)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_drawn))))
        {
            return false;
        }
        // The same drawing as the one on screen, worked out from what stands now.
        (_drawnVersion, _drawnHeight, _drawnWhole) = (_recordedVersion, _recordedHeight, _recordedWhole);
        return true;
    }

    /// <summary>Frames whose drawing was worked out from the canvases, not taken from the frame before.</summary>
    internal int FramesWorkedOut { get; private set; }

    /// <summary>The steps of the last frame drawn, in order (a bare replay of the same drawing reads them).</summary>
    internal IReadOnlyList<DrawCommand> DrawnCommands => _drawn;

    public void Draw(EngineRuntime runtime)
    {
        if (!_prepared)
        {
            PrepareFrame(runtime);
        }
        _prepared = false;
        Font font = default;
        foreach (ref readonly var command in CollectionsMarshal.AsSpan(_again ? _drawn : _commands))
        {
            switch (command.Kind)
            {
                case CommandKind.Clip:
                    SetScissor(command.HasClip ? command.Dest : null);
                    break;
                case CommandKind.Quad:
                    Quad(command.Texture, command.Dest, command.UvMin, command.UvMax, command.TopLeft, command.BottomLeft,
                        command.BottomRight, command.TopRight);
                    break;
                case CommandKind.Font:
                    font = _fonts.Get(string.Empty, command.Bold, command.Dest.Width);
                    break;
                case CommandKind.Glyph:
                    RL.DrawTextCodepoint(font, command.Codepoint, new Vector2(command.Dest.X, command.Dest.Y), font.BaseSize, command.TopLeft);
                    break;
            }
        }
        SetScissor(null);
        _drawnFontGeneration = _fonts.Generation;
        if (_again)
        {
            _again = false;
            return;
        }
        // What was drawn is what the next frame is compared with.
        (_drawn, _commands) = (_commands, _drawn);
        _commands.Clear();
        _drawnOnce = true;
        (_drawnVersion, _drawnHeight, _drawnWhole) = (_recordedVersion, _recordedHeight, _recordedWhole);
    }

    private void Record(EngineRuntime runtime, CanvasSystem canvases)
    {
        float screenHeight = runtime.Screen.Height;
        _recordedParticles = false;
        // One walk down each canvas gathers the graphics with their groups' alpha and their masks' clip; it draws
        // only graphics that are enabled, active and under enabled canvases.
        canvases.CollectDrawItems(_drawItems);
        foreach (var item in _drawItems)
        {
            var graphic = item.Graphic;
            var colour = item.DrawColor;
            if (colour.A <= 0f)
            {
                continue;
            }
            var clip = item.Clip is { } world ? Canvas.ToTopLeftScreenRect(world, screenHeight) : (Rect?)null;
            if (clip is { Width: <= 0 } or { Height: <= 0 })
            {
                continue;
            }
            RecordClip(clip);
            switch (graphic)
            {
                case Image image:
                    DrawImage(runtime, image, colour, screenHeight);
                    break;
                case TextLabel label:
                    DrawLabel(label, colour, screenHeight);
                    break;
                case UIParticleSystem particles:
                    DrawParticles(runtime, particles, item.GroupAlpha, screenHeight);
                    break;
            }
        }
        _drawItems.Clear();
        RecordClip(null);
    }

    internal enum CommandKind : byte
    {
        Clip,
        Quad,
        Font,
        Glyph,
    }

    /// <summary>
    /// One step of a frame's canvas drawing: a clip change, a quad with a colour per corner, the glyph atlas of the
    /// glyphs that follow (its style and size), or a glyph. Plain data, so two frames' drawings compare as bytes.
    /// </summary>
    internal struct DrawCommand
    {
        public CommandKind Kind;
        public bool HasClip;
        public bool Bold;
        public int Codepoint;
        public uint Texture;
        public Rect Dest;
        public Vector2 UvMin, UvMax;
        public RColor TopLeft, BottomLeft, BottomRight, TopRight;
    }

    private void RecordClip(Rect? clip)
    {
        if (clip == _recordedScissor)
        {
            return;
        }
        _recordedScissor = clip;
        _commands.Add(new DrawCommand { Kind = CommandKind.Clip, HasClip = clip.HasValue, Dest = clip ?? default });
    }

    /// <summary>Each live particle as a square of its picture, placed in its rectangle's world space with the rectangle's scale.</summary>
    private void DrawParticles(EngineRuntime runtime, UIParticleSystem system, float alpha, float screenHeight)
    {
        if (system.ParticleCount == 0)
        {
            return;
        }
        // Live particles move every frame.
        _recordedParticles = true;
        var world = system.RectTransform.WorldRect;
        var centre = new Vector2(world.X + world.Width / 2f, world.Y + world.Height / 2f);
        float scale = system.RectTransform.Width > 0 ? world.Width / system.RectTransform.Width
            : system.Canvas?.RootCanvas.ScaleFactor * MathF.Abs(system.Transform.LocalScale.X) ?? 1f;
        uint texture = system.Sprite is { } sprite && Texture(runtime, sprite.Key, false) is { } loaded ? loaded.Id : 1u;
        var particles = system.Particles;
        for (int p = 0; p < particles.Count; p++)
        {
            var particle = particles[p];
            var (size, colour) = system.Look(particle);
            colour = colour with { A = colour.A * alpha };
            float half = size * scale / 2f;
            var at = centre + particle.Position * scale;
            var dest = Canvas.ToTopLeftScreenRect(new Rect(at.X - half, at.Y - half, half * 2f, half * 2f), screenHeight);
            Quad(texture, dest, Vector2.Zero, Vector2.One, (colour, colour, colour, colour));
        }
    }

    private void SetScissor(Rect? clip)
    {
        if (clip == _scissor)
        {
            return;
        }
        // The batch must be drawn before the scissor changes, or earlier graphics get the new clip.
        Rlgl.DrawRenderBatchActive();
        if (clip is { } rect)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)MathF.Floor(rect.X), (int)MathF.Floor(RL.GetScreenHeight() - rect.YMax),
                (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
        _scissor = clip;
    }

    private void DrawImage(EngineRuntime runtime, Image image, Color colour, float screenHeight)
    {
        var dest = Canvas.ToTopLeftScreenRect(image.DrawRect, screenHeight);
        bool grey = UIMaterials.IsGreyscale(image);
        var corners = CornerColours(image, colour);
        if (grey)
        {
            corners = (UIMaterials.ToGrey(corners.TopLeft), UIMaterials.ToGrey(corners.BottomLeft),
                UIMaterials.ToGrey(corners.BottomRight), UIMaterials.ToGrey(corners.TopRight));
        }
        if (image.Sprite is not { } sprite)
        {
            Quad(1u, dest, Vector2.Zero, Vector2.One, corners);
            return;
        }
        if (Texture(runtime, sprite.Key, grey) is not { } texture)
        {
            return;
        }
        var (uvMin, uvMax) = image.DrawUv;
        if (image.PreserveAspect && image.Type != ImageType.Sliced)
        {
            dest = FitInside(dest, sprite.Size.X > 0 && sprite.Size.Y > 0 ? sprite.Size : new Vector2(texture.Width, texture.Height));
        }
        if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(texture, sprite, dest, corners, image.RectTransform.WorldRect.Width / Math.Max(1e-3f, image.RectTransform.Width));
        }
        else
        {
            Quad(texture.Id, dest, uvMin, uvMax, corners);
        }
    }

    /// <summary>Corner colours (top-left, bottom-left, bottom-right, top-right): the tint, or a gradient effect's blend.</summary>
    private static (Color TopLeft, Color BottomLeft, Color BottomRight, Color TopRight) CornerColours(Graphic graphic, Color tint)
    {
        if (graphic.GameObject.GetComponent<GradientEffect>() is { Enabled: true } gradient)
        {
            var (lowerLeft, upperLeft, upperRight, lowerRight) = gradient.CornerColors(tint);
            return (upperLeft, lowerLeft, lowerRight, upperRight);
        }
        return (tint, tint, tint, tint);
    }

    private static Rect FitInside(Rect dest, Vector2 size)
    {
        float scale = MathF.Min(dest.Width / size.X, dest.Height / size.Y);
        var fitted = size * scale;
        return new Rect(dest.X + (dest.Width - fitted.X) / 2, dest.Y + (dest.Height - fitted.Y) / 2, fitted.X, fitted.Y);
    }

    /// <summary>Nine quads: the corners keep their pixel size (times the canvas scale), edges and middle stretch.</summary>
    private void DrawSliced(Texture2D texture, Sprite sprite, Rect dest,
        (Color TopLeft, Color BottomLeft, Color BottomRight, Color TopRight) corners, float scale)
    {
        // Sprite borders are left, bottom, right, top.
        float left = sprite.Border.X, bottom = sprite.Border.Y, right = sprite.Border.Z, top = sprite.Border.W;
        float w = texture.Width, h = texture.Height;
        float shrink = MathF.Min(1f, MathF.Min(dest.Width / MathF.Max(1e-3f, (left + right) * scale), dest.Height / MathF.Max(1e-3f, (top + bottom) * scale)));
        Span<float> xs = [dest.X, dest.X + left * scale * shrink, dest.XMax - right * scale * shrink, dest.XMax];
        Span<float> ys = [dest.Y, dest.Y + top * scale * shrink, dest.YMax - bottom * scale * shrink, dest.YMax];
        Span<float> us = [0f, left / w, 1f - right / w, 1f];
        Span<float> vs = [0f, top / h, 1f - bottom / h, 1f];
        Color At(float x, float y)
        {
            float u = dest.Width > 0 ? (x - dest.X) / dest.Width : 0f, v = dest.Height > 0 ? (y - dest.Y) / dest.Height : 0f;
            var topEdge = Color.Lerp(corners.TopLeft, corners.TopRight, u);
            var bottomEdge = Color.Lerp(corners.BottomLeft, corners.BottomRight, u);
            return Color.Lerp(topEdge, bottomEdge, v);
        }
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var cell = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (cell.Width <= 0 || cell.Height <= 0)
                {
                    continue;
                }
                Quad(texture.Id, cell, new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]),
                    (At(cell.X, cell.Y), At(cell.X, cell.YMax), At(cell.XMax, cell.YMax), At(cell.XMax, cell.Y)));
            }
        }
    }

    /// <summary>Records one textured quad in screen pixels from the top-left, with a colour per corner.</summary>
    private void Quad(uint textureId, Rect dest, Vector2 uvMin, Vector2 uvMax,
        (Color TopLeft, Color BottomLeft, Color BottomRight, Color TopRight) corners) =>
        _commands.Add(new DrawCommand
        {
            Kind = CommandKind.Quad,
            Texture = textureId,
            Dest = dest,
            UvMin = uvMin,
            UvMax = uvMax,
            TopLeft = corners.TopLeft.ToRaylib(),
            BottomLeft = corners.BottomLeft.ToRaylib(),
            BottomRight = corners.BottomRight.ToRaylib(),
            TopRight = corners.TopRight.ToRaylib(),
        });

    private static void Quad(uint textureId, Rect dest, Vector2 uvMin, Vector2 uvMax,
        RColor topLeft, RColor bottomLeft, RColor bottomRight, RColor topRight)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(topLeft, uvMin.X, uvMin.Y, dest.X, dest.Y);
        Vertex(bottomLeft, uvMin.X, uvMax.Y, dest.X, dest.YMax);
        Vertex(bottomRight, uvMax.X, uvMax.Y, dest.XMax, dest.YMax);
        Vertex(topRight, uvMax.X, uvMin.Y, dest.XMax, dest.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(RColor c, float u, float v, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private void RecordGlyph(bool bold, float size, int codepoint, Vector2 at, RColor colour)
    {
        if (_recordedFont != (bold, size))
        {
            _recordedFont = (bold, size);
            _commands.Add(new DrawCommand { Kind = CommandKind.Font, Bold = bold, Dest = new Rect(0f, 0f, size, 0f) });
        }
        _commands.Add(new DrawCommand { Kind = CommandKind.Glyph, Codepoint = codepoint, Dest = new Rect(at.X, at.Y, 0f, 0f), TopLeft = colour });
    }

    private void DrawLabel(TextLabel label, Color colour, float screenHeight)
    {
        var world = label.RectTransform.WorldRect;
        var box = Canvas.ToTopLeftScreenRect(world, screenHeight);
        float scale = label.RectTransform.Width > 0 ? world.Width / label.RectTransform.Width : label.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        var layout = label.Layout;
        float size = layout.FontSize * scale;
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var runs = line.Runs;
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                if (string.IsNullOrWhiteSpace(run.Text))
                {
                    continue;
                }
                var runColour = run.Color is { } own ? own with { A = own.A * colour.A } : colour;
                // Built (or grown with the run's code points) now, so the drawing finds every glyph in it.
                _fonts.Get(run.Text, run.Bold, size);
                // Glyph by glyph at the layout's own advances, so the text sits exactly where it was measured.
                float x = box.X + (line.X + run.X) * scale, y = box.Y + line.Top * scale;
                var drawn = runColour.ToRaylib();
                for (int i = 0; i < run.Text.Length; i++)
                {
                    int length = char.IsHighSurrogate(run.Text[i]) && i + 1 < run.Text.Length ? 2 : 1;
                    var glyph = run.Text.AsSpan(i, length);
                    if (!char.IsWhiteSpace(glyph[0]))
                    {
                        int codepoint = length == 2 ? char.ConvertToUtf32(glyph[0], glyph[1]) : char.IsSurrogate(glyph[0]) ? 0xFFFD : glyph[0];
                        RecordGlyph(run.Bold, size, codepoint, new Vector2(x, y), drawn);
                    }
                    x += label.Metrics.MeasureWidth(glyph, layout.FontSize, run.Bold) * scale;
                    i += length - 1;
                }
            }
        }
    }

    /// <summary>The uploaded picture of a key; with <paramref name="grey"/>, a second upload reduced to luminance.</summary>
    private unsafe Texture2D? Texture(EngineRuntime runtime, string key, bool grey = false)
    {
        string cacheKey = grey ? key + "\0grey" : key;
        if (_textures.TryGetValue(cacheKey, out var cached))
        {
            return cached;
        }
        Texture2D? texture = null;
        var handle = runtime.Content.Load<SpritePixels>(key);
        if (handle.Status == Tidecall.Engine.Content.ContentStatus.Succeeded)
        {
            var pixels = handle.Result;
            var rgba = grey ? GreyPixels(pixels.Rgba) : pixels.Rgba;
            fixed (byte* data = rgba)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = pixels.Width,
                    Height = pixels.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                var uploaded = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(uploaded, TextureFilter.Bilinear);
                texture = uploaded;
            }
        }
        else
        {
            runtime.Log.Warning($"[Window] No picture for sprite \"{key}\"; it is not drawn.");
        }
        runtime.Content.Release(handle);
        _textures[cacheKey] = texture;
        return texture;
    }

    private static byte[] GreyPixels(byte[] rgba)
    {
        var grey = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            byte luminance = (byte)Math.Clamp(MathF.Round(0.299f * rgba[i] + 0.587f * rgba[i + 1] + 0.114f * rgba[i + 2]), 0f, 255f);
            grey[i] = grey[i + 1] = grey[i + 2] = luminance;
            grey[i + 3] = rgba[i + 3];
        }
        return grey;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
            {
                RL.UnloadTexture(t);
            }
        }
        _textures.Clear();
    }
}
