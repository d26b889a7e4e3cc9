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
    private TextLayout(List<TextLine> lines, float fontSize, float lineHeight, float ascent, float width, bool wordCut)
    {
        Lines = lines;
        FontSize = fontSize;
        LineHeight = lineHeight;
        Ascent = ascent;
        Width = width;
        HasWordWiderThanLine = wordCut;
    }

    /// <summary>The size the text was laid out at.</summary>
    public float FontSize { get; }

    /// <summary>True when a word was wider than the wrap width: it stands whole on its own line, wider than the box.</summary>
    public bool HasWordWiderThanLine { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public float LineHeight { get; }

    /// <summary>Distance from a line's top to its baseline.</summary>
    public float Ascent { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    public float Height => Lines.Count * LineHeight;

    /// <summary>
    /// Lays out spans: words wrap at <paramref name="maxWidth"/> when <paramref name="wrap"/> is set, only where a
    /// space stands (a word longer than a line is never broken: it takes a line of its own, wider than the box); lines are aligned inside a box of <paramref name="boxWidth"/> by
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
        return new TextLayout(lines, fontSize, lineHeight, metrics.Ascent(fontSize), widest, builder.WordWiderThanLine);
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

        public bool WordWiderThanLine { get; private set; }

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
            // A token right after another with no space between (a styled part of a word) continues that word: never
            // a place to break.
            bool continuesWord = _runs.Count > 0 && !_runs[^1].Text.EndsWith(' ');
            if (_width + width > _maxWidth && _runs.Count > 0)
            {
                if (!continuesWord)
                {
                    FinishLine(trim: true);
                }
                else
                {
                    CarryWordToNextLine();
                }
            }
            if (width > _maxWidth)
            {
                WordWiderThanLine = true;
            }
            Append(token, width, style);
        }

        /// <summary>Moves the word the line ends in to a new line, unless the line is that word alone.</summary>
        private void CarryWordToNextLine()
        {
            for (int r = _runs.Count - 1; r >= 0; r--)
            {
                int space = _runs[r].Text.LastIndexOf(' ');
                if (space < 0)
                {
                    continue;
                }
                var carried = new List<(string Text, TextRun Style)>();
                if (space + 1 < _runs[r].Text.Length)
                {
                    carried.Add((_runs[r].Text[(space + 1)..], _runs[r]));
                }
                carried.AddRange(_runs.Skip(r + 1).Select(run => (run.Text, run)));
                var kept = _runs[r].Text[..(space + 1)];
                _runs[r] = _runs[r] with { Text = kept, Width = Measure(kept, _runs[r].Bold) };
                _runs.RemoveRange(r + 1, _runs.Count - r - 1);
                _width = _runs[^1].X + _runs[^1].Width;
                FinishLine(trim: true);
                foreach (var (text, style) in carried)
                {
                    Append(text, Measure(text, style.Bold), new StyledSpan(text, style.Bold, style.Color));
                }
                return;
            }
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
