/*
 * Checks the functions that decide what a challenge row says: the filled description, the bar's
 * fill, the progress text, the collect button and the picture of a reward. Replacer wires three
 * handlers to a small localisation table, so a description runs from its settings through handler
 * and table into the text. The other functions are fed records or items directly, and no row or
 * scene is built.
 */
using System.Text.Json.Nodes;
using Helpers.Challenges;
using Helpers.Challenges.Exceptions;
using Helpers.Challenges.Handlers;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using Tidecall.Client.Tests.Data;
using UI.MVVM.SeasonPassScreen;
using static TidecallClient.Data.Runtime.ChallengeInfoData;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public class ChallengeRowContentTests
{
    /// <summary>
    /// Rarities are looked up with a prefix, "Epic" as "Rarity_Epic", and fish by their id.
    /// Locations have no entry here: the harbour case shows the setting's own value.
    /// </summary>
    private readonly TableLocalizationManager _localization = new TableLocalizationManager()
        .Add("Rarity_Epic", "Epic")
        .Add("fish_pike", "Pike");

    private ChallengeDescriptionTokenReplacer Replacer()
    {
        ChallengeDescriptionTokensHandler[] handlers = { new RarityHandler(), new LocationHandler(), new FishNameHandler() };
        foreach (var handler in handlers)
        {
            handler.Construct(_localization);
        }
        return new ChallengeDescriptionTokenReplacer(handlers);
    }

    private static ChallengeInfoData Challenge(int step, int steps, ChallengeStatus state) =>
        new("c", "player", "daily_1", step, state, 0, new ChallengeData("daily_1", steps, null, Array.Empty<VirtualItemReference>(), null));

    /// <summary>
    /// The first case fills RARITY and leaves COUNT standing, since the settings have no such key.
    /// Angle brackets and ampersands in a value come out as entities, so a setting cannot add tags
    /// to the text. Settings that are null or not an object leave the text as it is.
    /// </summary>
    [Theory]
    [InlineData("Land #COUNT# #RARITY# fish", """{"Rarity":"Epic"}""", "Land #COUNT# Epic fish")]
    [InlineData("Land #RARITY# fish at #LOCATION#, #RARITY# again", """{"Rarity":"Epic","Location":"harbour"}""", "Land Epic fish at harbour, Epic again")]
    [InlineData("Land a #FISHNAME#", """{"Rarity":"Epic","FishName":"fish_pike"}""", "Land a Pike")]
    [InlineData("At #LOCATION#", """{"Location":"<color=red>bay</color>&"}""", "At &lt;color=red&gt;bay&lt;/color&gt;&amp;")]
    [InlineData("No tokens here", null, "No tokens here")]
    [InlineData("Not an object #RARITY#", "[1,2]", "Not an object #RARITY#")]
    public void Description_placeholders_are_filled_from_the_task_settings_and_escaped(string text, string? settings, string shown)
    {
        var node = settings == null ? null : JsonNode.Parse(settings);

        Assert.Equal(shown, ChallengeRowContent.FillDescription(text, node, Replacer()));
    }

    [Fact]
    public void A_key_without_handler_fails_with_the_replacers_error()
    {
        // The exception reaches the caller here, so code that fills a row has to catch it if the
        // row is to stay usable.
        var error = Assert.Throws<TranslationNotFoundException>(() =>
            ChallengeRowContent.FillDescription("Win #STREAK# in a row", JsonNode.Parse("""{"Streak":3}"""), Replacer()));

        Assert.Equal("Token Handler for pair Streak->3 not found", error.Message);
    }

    /// <summary>
    /// While active the fill is step over steps, 3 / 10 = 0.3, and 0 of 0 must give 0 although the
    /// division has no result. A completed challenge gives 1 whatever its counts are, as 0 of -2
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(3, 10, ChallengeStatus.Active, 0.3f, "<color=#FFC961>3</color>/10", false)]
    [InlineData(10, 10, ChallengeStatus.Completed, 1f, "<color=#FFC961>Complete</color>", true)]
    [InlineData(10, 10, ChallengeStatus.Collected, 1f, "<color=#FFC961>Complete</color>", false)]
    [InlineData(0, 0, ChallengeStatus.Active, 0f, "<color=#FFC961>0</color>/0", false)]
    [InlineData(0, -2, ChallengeStatus.Completed, 1f, "<color=#FFC961>Complete</color>", true)]
    public void Row_shows_the_fill_the_progress_text_and_the_collect_button_by_state(
        int step, int steps, ChallengeStatus state, float fill, string progress, bool collect)
    {
        var challenge = Challenge(step, steps, state);

        Assert.Equal(fill, ChallengeRowContent.Fill(challenge), 5);
        Assert.Equal(progress, ChallengeRowContent.ProgressText(challenge, "Complete"));
        Assert.Equal(collect, ChallengeRowContent.ShowsCollectButton(challenge));
    }

    [Fact]
    public void Rewards_pick_the_picture_of_their_kind_and_others_none()
    {
        var data = new DataFixture();
        // Coins, gems and energy share one class, yet energy has no picture, so the class alone
        // cannot decide. The lure pack gets its picture without being given an id.
        VirtualItemBase[] items =
        {
            new VirtualItemCurrency("currency_coins", data.AssetMap), new VirtualItemCurrency("currency_gems", data.AssetMap),
            new VirtualItemCurrency("currency_energy", data.AssetMap), new VirtualItemSeasonPassToken("season_token", data.AssetMap),
            new VirtualItemLurePack(), new VirtualItemSeasonPassProduct(),
        };

        Assert.Equal(
            new[] { ChallengeRewardSprite.Coin, ChallengeRewardSprite.Gem, ChallengeRewardSprite.None, ChallengeRewardSprite.Token, ChallengeRewardSprite.Lure, ChallengeRewardSprite.None },
            items.Select(ChallengeRowContent.SpriteOf));
    }
}
