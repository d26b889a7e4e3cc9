/*
 * Checks RomanNumberUtil in both directions: To gives an empty string for zero and negative
 * numbers, and From reads an empty string as 0 and rejects letters outside its table.
 */
using Tidecall.Client.Ui.Components;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class RomanNumberUtilTests
{
    /// <summary>
    /// Subtractive pairs are used at each decimal place: 444 is CD (400), XL (40) and IV (4).
    /// </summary>
    [Theory]
    [InlineData(444, "CDXLIV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(14, "XIV")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    public void Numbers_become_numerals(int number, string roman) => Assert.Equal(roman, RomanNumberUtil.To(number));

    [Theory]
    [InlineData("XIV", 14)]
    [InlineData("CDXLIV", 444)]
    [InlineData("MMXXVI", 2026)]
    [InlineData("", 0)]
    public void Numerals_become_numbers(string roman, int number) => Assert.Equal(number, RomanNumberUtil.From(roman));

    [Theory]
    [InlineData("XIZ")]
    [InlineData("xiv")]
    public void A_letter_outside_the_table_fails_naming_it(string roman)
    {
        var error = Assert.Throws<KeyNotFoundException>(() => RomanNumberUtil.From(roman));
        // The message has to contain the whole numeral passed in.
        Assert.Contains(roman, error.Message);
    }
}
