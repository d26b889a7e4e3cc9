/*
 * Compares two TrueTypeFontMetrics over the same font files, one filled by MeasureAhead amid
 * concurrent measuring and one measuring only when asked, and expects equal widths in both faces.
 */
using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.Tests.UI.Text;

public class TrueTypeFontMetricsTests
{
    [Fact]
    public void Widths_measured_ahead_on_workers_are_the_widths_measured_on_demand_in_each_face()
    {
        // Needs both font files; on a machine lacking either, the test passes without checking
        // anything.
        if (FontLocator.RegularFontFile is not { } regular || FontLocator.BoldFontFile is not { } bold)
        {
            return;
        }
        var onDemand = new TrueTypeFontMetrics(regular, bold);
        var ahead = new TrueTypeFontMetrics(regular, bold);
        const string texts = "Tidecall iii WWW 0123 {Ready?} ~";

        // Measured ahead while other threads lay out texts at the same time, as the main thread does during the start-up.
        Parallel.Invoke(
            () => ahead.MeasureAhead("abcdefghijklmnopqrstuvwxyz ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789 {}?~"),
            () => ahead.MeasureWidth("Welcome, angler", 20, bold: true),
            () => ahead.MeasureWidth("Welcome, angler", 20, bold: false));

        foreach (bool isBold in new[] { false, true })
        {
            foreach (var text in texts.Split(' '))
            {
                // Compared at size 24, although the parallel calls measured at 20, so widths must
                // also hold for a size not met before.
                Assert.Equal(onDemand.MeasureWidth(text, 24, isBold), ahead.MeasureWidth(text, 24, isBold));
            }
        }
        // Shows that regular and bold are kept apart; the loop alone would also pass if both
        // instances mixed up the faces alike.
        Assert.NotEqual(ahead.MeasureWidth("WWW", 24, bold: false), ahead.MeasureWidth("WWW", 24, bold: true));
    }
}
