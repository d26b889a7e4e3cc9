using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.UI;

/// <summary>
/// A rich-text label: <c>&lt;b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;br&gt;</c> markup (see <see cref="RichText"/>),
/// measured with the metrics of the font the window draws with. Renderers draw <see cref="Layout"/>: its lines'
/// runs, each with its style, offset from the rectangle's upper-left corner. Text that comes from players must
/// go through <see cref="RichText.Escape"/> (or <see cref="SetLiteralText"/>) before it is shown. A label is not a
/// raycast target unless set to be, so text over a button never takes its presses.
/// </summary>
public class TextLabel : Graphic, ILayoutElement
{
    private string _text = string.Empty;
    private float _fontSize = 24f;
    private bool _wordWrap = true;
    private bool _richText = true;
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

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Size;
            if (_layout == null || _layoutBox != (size.X, size.Y))
            {
                _layout = CreateLayout(size.X, size.Y, _wordWrap);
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

    private TextLayout CreateLayout(float width, float height, bool wrap)
    {
        _spans ??= RichText.Parse(_text, _richText);
        return TextLayout.Create(_spans, Metrics, _fontSize, wrap, width, width, height, _alignment);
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
        SetLayoutDirty();
        LayoutRebuilder.MarkLayoutDirty(RectTransform.ParentRect);
    }
}
