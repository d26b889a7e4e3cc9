/*
 * Runs the complete season pass screen through the end of a season and compares the lines it
 * leaves in a journal. A test stores seasons and passes, calls Open, and in the on-screen cases
 * then moves a season to Finished. RunReaction steps the screen, presses collect whenever the
 * claim popup is visible, and returns the filtered journal lines with the recorded claims behind
 * them. Tests that care about what follows the opening take the journal first, so that lines from
 * the opening don't mix in. Showing the screen and moving seasons go through OnMain.
 */
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>
/// The season pass screen when a season ends while it shows, and when it opens after one ended: seasons of four
/// tiers 100 tokens apart, every tier free; tier i pays i + 1 coins.
/// </summary>
public sealed class SeasonPassViewSeasonEndTests : IDisposable
{
    private static readonly int[] Track = [0, 100, 200, 300];
    private readonly SeasonPassRewardTrackFixture _track = new();
    /// <summary>
    /// Null until Open has run; Popup and RunReaction both read it, so Open must come first.
    /// </summary>
    private SeasonPassView _screen = null!;

    public void Dispose() => _track.Dispose();

    private SeasonPassScreenFixture Screens => _track.Screens;

    /// <summary>
    /// Seasons and passes the opening should find must be stored before this call. The steps
    /// afterwards give the screen time to load and to start its reaction to an earlier finished
    /// season.
    /// </summary>
    private void Open()
    {
        _screen = Screens.Add(new SeasonPassLayout());
        Screens.OnMain(() =>
        {
            _screen.InstantShow();
            return Task.CompletedTask;
        });
        Screens.Step(20);
    }

    /// <summary>
    /// The search includes inactive objects because the popup has to be found while it is hidden
    /// too. Single fails if the screen ever holds a second one.
    /// </summary>
    private ClaimPreviousSeasonRewardSubView Popup => _screen.GameObject.GetComponentsInChildren<ClaimPreviousSeasonRewardSubView>(includeInactive: true).Single();

    /// <summary>Steps until the reaction waits or ends, pressing collect whenever the claim popup waits for it.</summary>
    private List<string> RunReaction()
    {
        // Six rounds at most, so a reaction that never completes fails the assertion below instead
        // of hanging the test run.
        for (var round = 0; round < 6 && !_screen.SeasonEndReaction.IsCompleted; round++)
        {
            Screens.Step(20);
            if (Popup.IsVisible())
            {
                _track.Press(Popup.collectButton!);
            }
        }
        // Lets the effects of the last press play out before completion is checked.
        Screens.Step(20);
        Assert.True(_screen.SeasonEndReaction.IsCompleted);
        // Lines outside these prefixes, such as the screen's navigation registration, are dropped.
        // Claims are kept in a separate list and appended, so a claim at the end of the result
        // says nothing about when it happened relative to the journal lines.
        return Screens.Journal.Take().Where(line => line.StartsWith("popup", StringComparison.Ordinal) || line.StartsWith("modal", StringComparison.Ordinal)
            || line.StartsWith("reward screen", StringComparison.Ordinal) || line.StartsWith("await reward", StringComparison.Ordinal)
            || line == "navigation NavigateToFeedScreen").Concat(_track.Claims).ToList();
    }

    /// <summary>
    /// With 150 tokens the tiers at 0 and 100 are reached and unclaimed, yet one claim is expected
    /// for the season, not one per tier. In the refused case the claim is still recorded as an
    /// attempt, the error popup takes the place of the reward screen, and the player is sent home
    /// all the same.
    /// </summary>
    public static TheoryData<string, int, bool, string[]> SeasonEnds => new()
    {
        // case, tokens in the ending season, whether the claim fails, what follows
        { "nothing left to claim", 0, false, ["await reward screen", "popup season_ended/season_ended_message/Ok/-", "navigation NavigateToFeedScreen"] },
        {
            "rewards left", 150, false,
            [
                "await reward screen", "popup season_ended/season_ended_message/Ok/-", "modal ClaimPreviousSeasonReward", "reward screen 0",
                "navigation NavigateToFeedScreen", "claim 0 Previous",
            ]
        },
        {
            "a claim refused", 150, true,
            [
                "await reward screen", "popup season_ended/season_ended_message/Ok/-", "modal ClaimPreviousSeasonReward",
                "popup Error/Unknown_Error_Description/Ok/-", "navigation NavigateToFeedScreen", "claim 0 Previous",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(SeasonEnds))]
    public void The_latest_season_ending_on_screen_tells_the_player_offers_what_is_left_and_goes_home(string @case, int tokens, bool claimFails,
        string[] expected)
    {
        var season = Screens.Season.Season("s", Track, number: 3);
        Screens.Season.Season("older", Track, LiveOpBase.LiveOpState.Finished, number: 2);
        // The next season is announced already: it has not begun, so the ending one is still the latest.
        Screens.Season.Season("next", Track, LiveOpBase.LiveOpState.Upcoming, number: 4);
        // The first tier begins at 0 tokens, so it is reached even by a pass without tokens. It
        // has to be marked as claimed for the season to have nothing left to offer.
        Screens.Season.Pass("s", SeasonPassType.Free, tokens, tokens == 0 ? [true] : []);
        Open();
        // Drops the lines logged while opening, so the expected list starts with the season's end.
        Screens.Journal.Take();
        if (claimFails)
        {
            _track.OnClaim = _ => throw new InvalidRequestException();
        }

        // The screen is already showing, so this change of state is what starts the reaction under
        // test.
        Screens.OnMain(() =>
        {
            Screens.Season.Move(season, LiveOpBase.LiveOpState.Finished);
            return Task.CompletedTask;
        });

        Assert.Equal(expected, RunReaction());
        // A refused claim must be reported to the logger as well as shown to the player; when
        // claims succeed no such exception may appear.
        Assert.Equal(claimFails, Screens.Screen.Logger.UnhandledExceptions.Any(error => error is InvalidRequestException));
        Assert.NotNull(@case);
    }

    [Fact]
    public void A_finished_season_that_is_not_the_latest_by_number_changes_nothing()
    {
        Screens.Season.Season("s", Track, number: 3);
        var older = Screens.Season.Season("older", Track, number: 2);
        // Leaves rewards unclaimed on purpose: if the screen stays quiet, it is not for lack of
        // something to offer.
        Screens.Season.Pass("older", SeasonPassType.Free, 150);
        Open();
        Screens.Journal.Take();

        Screens.OnMain(() =>
        {
            Screens.Season.Move(older, LiveOpBase.LiveOpState.Finished);
            return Task.CompletedTask;
        });
        // RunReaction skips its loop when the reaction already counts as completed, so these steps
        // give a wrongly started reaction time to show itself.
        Screens.Step(40);

        Assert.Empty(RunReaction());
    }

    [Fact]
    public void Opening_the_screen_offers_the_latest_ending_finished_season_and_the_player_stays()
    {
        Screens.Season.Season("running", Track, number: 4);
        // Both finished seasons leave rewards, but "earlier" ends on day 10 and "later" on day 20,
        // and one claim is expected. There is no season-ended message and no trip to the feed, as
        // the season did not end on screen.
        Screens.Season.Season("earlier", Track, LiveOpBase.LiveOpState.Finished, number: 2, end: DateTimeOffset.UnixEpoch.AddDays(10));
        Screens.Season.Season("later", Track, LiveOpBase.LiveOpState.Finished, number: 3, end: DateTimeOffset.UnixEpoch.AddDays(20));
        Screens.Season.Pass("earlier", SeasonPassType.Free, 300);
        Screens.Season.Pass("later", SeasonPassType.Free, 150);

        Open();

        Assert.Equal(["modal ClaimPreviousSeasonReward", "reward screen 0", "claim 0 Previous"], RunReaction());
        Assert.DoesNotContain("navigation NavigateToFeedScreen", Screens.Journal.Lines);
    }

    [Fact]
    public void Opening_the_screen_with_everything_of_the_latest_finished_season_claimed_offers_nothing()
    {
        Screens.Season.Season("running", Track, number: 4);
        Screens.Season.Season("later", Track, LiveOpBase.LiveOpState.Finished, number: 3);
        // The 150 tokens reach the tiers at 0 and 100, so two claimed flags cover all that was
        // earned.
        Screens.Season.Pass("later", SeasonPassType.Free, 150, [true, true]);

        Open();

        Assert.Empty(RunReaction());
    }

    [Fact]
    public void The_claim_popup_shows_the_rewards_of_the_season_asked_for_on_its_tiles()
    {
        Screens.Season.Season("running", Track, number: 4);
        // Five reached tiers pay 1 to 5 coins, but the popup has three tiles, so x1, x2 and x3 are
        // expected. In "one", 50 tokens reach the first tier alone, which leaves two tiles hidden.
        Screens.Season.Season("five", [0, 100, 200, 300, 400], LiveOpBase.LiveOpState.Finished, number: 3);
        Screens.Season.Season("one", Track, LiveOpBase.LiveOpState.Finished, number: 2, end: DateTimeOffset.UnixEpoch);
        Screens.Season.Pass("five", SeasonPassType.Free, 400);
        Screens.Season.Pass("one", SeasonPassType.Free, 50);
        Open();
        // The opening itself offers a finished season; this collects that offer so the popup is
        // free for the calls below.
        RunReaction();

        string[] Tiles(string seasonId)
        {
            Screens.OnMain(() =>
            {
                // Not awaited: the task waits for the player's confirmation, and the tiles have to
                // be read before collect is pressed.
                _ = Popup.ShowAndAwaitConfirmAsync(seasonId);
                return Task.CompletedTask;
            });
            Screens.Step(20);
            // Waits for the tiles to be filled; reading them earlier could return the texts of the
            // previous season.
            Screens.OnMain(() => Popup.LastFill);
            var shown = Popup.RewardContainers.Select(tile => tile.IsVisible() ? ((Tidecall.Client.Ui.Components.RewardContainer)tile)._rewardAmount!.Text : "-").ToArray();
            _track.Press(Popup.collectButton!);
            Screens.Step(20);
            return shown;
        }

        Assert.Equal(["x1", "x2", "x3"], Tiles("five"));
        Assert.Equal(["x1", "-", "-"], Tiles("one"));
        Assert.True(Popup.regularRewardsContainer!.ActiveSelf);
        Assert.False(Popup.bankRewardContainer!.ActiveSelf);
    }

    [Fact]
    public void A_bank_among_the_rewards_shows_the_bank_alone_with_its_coins()
    {
        Screens.Season.Season("running", Track, number: 4);
        Screens.Season.Season("banked", Track, LiveOpBase.LiveOpState.Finished, number: 3);
        // Every tier claimed, 100 tokens past the last: two bank steps of 20.
        Screens.Season.Pass("banked", SeasonPassType.Free, 400, [true, true, true, true]);

        Open();
        // RunReaction is avoided here because it would press collect and close the popup before
        // its labels are read.
        Screens.Step(20);

        Assert.True(Popup.IsVisible());
        Assert.False(Popup.regularRewardsContainer!.ActiveSelf);
        Assert.True(Popup.bankRewardContainer!.ActiveSelf);
        // The 40 is two bank steps of 20 coins; 100 tokens past the last tier make two steps, so
        // each takes 50 tokens.
        Assert.Equal(("Claim your rewards", "Claim your bank coins", "40"), (Popup.titleLabel!.Text, Popup.claimYourRewardsLabel!.Text, Popup.bankAmountLabel!.Text));
    }
}
