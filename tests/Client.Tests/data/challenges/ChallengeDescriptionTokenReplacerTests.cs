/*
 * Checks how a token type and its value from a challenge description become display text. A
 * replacer links a list of handlers into a chain and offers the pair to it; the handler for that
 * type answers, usually by building a localization key from the value and translating it.
 * Replacer() builds the full chain over a small translation table, in which a missing key yields
 * "Error: " plus the key, so the expected texts also reveal which key was asked for.
 */
using Helpers.Challenges;
using Helpers.Challenges.Exceptions;
using Helpers.Challenges.Handlers;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Challenges;

public class ChallengeDescriptionTokenReplacerTests
{
    private readonly TableLocalizationManager _localization = new TableLocalizationManager()
        .Add("fish_pike", "Pike")
        .Add("Rarity_Epic", "Epic")
        .Add("region_north", "North")
        .Add("PlayMode_Ranked", "ranked duels")
        .Add("Lucky_Hook", "Lucky Hook")
        .Add("Big_Hook", "Big Hook")
        .Add("License", "Pro Licence")
        .Add("ItemType_Lure", "lures")
        .Add("RankedMatch_Win", "Win")
        .Add("RankedMatch_Play", "Play")
        .Add("currency_gems", "gems")
        .Add("PackName_Small", "small packs")
        .Add("CollectableType_Card", "cards")
        .Add("PerkType_Coins", "coin perks")
        .Add("powerupbait", "Bait\n Power-up")
        .Add("Streak", "in a row");

    /// <summary>The game's chain, in the order the gameplay installer builds it.</summary>
    private ChallengeDescriptionTokenReplacer Replacer()
    {
        ChallengeDescriptionTokensHandler[] handlers =
        {
            new FishNameHandler(), new RarityHandler(), new RegionHandler(), new LocationHandler(), new PlayModeHandler(),
            new CatchBonusHandler(), new ProLicenseHandler(), new ItemTypeHandler(), new RankedMatchHandler(), new CurrencyHandler(),
            new PackNameHandler(), new CollectableTypeHandler(), new PerkTypeHandler(), new PowerupTypeHandler(),
            new FishAdvantageHandler(), new PointsAdvantageHandler(), new StarsHandler(), new StreakHandler(),
        };
        foreach (var handler in handlers)
        {
            // Each handler needs the localization manager before it can translate, so this comes
            // before the chain is used.
            handler.Construct(_localization);
        }
        return new ChallengeDescriptionTokenReplacer(handlers);
    }

    [Theory]
    [InlineData("FishName", "fish_pike", "Pike")]
    [InlineData("Rarity", "Epic", "Epic")]
    [InlineData("Region", "region_north", "North")]
    [InlineData("Location", "lake_blue", "lake_blue")]
    [InlineData("PlayMode", "Ranked", "ranked duels")]
    [InlineData("CatchBonus", "Lucky_Hook", "Lucky Hook")]
    [InlineData("CatchBonus", "Big_Hook", "Big Hook")]
    [InlineData("CatchBonus", "Golden_Hook", "There's no entry for Golden_Hook catch bonus")]
    [InlineData("ProLicense", "anything", "Pro Licence")]
    [InlineData("ItemType", "Lure", "lures")]
    [InlineData("RankedMatchWin", "true", "Win")]
    [InlineData("RankedMatchWin", " False ", "Play")]
    [InlineData("Currency", "currency_gems", "gems")]
    [InlineData("PackName", "Small", "small packs")]
    [InlineData("CollectableType", "Card", "cards")]
    [InlineData("PerkType", "Coins", "coin perks")]
    [InlineData("PowerupType", "powerupbait", "BaitPower-up")]
    [InlineData("FishAdvantage", "15", "15")]
    [InlineData("PointsAdvantage", "200", "200")]
    [InlineData("Stars", "3", "3")]
    [InlineData("Streak", "TRUE", "in a row")]
    [InlineData("Streak", "false", "")]
    [InlineData("Rarity", "Mythic", "Error: Rarity_Mythic")]
    public void Each_token_type_turns_its_value_into_display_text(string key, string value, string text)
    {
        Assert.Equal(text, Replacer().ReplaceToken(key, value));
    }

    [Theory]
    [InlineData("Gems")]
    [InlineData("Coins")]
    [InlineData("SeasonPassToken")]
    [InlineData("LurePack")]
    [InlineData("rarity")]
    [InlineData("")]
    public void Token_type_without_a_handler_fails_with_the_pair_named(string key)
    {
        var error = Assert.Throws<TranslationNotFoundException>(() => Replacer().ReplaceToken(key, "12"));

        Assert.Equal("Token Handler for pair " + key + "->12 not found", error.Message);
    }

    [Fact]
    public void Empty_chain_fails_the_same_way()
    {
        // Building a replacer from no handlers has to succeed; the failure belongs to the
        // replacement, since its message names the pair.
        var error = Assert.Throws<TranslationNotFoundException>(() => new ChallengeDescriptionTokenReplacer(Array.Empty<ChallengeDescriptionTokensHandler>()).ReplaceToken("Rarity", "Epic"));

        Assert.Equal("Token Handler for pair Rarity->Epic not found", error.Message);
    }

    [Theory]
    [InlineData("RankedMatchWin")]
    [InlineData("Streak")]
    public void Boolean_token_with_another_value_fails_with_a_format_error(string key)
    {
        // A handler does claim these types, so the bad value surfaces as a parsing error and not
        // as a missing handler.
        Assert.Throws<FormatException>(() => Replacer().ReplaceToken(key, "yes"));
    }

    [Fact]
    public void Chain_links_the_handlers_in_the_order_given()
    {
        var first = new StarsHandler();
        var second = new StreakHandler();
        _ = new ChallengeDescriptionTokenReplacer(new ChallengeDescriptionTokensHandler[] { first, second });

        // The replacer's constructor does the linking, and the last handler's null successor marks
        // the end of the chain.
        Assert.Same(second, first.NextHandler);
        Assert.Null(second.NextHandler);
    }

    [Fact]
    public void Fish_name_without_a_localization_manager_says_it_has_no_name()
    {
        // Construct is not called here, so the handler has nothing to translate with and must fall
        // back to a message instead of throwing.
        Assert.Equal("can't find name for fish_pike", new FishNameHandler().HandleToken("fish_pike"));
    }
}
