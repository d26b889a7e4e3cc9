/*
 * Drives a season pass challenge row built from its layout and reads back the texts, pictures and
 * parts it shows. The constructor stores asset map entries and items for the challenges, puts the
 * row into a scene, then hands it its labels and the token replacer. Each test makes a record with
 * Challenge, passes it to SetData and inspects the row's fields. Log lines are collected as well,
 * because a placeholder that cannot be filled shows up as a logged error and not as an exception.
 */
using System.Text.Json.Nodes;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM.SeasonPassScreen;
using static TidecallClient.Data.Runtime.ChallengeInfoData;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public sealed class ChallengeInfoViewHolderTests : IDisposable
{
    private readonly SeasonPassScreenFixture _fixture = new();
    private readonly List<string> _log = [];
    private readonly ChallengeInfoViewHolder _row;

    public ChallengeInfoViewHolderTests()
    {
        var data = _fixture.Season.Data;
        DataFixture.Store(data.AssetMap,
            new AssetMapEntry("challenge_land_rare", "Challenge_Rare_Fish", "Challenge_LandRare", null, null, null),
            new AssetMapEntry("challenge_win_duels", "Challenge_Duel_Rank", "Challenge_WinDuels", null, null, null));
        DataFixture.Store<VirtualItemBase>(data.VirtualItems, new VirtualItemSeasonPassToken("season_token", data.AssetMap),
            new VirtualItemCurrency("currency_energy", data.AssetMap), new VirtualItemLurePack("lurepack_basic", null, null, data.AssetMap));
        _fixture.Screen.Host.Runtime.Log.LineLogged += entry => _log.Add(entry.Message);
        _row = SceneOf(new ChallengeInfoViewHolderLayout().Build(_fixture.Screen.Content));
        // Labels and translator are handed over only after SceneOf has run two frames, so the row
        // must get through those without them.
        _row.Construct(_fixture.Labels);
        _row.challengeTranslator = _fixture.Replacer;
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Moves the built row under a canvas of its own, keeping its local placement, and runs two
    /// frames so that it is live in the scene before a test fills it.
    /// </summary>
    private ChallengeInfoViewHolder SceneOf(ChallengeInfoViewHolder row)
    {
        _fixture.Translate(row.GameObject);
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        row.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        _fixture.Screen.Scene.Add(canvas);
        _fixture.Step(2);
        return row;
    }

    /// <summary>
    /// The record's own id gets a prefix, so it can be told from the challenge id, which is the one
    /// the collect button must hand on. Null settings stay null instead of being parsed.
    /// </summary>
    private ChallengeInfoData Challenge(string id, ChallengeStatus state, int step, int steps, string? settings, params (string Item, int Amount)[] rewards)
    {
        var items = _fixture.Season.Data.VirtualItems;
        var config = new ChallengeData(id, steps, settings == null ? null : JsonNode.Parse(settings),
            rewards.Select(reward => new VirtualItemReference(items, reward.Amount, reward.Item)).ToList(), _fixture.Season.Data.AssetMap);
        return new ChallengeInfoData("record_" + id, "player", id, step, state, 0, config);
    }

    private static bool On(Component part) => part.GameObject.ActiveSelf;

    /// <summary>
    /// Completed trades the description, progress text and slider for the collect button and the
    /// notification badge; a collected row goes back to the first set, now with a full bar.
    /// </summary>
    [Theory]
    [InlineData(ChallengeStatus.Active, 3, true, 0.3f, "<color=#FFC961>3</color>/10", true, false, false)]
    [InlineData(ChallengeStatus.Completed, 10, false, 1f, "<color=#FFC961>Complete</color>", false, true, true)]
    [InlineData(ChallengeStatus.Collected, 10, false, 1f, "<color=#FFC961>Complete</color>", true, false, false)]
    public void A_row_shows_its_progress_badges_and_parts_by_state(ChallengeStatus state, int step, bool isNew, float fill, string progress,
        bool showsProgress, bool showsCollect, bool notifies)
    {
        var challenge = Challenge("challenge_land_rare", state, step, 10, """{"Rarity":"Rare"}""", ("currency_coins", 150));
        challenge.IsNew = isNew;

        _row.SetData(challenge);

        // The texts are filled in all three states, even where the part is switched off, as the
        // description is for a completed challenge.
        Assert.Equal("Rare find", _row.challengeName!.Text);
        Assert.Equal("Land 3 fish of rarity Rare or better.", _row.challengeDescription!.Text);
        Assert.Equal(fill, _row.challengeSliderImage!.FillAmount, 3);
        Assert.Equal(progress, _row.progressText!.Text);
        Assert.Equal((isNew, notifies), (On(_row.badgeNew!), On(_row.badgeNotification!)));
        Assert.Equal((showsProgress, showsProgress, showsProgress, showsCollect),
            (On(_row.challengeDescription), On(_row.progressText), _row.sliderGroup!.ActiveSelf, On(_row.collectRewardButton!)));
    }

    [Fact]
    public void Rewards_fill_the_slots_in_order_an_unknown_item_keeps_an_empty_picture_and_rewards_past_the_slots_are_left_out()
    {
        _row.SetData(Challenge("challenge_land_rare", ChallengeStatus.Active, 0, 3, null,
            ("currency_energy", 5), ("lurepack_basic", 1), ("season_token", 80)));
        // ToList takes a copy now, because the next SetData refills the same images and texts.
        // Three rewards meet two slots, so the token is dropped.
        var three = _row.rewardImages!.Select(image => (image.Sprite, On(image))).ToList();
        var threeCounts = _row.rewardCounts!.Select(count => count.Text).ToList();

        _row.SetData(Challenge("challenge_land_rare", ChallengeStatus.Active, 0, 3, null, ("season_token", 80)));

        Assert.Equal([(null, true), (_row.lureSprite, true)], three);
        Assert.Equal(["x5", "x1"], threeCounts);
        Assert.Same(_row.tokenSprite, _row.rewardImages![0].Sprite);
        // One reward must also switch off the second slot, which the previous fill had used.
        Assert.Equal([true, false], _row.rewardImages.Select(On));
        Assert.Equal([true, false], _row.rewardCounts!.Select(On));
    }

    [Fact]
    public void A_task_key_without_a_handler_keeps_its_placeholder_and_logs_the_replacers_error()
    {
        _row.SetData(Challenge("challenge_win_duels", ChallengeStatus.Active, 0, 2, """{"RankedMatchWin":true}"""));

        // The placeholder is the setting's key in capitals between # signs; it stays in place
        // while the rest of the text is still shown.
        Assert.Equal("#RANKEDMATCHWIN#: 2 duels.", _row.challengeDescription!.Text);
        Assert.Contains(_log, line => line.StartsWith("Error replacing placeholder: Token Handler for pair RankedMatchWin->true not found", StringComparison.Ordinal));
    }

    [Fact]
    public void The_collect_button_hands_the_challenge_id_on_once_however_often_the_row_is_filled()
    {
        var collected = new List<string>();
        _row.onCollectRewardClick = collected.Add;
        var challenge = Challenge("challenge_land_rare", ChallengeStatus.Completed, 3, 3, null);

        // The row is filled twice before one click, so a click subscription added by each fill
        // would put the id into the list twice.
        _row.SetData(challenge);
        _row.SetData(challenge);
        _row.collectRewardButton!.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal(["challenge_land_rare"], collected);
    }
}
