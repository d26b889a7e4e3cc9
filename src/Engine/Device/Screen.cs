namespace Tidecall.Engine.Device;

/// <summary>The size of the drawing surface in pixels, as the host reports it.</summary>
public sealed class Screen
{
    internal Screen(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; private set; }

    /// <summary>True when the game asked the device not to dim or sleep.</summary>
    public bool KeepAwake { get; set; }

    public bool IsPortrait => Height > Width;

    public event Action<int, int>? Resized;

    internal void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height))
        {
            return;
        }
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
