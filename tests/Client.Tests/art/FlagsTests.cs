/*
 * Checks how a flag key yields a country code and how that code becomes coloured bands, both as
 * data from BandsOf and as drawn pixels.
 */
using Tidecall.Client.Art;

namespace Tidecall.Client.Tests.Art;

public sealed class FlagsTests
{
    /// <summary>
    /// The code must be a last part of exactly two letters: "flag_us_M" ends in a size, "F1" has a
    /// digit and "FRA" is too long, so all three give null.
    /// </summary>
    [Theory]
    [InlineData("Flag_FR", "FR")]
    [InlineData("flag-de", "DE")]
    [InlineData("flag_us_M", null)]
    [InlineData("FR", "FR")]
    [InlineData("Flag_F1", null)]
    [InlineData("Flag_FRA", null)]
    public void The_country_code_is_the_last_two_letters_of_the_key(string key, string? code) =>
        Assert.Equal(code, Flags.CountryCode(key));

    [Fact]
    public void A_known_flag_shows_its_bands_in_order()
    {
        var france = SpriteRecipes.Draw("Flag_FR_XS");
        int y = france.Height / 2;

        Assert.Equal(72, france.Width);
        // Three upright bands of 72 / 3 = 24 pixels have their middles at x = 12, 36 and 60.
        Assert.True(france[12, y].Z > 0.6f && france[12, y].X < 0.1f, "Blue first.");
        Assert.True(france[36, y].X > 0.95f && france[36, y].Y > 0.95f, "White in the middle.");
        Assert.True(france[60, y].X > 0.9f && france[60, y].Z < 0.3f, "Red last.");

        var germany = SpriteRecipes.Draw("Flag_DE_XS");
        Assert.True(germany[36, 8].X < 0.1f, "Black on top.");
        Assert.True(germany[36, 40].Y > 0.7f, "Gold below.");
    }

    [Fact]
    public void An_unknown_country_always_gets_the_same_bands()
    {
        var (vertical, colours) = Flags.BandsOf("Flag_QQ");
        var again = Flags.BandsOf("Flag_QQ");

        // Arrays or lists of colours are compared element by element here, so equal contents are
        // enough.
        Assert.Equal(vertical, again.Vertical);
        Assert.Equal(colours, again.Colours);
        Assert.NotEqual(colours, Flags.BandsOf("Flag_QZ").Colours);
    }
}
