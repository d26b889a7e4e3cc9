using System.Numerics;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.Tests.UI;

/// <summary>A headless host with one live scene and a root canvas of 1280x720 at scale 1.</summary>
internal sealed class UITestScene : IDisposable
{
    public UITestScene(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });
        Scene = Host.Runtime.Scenes.CreateScene("UI");
        var canvasObject = UIObject.Create("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Scene.Add(canvasObject);
    }

    public HeadlessHost Host { get; }

    public Tidecall.Engine.Scenes.Scene Scene { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A rect under <paramref name="parent"/> (the canvas by default) with its lower-left corner at (x, y).</summary>
    public RectTransform Rect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var rect = UIObject.Create(name, parent ?? Root).GetRectTransform();
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return rect;
    }

    public Image Image(string name, float x, float y, float width, float height, Transform? parent = null) =>
        Rect(name, x, y, width, height, parent).GameObject.AddComponent<Image>();

    /// <summary>The screen point (pixels from the top-left) of a point in canvas space (Y-up).</summary>
    public Vector2 ToScreen(float x, float y) => new(x, Host.Runtime.Screen.Height - y);

    public void Dispose() => Host.Dispose();
}

/// <summary>Monospaced metrics: every character is half the font size wide, lines are the font size high.</summary>
internal sealed class FixedFontMetrics : IFontMetrics
{
    public string? FontFile => null;

    public float LineHeight(float fontSize) => fontSize;

    public float Ascent(float fontSize) => fontSize * 0.8f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? 0.6f : 0.5f);
}
