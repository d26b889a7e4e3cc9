/*
 * Checks the small helpers behind the display: number grouping, unit conversion, experience per
 * level, icon and rarity lookups, content tables and the reel tap counter. The helper tests call
 * plain functions or tables built by hand. The content tests register the art with a fixture's
 * runtime first and then load the tables by key, and the tap counter is driven by messages on a
 * bus of its own.
 */
using InGameMessages;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.VirtualItems;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class IntegerExtensionsTests
{
    /// <summary>
    /// Covers both sides of the first separator, 999 and 1000, and a negative number, whose sign
    /// stays directly in front of the first group.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(-1234567, "-1 234 567")]
    [InlineData(0, "0")]
    public void Numbers_are_grouped_in_thousands_with_one_space(int number, string text) =>
        Assert.Equal(text, number.FormatNumberWithSpace());
}

public sealed class MeasurementUtilityTests
{
    [Theory]
    [InlineData("cm", 100f, 39.370078f)]
    [InlineData("kg", 10f, 22.046225f)]
    [InlineData("m", 2f, 6.56168f)]
    public void Metric_values_convert_to_imperial(string unit, float metric, float imperial)
    {
        // The unit picks the conversion; whatever is not "cm" or "kg" counts as metres, so a new
        // unit in the rows needs its own arm here.
        float converted = unit switch
        {
            "cm" => MeasurementUtility.ConvertCmToInch(metric),
            "kg" => MeasurementUtility.ConvertKgToLbs(metric),
            _ => MeasurementUtility.ConvertMetersToFeet(metric),
        };
        // Compared to four decimals, since the float results need not match the written constants
        // to the last digit.
        Assert.Equal(imperial, converted, 4);
    }
}

public sealed class PlayerDataHelperTests
{
    /// <summary>
    /// Level 10 needs 16 x 10 x 10 = 1600, and level 0 needs nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 1600)]
    [InlineData(1, 16)]
    [InlineData(0, 0)]
    public void Experience_for_a_level_is_sixteen_times_its_square(int level, int experience) =>
        Assert.Equal(experience, PlayerDataHelper.CalculateXPNeededForLevel(level));
}

public sealed class CurrencyIconSpritesTests
{
    /// <summary>
    /// Each sprite has its own key, so comparing keys is enough to tell which icon was chosen.
    /// </summary>
    private static readonly Sprite Gem = new("gem", new(8f), default), Coin = new("coin", new(8f), default),
        Energy = new("energy", new(8f), default), Lure = new("lure", new(8f), default), Token = new("token", new(8f), default),
        PowerUp = new("power", new(8f), default), Xp = new("xp", new(8f), default);

    /// <summary>
    /// Currencies are told apart by id, with pearls sharing the gem icon. A missing item gets the
    /// lure icon, the same as a lure pack.
    /// </summary>
    public static TheoryData<VirtualItemBase?, string> Items => new()
    {
        { null, "lure" },
        { new VirtualItemCurrency { Id = "currency_coins" }, "coin" },
        { new VirtualItemCurrency { Id = "currency_gems" }, "gem" },
        { new VirtualItemCurrency { Id = "currency_pearls" }, "gem" },
        { new VirtualItemEnergy { Id = "energy" }, "energy" },
        { new VirtualItemPowerUp { Id = "powerupspeedreel" }, "power" },
        { new VirtualItemSeasonPassToken { Id = "token" }, "token" },
        { new VirtualItemLurePack { Id = "pack" }, "lure" },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_kind_of_item_has_its_icon(VirtualItemBase? item, string icon) =>
        Assert.Equal(icon, new CurrencyIconSprites(Gem, Coin, Energy, Lure, Token, PowerUp, Xp).GetIconSprite(item)?.Key);
}

public sealed class RarityColorDataTests
{
    /// <summary>
    /// Builds an entry from one colour and leaves two of its slots null, so a lookup can find the
    /// rarity and still have no gradient to return.
    /// </summary>
    private static RarityGradientColorInfo Entry(FishRarity rarity, Color colour, bool isDefault, string key) =>
        new(rarity, new Gradient(colour, colour), null, new Gradient(colour, Color.White), null, colour, new Sprite(key, new(8f), default),
            isDefault);

    [Fact]
    public void Lookups_take_the_first_entry_of_a_rarity_and_fall_back_to_black_or_none()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var blue = new Color(0f, 0f, 1f, 1f);
        // Two entries share a rarity: the first is red and not the default, the second blue and
        // the default. Looking up Epic must give red, by position, while the default lookup must
        // give blue, by its flag.
        var data = new RarityColorData([Entry(FishRarity.Epic, red, false, "epic"), Entry(FishRarity.Epic, blue, true, "epic2")]);

        Assert.Equal(red, data.GetSingleColor(FishRarity.Epic));
        // A rarity without an entry gives opaque black as its single colour, but null as its
        // gradient, so callers of the gradient lookups must handle null.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), data.GetSingleColor(FishRarity.Legendary));
        Assert.Null(data.GetGradientColor(FishRarity.Legendary));
        // Epic does have an entry here; the null comes from its unset overlay slot.
        Assert.Null(data.GetLureOverlayGradientColor(FishRarity.Epic));
        Assert.Equal((blue, "epic2"), (data.GetDefaultSingleColor(), data.GetDefaultBackgroundSprite()?.Key));
        // No entry is flagged as default, and the lookup does not fall back to the only one there:
        // it gives black and no sprite.
        var none = new RarityColorData([Entry(FishRarity.Rare, red, false, "rare")]);
        Assert.Equal((new Color(0f, 0f, 0f, 1f), (Sprite?)null), (none.GetDefaultSingleColor(), none.GetDefaultBackgroundSprite()));
    }

    [Fact]
    public void The_game_table_has_one_entry_per_rarity_in_the_palette_and_common_as_its_default()
    {
        using var fixture = new WidgetFixture();
        // The loads below find their tables by content key, so the art has to be registered with
        // this runtime first.
        Tidecall.Client.Art.ArtContent.Register(fixture.Runtime.Content);

        var data = fixture.Runtime.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;

        // Compares the sequences in order, so a missing, doubled or misplaced rarity fails. A new
        // FishRarity value needs a table entry in the matching place.
        Assert.Equal(Enum.GetValues<FishRarity>(), data.AllRarityGradients.Select(entry => entry.Rarity));
        Assert.Equal([FishRarity.Common], data.AllRarityGradients.Where(entry => entry.IsDefault).Select(entry => entry.Rarity));
        Assert.Equal(Tidecall.Client.Ui.Theme.Theme.Colors.Rarity(3).Light, data.GetSingleColor(FishRarity.Legendary));
        // Walks the enum and not the table, so each rarity must have both gradients and a
        // background in the shipped data.
        Assert.All(Enum.GetValues<FishRarity>(), rarity =>
        {
            Assert.NotNull(data.GetLurePackGradientColor(rarity));
            Assert.NotNull(data.GetLureOverlayGradientColor(rarity));
            Assert.NotNull(data.GetBackgroundSpriteRarity(rarity));
        });
    }
}

public sealed class DisplayAssetsTests
{
    [Fact]
    public void The_event_and_language_tables_are_read_from_their_resources_with_pictures_by_key()
    {
        using var fixture = new WidgetFixture();
        Tidecall.Client.Art.ArtContent.Register(fixture.Runtime.Content);

        var events = fixture.Runtime.Content.Load<EventsImagesAsset>(EventsImagesAsset.ContentKey).Result;
        var languages = fixture.Runtime.Content.Load<LanguageAsset>(LanguageAsset.ContentKey).Result;
        var icons = fixture.Runtime.Content.Load<CurrencyIconSprites>(CurrencyIconSprites.ContentKey).Result;

        Assert.Equal("event_weekend_trophy_icon", events.GetIconSprite("event_weekend")?.Key);
        // Event keys are case-sensitive, and an unknown key throws instead of returning null.
        Assert.Throws<KeyNotFoundException>(() => events.GetIconSprite("Event_Weekend"));
        // Order counts as well: English has to come before Deutsch.
        Assert.Equal([("English", "EN"), ("Deutsch", "DE")],
            languages.GetLanguageParametersConfigData().Select(language => (language.LanguageName, language.LanguageKey)));
        Assert.Equal("icon_coin", icons.GetIconSprite(new VirtualItemCurrency { Id = "currency_coins" })?.Key);
    }
}

public sealed class TapCounterTests
{
    [Fact]
    public void Counts_the_reel_presses_since_the_last_cast_until_it_is_disposed()
    {
        // An isolated bus keeps messages from elsewhere out of the count. It is declared before
        // the counter, so at the end of the test the counter is disposed first, while its bus
        // still exists.
        using var bus = MessageManager.UseIsolatedBus();
        using var counter = new TapCounter();

        for (int i = 0; i < 3; i++)
        {
            MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelPressed);
        }
        // The cast sets the three presses back to 0, so the two that follow give 2 and not 5.
        MessageManager.Instance.BroadcastMessage(UIMessageNames.Cast);
        Assert.Equal(0, counter.Counter);
        MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelPressed);
        MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelPressed);
        Assert.Equal(2, counter.Counter);

        // Disposed here to show that later presses are ignored while the last count stays
        // readable. The using declaration disposes it again at the end, so a second Dispose must
        // do no harm.
        counter.Dispose();
        MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelPressed);
        Assert.Equal(2, counter.Counter);
    }
}
