/*
 * Pins the exact strings that LeaderboardTexts and TourTexts return, spaces included. The tests
 * are plain calls compared with literals and share no state, so they can be read and changed one
 * at a time.
 */
using Tidecall.Client.Screens.Locations.Tours;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The texts of the tour rows and results: amounts, points, levels, places and periods.</summary>
public sealed class TourTextsTests
{
    /// <summary>
    /// The leading spaces belong to the result: the pattern keeps its three separators even where a
    /// group has no digits. So 50 fills one group and leaves three spaces, 1500 leaves two, and
    /// 1234567 leaves one.
    /// </summary>
    [Theory]
    [InlineData("currency_coins", 1234567, " 1 234 567")]
    [InlineData("currency_gems", 1500, "  1 500")]
    [InlineData("currency_coins", 50, "   50")]
    [InlineData("fish_perch", 2, "x2")]
    [InlineData("lure_pack_basic", 3, "x3")]
    public void Reward_amounts_use_the_currency_pattern_for_coins_and_gems_and_x_for_the_rest(string itemId, int amount, string text) =>
        Assert.Equal(text, LeaderboardTexts.FormatRewardAmount(itemId, amount));

    /// <summary>
    /// There is one separator, before the last three digits. It stays when nothing precedes it,
    /// digits beyond six pile up in front (1234567 gives "1234 567"), and zero leaves the bare
    /// space.
    /// </summary>
    [Theory]
    [InlineData(850, " 850")]
    [InlineData(1234567, "1234 567")]
    [InlineData(0, " ")]
    public void Catch_points_use_the_six_digit_pattern(int points, string text) => Assert.Equal(text, LeaderboardTexts.FormatCatchPoints(points));

    [Theory]
    [InlineData(0, "Level --")]
    [InlineData(12, "Level 12")]
    public void The_level_line_shows_dashes_for_level_zero(int level, string text) => Assert.Equal(text, LeaderboardTexts.FormatLevel("Level", level));

    [Fact]
    public void The_points_line_colours_the_word_and_writes_the_points() =>
        Assert.Equal("<color=#FFC961>PTS</color> 420", LeaderboardTexts.FormatPoints("PTS", 420));

    /// <summary>
    /// 11, 12, 13, 111 and 112 take "th" in spite of their last digit, while 21, 22, 23 and 101
    /// follow it.
    /// </summary>
    public static TheoryData<int, string> EnglishOrdinals => new()
    {
        { 1, "1st" }, { 2, "2nd" }, { 3, "3rd" }, { 4, "4th" }, { 11, "11th" }, { 12, "12th" }, { 13, "13th" }, { 21, "21st" }, { 22, "22nd" },
        { 23, "23rd" }, { 101, "101st" }, { 111, "111th" }, { 112, "112th" },
    };

    [Theory]
    [MemberData(nameof(EnglishOrdinals))]
    public void Places_read_as_english_ordinals_in_english_and_as_plain_numbers_otherwise(int position, string english)
    {
        Assert.Equal(english, TourTexts.FormatPosition(position, "EN"));
        Assert.Equal(position.ToString(System.Globalization.CultureInfo.InvariantCulture), TourTexts.FormatPosition(position, "DE"));
        // The language code is matched by case: lower-case "en" gets the plain number, just as
        // "DE" does.
        Assert.Equal(position.ToString(System.Globalization.CultureInfo.InvariantCulture), TourTexts.FormatPosition(position, "en"));
    }

    /// <summary>
    /// The month is written once within a month, twice across months, and the year is repeated only
    /// when it changes. The lookup returns its key, so the month names here are the keys
    /// themselves.
    /// </summary>
    [Theory]
    [InlineData("2025-03-03", "2025-03-09", "March 3-9, 2025")]
    [InlineData("2025-03-28", "2025-04-03", "March 28-April 3, 2025")]
    [InlineData("2024-12-28", "2025-01-03", "December 28, 2024-January 3, 2025")]
    public void The_period_takes_one_of_three_forms(string start, string end, string text) =>
        Assert.Equal(text, TourTexts.FormatPeriod(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(end, System.Globalization.CultureInfo.InvariantCulture), key => key));
}
