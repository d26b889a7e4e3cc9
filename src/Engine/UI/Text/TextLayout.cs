namespace Tidecall.Engine.UI.Text;

/// <summary>A styled piece of one line; <see cref="X"/> is measured from the line's left end.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float X, float Width);

/// <summary>One laid-out line: its runs, its offset from the rectangle's left edge and from its top edge.</summary>
public sealed class TextLine
{
    internal TextLine(List<TextRun> runs, float width)
    {
        Runs = runs;
        Width = width;
    }

    public IReadOnlyList<TextRun> Runs { get; }

    public float Width { get; }

    /// <summary>Offset of the line's left end from the rectangle's left edge (alignment applied).</summary>
    public float X { get; internal set; }

    /// <summary>Offset of the line's top from the rectangle's top edge, downwards.</summary>
    public float Top { get; internal set; }

    public string Text => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>Text broken into lines and styled runs, positioned inside a rectangle.</summary>
public sealed class TextLayout
{
    private TextLayout(List<TextLine> lines, float lineHeight, float ascent, float width)
    {
        Lines = lines;
        LineHeight = lineHeight;
        Ascent = ascent;
        Width = width;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    public float LineHeight { get; }

    /// <summary>Distance from a line's top to its baseline.</summary>
    public float Ascent { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    public float Height => Lines.Count * LineHeight;

    /// <summary>
    /// Lays out spans: words wrap at <paramref name="maxWidth"/> when <paramref name="wrap"/> is set (a word longer
    /// than a line is broken between characters); lines are aligned inside a box of <paramref name="boxWidth"/> by
    /// <paramref name="boxHeight"/>.
    /// </summary>
    public static TextLayout Create(IReadOnlyList<StyledSpan> spans, IFontMetrics metrics, float fontSize, bool wrap,
        float maxWidth, float boxWidth, float boxHeight, Alignment alignment)
    {
        var builder = new Builder(metrics, fontSize, wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity);
        foreach (var span in spans)
        {
            if (span.IsLineBreak)
            {
                builder.FinishLine(trim: false);
            }
            else
            {
                builder.Add(span);
            }
        }
        builder.FinishLine(trim: false);
        float lineHeight = metrics.LineHeight(fontSize);
        var lines = builder.Lines;
        float widest = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        float totalHeight = lines.Count * lineHeight;
        float top = (boxHeight - totalHeight) * alignment.VerticalFraction();
        for (int i = 0; i < lines.Count; i++)
        {
            lines[i].X = (boxWidth - lines[i].Width) * alignment.HorizontalFraction();
            lines[i].Top = top + i * lineHeight;
        }
        return new TextLayout(lines, lineHeight, metrics.Ascent(fontSize), widest);
    }

    private sealed class Builder
    {
        private readonly IFontMetrics _metrics;
        private readonly float _fontSize;
        private readonly float _maxWidth;
        private List<TextRun> _runs = new();
        private float _width;

        public Builder(IFontMetrics metrics, float fontSize, float maxWidth)
        {
            _metrics = metrics;
            _fontSize = fontSize;
            _maxWidth = maxWidth;
        }

        public List<TextLine> Lines { get; } = new();

        public void Add(StyledSpan span)
        {
            int i = 0;
            string text = span.Text;
            while (i < text.Length)
            {
                bool space = text[i] == ' ';
                int end = i;
                while (end < text.Length && (text[end] == ' ') == space)
                {
                    end++;
                }
                AddToken(text.Substring(i, end - i), space, span);
                i = end;
            }
        }

        private void AddToken(string token, bool space, StyledSpan style)
        {
            float width = Measure(token, style.Bold);
            if (space)
            {
                if (_runs.Count == 0 && Lines.Count > 0 && float.IsFinite(_maxWidth))
                {
                    // Spaces at the start of a wrapped line are dropped.
                    return;
                }
                Append(token, width, style);
                return;
            }
            if (_width + width > _maxWidth && _runs.Count > 0)
            {
                FinishLine(trim: true);
            }
            if (width > _maxWidth)
            {
                // A word longer than the line: break it between characters.
                int start = 0;
                for (int end = 1; end <= token.Length; end++)
                {
                    float pieceWidth = Measure(token.AsSpan(start, end - start), style.Bold);
                    if (_width + pieceWidth > _maxWidth && end - start > 1)
                    {
                        var piece = token.Substring(start, end - 1 - start);
                        Append(piece, Measure(piece, style.Bold), style);
                        FinishLine(trim: true);
                        start = end - 1;
                    }
                }
                var rest = token.Substring(start);
                Append(rest, Measure(rest, style.Bold), style);
                return;
            }
            Append(token, width, style);
        }

        private float Measure(ReadOnlySpan<char> text, bool bold) => _metrics.MeasureWidth(text, _fontSize, bold);

        private void Append(string text, float width, StyledSpan style)
        {
            if (_runs.Count > 0 && _runs[^1] is var last && last.Bold == style.Bold && last.Color == style.Color)
            {
                var merged = last.Text + text;
                _runs[^1] = last with { Text = merged, Width = Measure(merged, style.Bold) };
            }
            else
            {
                _runs.Add(new TextRun(text, style.Bold, style.Color, _width, width));
            }
            _width = _runs[^1].X + _runs[^1].Width;
        }

        public void FinishLine(bool trim)
        {
            if (trim && _runs.Count > 0)
            {
                var last = _runs[^1];
                var trimmed = last.Text.TrimEnd(' ');
                if (trimmed.Length == 0)
                {
                    _runs.RemoveAt(_runs.Count - 1);
                }
                else if (trimmed.Length != last.Text.Length)
                {
                    _runs[^1] = last with { Text = trimmed, Width = Measure(trimmed, last.Bold) };
                }
                _width = _runs.Count == 0 ? 0f : _runs[^1].X + _runs[^1].Width;
            }
            Lines.Add(new TextLine(_runs, _width));
            _runs = new List<TextRun>();
            _width = 0f;
        }
    }
}
