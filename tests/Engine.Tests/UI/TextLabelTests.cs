/*
 * Checks the path from markup to drawn text: RichText parses, escapes and strips tags, and
 * TextLabel turns the result into a layout that wraps, aligns and shrinks to its rectangle. Most
 * label tests use fixed metrics, so expected sizes can be worked out by hand. Others check that a
 * label reuses a layout for a text shown again, yet makes a new one once anything the layout
 * depends on has changed. The last one measures with the default font.
 */
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.Tests.UI;

public sealed class TextLabelTests : IDisposable
{
    private readonly UITestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Markup_gives_bold_and_coloured_runs_and_line_breaks()
    {
        // A line break is a span of its own with empty text, so the styles on either side need not
        // differ for the text to be split.
        var spans = RichText.Parse("<b>12</b>h <color=#FF0000>red</color><br>next");

        Assert.Equal(new[]
        {
            new StyledSpan("12", true, null),
            new StyledSpan("h ", false, null),
            new StyledSpan("red", false, new Color(1, 0, 0)),
            new StyledSpan("", false, null, IsLineBreak: true),
            new StyledSpan("next", false, null),
        }, spans);
    }

    [Theory]
    [InlineData("<b>boss</b>")]
    [InlineData("<color=#00FF00>x</color><br>")]
    [InlineData("a &lt; b & c")]
    [InlineData("<<b>>")]
    public void Escaped_text_is_shown_exactly_as_typed(string playerText)
    {
        var spans = RichText.Parse("Hi " + RichText.Escape(playerText));

        // One single span: the escaped characters must join the plain text before them and not
        // split it. The "&lt;" case also shows that an entity typed by a player is kept as typed
        // and not turned into "<".
        var span = Assert.Single(spans);
        Assert.Equal("Hi " + playerText, span.Text);
        Assert.False(span.Bold);
        Assert.Null(span.Color);
    }

    [Theory]
    [InlineData("<i>x</i>")]
    [InlineData("<color=reddish>x</color>")]
    [InlineData("a < b")]
    public void Unknown_or_malformed_tags_stay_literal(string text)
    {
        // The unknown colour's opening tag stays in the text, but its closing tag is still
        // dropped, so "<color=reddish>x</color>" becomes "<color=reddish>x". For the other cases
        // the Replace changes nothing.
        Assert.Equal(text.Replace("</color>", ""), RichText.StripMarkup(text));
    }

    [Theory]
    [InlineData("red", 1f, 0f, 0f)]
    [InlineData("Green", 0f, 1f, 0f)]
    [InlineData("white", 1f, 1f, 1f)]
    public void A_colour_can_be_named(string name, float r, float g, float b)
    {
        // "Green" among the cases shows that the case of the letters does not matter.
        var span = Assert.Single(RichText.Parse($"<color={name}>x</color>"));

        Assert.Equal("x", span.Text);
        Assert.Equal(new Color(r, g, b), span.Color);
    }

    [Fact]
    public void Words_wrap_inside_the_rectangle_and_lines_align()
    {
        var label = _ui.Rect("label", 0, 0, 100, 100).GameObject.AddComponent<TextLabel>();
        label.Metrics = new FixedFontMetrics();
        label.FontSize = 20;
        label.Alignment = Alignment.UpperCenter;

        label.Text = "one two three";

        var layout = label.Layout;
        Assert.Equal(new[] { "one two", "three" }, layout.Lines.Select(l => l.Text));
        // "one two" is 70 wide in a box of 100, and half of the remaining 30 is 15.
        Assert.Equal(15f, layout.Lines[0].X);
        Assert.Equal(20f, layout.Lines[1].Top);
        // The preferred width is that of the unwrapped text, 13 characters of 10, while the
        // preferred height is that of the two wrapped lines.
        Assert.Equal(130f, label.PreferredWidth);
        Assert.Equal(40f, label.PreferredHeight);
    }

    // Fixed metrics: a character is half the size wide (bold 0.6), a line is the size tall.
    [Theory]
    [InlineData("abcdefghijkl", 60f, 100f, true, 20f, new[] { "abcdefghijkl" }, 10f)]
    [InlineData("Gratis-Kartenpaket holen", 100f, 100f, true, 20f, new[] { "Gratis-Kartenpaket", "holen" }, 11f)]
    [InlineData("1220", 30f, 20f, false, 20f, new[] { "1220" }, 15f)]
    [InlineData("one two three four", 100f, 30f, true, 20f, new[] { "one two three", "four" }, 15f)]
    [InlineData("fits as is", 100f, 20f, true, 20f, new[] { "fits as is" }, 20f)]
    public void Text_that_would_not_fit_shrinks_and_never_breaks_inside_a_word(string text, float width, float height, bool wrap,
        float fontSize, string[] lines, float shownSize)
    {
        var label = _ui.Rect("label", 0, 0, width, height).GameObject.AddComponent<TextLabel>();
        label.Metrics = new FixedFontMetrics();
        label.FontSize = fontSize;
        label.WordWrap = wrap;

        label.Text = text;

        // The size shown is the largest whole one that fits. An 18-letter word is 9 times the size
        // wide, so 100 allows 11.1 and gives 11. "one two three four" must also fit a height of
        // 30: at 15 its first line is 97.5 wide and two lines are 30 high, while at 16 both limits
        // are broken.
        var layout = label.Layout;
        Assert.Equal(lines, layout.Lines.Select(l => l.Text));
        Assert.Equal(shownSize, layout.FontSize);
        Assert.True(layout.Width <= width, $"{layout.Width} wide in {width}");
    }

    [Fact]
    public void A_styled_part_of_a_word_stays_on_its_line()
    {
        var label = _ui.Rect("label", 0, 0, 60, 100).GameObject.AddComponent<TextLabel>();
        label.Metrics = new FixedFontMetrics();
        label.FontSize = 20;
        // Keeps the size at 20, so that only wrapping can make the text fit.
        label.ShrinkToFit = false;

        label.Text = "ab <b>12</b>h";

        // On one line the text would be 20 + 10 + 24 + 10 = 64 wide, over the 60 there is. The
        // break has to fall at the space, not where the style changes inside "12h".
        Assert.Equal(new[] { "ab", "12h" }, label.Layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Without_shrinking_or_below_the_minimum_the_word_stays_whole_and_is_reported_wider_than_its_line()
    {
        var label = _ui.Rect("label", 0, 0, 50, 100).GameObject.AddComponent<TextLabel>();
        label.Metrics = new FixedFontMetrics();
        label.FontSize = 20;
        label.MinimumFontSize = 16;

        label.Text = "abcdefghijkl";

        Assert.Equal(new[] { "abcdefghijkl" }, label.Layout.Lines.Select(l => l.Text));
        // Twelve characters would need a size of about 8 to fit 50, so shrinking stops at the
        // minimum of 16, where the word is still 96 wide.
        Assert.Equal(16f, label.Layout.FontSize);
        Assert.True(label.Layout.HasWordWiderThanLine);
        // Changing the setting alone, with the text untouched, must give a new layout at the full
        // size.
        label.ShrinkToFit = false;
        Assert.Equal(20f, label.Layout.FontSize);
        Assert.Equal(120f, label.PreferredWidth);
    }

    // Everything a drawn layout shows: its size, and each line's place and width with each run's text, style, place and width.
    private static string Drawn(TextLayout layout) =>
        $"{layout.FontSize} {layout.Width} {layout.Height} {layout.HasWordWiderThanLine}: " + string.Join(" | ", layout.Lines.Select(line =>
            $"{line.X},{line.Top},{line.Width} " + string.Join(" ", line.Runs.Select(run => $"[{run.Text}/{run.Bold}/{run.Color}/{run.X}/{run.Width}]"))));

    /// <summary>
    /// The callback runs after the defaults, so it can override them, and before the caller gives
    /// the label any text. The metrics are passed in because labels with the same instance can
    /// share layouts.
    /// </summary>
    private TextLabel Label(float width, float height, IFontMetrics metrics, Action<TextLabel>? set = null)
    {
        var label = _ui.Rect("label", 0, 0, width, height).GameObject.AddComponent<TextLabel>();
        label.Metrics = metrics;
        label.FontSize = 20;
        set?.Invoke(label);
        return label;
    }

    [Fact]
    public void A_text_shown_again_draws_the_layout_it_was_drawn_with_before_and_that_a_fresh_label_makes()
    {
        var metrics = new FixedFontMetrics();
        var label = Label(100, 100, metrics);
        string[] texts = ["12.5 m", "<b>one</b> two <color=#FF0000>three</color>", "12.6 m", "a<br>  b"];
        // ToList runs the whole first pass here, so each text but the last has been replaced by
        // another before it is shown again.
        var before = texts.Select(text =>
        {
            label.Text = text;
            return label.Layout;
        }).ToList();

        for (int i = 0; i < texts.Length; i++)
        {
            // A new string with the same characters: the layout must be found by content, not by
            // the string's identity.
            label.Text = new string(texts[i].AsSpan());
            Assert.Same(before[i], label.Layout);
            // Other metrics alike, so a label made now lays the text out afresh.
            var fresh = Label(100, 100, new FixedFontMetrics());
            fresh.Text = texts[i];
            Assert.Equal(Drawn(fresh.Layout), Drawn(label.Layout));
        }

        // Shown again and again, a text is neither parsed nor laid out anew.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Uses the very strings of the array and reads Layout each time, so the count covers both
        // the parsing and the layout of all four texts.
        foreach (var text in texts)
        {
            label.Text = text;
            _ = label.Layout;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    /// <summary>
    /// Each name stands for one input of the layout and is turned into a property change by Change.
    /// A new name needs its own case there.
    /// </summary>
    public static TheoryData<string> Changes =>
        ["box", "size", "alignment", "no wrap", "no shrinking", "minimum size", "markup off", "metrics"];

    /// <summary>
    /// Applied alike to the label under test and to the fresh one it is compared with. "metrics" is
    /// handled by the default branch, so a name without a case would silently test the metrics
    /// again.
    /// </summary>
    private static void Change(TextLabel label, string change)
    {
        switch (change)
        {
            case "box":
                label.RectTransform.SizeDelta = new System.Numerics.Vector2(60, 100);
                break;
            case "size":
                label.FontSize = 12;
                break;
            case "alignment":
                label.Alignment = Alignment.LowerRight;
                break;
            case "no wrap":
                label.WordWrap = false;
                break;
            case "no shrinking":
                label.ShrinkToFit = false;
                break;
            case "minimum size":
                label.MinimumFontSize = 18;
                break;
            case "markup off":
                label.RichTextEnabled = false;
                break;
            default:
                label.Metrics = EstimatedFontMetrics.Instance;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_changed_in_what_its_layout_is_made_from_lays_its_text_out_anew(string change)
    {
        // Too long for its box on one line at its size: wrapping, shrinking and the minimum size all tell.
        const string text = "<b>one</b> two three four five";
        void Before(TextLabel label)
        {
            // The two shrinking cases turn wrapping off. On one line the text is 3 × 12 + 20 × 10
            // = 236 wide at size 20 against a box of 100, so shrinking has to set in, and
            // switching it off or raising its minimum to 18 shows in the result.
            label.WordWrap = change is not ("no shrinking" or "minimum size");
        }
        var metrics = new FixedFontMetrics();
        var label = Label(100, 50, metrics, Before);
        label.Text = text;
        var unchanged = Drawn(label.Layout);
        // Shows another text in between, so the change is made while the long text is not on
        // display. When that text returns, its earlier layout must not be taken up again.
        label.Text = "";
        _ = label.Layout;

        Change(label, change);
        label.Text = text;

        var fresh = Label(100, 50, new FixedFontMetrics(), l =>
        {
            Before(l);
            Change(l, change);
        });
        fresh.Text = text;
        // Guards the next check: if the change made no visible difference, a label still showing
        // its old layout would pass as well.
        Assert.NotEqual(unchanged, Drawn(fresh.Layout));
        Assert.Equal(Drawn(fresh.Layout), Drawn(label.Layout));
    }

    [Fact]
    public void The_real_font_measures_wider_text_wider_and_bold_at_least_as_wide()
    {
        var metrics = FontLocator.DefaultMetrics;

        float narrow = metrics.MeasureWidth("iii", 20, bold: false);
        float wide = metrics.MeasureWidth("WWW", 20, bold: false);

        // The factor of two leaves a wide margin, so the check does not depend on one font's exact
        // widths.
        Assert.True(wide > narrow * 2, $"{wide} vs {narrow}");
        Assert.True(metrics.MeasureWidth("WWW", 20, bold: true) >= wide);
        Assert.True(metrics.LineHeight(20) > 20 && metrics.LineHeight(20) < 30);
        // The type is checked only where the fallback font file exists; elsewhere other metrics
        // may be in use.
        if (File.Exists(FontLocator.FallbackRegularFile))
        {
            Assert.IsType<TrueTypeFontMetrics>(metrics);
        }
    }
}
