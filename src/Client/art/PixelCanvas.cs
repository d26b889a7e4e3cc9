using System.Numerics;
using Tidecall.Engine;

namespace Tidecall.Client.Art;

/// <summary>
/// A small software painter for pictures made in code: filled shapes with anti-aliased edges over a
/// straight-alpha RGBA buffer. Colours are (r, g, b, a) in 0..1. It needs no display, so the headless
/// host gets the very pixels the window shows.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _pixels;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Samples per pixel side used to smooth shape edges.</summary>
    public int Smoothing { get; init; } = 4;

    /// <summary>The colour of a pixel, counted from the top-left corner.</summary>
    public Vector4 this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Vector4(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        }
    }

    /// <summary>The picture as 8-bit RGBA rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp(MathF.Round(_pixels[i] * 255f), 0f, 255f);
        }
        return bytes;
    }

    /// <summary>Fills the pixels inside a shape; <paramref name="paint"/> gives the colour at each point.</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Vector4> paint, Rect? bounds = null)
    {
        var area = bounds ?? new Rect(0, 0, Width, Height);
        int x0 = Math.Max(0, (int)MathF.Floor(area.X)), y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(area.XMax)), y1 = Math.Min(Height, (int)MathF.Ceiling(area.YMax));
        int n = Math.Max(1, Smoothing);
        float step = 1f / n;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < n; sy++)
                {
                    for (int sx = 0; sx < n; sx++)
                    {
                        if (inside(new Vector2(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step)))
                        {
                            hits++;
                        }
                    }
                }
                if (hits > 0)
                {
                    var colour = paint(new Vector2(x + 0.5f, y + 0.5f));
                    Blend(x, y, colour with { W = colour.W * hits / (n * n) });
                }
            }
        }
    }

    public void Fill(Func<Vector2, bool> inside, Vector4 colour, Rect? bounds = null) =>
        Fill(inside, _ => colour, bounds);

    public void FillRectangle(Rect rect, Vector4 colour) =>
        Fill(p => rect.Contains(p), colour, rect);

    /// <summary>A rectangle with round corners of <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRectangle(Rect rect, float radius, Func<Vector2, Vector4> paint) =>
        Fill(p => InsideRounded(rect, radius, p), paint, rect);

    public void FillRoundedRectangle(Rect rect, float radius, Vector4 colour) =>
        FillRoundedRectangle(rect, radius, _ => colour);

    public void FillEllipse(Vector2 centre, Vector2 radii, Vector4 colour) =>
        Fill(p =>
        {
            var d = (p - centre) / radii;
            return d.LengthSquared() <= 1f;
        }, colour, new Rect(centre.X - radii.X, centre.Y - radii.Y, radii.X * 2, radii.Y * 2));

    public void FillCircle(Vector2 centre, float radius, Vector4 colour) =>
        FillEllipse(centre, new Vector2(radius), colour);

    /// <summary>A ring between two radii.</summary>
    public void FillRing(Vector2 centre, float inner, float outer, Vector4 colour) =>
        Fill(p =>
        {
            float d = Vector2.Distance(p, centre);
            return d <= outer && d >= inner;
        }, colour, new Rect(centre.X - outer, centre.Y - outer, outer * 2, outer * 2));

    /// <summary>A polygon, filled by the even-odd rule.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Vector4 colour)
    {
        if (points.Count < 3)
        {
            return;
        }
        float minX = points.Min(p => p.X), minY = points.Min(p => p.Y);
        float maxX = points.Max(p => p.X), maxY = points.Max(p => p.Y);
        var pts = points.ToArray();
        Fill(p => InsidePolygon(pts, p), colour, new Rect(minX, minY, maxX - minX, maxY - minY));
    }

    /// <summary>A straight stroke with round ends.</summary>
    public void StrokeLine(Vector2 from, Vector2 to, float width, Vector4 colour)
    {
        float half = width / 2;
        var bounds = new Rect(MathF.Min(from.X, to.X) - half, MathF.Min(from.Y, to.Y) - half,
            MathF.Abs(to.X - from.X) + width, MathF.Abs(to.Y - from.Y) + width);
        Fill(p => DistanceToSegment(p, from, to) <= half, colour, bounds);
    }

    /// <summary>A colour running from <paramref name="from"/> at point a to <paramref name="to"/> at point b.</summary>
    public static Func<Vector2, Vector4> LinearGradient(Vector2 a, Vector2 b, Vector4 from, Vector4 to)
    {
        var axis = b - a;
        float length = MathF.Max(axis.LengthSquared(), 1e-6f);
        return p => Vector4.Lerp(from, to, Math.Clamp(Vector2.Dot(p - a, axis) / length, 0f, 1f));
    }

    public static bool InsideRounded(Rect rect, float radius, Vector2 p)
    {
        if (!rect.Contains(p))
        {
            return false;
        }
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        float cx = Math.Clamp(p.X, rect.X + radius, rect.XMax - radius);
        float cy = Math.Clamp(p.Y, rect.Y + radius, rect.YMax - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }

    private static bool InsidePolygon(Vector2[] pts, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Paints a colour over a pixel ("over" compositing with straight alpha).</summary>
    private void Blend(int x, int y, Vector4 c)
    {
        int i = (y * Width + x) * 4;
        float srcA = Math.Clamp(c.W, 0f, 1f);
        float dstA = _pixels[i + 3];
        float outA = srcA + dstA * (1 - srcA);
        if (outA <= 0f)
        {
            return;
        }
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
            _pixels[i + k] = (src * srcA + _pixels[i + k] * dstA * (1 - srcA)) / outA;
        }
        _pixels[i + 3] = outA;
    }
}
