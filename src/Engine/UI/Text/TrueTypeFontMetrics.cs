using System.Collections.Concurrent;
using SixLabors.Fonts;

namespace Tidecall.Engine.UI.Text;

/// <summary>
/// Metrics read from a TrueType file. Widths are the sum of the glyphs' advances (no kerning), which is how
/// the window draws text, so a label that fits headless fits on screen.
/// </summary>
public sealed class TrueTypeFontMetrics : IFontMetrics
{
    // Advances are measured once per character at this size and scaled.
    private const float ReferenceSize = 100f;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly ConcurrentDictionary<(char, bool), float> _advances = new();
    private readonly float _lineHeight;
    private readonly float _ascent;

    public TrueTypeFontMetrics(string regularFile, string? boldFile = null)
    {
        FontFile = regularFile;
        BoldFontFile = boldFile ?? regularFile;
        var collection = new FontCollection();
        var regularFamily = collection.Add(regularFile);
        _regular = regularFamily.CreateFont(ReferenceSize, FontStyle.Regular);
        _bold = boldFile != null
            ? collection.Add(boldFile).CreateFont(ReferenceSize, FontStyle.Bold)
            : regularFamily.CreateFont(ReferenceSize, FontStyle.Regular);
        var metrics = _regular.FontMetrics;
        float unitsPerEm = metrics.UnitsPerEm;
        var horizontal = metrics.HorizontalMetrics;
        _lineHeight = horizontal.LineHeight / unitsPerEm;
        _ascent = horizontal.Ascender / unitsPerEm;
    }

    public string? FontFile { get; }

    /// <summary>The file bold runs are measured with (the regular one when no bold face was found).</summary>
    public string BoldFontFile { get; }

    public float LineHeight(float fontSize) => _lineHeight * fontSize;

    public float Ascent(float fontSize) => _ascent * fontSize;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += Advance(c, bold);
        }
        return width * fontSize / ReferenceSize;
    }

    /// <summary>Measures the advance of each character of <paramref name="characters"/> in both faces ahead of need.</summary>
    public void MeasureAhead(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        foreach (char c in characters)
        {
            Advance(c, bold: false);
            Advance(c, bold: true);
        }
    }

    private float Advance(char c, bool bold)
    {
        if (_advances.TryGetValue((c, bold), out float advance))
        {
            return advance;
        }
        if (char.IsSurrogate(c))
        {
            // Halves of a pair are measured as a box of the em width each; rare in game text.
            advance = ReferenceSize / 2f;
        }
        else
        {
            var options = new TextOptions(bold ? _bold : _regular);
            advance = TextMeasurer.MeasureAdvance(c.ToString(), options).Width;
        }
        _advances[(c, bold)] = advance;
        return advance;
    }
}
