/*
 * Checks how a point total on an event's ladder becomes level state: whether the whole ladder is
 * cleared, which bar steps a gain of points plays through, and which levels the upcoming window
 * holds. EventRecords, built on the action fixture, supplies levels and rewards, and Steps
 * flattens the service's records into one string so that a whole sequence is compared at once.
 * SpriteLoader is static state, so the class joins the SpriteLoaderTests collection, which keeps
 * it from running in parallel with the others there, and resets the loader after each test.
 */
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using TidecallClient.Services;
using TidecallClient.Ui.Transit;

namespace Tidecall.Client.Tests.Screens.Events;

[Collection(nameof(SpriteLoaderTests))]
public sealed class EventLevelProgressionServiceTests : IDisposable
{
    /// <summary>
    /// Running totals, not sizes: the levels span 100, 150, 200, 250, 300 and 500 points. The case
    /// strings number them from 0, so level 2 runs from 250 to 450.
    /// </summary>
    private static readonly int[] Ladder = [100, 250, 450, 700, 1000, 1500];

    private readonly ActionFixture _fixture = new();
    private readonly EventRecords _records;
    private readonly EventLevelProgressionService _service = new();

    /// <summary>
    /// A field initializer cannot read another instance field, so the records that need the fixture
    /// are made here.
    /// </summary>
    public EventLevelProgressionServiceTests() => _records = new EventRecords(_fixture);

    public void Dispose()
    {
        SpriteLoader.ResetForTests();
        _fixture.Dispose();
    }

    /// <summary>Each step as "level: start -> end / full", with " locked" when it is.</summary>
    private static string Steps(IEnumerable<EventLevelProgress> steps, List<TidecallClient.Data.Meta.LiveOps.LiveOpConfigEvent.EventLevelDefinition> levels) =>
        string.Join("; ", steps.Select(step => $"{levels.Single(level => step.RewardAmount == level.Reward.Amount).Level}: {step}"));

    /// <summary>
    /// Progression steps count from the start of their own level: 120 to 480 begins at 120 - 100 =
    /// 20 in level 1, fills level 2 and leaves 480 - 450 = 30 in level 3. In the window a reached
    /// level shows its size but a locked one the total it needs, so at 800 level 3 reads 250 / 250
    /// and level 4 reads 0 / 1000.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> Worked => new()
    {
        // what, previous or total points, current points (progressions only), the steps, whether a level was filled
        { "cleared", 1499, 0, "False", false },
        { "cleared", 1500, 0, "True", false },
        { "progression", 260, 400, "2: 10 -> 150 / 200 locked", false },
        { "progression", 120, 480, "1: 20 -> 150 / 150; 2: 0 -> 200 / 200; 3: 0 -> 30 / 250 locked", true },
        { "progression", 440, 450, "2: 190 -> 200 / 200; 3: 0 -> 0 / 250 locked", true },
        // Landing exactly on a level passed on the way fills it too, not only the first one of the way.
        { "progression", 120, 450, "1: 20 -> 150 / 150; 2: 0 -> 200 / 200; 3: 0 -> 0 / 250 locked", true },
        { "progression", 0, 0, "0: 0 -> 0 / 100 locked", false },
        { "progression", 0, 100, "0: 0 -> 100 / 100; 1: 0 -> 0 / 150 locked", true },
        { "progression", 1200, 1600, "5: 200 -> 500 / 500", true },
        { "progression", 1600, 1700, "", false },
        { "next", 0, 0, "1: 0 -> 0 / 250 locked; 2: 0 -> 0 / 450 locked; 3: 0 -> 0 / 700 locked", false },
        { "next", 120, 0, "2: 0 -> 0 / 450 locked; 3: 0 -> 0 / 700 locked; 4: 0 -> 0 / 1000 locked", false },
        { "next", 300, 0, "2: 0 -> 0 / 450 locked; 3: 0 -> 0 / 700 locked; 4: 0 -> 0 / 1000 locked", false },
        { "next", 800, 0, "2: 0 -> 200 / 200; 3: 0 -> 250 / 250; 4: 0 -> 0 / 1000 locked", false },
        { "next", 1200, 0, "2: 0 -> 200 / 200; 3: 0 -> 250 / 250; 4: 0 -> 300 / 300", false },
    };

    [Theory]
    [MemberData(nameof(Worked))]
    public async Task The_worked_ladder_gives_the_cleared_state_the_bar_steps_and_the_upcoming_window(string what, int points, int current,
        string expected, bool levelledUp)
    {
        // Steps looks a level up by its reward amount with Single, so these amounts must differ
        // from level to level.
        var levels = _records.Levels(Ladder);

        switch (what)
        {
            case "cleared":
                Assert.Equal(expected, _service.HasClearedAllLevels(levels, points).ToString());
                break;
            case "progression":
                var progression = await _service.CalculateProgressionAsync(levels, points, current);
                Assert.Equal(expected, Steps(progression.ProgressionSteps, levels));
                Assert.Equal(levelledUp, progression.DidLevelUp);
                break;
            // Takes the "next" cases, which leave current and levelledUp unused.
            default:
                Assert.Equal(expected, Steps(await _service.CreateNextLevelsAsync(levels, points), levels));
                break;
        }
    }

    [Fact]
    public async Task No_levels_are_never_cleared_and_give_no_window_and_no_step()
    {
        Assert.False(_service.HasClearedAllLevels([], 0));
        // A null list is accepted and counts as no levels.
        Assert.False(_service.HasClearedAllLevels(null, 10));
        Assert.Empty(await _service.CreateNextLevelsAsync([], 50));
        Assert.Empty((await _service.CalculateProgressionAsync([], 0, 50)).ProgressionSteps);
    }

    [Theory]
    [InlineData(0, 40, "0: 0 -> 40 / 100 locked")]
    [InlineData(40, 99, "0: 40 -> 99 / 100 locked")]
    [InlineData(40, 100, "0: 40 -> 100 / 100")]
    [InlineData(100, 180, "")]
    public async Task One_level_has_no_window_and_one_locked_step_until_it_is_reached(int previous, int current, string expected)
    {
        var levels = _records.Levels([100]);

        // The window leaves out the last level, and here the only level is the last one.
        Assert.Empty(await _service.CreateNextLevelsAsync(levels, previous));
        Assert.Equal(expected, Steps((await _service.CalculateProgressionAsync(levels, previous, current)).ProgressionSteps, levels));
        Assert.Equal(current >= 100, _service.HasClearedAllLevels(levels, current));
    }

    [Fact]
    public async Task A_total_exactly_on_a_threshold_reaches_that_level_in_the_window_too()
    {
        var levels = _records.Levels([100, 200, 300, 400]);

        // 200 equals the threshold of level 1, so levels 0 and 1 come back filled with their size
        // of 100, while level 2 stays locked at its total of 300.
        var window = await _service.CreateNextLevelsAsync(levels, 200);

        Assert.Equal("0: 0 -> 100 / 100; 1: 0 -> 100 / 100; 2: 0 -> 0 / 300 locked", Steps(window, levels));
    }

    [Fact]
    public async Task A_lure_pack_or_an_item_bundle_is_named_without_an_amount_and_other_rewards_show_theirs()
    {
        var rewards = new[] { EventRecords.LurePack, EventRecords.Bundle, EventRecords.Gems };

        var records = new List<EventLevelProgress>();
        foreach (var item in rewards)
        {
            var level = new TidecallClient.Data.Meta.LiveOps.LiveOpConfigEvent.EventLevelDefinition(1, 100, _records.Reward(item, 7));
            // The four numbers differ so that a mix-up shows: 30 must come back as the user's
            // points, 10 as the starting points and the level's 100 as the next level's points.
            records.Add(await _service.CreateEventLevelProgressAsync(level, 30, 50, null, 10));
        }

        Assert.Equal(
        [
            (null, "LurePack_Gold", "lurepack_gold_S"),
            (null, "Bundle_Event", "bundle_box_S"),
            ((int?)7, (string?)null, "icon_gem_S"),
        ], records.Select(record => (record.RewardAmount, record.RewardLocalizationKey, record.RewardSprite!.Key)));
        Assert.All(records, record => Assert.Equal((30, 100, true, 10), (record.UserPoints, record.NextLevelPoints, record.LockedStatus, record.StartingPoints)));
    }
}
