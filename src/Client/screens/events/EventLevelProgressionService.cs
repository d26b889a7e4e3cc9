/*
 * Turns a player's event points and a list of event levels into the numbers that level bars and
 * reward cards draw. CreateNextLevelsAsync picks a window of levels around the player's total,
 * while CalculateProgressionAsync splits the step from one total to another into successive bar
 * fillings. Both paths end in CreateEventLevelProgressAsync, which looks up the reward and loads
 * its picture. Fill values mostly count from a level's lower threshold, not from zero, and the
 * index and base lookups need the levels in ascending order of required points.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Ui.Transit;
using Level = TidecallClient.Data.Meta.LiveOps.LiveOpConfigEvent.EventLevelDefinition;

namespace TidecallClient.Services;

/// <summary>
/// The event level arithmetic. A level is reached at a total p when p is at least its required points; the base
/// of p is the threshold of the last level reached at p (0 when none is). It keeps nothing between calls, and it
/// builds its records one after another so that every list comes out in level order.
/// </summary>
public sealed class EventLevelProgressionService : IEventLevelProgressionService
{
    /// <summary>The size of the upcoming-levels window.</summary>
    public const int MAX_NEXT_LEVELS = 3;

    /// <summary>
    /// A null or empty list counts as not cleared. Taking the maximum keeps this check independent
    /// of the list's order.
    /// </summary>
    public bool HasClearedAllLevels(List<Level>? sortedLevels, int totalUserPoints) =>
        sortedLevels is { Count: > 0 } && totalUserPoints >= sortedLevels.Max(level => level.RequiredPoints);

    /// <summary>
    /// The last level is left out of the window, but the full list goes along for measuring spans.
    /// With levels 100, 250, 500, 900, 1400 and 2000, a total of 120 gives 500, 900 and 1400.
    /// </summary>
    public async Task<List<EventLevelProgress>> CreateNextLevelsAsync(List<Level> sortedLevels, int totalUserPoints)
    {
        ArgumentNullException.ThrowIfNull(sortedLevels);
        var window = DetermineLevelsToShow(GetAllLevelsExceptLast(sortedLevels), totalUserPoints);
        return await CreateEventLevelProgressListAsync(sortedLevels, window, totalUserPoints);
    }

    /// <summary>
    /// Equal level indexes mean no threshold was crossed, so one filling is enough. With levels
    /// 100, 250, 500 and 900, going from 120 to 600 gives 20 -&gt; 150 / 150, 0 -&gt; 250 / 250 and
    /// 0 -&gt; 100 / 400.
    /// </summary>
    public async Task<LevelProgressionData> CalculateProgressionAsync(List<Level> sortedLevels, int previousPoints, int currentPoints)
    {
        ArgumentNullException.ThrowIfNull(sortedLevels);
        var steps = GetLevelIndexForPoints(sortedLevels, previousPoints) == GetLevelIndexForPoints(sortedLevels, currentPoints)
            ? await CalculateSingleLevelProgressAsync(sortedLevels, previousPoints, currentPoints)
            : await CalculateMultiLevelProgressAsync(sortedLevels, previousPoints, currentPoints);
        return new LevelProgressionData(steps);
    }

    /// <summary>
    /// The fill value and the total are separate because the fill is relative to a base, while the
    /// lock compares the absolute total with the level's threshold.
    /// </summary>
    public async Task<EventLevelProgress> CreateEventLevelProgressAsync(Level level, int userPoints, int totalUserPoints, int? overrideNextLevelPoints,
        int startingPoints)
    {
        ArgumentNullException.ThrowIfNull(level);
        var config = ConfigOf(level.Reward);
        // A missing configuration makes this true, so a false value implies a non-null config; the
        // name lookup below relies on that.
        bool amountShown = config is not (VirtualItemLurePack or VirtualItemItemBundle);
        Sprite? sprite = config == null ? null : await SpriteLoader.LoadSizedSpriteAsync(config.ContentKey, SpriteSizes.S);
        return new EventLevelProgress(
            userPoints,
            overrideNextLevelPoints ?? level.RequiredPoints,
            amountShown ? level.Reward?.Amount : null,
            totalUserPoints < level.RequiredPoints,
            sprite,
            amountShown ? null : config!.LocalizationKey,
            startingPoints);
    }

    // A reward naming an item the configuration doesn't hold shows its amount and no picture.
    private static VirtualItemBase? ConfigOf(VirtualItemReference? reward)
    {
        if (reward == null)
        {
            return null;
        }
        try
        {
            return reward.Config;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    private static List<Level> GetAllLevelsExceptLast(List<Level> levels) => levels.Take(Math.Max(0, levels.Count - 1)).ToList();

    /// <summary>The index of the first level of <paramref name="levels"/> not reached at the total.</summary>
    private static int GetCurrentLevelIndex(List<Level> levels, int points) => GetLevelIndexForPoints(levels, points) + 1;

    /// <summary>
    /// The count excludes the last level. More than three unreached levels leave enough to skip the
    /// one in progress and still fill the window.
    /// </summary>
    private static List<Level> DetermineLevelsToShow(List<Level> levels, int points)
    {
        int current = GetCurrentLevelIndex(levels, points);
        return levels.Count - current > MAX_NEXT_LEVELS
            ? GetNormalProgressionLevels(levels, current)
            : GetNearEndProgressionLevels(levels, current);
    }

    // The first unreached level is the one the bar shows; the window starts after it.
    private static List<Level> GetNormalProgressionLevels(List<Level> levels, int current) =>
        levels.Skip(current + 1).Take(MAX_NEXT_LEVELS).ToList();

    /// <summary>
    /// Starts at the first unreached level itself, and fills up with levels already reached when
    /// fewer than three remain. With 100, 250, 500, 900 and 1400 in the list, a total of 950 leaves
    /// 1400, so 500 and 900 come before it.
    /// </summary>
    private static List<Level> GetNearEndProgressionLevels(List<Level> levels, int current)
    {
        var rest = levels.Skip(current).ToList();
        if (rest.Count >= MAX_NEXT_LEVELS)
        {
            return rest.Take(MAX_NEXT_LEVELS).ToList();
        }
        // Clamped to zero so that a list shorter than the window is returned whole.
        int from = Math.Max(0, levels.Count - MAX_NEXT_LEVELS);
        return levels.Skip(from).Take(Math.Max(0, current - from)).Concat(rest).ToList();
    }

    private async Task<List<EventLevelProgress>> CreateEventLevelProgressListAsync(List<Level> allLevels, List<Level> window, int points)
    {
        var records = new List<EventLevelProgress>(window.Count);
        foreach (var level in window)
        {
            // An unreached level gets an empty bar measured against its absolute threshold; a
            // reached one gets a full bar over its own span.
            records.Add(points < level.RequiredPoints
                ? await CreateEventLevelProgressAsync(level, 0, points, null, 0)
                : await CreateCompletedLevelProgressAsync(allLevels, level, points));
        }
        return records;
    }

    private Task<EventLevelProgress> CreateCompletedLevelProgressAsync(List<Level> allLevels, Level level, int points)
    {
        int span = level.RequiredPoints - PreviousThreshold(allLevels, level);
        return CreateEventLevelProgressAsync(level, span, points, span, 0);
    }

    /// <summary>The index of the last level reached at the total, or -1.</summary>
    private static int GetLevelIndexForPoints(List<Level> levels, int points)
    {
        // Stays -1 below the first threshold, which makes the current index 0 and the base 0. The
        // last match wins, hence the need for ascending order.
        int index = -1;
        for (int i = 0; i < levels.Count; i++)
        {
            if (points >= levels[i].RequiredPoints)
            {
                index = i;
            }
        }
        return index;
    }

    private static int BaseOf(List<Level> levels, int points)
    {
        int index = GetLevelIndexForPoints(levels, points);
        return index < 0 ? 0 : levels[index].RequiredPoints;
    }

    /// <summary>
    /// Compares strictly, so levels sharing a threshold get the same span: after 100, two levels at
    /// 250 both span 150.
    /// </summary>
    private static int PreviousThreshold(List<Level> levels, Level level) =>
        levels.Where(other => other.RequiredPoints < level.RequiredPoints).Select(other => other.RequiredPoints).DefaultIfEmpty(0).Last();

    private static Level? FirstUnreached(List<Level> levels, int points) => levels.FirstOrDefault(level => points < level.RequiredPoints);

    private async Task<List<EventLevelProgress>> CalculateSingleLevelProgressAsync(List<Level> levels, int previous, int current)
    {
        // With all levels reached there is no bar left to fill, so the list is empty.
        if (FirstUnreached(levels, current) is not { } target)
        {
            return [];
        }
        int start = BaseOf(levels, previous);
        // With thresholds 100 and 250, going from 120 to 200 gives 20 -> 100 / 150.
        return [await CreateEventLevelProgressAsync(target, current - start, current, target.RequiredPoints - start, previous - start)];
    }

    /// <summary>
    /// Plays in three parts: the level in progress fills to its end, levels passed on the way fill
    /// from zero, then the next one fills partly. The last part is missing once all levels are
    /// cleared.
    /// </summary>
    private async Task<List<EventLevelProgress>> CalculateMultiLevelProgressAsync(List<Level> levels, int previous, int current)
    {
        var steps = new List<EventLevelProgress>();
        if (await CalculateFirstLevelProgressAsync(levels, previous, current) is { } first)
        {
            steps.Add(first);
        }
        steps.AddRange(await CalculateCompletedLevelsProgressAsync(levels, previous, current));
        if (await CalculateCurrentLevelProgressAsync(levels, current) is { } now)
        {
            steps.Add(now);
        }
        return steps;
    }

    private async Task<EventLevelProgress?> CalculateFirstLevelProgressAsync(List<Level> levels, int previous, int current)
    {
        // Also true when the points went down, so a drop plays no completed level.
        if (FirstUnreached(levels, previous) is not { } first || current < first.RequiredPoints)
        {
            return null;
        }
        int start = BaseOf(levels, previous);
        // Passes the level's own threshold as the total, which makes the record unlocked.
        return await CreateEventLevelProgressAsync(first, first.RequiredPoints - start, first.RequiredPoints, first.RequiredPoints - start, previous - start);
    }

    private async Task<List<EventLevelProgress>> CalculateCompletedLevelsProgressAsync(List<Level> levels, int previous, int current)
    {
        var steps = new List<EventLevelProgress>();
        // The first crossed level is skipped because CalculateFirstLevelProgressAsync already
        // covers it, starting from the previous points instead of zero.
        foreach (var level in levels.Where(level => previous < level.RequiredPoints && current >= level.RequiredPoints).Skip(1))
        {
            int span = level.RequiredPoints - PreviousThreshold(levels, level);
            steps.Add(await CreateEventLevelProgressAsync(level, span, level.RequiredPoints, span, 0));
        }
        return steps;
    }

    private async Task<EventLevelProgress?> CalculateCurrentLevelProgressAsync(List<Level> levels, int current)
    {
        if (FirstUnreached(levels, current) is not { } target)
        {
            return null;
        }
        // The base is taken at the new total, so the bar starts empty at the threshold just
        // reached.
        int start = BaseOf(levels, current);
        return await CreateEventLevelProgressAsync(target, current - start, current, target.RequiredPoints - start, 0);
    }
}
