/*
 * Fills the four statistics panels directly with models and checks the texts, colours and sprites
 * they end up with. The helpers build a panel with its labels and images set by hand, and Stats,
 * Duels, League and BestCatch supply the records for the model. SetUserStats starts the fill. The
 * duel and record catch panels load sprites, so tests wait for their LastFill before reading them,
 * while the league and general panels are read at once. The static SpriteLoader is shared state,
 * set up before each test and reset after it.
 */
using System.Globalization;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>The statistics page's four panels under the game's invariant culture, and one other culture's separators.</summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class PlayerCardStatsPanelsTests : IDisposable
{
    /// <summary>
    /// Ticks carry no time zone, so the value is a local time. Noon leaves room on both sides of
    /// the day, so a small shift would not change the printed date.
    /// </summary>
    private static readonly long May3 = new DateTime(2026, 5, 3, 12, 0, 0, DateTimeKind.Local).Ticks;
    private readonly ProfileRecords _records = new();
    /// <summary>
    /// The statistics record receives this repository, so a best catch must be stored here for its
    /// id to lead to a catch.
    /// </summary>
    private readonly CatchRecords _catches = new();
    /// <summary>
    /// Compared as an instance below, so an empty slot must show this very sprite.
    /// </summary>
    private readonly Sprite _silhouette = new("fish_silhouette", new(64f), default);
    /// <summary>
    /// Only Epic has a colour, and all catches made here are Epic.
    /// </summary>
    private readonly RarityColorData _rarities = new([new RarityGradientColorInfo(FishRarity.Epic, null, null, null, null, new Color(0.5f, 0f, 1f), null, false)]);

    public PlayerCardStatsPanelsTests()
    {
        SpriteLoader.ResetForTests();
        // Every sprite loads at once and carries its own key, so a test can read from the picture
        // which key was asked for.
        SpriteLoader.ContentLoader = key => Task.FromResult(new Sprite(key, new(32f), default));
    }

    public void Dispose() => SpriteLoader.ResetForTests();

    /// <summary>
    /// The default text marks a label nobody has written to. Finding it again after a fill proves
    /// that the panel left the label alone.
    /// </summary>
    private static TextLabel Label(string text = "editor") { var label = new GameObject("Label").AddComponent<TextLabel>(); label.Text = text; return label; }

    private static Image Picture() => new GameObject("Image").AddComponent<Image>();

    /// <summary>
    /// The lifetime totals are fixed at 11, 2200, 3300, 4 and 2, which the general panel test
    /// expects. The optional values cover what the other panels vary, and null means no such time
    /// or catch.
    /// </summary>
    private UserStatsProgress Stats(int leaderboardPlace = 5, int previousLeague = 3, long? bestTime = null, long? duelTime = null, string? bestCatchId = null) =>
        new(_catches, "stats", "player", 11, 2200, 3300, 4, 2, bestTime, duelTime, leaderboardPlace, previousLeague, bestCatchId);

    /// <summary>
    /// The 6 is the highest winning streak the ratio test expects. Catch number i belongs to
    /// fish_i, from which the sprite keys follow.
    /// </summary>
    private static UserRankedModeProperties Duels(int played, int won, params int[] topPoints) =>
        new("player", 1000f, played, won, 6, 1, false, topPoints.Select((points, i) => new Duel.CatchTopInfoData("c" + i, "fish_" + i, points, FishRarity.Epic)));

    /// <summary>
    /// Only the rank, which lights the images, and the rating vary.
    /// </summary>
    private static UserLeagueRecord League(int rank, int rating) =>
        new("league", "player", "KARL", 1, 0, rank, 0, 0, 1, rating, 0, 0, 0, 0, false, [], 3, "DE");

    /// <summary>
    /// Assigns by hand the parts the panel needs, with three catch slots of points, rarity and fish
    /// image each.
    /// </summary>
    private PlayerCardStatsDuelViewComponent DuelPanel()
    {
        var panel = new GameObject("Duel").AddComponent<PlayerCardStatsDuelViewComponent>();
        (panel._duelTopCatchPoints, panel._duelsWonPts, panel._winLosePts, panel._highestWinningStreakPts, panel._recordCatchDateTime) =
            (Label(), Label(), Label(), Label(), Label());
        for (int i = 0; i < 3; i++)
        {
            panel._fishPoints.Add(Label());
            panel._fishRarityIcon.Add(Picture());
            panel._fishIcon.Add(Picture());
        }
        panel._fishSilhouette = _silhouette;
        panel._rarityColors = _rarities;
        return panel;
    }

    private PlayerCardStatsRankedLeagueViewComponent LeaguePanel()
    {
        var panel = new GameObject("League").AddComponent<PlayerCardStatsRankedLeagueViewComponent>();
        (panel._currentRating, panel._previousLeagueRating, panel._topPlace) = (Label(), Label(), Label());
        for (int i = 0; i < 5; i++)
        {
            panel._rankedImages.Add(Picture());
        }
        // Must follow the assignments, as it writes the empty marks into the labels.
        panel.InitializeViewComponent();
        return panel;
    }

    private PlayerCardStatsRecordCatchViewComponent RecordPanel(RecordingStars stars)
    {
        var panel = new GameObject("Record").AddComponent<PlayerCardStatsRecordCatchViewComponent>();
        // The table holds only the two names the tests expect, for the pike and for the Epic
        // rarity.
        panel.Construct(null!, new TableLocalizationManager().Add("Fish_Pike", "Pike").Add("Rarity_Epic", "Epic"));
        (panel._fishName, panel._fishRarity, panel._weight, panel._length, panel._points, panel._recordCatchDateTime) =
            (Label(), Label(), Label(), Label(), Label(), Label());
        (panel._fishRarityIcon, panel._fishIcon, panel._rarityColors, panel._starsViewComponent) = (Picture(), Picture(), _rarities, stars);
        // Switched off beforehand, so that finding it enabled later proves that the fill turned it
        // on.
        panel._fishRarityIcon.Enabled = false;
        panel.InitializeViewComponent();
        return panel;
    }

    /// <summary>
    /// Stores all a best catch needs, the fish's configuration, its asset entry and the catch
    /// itself with 7 stars and 640 points, and returns the catch's id for Stats. Being called as an
    /// argument of Stats, it has finished before the panel is filled.
    /// </summary>
    private string BestCatch(float weight, float length)
    {
        _records.Data.FishConfig("fish_pike", FishRarity.Epic);
        DataFixture.Store(_records.Data.AssetMap, new AssetMapEntry("fish_pike", "P_pike", "Fish_Pike", null, null, null));
        DataFixture.Store(_catches, new UserCatchRecord("best", "player", "fish_pike", null, weight, length, 7, 640, true, 0f, "P_pike", _records.Data.Fish));
        return "best";
    }

    /// <summary>
    /// The divisor is the duels played, not those lost: 7 of 10 gives 0.7 and not 7 to 3. Without
    /// duels the division would have no defined result, so 0.0 is printed.
    /// </summary>
    [Theory]
    // played, won, ratio
    [InlineData(0, 0, "0.0")]
    [InlineData(10, 7, "0.7")]
    [InlineData(3, 3, "1.0")]
    public void The_duel_ratio_is_the_plain_won_to_played_quotient_and_zero_without_duels(int played, int won, string ratio)
    {
        var panel = DuelPanel();

        panel.SetUserStats(new PlayerCardStatsModel(Stats(), null, Duels(played, won), false));
        // Waits for the fill to end, which also rethrows anything that went wrong in it.
        panel.LastFill.GetAwaiter().GetResult();

        Assert.Equal((ratio, won.ToString(CultureInfo.InvariantCulture), "6"), (panel._winLosePts!.Text, panel._duelsWonPts!.Text, panel._highestWinningStreakPts!.Text));
    }

    /// <summary>
    /// In the second case the three slots show 50, 40 and 30, which make 120, while the sum of 150
    /// also takes in the 20 and 10 that have no slot.
    /// </summary>
    [Theory]
    // top catch points, slot texts, sum
    [InlineData(new[] { 120 }, new[] { "120", "--", "--" }, "120")]
    [InlineData(new[] { 50, 40, 30, 20, 10 }, new[] { "50", "40", "30" }, "150")]
    public void Duel_slots_show_the_first_three_catches_empty_ones_black_with_the_silhouette_and_the_sum_covers_all(int[] points, string[] slots, string sum)
    {
        var panel = DuelPanel();

        panel.SetUserStats(new PlayerCardStatsModel(Stats(duelTime: May3), null, Duels(5, 2, points), false));
        panel.LastFill.GetAwaiter().GetResult();

        Assert.Equal(slots, panel._fishPoints.Select(label => label.Text));
        Assert.Equal(sum, panel._duelTopCatchPoints!.Text);
        // The key is the fish's id with the ending _S; the record catch panel asks for one ending
        // in _M.
        Assert.Equal("fish_0_S", panel._fishIcon[0].Sprite?.Key);
        Assert.Equal(new Color(0.5f, 0f, 1f), panel._fishRarityIcon[0].Color);
        // Runs only when there are fewer catches than slots, here slots 1 and 2 of the first case.
        // With five catches the loop has no pass.
        for (int i = points.Length; i < 3; i++)
        {
            Assert.Equal((new Color(0f, 0f, 0f, 1f), (Sprite?)_silhouette), (panel._fishRarityIcon[i].Color, panel._fishIcon[i].Sprite));
        }
        // Day before month: 3 May is printed as 03/05.
        Assert.Equal("03/05/2026", panel._recordCatchDateTime!.Text);
    }

    [Fact]
    public void A_duel_best_catch_without_a_time_prints_the_empty_date_and_no_duel_record_leaves_the_panel_as_it_was()
    {
        var panel = DuelPanel();

        panel.SetUserStats(new PlayerCardStatsModel(Stats(), null, Duels(1, 1, 10), false));
        panel.LastFill.GetAwaiter().GetResult();
        Assert.Equal("--/--/--", panel._recordCatchDateTime!.Text);

        // A second panel is needed, since the first no longer has its editor texts.
        var untouched = DuelPanel();
        untouched.SetUserStats(new PlayerCardStatsModel(Stats(), null, null, false));
        // LastFill can be awaited even when there was no duel record to show.
        untouched.LastFill.GetAwaiter().GetResult();
        Assert.Equal(("editor", "editor"), (untouched._winLosePts!.Text, untouched._duelTopCatchPoints!.Text));
    }

    /// <summary>
    /// 1000 is the last place printed and 1001 turns into dashes. A zero is dashes for the previous
    /// league and the rating, but place 0 is still printed as #0.
    /// </summary>
    [Theory]
    // leaderboard place, previous league, rank, rating → top place, previous, rating, images on
    [InlineData(1000, 4, 3, 1500, "#1000", "4", "1500", 3)]
    [InlineData(1001, 0, 5, 0, "--", "--", "--", 5)]
    [InlineData(0, 2, 0, 7, "#0", "2", "7", 0)]
    public void The_league_panel_prints_places_up_to_a_thousand_zero_as_none_and_lights_one_image_per_rank(int place, int previous, int rank, int rating,
        string topPlace, string previousText, string ratingText, int imagesOn)
    {
        var panel = LeaguePanel();

        panel.SetUserStats(new PlayerCardStatsModel(Stats(place, previous), League(rank, rating), null, false));

        Assert.Equal((topPlace, previousText, ratingText), (panel._topPlace!.Text, panel._previousLeagueRating!.Text, panel._currentRating!.Text));
        // The images light from the left: rank 3 gives on, on, on, off, off.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => k < imagesOn), panel._rankedImages.Select(image => image.Enabled));
    }

    [Fact]
    public void The_league_panel_starts_empty_and_without_a_league_record_lights_no_image_and_keeps_the_rating_empty()
    {
        var panel = LeaguePanel();
        Assert.Equal(("--", "--", "--"), (panel._topPlace!.Text, panel._previousLeagueRating!.Text, panel._currentRating!.Text));

        // The place and the previous league come from the statistics, so the place appears even
        // without a league record. Only the rating and the images depend on that record.
        panel.SetUserStats(new PlayerCardStatsModel(Stats(12, 0), null, null, false));

        Assert.Equal(("#12", "--"), (panel._topPlace.Text, panel._currentRating.Text));
        Assert.All(panel._rankedImages, image => Assert.False(image.Enabled));
    }

    /// <summary>
    /// The stored catch is metric, 2 kg and 50 cm. 2 × 2.20462 rounds to 4.41 lbs, and 50 / 2.54 =
    /// 19.685 to 19.69 in.
    /// </summary>
    [Theory]
    // imperial, weight, length
    [InlineData(true, "4.41 lbs", "19.69 in")]
    [InlineData(false, "2.00 kg", "50.00 cm")]
    public void The_best_catch_prints_weight_and_length_in_the_chosen_units_with_its_fish_stars_and_day(bool imperial, string weight, string length)
    {
        var stars = new RecordingStars();
        var panel = RecordPanel(stars);

        panel.SetUserStats(new PlayerCardStatsModel(Stats(bestTime: May3, bestCatchId: BestCatch(2f, 50f)), null, null, imperial));
        panel.LastFill.GetAwaiter().GetResult();

        Assert.Equal((weight, length, "640"), (panel._weight!.Text, panel._length!.Text, panel._points!.Text));
        Assert.Equal(("Pike", "Epic", true, "P_pike_M"), (panel._fishName!.Text, panel._fishRarity!.Text, panel._fishRarityIcon!.Enabled, panel._fishIcon!.Sprite?.Key));
        Assert.Equal("03/05/2026", panel._recordCatchDateTime!.Text);
        // The stars are cleared once and then set to the catch's 7 without the animation, which
        // would have been recorded as a play entry.
        Assert.Equal(["zero", "instant 7"], stars.Calls);
    }

    [Fact]
    public void Without_a_best_catch_the_panel_keeps_its_editor_texts_and_zero_stars_and_a_best_catch_without_a_time_shows_the_empty_date()
    {
        var stars = new RecordingStars();
        var panel = RecordPanel(stars);
        // The same panel is filled twice: first without a best catch, which must leave the editor
        // texts, then with one that has no time.
        panel.SetUserStats(new PlayerCardStatsModel(Stats(), null, null, false));
        panel.LastFill.GetAwaiter().GetResult();
        Assert.Equal(("editor", "editor"), (panel._weight!.Text, panel._recordCatchDateTime!.Text));
        // One clearing across initialization and this fill, and no star level after it.
        Assert.Equal(["zero"], stars.Calls);

        panel.SetUserStats(new PlayerCardStatsModel(Stats(bestCatchId: BestCatch(1f, 20f)), null, null, false));
        panel.LastFill.GetAwaiter().GetResult();
        Assert.Equal("--/--/--", panel._recordCatchDateTime.Text);
    }

    [Fact]
    public void The_general_panel_prints_the_lifetime_totals_without_grouping()
    {
        var panel = new GameObject("General").AddComponent<PlayerCardStatsGeneralViewComponent>();
        (panel._totalFishCaughtPts, panel._totalPlayerXpPts, panel._totalGoldEarnedPts, panel._powerUpsUsedPts, panel._twelveStarFishCaughtPts) =
            (Label(), Label(), Label(), Label(), Label());

        panel.SetUserStats(new PlayerCardStatsModel(Stats(), null, null, false));

        // 2200 stays 2200; a grouped number would read 2,200 in the invariant culture.
        Assert.Equal(("11", "2200", "3300", "4", "2"), (panel._totalFishCaughtPts.Text, panel._totalPlayerXpPts.Text, panel._totalGoldEarnedPts.Text,
            panel._powerUpsUsedPts.Text, panel._twelveStarFishCaughtPts.Text));
    }

    [Fact]
    public void Another_culture_writes_its_own_decimal_and_date_separators()
    {
        var previous = CultureInfo.CurrentCulture;
        // The game runs without culture data, so the other culture is the invariant one with German separators.
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Possible because Clone returns a writable copy; the invariant culture itself is
        // read-only.
        german.NumberFormat.NumberDecimalSeparator = ",";
        // A slash in a date format stands for the culture's separator, so 03/05/2026 turns into
        // 03.05.2026.
        german.DateTimeFormat.DateSeparator = ".";
        // Set before the panels are filled, because the texts are formatted during the fill.
        CultureInfo.CurrentCulture = german;
        try
        {
            var record = RecordPanel(new RecordingStars());
            var duel = DuelPanel();

            record.SetUserStats(new PlayerCardStatsModel(Stats(bestTime: May3, bestCatchId: BestCatch(2f, 50f)), null, null, true));
            duel.SetUserStats(new PlayerCardStatsModel(Stats(duelTime: May3), null, Duels(10, 7, 5), false));
            record.LastFill.GetAwaiter().GetResult();
            duel.LastFill.GetAwaiter().GetResult();

            Assert.Equal(("4,41 lbs", "03.05.2026", "0,7"), (record._weight!.Text, record._recordCatchDateTime!.Text, duel._winLosePts!.Text));
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread do not
            // print with commas.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Models_are_equal_by_id_and_a_clone_keeps_the_records_and_the_unit_choice()
    {
        var stats = Stats();
        var model = new PlayerCardStatsModel(stats, null, null, true);
        var clone = (PlayerCardStatsModel)model.Clone();

        // The clone holds the same records and unit choice and still differs, so equality does not
        // compare content.
        Assert.False(model.Equals(clone));
        Assert.True(model.Equals(model));
        // The id read through the clone shows that the statistics record came along.
        Assert.Equal((true, "stats"), (clone.UseImperial, clone.UserStatsProgress?.Id));
    }
}

/// <summary>A star row that records what it was asked to show.</summary>
internal sealed class RecordingStars : IStarsViewComponent
{
    /// <summary>
    /// Kept in call order, so a test can check that the clearing comes before the final star level.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Recorded under a different word than the instant call, so a test can tell which of the two
    /// the panel chose.
    /// </summary>
    public void PlayStarsAnimation(int fishLevel) => Calls.Add("play " + fishLevel);

    public void SetStarsInstant(int fishLevel) => Calls.Add("instant " + fishLevel);

    public void SetZeroStars() => Calls.Add("zero");

    public string? Tag => null;

    /// <summary>
    /// This and the other empty members do nothing and record nothing, so Calls holds star requests
    /// only.
    /// </summary>
    public void InitializeViewComponent()
    {
    }

    public bool IsVisible() => true;

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void InstantShow()
    {
    }

    public void InstantHide()
    {
    }

    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// Gives the in-memory repository a concrete type for catches and adds nothing of its own. The
/// statistics tests store the best catch in it and hand it to the statistics record.
/// </summary>
internal sealed class CatchRecords : Kavel.Repository.Client.InMemoryRepository<UserCatchRecord>
{
}
