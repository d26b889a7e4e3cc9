using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>
/// A picture by content key, with its native size in pixels and the border widths kept unscaled when it is
/// drawn sliced (left, bottom, right, top). Renderers resolve the picture from <see cref="Key"/>.
/// </summary>
public sealed record Sprite(string Key, Vector2 Size, Vector4 Border = default)
{
    public float Width => Size.X;

    public float Height => Size.Y;
}
