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
        // One builder a thread, taken up again by each layout: a label whose text changes every frame (a distance, a
        // countdown) lays out its text without a builder and its list of runs made each time.
        var builder = _builder ??= new Builder();
        builder.Begin(metrics, fontSize, wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity);
        for (int s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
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
        float widest = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            if (i == 0 || lines[i].Width > widest)
            {
                widest = lines[i].Width;
            }
        }
        float totalHeight = lines.Count * lineHeight;
        float top = (boxHeight - totalHeight) * alignment.VerticalFraction();
        for (int i = 0; i < lines.Count; i++)
        {
            lines[i].X = (boxWidth - lines[i].Width) * alignment.HorizontalFraction();
            lines[i].Top = top + i * lineHeight;
        }
        var layout = new TextLayout(lines, fontSize, lineHeight, metrics.Ascent(fontSize), widest, builder.WordWiderThanLine);
        builder.End();
        return layout;
    }

    [ThreadStatic]
    private static Builder? _builder;

    /// <summary>
    /// A run being built: its text is a stretch of <see cref="Source"/>, so that tokens of one span join without a
    /// string made for each; the run's own string is made once, when its line is finished (none when it is the whole
    /// source, as a one-style text on one line is).
    /// </summary>
    private struct PendingRun
    {
        public string Source;
        public int Start;
        public int Length;
        public bool Bold;
        public Color? Color;
        public float X;
        public float Width;

        public readonly ReadOnlySpan<char> Text => Source.AsSpan(Start, Length);

        public readonly TextRun ToRun() =>
            new(Start == 0 && Length == Source.Length ? Source : Source.Substring(Start, Length), Bold, Color, X, Width);
    }

    private sealed class Builder
    {
        private IFontMetrics _metrics = null!;
        private float _fontSize;
        private float _maxWidth;
        private readonly List<PendingRun> _runs = new();
        private float _width;

        public void Begin(IFontMetrics metrics, float fontSize, float maxWidth)
        {
            _metrics = metrics;
            _fontSize = fontSize;
            _maxWidth = maxWidth;
            _runs.Clear();
            _width = 0f;
            Lines = new List<TextLine>();
            WordWiderThanLine = false;
        }

        /// <summary>Lets go of what the layout just made, so that the builder holds no text or metrics until the next.</summary>
        public void End()
        {
            _runs.Clear();
            _metrics = null!;
            Lines = null!;
        }

        public List<TextLine> Lines { get; private set; } = null!;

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
                AddToken(text, i, end - i, space, span.Bold, span.Color);
                i = end;
            }
        }

        private void AddToken(string source, int start, int length, bool space, bool bold, Color? color)
        {
            float width = Measure(source.AsSpan(start, length), bold);
            if (space)
            {
                if (_runs.Count == 0 && Lines.Count > 0 && float.IsFinite(_maxWidth))
                {
                    // Spaces at the start of a wrapped line are dropped.
                    return;
                }
                Append(source, start, length, width, bold, color);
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
            Append(source, start, length, width, bold, color);
        }

        /// <summary>Moves the word the line ends in to a new line, unless the line is that word alone.</summary>
        private void CarryWordToNextLine()
        {
            for (int r = _runs.Count - 1; r >= 0; r--)
            {
                var split = _runs[r];
                int space = split.Text.LastIndexOf(' ');
                if (space < 0)
                {
                    continue;
                }
                var carried = new List<PendingRun>();
                if (space + 1 < split.Length)
                {
                    carried.Add(split with { Start = split.Start + space + 1, Length = split.Length - space - 1 });
                }
                for (int after = r + 1; after < _runs.Count; after++)
                {
                    carried.Add(_runs[after]);
                }
                var kept = split with { Length = space + 1 };
                kept.Width = Measure(kept.Text, kept.Bold);
                _runs[r] = kept;
                _runs.RemoveRange(r + 1, _runs.Count - r - 1);
                _width = _runs[^1].X + _runs[^1].Width;
                FinishLine(trim: true);
                foreach (var run in carried)
                {
                    Append(run.Source, run.Start, run.Length, Measure(run.Text, run.Bold), run.Bold, run.Color);
                }
                return;
            }
        }

        private float Measure(ReadOnlySpan<char> text, bool bold) => _metrics.MeasureWidth(text, _fontSize, bold);

        private void Append(string source, int start, int length, float width, bool bold, Color? color)
        {
            if (_runs.Count > 0 && _runs[^1] is var last && last.Bold == bold && last.Color == color)
            {
                // A token that goes on where the run's text ends in the same string only widens the stretch; one from
                // elsewhere (another span of the same style) is joined into a string of the two.
                if (ReferenceEquals(last.Source, source) && last.Start + last.Length == start)
                {
                    last.Length += length;
                }
                else
                {
                    last.Source = string.Concat(last.Text, source.AsSpan(start, length));
                    last.Start = 0;
                    last.Length = last.Source.Length;
                }
                last.Width = Measure(last.Text, bold);
                _runs[^1] = last;
            }
            else
            {
                _runs.Add(new PendingRun { Source = source, Start = start, Length = length, Bold = bold, Color = color, X = _width, Width = width });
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
                else if (trimmed.Length != last.Length)
                {
                    last.Length = trimmed.Length;
                    last.Width = Measure(last.Text, last.Bold);
                    _runs[^1] = last;
                }
                _width = _runs.Count == 0 ? 0f : _runs[^1].X + _runs[^1].Width;
            }
            var runs = new List<TextRun>(_runs.Count);
            foreach (var run in _runs)
            {
                runs.Add(run.ToRun());
            }
            Lines.Add(new TextLine(runs, _width));
            _runs.Clear();
            _width = 0f;
        }
    }
}
