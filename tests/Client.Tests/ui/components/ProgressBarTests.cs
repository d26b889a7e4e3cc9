/*
 * Checks how a ProgressBar turns a value into a fill fraction and a label, and which inputs it
 * refuses. Bar builds the widget with its fill image and label wired by hand and registers it with
 * the fixture; the tests then call the setters and read both child widgets back. A refusal shows
 * up as a message in the fixture's Problems, so the accepted cases also assert that this list is
 * empty.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class ProgressBarTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private ProgressBar Bar(ProgressBar.Style style, int maxValue)
    {
        var bar = UIObject.Create<ProgressBar>("Bar");
        bar._progressFillBar = UIObject.Create<Image>("Fill", bar.Transform);
        bar._progressFillBar.Type = ImageType.Filled;
        bar._progressPercentage = UIObject.Create<TextLabel>("Value", bar.Transform);
        bar._style = style;
        _fixture.Add(bar);
        // Setting the maximum redraws the bar as empty, so the fill image, the label and the style
        // are put in place first.
        bar.MaxValue = maxValue;
        return bar;
    }

    /// <summary>
    /// Clamping limits the fill but not the label: 150 of 100 fills to 1 and still reads "150/100".
    /// The normalized rows are divided by 100 before the call, so 50 becomes 0.5 and 0.5 of 30
    /// reads "15/30".
    /// </summary>
    public static TheoryData<ProgressBar.Style, int, string, int, float, string> Values => new()
    {
        { ProgressBar.Style.Percentage, 200, "progress", 50, 0.25f, "25%" },
        { ProgressBar.Style.XOutOfY, 200, "progress", 50, 0.25f, "50/200" },
        { ProgressBar.Style.XOutOfY, 100, "clamped", 150, 1f, "150/100" },
        { ProgressBar.Style.Percentage, 100, "clamped", -20, 0f, "-20%" },
        { ProgressBar.Style.XOutOfY, 30, "normalized", 50, 0.5f, "15/30" },
        { ProgressBar.Style.Percentage, 30, "normalized", 25, 0.25f, "25%" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Fills_the_bar_and_writes_the_number_in_its_style(ProgressBar.Style style, int maxValue, string form, int value,
        float fill, string text)
    {
        var bar = Bar(style, maxValue);

        switch (form)
        {
            case "progress": bar.SetProgress(value); break;
            case "clamped": bar.SetProgressClamped(value); break;
            default: bar.SetProgressNormalized(value / 100f); break;
        }

        Assert.Equal(fill, bar._progressFillBar!.FillAmount, 4);
        Assert.Equal(text, bar._progressPercentage!.Text);
        Assert.Empty(_fixture.Problems);
    }

    [Fact]
    public void Out_of_range_values_and_a_maximum_below_one_are_refused_and_change_nothing()
    {
        var bar = Bar(ProgressBar.Style.XOutOfY, 200);
        bar.SetProgress(50);

        bar.MaxValue = 0;
        bar.SetProgress(201);
        bar.SetProgress(-1);
        bar.SetProgressNormalized(1.5f);

        Assert.Equal((200, 0.25f, "50/200"), (bar.MaxValue, bar._progressFillBar!.FillAmount, bar._progressPercentage!.Text));
        // The refused maximum of 0 leaves 200 in force, which is why the two range messages still
        // end at 200.
        Assert.Equal(
            ["Max value must be greater than 0.", "Progress value must be between 0 and 200.", "Progress value must be between 0 and 200.",
                "Progress value must be between 0 and 1."],
            _fixture.Problems);
    }

    [Fact]
    public void A_new_maximum_empties_the_bar_and_a_style_outside_the_two_fails_as_invalid_data()
    {
        var bar = Bar(ProgressBar.Style.Percentage, 100);
        bar.SetProgress(80);

        // Old progress is dropped, not rescaled: 80 of 100 becomes 0 of 40.
        bar.MaxValue = 40;

        Assert.Equal((0f, "0%"), (bar._progressFillBar!.FillAmount, bar._progressPercentage!.Text));
        bar._style = (ProgressBar.Style)7;
        Assert.Throws<InvalidDataException>(() => bar.SetProgress(10));
    }
}
