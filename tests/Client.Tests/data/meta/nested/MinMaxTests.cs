/*
 * Checks that a range includes both of its ends, that equal ends hold just that value, and that an
 * inverted range such as 5 to 2 contains nothing, not even 5.
 */
using TidecallClient.Data.Meta.Nested;

namespace Tidecall.Client.Tests.Data.Meta.Nested;

public class MinMaxTests
{
    [Theory]
    [InlineData(2, 5, 2, true)]
    [InlineData(2, 5, 5, true)]
    [InlineData(2, 5, 3, true)]
    [InlineData(2, 5, 1, false)]
    [InlineData(2, 5, 6, false)]
    [InlineData(5, 2, 3, false)]
    [InlineData(5, 2, 5, false)]
    [InlineData(4, 4, 4, true)]
    public void Range_includes_both_ends_and_an_inverted_range_holds_nothing(int min, int max, int value, bool inRange)
    {
        Assert.Equal(inRange, new MinMax(min, max).IsInRange(value));
    }
}
