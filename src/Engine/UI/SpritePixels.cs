namespace Tidecall.Engine.UI;

/// <summary>
/// The pixels behind a <see cref="Sprite"/>: 8-bit RGBA rows from the top, straight alpha. Pictures made in
/// code register them under the sprite's content key, so the window can show the sprite and tests can read it.
/// </summary>
public sealed class SpritePixels
{
    public SpritePixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width}x{height} RGBA picture.", nameof(rgba));
        }
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }
}
