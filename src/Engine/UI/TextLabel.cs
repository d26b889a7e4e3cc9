using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.UI;

/// <summary>
/// A rich-text label: <c>&lt;b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;br&gt;</c> markup (see <see cref="RichText"/>),
/// measured with the metrics of the font the window draws with. Renderers draw <see cref="Layout"/>: its lines'
/// runs, each with its style, offset from the rectangle's upper-left corner. Text that comes from players must
/// go through <see cref="RichText.Escape"/> (or <see cref="SetLiteralText"/>) before it is shown. A label is not a
/// raycast target unless set to be, so text over a button never takes its presses. Lines wrap only between words;
/// text that would not fit its rectangle (a line or a word wider than it, or wrapped lines taller than it) is shown
/// at the largest size down to <see cref="MinimumFontSize"/> at which it fits, unless <see cref="ShrinkToFit"/> is off.
/// A layout never changes once made; a text shown again in the same box with the same size, wrapping, alignment and
/// metrics draws the layout made for it before (<see cref="TextLayoutCache"/>), without being parsed again.
/// </summary>
public class TextLabel : Graphic, ILayoutElement
{
    private string _text = string.Empty;
    private float _fontSize = 24f;
    private bool _wordWrap = true;
    private bool _richText = true;
    private bool _shrinkToFit = true;
    private float? _minimumFontSize;
    private Alignment _alignment = Alignment.UpperLeft;
    private IFontMetrics? _metrics;
    private TextLayout? _layout;
    private (float Width, float Height) _layoutBox;
    private List<StyledSpan>? _spans;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, value);
    }

    /// <summary>Whether text that does not fit its rectangle is shown smaller until it fits; on by default.</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => Change(ref _shrinkToFit, value);
    }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes down to; half of <see cref="FontSize"/> unless set.</summary>
    public float MinimumFontSize
    {
        get => _minimumFontSize ?? _fontSize * 0.5f;
        set => Change(ref _minimumFontSize, value);
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set => Change(ref _wordWrap, value);
    }

    /// <summary>When false the text is shown exactly as it stands, markup included.</summary>
    public bool RichTextEnabled
    {
        get => _richText;
        set
        {
            _spans = null;
            Change(ref _richText, value);
        }
    }

    public Alignment Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    /// <summary>The metrics text is measured with; the located font's by default.</summary>
    public IFontMetrics Metrics
    {
        get => _metrics ??= FontLocator.DefaultMetrics;
        set
        {
            _metrics = value;
            Invalidate();
        }
    }

    public void SetText(string? text)
    {
        text ??= string.Empty;
        if (_text == text)
        {
            return;
        }
        _text = text;
        _spans = null;
        Invalidate();
    }

    /// <summary>Shows text exactly as given, whatever markup it contains.</summary>
    public void SetLiteralText(string? text) => SetText(RichText.Escape(text));

    /// <summary>The text as shown, without markup.</summary>
    public string VisibleText => RichText.StripMarkup(_richText ? _text : RichText.Escape(_text));

    /// <summary>The text laid out in the current rectangle, at the size it is drawn at (<see cref="TextLayout.FontSize"/>).</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Size;
            if (_layout == null || _layoutBox != (size.X, size.Y))
            {
                // A text shown before in the same box, at the same size and alignment, finds the layout made for it then.
                var key = new TextLayoutCache.Key(_text, _richText, Metrics, _fontSize, _shrinkToFit, MinimumFontSize, _wordWrap,
                    _alignment, size.X, size.Y);
                if (!TextLayoutCache.Shared.TryGet(key, out var layout))
                {
                    layout = CreateFittedLayout(size.X, size.Y);
                    TextLayoutCache.Shared.Add(key, layout);
                }
                _layout = layout;
                _layoutBox = (size.X, size.Y);
            }
            return _layout;
        }
    }

    /// <summary>Width of the text on unwrapped lines.</summary>
    public float PreferredWidth => CreateLayout(0f, 0f, wrap: false).Width;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var size = RectTransform.Size;
            return CreateLayout(size.X, size.Y, _wordWrap).Height;
        }
    }

    private TextLayout CreateLayout(float width, float height, bool wrap, float? fontSize = null)
    {
        _spans ??= RichText.Parse(_text, _richText);
        return TextLayout.Create(_spans, Metrics, fontSize ?? _fontSize, wrap, width, width, height, _alignment);
    }

    private TextLayout CreateFittedLayout(float width, float height)
    {
        var full = CreateLayout(width, height, _wordWrap);
        float minimum = Math.Min(MinimumFontSize, _fontSize);
        if (!_shrinkToFit || Fits(full, width, height) || minimum <= 0f)
        {
            return full;
        }
        // Whole sizes only, so the window's font atlases stay few; the largest that fits wins.
        int low = (int)MathF.Ceiling(minimum), high = (int)MathF.Floor(_fontSize);
        if (high == _fontSize)
        {
            high--;
        }
        TextLayout? best = null;
        while (low <= high)
        {
            int middle = (low + high) / 2;
            var candidate = CreateLayout(width, height, _wordWrap, middle);
            if (Fits(candidate, width, height))
            {
                best = candidate;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return best ?? CreateLayout(width, height, _wordWrap, minimum);
    }

    /// <summary>
    /// Whether a layout stands inside the box: no line wider than it and, for wrapped text of more than one line, no
    /// taller than it. A single line may be taller than its box (type sized to a tight rectangle reads as intended).
    /// </summary>
    private static bool Fits(TextLayout layout, float width, float height)
    {
        const float slack = 0.5f;
        if (width > 0f && layout.Width > width + slack)
        {
            return false;
        }
        return height <= 0f || layout.Lines.Count <= 1 || layout.Height <= height + slack;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Invalidate();
    }

    private void Invalidate()
    {
        _layout = null;
        DrawnState.Changed();
        SetLayoutDirty();
        LayoutRebuilder.MarkLayoutDirty(RectTransform.ParentRect);
    }
}
