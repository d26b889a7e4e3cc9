namespace Tidecall.Engine.UI.Text;

/// <summary>Glyph metrics used to measure and lay out text; sizes are in canvas units (pixels at scale 1).</summary>
public interface IFontMetrics
{
    /// <summary>The font file the metrics come from, or none for an estimate.</summary>
    string? FontFile { get; }

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(float fontSize);

    /// <summary>Height of the tallest glyphs above the baseline.</summary>
    float Ascent(float fontSize);

    /// <summary>Advance width of a run of text on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>A rough estimate used when no font file is present at all, so that text layout never fails.</summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public static EstimatedFontMetrics Instance { get; } = new();

    public string? FontFile => null;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float Ascent(float fontSize) => fontSize * 0.9f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += c == ' ' ? 0.32f : char.IsUpper(c) ? 0.68f : 0.55f;
        }
        return width * fontSize * (bold ? 1.08f : 1f);
    }
}
