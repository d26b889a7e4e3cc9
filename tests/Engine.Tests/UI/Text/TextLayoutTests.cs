/*
 * Checks how TextLayout.Create splits parsed markup into lines and styled runs. The tests lay out
 * short texts with fixed metrics, so each position and width can be worked out by hand, and
 * compare them through a readable description of each run. Further tests cover the reuse of the
 * source string and the independence of one layout from the next.
 */
using System.Globalization;
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.Tests.UI.Text;

public sealed class TextLayoutTests
{
    // Fixed metrics at size 20: a character is 10 wide, 12 in bold.
    private static TextLayout Lay(string text, float width, bool wrap) =>
        TextLayout.Create(RichText.Parse(text), new FixedFontMetrics(), 20f, wrap, width, width, 100f, Alignment.UpperLeft);

    /// <summary>
    /// A run's X counts from the start of its line, so the first run of a line stands at 0. The
    /// invariant culture keeps the numbers the same on every machine.
    /// </summary>
    private static string Runs(TextLine line) => string.Join(" + ", line.Runs.Select(run =>
        string.Create(CultureInfo.InvariantCulture, $"'{run.Text}'{(run.Bold ? " bold" : "")}{(run.Color is null ? "" : " coloured")} at {run.X} wide {run.Width}")));

    [Theory]
    [InlineData("12.3 m", 0f, false, new[] { "'12.3 m' at 0 wide 60" })]
    [InlineData("<color=red>ab</color><color=red>cd</color> e", 0f, false, new[] { "'abcd' coloured at 0 wide 40 + ' e' at 40 wide 20" })]
    [InlineData("ab <b>12</b>h", 60f, true, new[] { "'ab' at 0 wide 20", "'12' bold at 0 wide 24 + 'h' at 24 wide 10" })]
    [InlineData("one two three", 100f, true, new[] { "'one two' at 0 wide 70", "'three' at 0 wide 50" })]
    [InlineData("a <b>bc</b>de fg", 50f, true, new[] { "'a' at 0 wide 10", "'bc' bold at 0 wide 24 + 'de' at 24 wide 20", "'fg' at 0 wide 20" })]
    [InlineData("ab cd<b>ef</b> g", 50f, true, new[] { "'ab' at 0 wide 20", "'cd' at 0 wide 20 + 'ef' bold at 20 wide 24", "'g' at 0 wide 10" })]
    [InlineData("x<br>  y  z", 0f, false, new[] { "'x' at 0 wide 10", "'  y  z' at 0 wide 60" })]
    public void Runs_hold_their_stretch_of_the_text_where_it_stands_measured_whole(string text, float width, bool wrap, string[] lines)
    {
        // A word may span several styles and still wraps as one. In "ab cd<b>ef</b> g" at width
        // 50, "ab cd" alone would just fit, but "cdef" brings the line to 74, so "cd" moves down
        // with its bold part: 20 + 24 = 44. Adding " g" would make 64, hence the third line.
        var layout = Lay(text, width, wrap);

        Assert.Equal(lines, layout.Lines.Select(Runs));
    }

    [Fact]
    public void A_text_of_one_style_on_one_line_is_its_run_as_it_is()
    {
        var spans = RichText.Parse("12.3 m");

        var layout = TextLayout.Create(spans, new FixedFontMetrics(), 20f, false, 0f, 0f, 100f, Alignment.UpperLeft);

        // Same instance, not just equal text: the simple case must not cut a new string.
        Assert.Same(spans[0].Text, Assert.Single(Assert.Single(layout.Lines).Runs).Text);
    }

    [Fact]
    public void A_layout_keeps_nothing_of_the_one_before_it()
    {
        var wide = Lay("abcdefgh ij", 50f, wrap: true);
        // Made before the first layout is checked, so anything shared between the two would spoil
        // the lines of the first or carry its too-wide flag into the second.
        var next = Lay("k", 50f, wrap: true);

        Assert.True(wide.HasWordWiderThanLine);
        Assert.Equal(["'abcdefgh' at 0 wide 80", "'ij' at 0 wide 20"], wide.Lines.Select(Runs));
        Assert.False(next.HasWordWiderThanLine);
        Assert.Equal(["'k' at 0 wide 10"], next.Lines.Select(Runs));
    }
}
