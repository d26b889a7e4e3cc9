/*
 * Checks the panel that closes a duel: rewards or the no-reward notice, winner banners, medal,
 * sounds, totals, the analytics event and the collect button. Each test builds a duel with
 * DuelFixture, stores it, shows the panel inside a frame and runs time forward before asserting.
 * The duel must be stored before the panel is shown, since the panel takes its data from the
 * repository and not from the test.
 */
using InGameMessages;
using Tidecall.Engine.UIKit;
using UI.MVVM.Gameplay.SubViews;
using UI.MVVM.HomeScreen.ViewComponents;

namespace Tidecall.Client.Tests.Screens.Gameplay.Duel;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests use shared objects such as MessageManager.Instance.
/// </summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class DuelEndedSubViewTests : IDisposable
{
    private readonly DuelFixture _duels = new();
    private readonly DuelEndedSubView _panel;

    public DuelEndedSubViewTests()
    {
        // The layout can only be placed inside the Open callback, so the panel is carried out
        // through a captured local.
        DuelEndedSubView? panel = null;
        _duels.Parts.Open((ui, host) => panel = ui.Place(new DuelEndedLayout(), host));
        _panel = panel!;
    }

    public void Dispose() => _duels.Dispose();

    private GameplayPartsFixture Parts => _duels.Parts;

    /// <summary>Shows the panel for the duel and plays its whole end animation.</summary>
    private void ShowWith(TidecallClient.Data.Runtime.Duel duel)
    {
        _duels.Store(duel);
        // Sounds played before the show are dropped, so later counts belong to this result alone.
        Parts.Audio.Played.Clear();
        Parts.InFrame(_panel.Show);
        // Half a second beyond the animation's length leaves room for its last effects.
        Parts.Run(DuelEndedLayout.EndSeconds + 0.5f);
    }

    /// <summary>
    /// The notice needs at least one catch and neither coins nor tokens. Catches of 30 and 20 with
    /// 0 and 0 give it; no catches, 10 coins or 4 tokens each keep the normal strip.
    /// </summary>
    public static TheoryData<int, int, int[], bool> Limits => new()
    {
        { 0, 0, [30, 20], true },
        { 0, 0, [], false },
        { 10, 0, [30], false },
        { 0, 4, [30], false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Catches_without_coins_or_tokens_show_the_no_reward_notice_in_place_of_the_rewards(int coins, int tokens, int[] catches, bool dailyLimit)
    {
        ShowWith(_duels.Duel(catches, [10], coins: coins, tokens: tokens));

        // One of the two is expected to be hidden, so the search must include inactive objects to
        // find both.
        var strip = _panel.GameObject.GetComponentInChildren<CatchRewardViewComponent>(includeInactive: true)!;
        var note = _panel.GameObject.GetComponentInChildren<CatchNoRewardViewComponent>(includeInactive: true)!;
        Assert.Equal((!dailyLimit, dailyLimit), (strip.IsVisible(), note.IsVisible()));
        Assert.Equal((coins.ToString(System.Globalization.CultureInfo.InvariantCulture), coins > 0), (_panel.totalCoins!.Text, _panel.coinsReward!.ActiveSelf));
        Assert.Equal(tokens > 0, _panel.seasonPassTokensReward!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "CatchWin", "Rewards")]
    [InlineData(false, "FailScreen", null)]
    public void The_result_shows_the_winning_side_the_medal_for_a_win_and_its_sounds(bool won, string winSound, string? medalSound)
    {
        // ShowWith is not used because it would run past the bursts that have to be seen part-way
        // through.
        _duels.Store(_duels.Duel([120, 80, 45], [60], playerWon: won));
        Parts.Audio.Played.Clear();
        Parts.InFrame(_panel.Show);
        // Just past the bursts of the winning and losing sides, while they still play.
        Parts.Run(DuelEndedLayout.EndSeconds * 0.3f);
        Assert.Equal(won ? ["UIParticle-FX_FX_DuelWin"] : ["UIParticle-FX_FX_DuelLose"],
            SceneSingletons.EffectsUnder(_panel.GameObject).Where(effect => effect.Contains("Duel", StringComparison.Ordinal)).Distinct());
        Parts.Run(DuelEndedLayout.EndSeconds);

        Assert.All(_panel.playerWinnerBanner, banner => Assert.Equal(won, banner.ActiveSelf));
        Assert.All(_panel.opponentWinnerBanner, banner => Assert.Equal(!won, banner.ActiveSelf));
        Assert.Equal(won, _panel.medal!.ActiveSelf);
        Assert.True(_panel.medalImage!.Enabled);
        Assert.NotNull(_panel.medalImage.Sprite);
        // Sounds must come in this order, with the medal's only after a win. Coin sounds are
        // filtered out because another test counts them.
        Assert.Equal(["RevealCard", winSound, .. medalSound == null ? Array.Empty<string>() : [medalSound]],
            Parts.Audio.Played.Where(sound => sound is not "CoinsSound"));
    }

    [Fact]
    public void Every_reward_place_on_show_gets_its_coin_burst_and_sound()
    {
        ShowWith(_duels.Duel([120], [60], playerWon: true, coins: 50, tokens: 3));

        Assert.Equal(3, Parts.Audio.Played.Count(sound => sound == "CoinsSound"));
    }

    [Fact]
    public void The_totals_names_and_catches_are_each_side_s_own()
    {
        // The player is the joiner here, so the panel must match sides by user and not by who
        // started. The totals are 120 + 80 + 45 = 245 and 60 + 30 = 90, and the rival's unused
        // third slot reads "--".
        ShowWith(_duels.Duel([120, 80, 45], [60, 30], playerJoined: true));

        Assert.Equal(("245", "90"), (_panel.playerTotalPoints!.Text, _panel.opponentTotalPoints!.Text));
        Assert.Equal(("Local Angler", "Rival"), (_panel.playerName!.Text, _panel.opponentName!.Text));
        Assert.Equal(["120", "80", "45"], _panel.playerTopCatches.Select(slot => slot.pointsLabel!.Text));
        Assert.Equal(["60", "30", "--"], _panel.opponentTopCatches.Select(slot => slot.pointsLabel!.Text));
    }

    [Fact]
    public void The_duel_end_is_reported_once_with_its_result_however_often_it_is_shown()
    {
        ShowWith(_duels.Duel([120, 80], [60], playerWon: true, coins: 50, tokens: 3));
        Parts.InFrame(_panel.Hide);
        Parts.Run(0.5f);
        // The same duel is still stored at the second show, so a single event means the panel's
        // repeat did not send another.
        Parts.InFrame(_panel.Show);
        Parts.Run(0.5f);

        var sent = Assert.Single(_duels.DuelEnds);
        // Fish and rarity appear once per catch, and 200 is the sum of the points 120 and 80.
        foreach (var part in new[] { "duel_1", "fish_perch,fish_perch", "Rare,Rare", "50", "200", "3", "True" })
        {
            Assert.Contains(part, sent, StringComparison.Ordinal);
        }
        Assert.EndsWith(" True", sent, StringComparison.Ordinal);
    }

    [Fact]
    public void Collect_deletes_the_duel_before_it_tells_the_scene()
    {
        ShowWith(_duels.Duel([120], [60]));
        var duelsWhenHeard = new List<int>();
        // Counts the stored duels at the moment the message arrives, so the expected single 0
        // proves both the order and that it was heard once.
        void Heard() => duelsWhenHeard.Add(_duels.Duels.Get(_ => true).Count());
        MessageManager.Instance.RegisterListener(Heard, UIMessageNames.DuelEndCollectButtonClicked);
        Parts.Audio.Played.Clear();

        Parts.InFrame(() => _panel.collectButton!.Raise(ButtonBehaviourType.PointerClick));
        Parts.Run(0.2f);

        Assert.Equal([0], duelsWhenHeard);
        Assert.Empty(Parts.Audio.Played);
        // The message manager is shared beyond this test, so the listener is taken off again.
        MessageManager.Instance.UnregisterListener(Heard, UIMessageNames.DuelEndCollectButtonClicked);
    }

    [Fact]
    public void A_result_without_a_single_duel_keeps_the_labels_and_reports_nothing()
    {
        // Nothing is stored, so the panel finds no duel: the total stays "0", no event goes out
        // and exactly one exception reaches the logger.
        Parts.InFrame(_panel.Show);
        Parts.Run(0.5f);

        Assert.Equal("0", _panel.playerTotalPoints!.Text);
        Assert.Empty(_duels.DuelEnds);
        Assert.Single(Parts.Screens.Logger.UnhandledExceptions);
    }
}
