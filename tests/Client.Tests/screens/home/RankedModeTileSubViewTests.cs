/*
 * Shows the ranked tile alone in a HomeFixture and checks its labels, badge, materials and the
 * answer to a press in each state. The tests store leagues, rank and timer before showing, or set
 * the model's properties directly to move a visible tile from one state to the next. Countdowns
 * come from the fixture's timers and advance only when a test ticks them; navigation, messages and
 * countdown calls are read from the journal. The badge is loaded asynchronously, so tests that
 * depend on it wait with RunUntil.
 */
using Gameplay.Domain.Model;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;
using static Tidecall.Client.Screens.Home.FeedTileSubView<Tidecall.Client.Screens.Home.LeagueModeSubViewModel>;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>What the ranked tile presents for each league state, and what a press does in each.</summary>
// The badge comes through the sprite loader, whose content hook other tests replace while they run.
[Collection(nameof(Tidecall.Client.Tests.Ui.Components.SpriteLoaderTests))]
public sealed class RankedModeTileSubViewTests : IDisposable
{
    private readonly HomeFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Returns without stepping any frames: the status can be read at once, but a badge may still
    /// be loading.
    /// </summary>
    private RankedModeTileSubView Shown()
    {
        var tile = _fixture.Add(new RankedModeTileLayout());
        _fixture.OnMain(tile.InstantShow);
        return tile;
    }

    /// <summary>
    /// Needed by tests that show the tile without a league, where the model falls back to
    /// maintenance and reads this record.
    /// </summary>
    private void Timer() => DataFixture.Store(_fixture.Home.Factory.RepositoryOf<MaintenanceTimerData>(),
        new MaintenanceTimerData { Id = "maintenance", DuelFixedAt = DateTime.UnixEpoch });

    [Fact]
    public void A_running_league_shows_the_rank_as_a_numeral_its_badge_and_the_time_to_its_end_and_a_press_opens_ranked()
    {
        // The end is given as 02:00 at an offset of two hours, which is midnight UTC; the
        // countdown line below must show the converted time.
        _fixture.Home.League("now", LiveOpState.InProgress, HomeData.Now.AddDays(-1), new DateTimeOffset(2026, 12, 30, 2, 0, 0, TimeSpan.FromHours(2)));
        _fixture.Home.LeagueRecord(4);
        var tile = Shown();
        // The sprite key is built from the rank, so rank 4 has to lead to this key once the load
        // is through.
        _fixture.RunUntil(() => tile._rankBadgeImage!.Sprite?.Key == "SP_Rank_4_L");

        Assert.Equal(FeedTileStatus.Active, tile.Status);
        Assert.Equal("Rank IV", tile._rankLabel!.Text);
        Assert.Contains("countdown to 2026-12-30T00:00:00.0000000Z every 1s", _fixture.Journal.Lines);
        Assert.Null(tile._rankBadgeImage!.Material);
        // Ticks the newest timer by hand, since the label gets its text only from a tick.
        _fixture.Timers.Made.Last().Tick(TimeSpan.FromHours(5));
        Assert.StartsWith("Ends in ", tile._timerLabel!.Text, StringComparison.Ordinal);
        // Clears what showing wrote, so the list after the press can be compared whole.
        _fixture.Journal.Take();

        tile.OnButtonClicked();

        Assert.Equal(["show IRankedModeView tab 0 SingleInstance hide=True", "navigation EnableSafeButton", "bars InstantShow"],
            _fixture.Journal.Take());
    }

    [Fact]
    public void Each_state_answers_a_press_with_its_own_message()
    {
        Timer();
        // The level matters only for the message at the end. No league is stored yet, so the lock
        // is not evaluated during the show.
        DataFixture.Store(_fixture.Home.Unlocks, new GameModeUnlockConfiguration(GameMode.Ranked, 10));
        var tile = Shown();
        _fixture.Journal.Take();

        // No league: maintenance.
        Assert.Equal(FeedTileStatus.Maintenance, tile.Status);
        Assert.True(tile._rankBadgeImage!.Material != null);
        tile.OnButtonClicked();
        // A coming league: the countdown's own text.
        var tileModel = (LeagueModeSubViewModel)tile.FeedTileViewModel;
        // Sets the property directly, so the tile changes state without another data update; an
        // awaiting league is presented as upcoming.
        _fixture.OnMain(() => tileModel.LeagueLiveOpUpcoming.SetPropertyValue(_fixture.Home.League("next", LiveOpState.Awaiting, HomeData.Now.AddHours(3))));
        // Ninety minutes left must read as 1 h 30 m. The text is kept in a variable because a
        // press in this state answers with exactly what the label shows, and the lock comes before
        // the comparison.
        _fixture.Timers.Made.Last().Tick(TimeSpan.FromMinutes(90));
        var shownCountdown = tile._timerLabel!.Text;
        Assert.Equal(FeedTileStatus.Upcoming, tile.Status);
        Assert.Equal("Rank -", tile._rankLabel!.Text);
        Assert.Equal(tile._grayScaleMaterail, tile._rankBadgeImage!.Material);
        Assert.Equal(tile._grayScaleMaterail, tile._backgroundImage!.Material);
        tile.OnButtonClicked();
        // Below the unlock level.
        _fixture.OnMain(() => tileModel.IsGameModeLocked.SetPropertyValue(true));
        tile.OnButtonClicked();

        // The three presses are compared together, in the order maintenance, upcoming, locked;
        // filtering on the prefix drops the countdown and navigation lines.
        var messages = _fixture.Journal.Lines.Where(line => line.StartsWith("message ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["message Maintenance in progress", "message " + shownCountdown,
            "message Unlocks at player level 10"], messages);
        Assert.Equal("Starts in <b>1</b>h <b>30</b>m ", shownCountdown);
        Assert.Equal("10", tile._unlocksAtPlayerLevelLabel!.Text);
        Assert.Equal(FeedTileStatus.Locked, tile.Status);
        // Moving on to another state has to dispose a running countdown, or it would go on writing
        // to the label.
        Assert.Contains("countdown dispose", _fixture.Journal.Lines);
    }

    [Fact]
    public void A_press_before_any_state_only_warns_and_hiding_ends_the_countdown()
    {
        // Added but not shown, so no state has been set; Shown would already have given it one.
        var tile = _fixture.Add(new RankedModeTileLayout());
        var warnings = new List<string>();
        // This warning is read from the runtime's own log, and the handler must be attached before
        // the press to catch it.
        _fixture.Screen.Host.Runtime.Log.LineLogged += entry => warnings.Add(entry.Message);

        tile.OnButtonClicked();

        Assert.Contains("You're trying to interact with Uninitialized tile: RankedModeTileSubView ", warnings);
        Assert.DoesNotContain(_fixture.Journal.Lines, line => line.StartsWith("message", StringComparison.Ordinal) || line.StartsWith("show", StringComparison.Ordinal));

        Timer();
        _fixture.OnMain(tile.InstantShow);
        // Maintenance runs a countdown as well, so there is one for the hide to end.
        Assert.NotNull(tile.LeagueCountdownTimer);
        tile.InstantHide();
        Assert.Null(tile.LeagueCountdownTimer);
    }

    [Fact]
    public void A_rank_badge_that_fails_to_load_is_logged_under_the_handler_of_the_league_record()
    {
        // Makes the badge for rank 9 throw while loading; the key has to match the rank stored
        // below, or the failure would never be reached.
        _fixture.Screen.Content.Register<Tidecall.Engine.UI.Sprite>("SP_Rank_9_L", () => throw new InvalidDataException("the badge's recipe failed"));
        _fixture.Home.League("now", LiveOpState.InProgress, HomeData.Now.AddDays(-1), HomeData.Now.AddDays(2));
        _fixture.Home.LeagueRecord(9);

        Shown();
        // The failure arrives after Shown has returned, so the test waits for the logger to
        // receive it.
        _fixture.RunUntil(() => _fixture.Screen.Logger.FailedOperations.Count > 0);

        // Exactly one failed operation is expected, named after the handler that asked for the
        // badge, together with the loader's exception in its own type.
        Assert.Equal(["RankedModeTileSubView.OnLeagueRecordAsync"], _fixture.Screen.Logger.FailedOperations);
        Assert.IsType<InvalidDataException>(Assert.Single(_fixture.Screen.Logger.UnhandledExceptions));
    }
}
