/*
 * Checks how a picture key becomes a drawn picture. SplitSize takes a size ending off the key,
 * KindOf picks what to show from the key's words, and Draw paints it. The drawing tests use the
 * small _XS size and read pixels at fixed places, so a change to that size moves what they look
 * at.
 */
using System.Numerics;
using Tidecall.Client.Art;

namespace Tidecall.Client.Tests.Art;

public sealed class SpriteRecipesTests
{
    /// <summary>
    /// Without a known size ending the picture is 128 pixels. "_M" has nothing before its ending
    /// and "lure_SM" has no known one, so both keys stay whole.
    /// </summary>
    [Theory]
    [InlineData("coin", "coin", 128)]
    [InlineData("coin_XS", "coin", 48)]
    [InlineData("coin_S", "coin", 96)]
    [InlineData("coin_M", "coin", 160)]
    [InlineData("coin_L", "coin", 256)]
    [InlineData("coin_XL", "coin", 384)]
    [InlineData("_M", "_M", 128)]
    [InlineData("lure_SM", "lure_SM", 128)]
    public void A_size_suffix_picks_the_picture_size(string key, string baseKey, int pixels) =>
        Assert.Equal((baseKey, pixels), SpriteRecipes.SplitSize(key));

    /// <summary>
    /// Some keys hold words of more than one kind, so the order of the choices matters:
    /// "fish_silhouette" must be a silhouette although "fish" alone gives a fish. "FreePackSmall"
    /// shows that capitals part words as underscores do, and "something_else" falls through to the
    /// plain tile.
    /// </summary>
    [Theory]
    [InlineData("Flag_FR", PictureKind.Flag)]
    [InlineData("rarity_legendary", PictureKind.Rarity)]
    [InlineData("icon_coin", PictureKind.Coin)]
    [InlineData("Gems_Pile", PictureKind.Gem)]
    [InlineData("energy_refill", PictureKind.Energy)]
    [InlineData("xp_boost", PictureKind.Star)]
    [InlineData("lure_spinner_blue", PictureKind.Lure)]
    [InlineData("season_token", PictureKind.Ticket)]
    [InlineData("tour_weekly", PictureKind.Trophy)]
    [InlineData("free_pack_small", PictureKind.Chest)]
    [InlineData("fish_largemouth", PictureKind.Fish)]
    [InlineData("P_silhouette_S", PictureKind.Silhouette)]
    [InlineData("fish_silhouette", PictureKind.Silhouette)]
    [InlineData("Fish_Pollock", PictureKind.Fish)]
    [InlineData("FreePackSmall", PictureKind.Chest)]
    [InlineData("power_up_line", PictureKind.PowerUp)]
    [InlineData("location_lake_tahoe", PictureKind.Landscape)]
    [InlineData("region_america", PictureKind.Landscape)]
    [InlineData("ui_chevron", PictureKind.Chevron)]
    [InlineData("something_else", PictureKind.Tile)]
    public void The_words_of_a_key_decide_what_it_shows(string key, PictureKind kind) =>
        Assert.Equal(kind, SpriteRecipes.KindOf(key));

    public static TheoryData<string> OneKeyOfEachKind => new()
    {
        "Flag_DE", "rarity_epic", "coin", "gem", "energy", "xp", "lure_red", "powerup_line", "season_token", "lock",
        "trophy", "chest", "fish_pike", "location_bay", "unknown_thing",
    };

    [Theory]
    [MemberData(nameof(OneKeyOfEachKind))]
    public void Every_kind_draws_a_visible_picture_the_same_way_each_time(string key)
    {
        var first = SpriteRecipes.Draw(key + "_XS").ToRgba();
        var second = SpriteRecipes.Draw(key + "_XS").ToRgba();

        Assert.Equal(first, second);
        // Byte i * 4 + 3 is the alpha of pixel i; above 200 of 255 counts as opaque.
        int opaque = Enumerable.Range(0, first.Length / 4).Count(i => first[i * 4 + 3] > 200);
        // More than a tenth of the picture must be opaque: at 48 by 48 that is over 230 of 2304
        // pixels.
        Assert.True(opaque > first.Length / 4 / 10, $"\"{key}\" covers only {opaque} of {first.Length / 4} pixels.");
    }

    [Fact]
    public void Rarity_tiles_darken_towards_the_bottom_and_differ_by_rarity()
    {
        var common = SpriteRecipes.Draw("rarity_common_XS");
        var legendary = SpriteRecipes.Draw("rarity_legendary_XS");

        // Both points lie in the middle column of the 48-pixel tile, the first 12 rows lower than
        // the second.
        Assert.True(Luma(legendary[24, 44]) < Luma(legendary[24, 32]));
        Assert.NotEqual(common[24, 40], legendary[24, 40]);
        Assert.True(legendary[24, 40].X > legendary[24, 40].Z, "A legendary tile is warm (gold).");
    }

    /// <summary>
    /// Weighted brightness; the weights add up to 1, so white gives 1, and alpha is ignored.
    /// </summary>
    private static float Luma(Vector4 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
}
