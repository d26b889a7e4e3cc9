using Tidecall.Engine.UI;

namespace TidecallClient.Ui.Transit;

/// <summary>One event level drawn as one bar filling: where the bar starts and ends, its full value and the level's reward.</summary>
public sealed class EventLevelProgress
{
    public EventLevelProgress(int userPoints, int nextLevelPoints, int? rewardAmount, bool lockedStatus, Sprite? rewardSprite,
        string? rewardLocalizationKey, int startingPoints)
    {
        UserPoints = userPoints;
        NextLevelPoints = nextLevelPoints;
        RewardAmount = rewardAmount;
        LockedStatus = lockedStatus;
        RewardSprite = rewardSprite;
        RewardLocalizationKey = rewardLocalizationKey;
        StartingPoints = startingPoints;
    }

    /// <summary>The fill value the bar ends at.</summary>
    public int UserPoints { get; }

    /// <summary>The bar's full value.</summary>
    public int NextLevelPoints { get; }

    /// <summary>The amount to print; none when the reward is shown by its name.</summary>
    public int? RewardAmount { get; }

    /// <summary>True while the player's total is still below the level's threshold.</summary>
    public bool LockedStatus { get; }

    public Sprite? RewardSprite { get; }

    /// <summary>The reward's name key; set only when no amount is printed.</summary>
    public string? RewardLocalizationKey { get; }

    /// <summary>The fill value the bar starts from.</summary>
    public int StartingPoints { get; }

    public override string ToString() =>
        $"{StartingPoints} -> {UserPoints} / {NextLevelPoints}{(LockedStatus ? " locked" : string.Empty)}";
}

/// <summary>The bar fillings that animate one gain of event points, in the order they play.</summary>
public sealed class LevelProgressionData
{
    public LevelProgressionData(List<EventLevelProgress> progressionSteps)
    {
        ProgressionSteps = progressionSteps;
    }

    public List<EventLevelProgress> ProgressionSteps { get; }

    /// <summary>Whether any step fills its bar completely.</summary>
    public bool DidLevelUp => ProgressionSteps.Any(step => step.UserPoints >= step.NextLevelPoints);
}
