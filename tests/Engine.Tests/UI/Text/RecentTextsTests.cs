/*
 * Checks that RecentTexts hands back one string instance for equal characters without allocating,
 * and that it never holds more than its bound.
 */
using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.Tests.UI.Text;

public sealed class RecentTextsTests
{
    [Fact]
    public void Characters_met_again_give_the_string_made_the_first_time_and_the_bound_holds()
    {
        var texts = new RecentTexts(bound: 3);
        var first = texts.Get("12.5 m");
        Span<char> written = stackalloc char[8];
        "12.5 m".AsSpan().CopyTo(written);

        // The characters now come from a stack buffer, so a string built for the lookup would show
        // up in this thread's allocation count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = texts.Get(written[..6]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
        Assert.NotSame(first, texts.Get("12.5 M"));

        // Four new texts against a bound of 3 force older ones out.
        foreach (var text in new[] { "1", "2", "3", "4" })
        {
            Assert.Equal(text, texts.Get(text));
            Assert.InRange(texts.Count, 1, 3);
        }
    }
}
