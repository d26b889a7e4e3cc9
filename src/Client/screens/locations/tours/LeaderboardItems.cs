using System.Globalization;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using Player;
using TidecallClient.Data.Runtime;
using Translation;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>
/// A row of a tour leaderboard. Rows are immutable values built anew on every refresh; each gets a fresh id when
/// it is made, so a list merge replaces rows position by position instead of keeping old ones.
/// </summary>
public abstract class LeaderboardItemBase : Item, IEquatable<LeaderboardItemBase>
{
    /// <summary>A new row of the same kind with the same values and another id.</summary>
    public override object Clone() => this switch
    {
        LeaderboardItemPrize prize => new LeaderboardItemPrize(prize.TitleLocalizationKey, prize.DescriptionLocalizationKey, prize.Rewards),
        LeaderboardItemRecordOwn own => new LeaderboardItemRecordOwn(own.Position, own.PlayerName, own.FlagInfo, own.Level, own.Points, own.TopCatches),
        // A compact own row is copied as a plain record: the record test accepts it before anything else does.
        LeaderboardItemRecord record => new LeaderboardItemRecord(record.Position, record.PlayerName, record.FlagInfo, record.Level, record.Points),
        LeaderboardItemPlaceholder => new LeaderboardItemPlaceholder(),
        LeaderboardItemHeader => new LeaderboardItemHeader(),
        _ => throw new InvalidDataException($"A leaderboard row of the kind {GetType().Name} can not be copied."),
    };

    /// <summary>The equality the list merge asks for; the base kinds (header, placeholder) never equal any row.</summary>
    public virtual bool Equals(LeaderboardItemBase? other) => false;

    public sealed override bool Equals(object? obj) => obj is LeaderboardItemBase row && Equals(row);

    public override int GetHashCode() => 13;

    /// <summary>Two absent sequences are equal, an absent and a present one are not; elements compare as objects.</summary>
    internal static bool CompareEnumerable<T>(IEnumerable<T>? first, IEnumerable<T>? second) where T : class
    {
        if (first == null || second == null)
        {
            return first == null && second == null;
        }
        var left = first as IReadOnlyList<T> ?? first.ToList();
        var right = second as IReadOnlyList<T> ?? second.ToList();
        if (left.Count != right.Count)
        {
            return false;
        }
        for (int i = 0; i < left.Count; i++)
        {
            if (!ReferenceEquals(left[i], right[i]))
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>The column-title row, first row of the tour tab's list.</summary>
public class LeaderboardItemHeader : LeaderboardItemBase
{
}

/// <summary>An empty slot of the bucket.</summary>
public class LeaderboardItemPlaceholder : LeaderboardItemBase
{
}

/// <summary>The prize of one reward segment: its title and description keys and what it grants.</summary>
public class LeaderboardItemPrize : LeaderboardItemBase
{
    public LeaderboardItemPrize(string titleLocalizationKey, string descriptionLocalizationKey, IEnumerable<RewardItem>? rewards)
    {
        TitleLocalizationKey = titleLocalizationKey;
        DescriptionLocalizationKey = descriptionLocalizationKey;
        Rewards = rewards;
    }

    public string TitleLocalizationKey { get; }

    public string DescriptionLocalizationKey { get; }

    public IEnumerable<RewardItem>? Rewards { get; }

    /// <summary>
    /// The prize row of a reward segment, the same for every tour list: title "TourPrizeTitle_" and the segment's
    /// first place, the description key of the segment, and one element per rewarded item.
    /// </summary>
    public static LeaderboardItemPrize Of(TourModeConfig.Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        return new LeaderboardItemPrize(
            TranslationKeys.TourPrizeTitlePrefix + reward.Segment.Min.ToString(CultureInfo.InvariantCulture),
            TranslationKeys.BuildTourPrizeDescriptionKey(reward),
            reward.Items.Select(item => new RewardItem(item.Config.Id, item.ContentKey, item.Amount)).ToList());
    }

    public override bool Equals(LeaderboardItemBase? other) => other is LeaderboardItemPrize prize && Equals(prize);

    public virtual bool Equals(LeaderboardItemPrize? other) =>
        other != null
        && string.Equals(TitleLocalizationKey, other.TitleLocalizationKey, StringComparison.Ordinal)
        && string.Equals(DescriptionLocalizationKey, other.DescriptionLocalizationKey, StringComparison.Ordinal)
        && CompareEnumerable(Rewards, other.Rewards);

    public override int GetHashCode() => HashCode.Combine(TitleLocalizationKey, DescriptionLocalizationKey);

    /// <summary>One rewarded item: its configuration id, its picture's content key and the amount.</summary>
    public class RewardItem
    {
        public RewardItem(string itemId, string assetKey, int amount)
        {
            ItemId = itemId;
            AssetKey = assetKey;
            Amount = amount;
        }

        public string ItemId { get; }

        public string AssetKey { get; }

        public int Amount { get; }
    }
}

/// <summary>Another player's result in the bucket.</summary>
public class LeaderboardItemRecord : LeaderboardItemBase
{
    public LeaderboardItemRecord(int position, string? playerName, FlagInfo? flagInfo, int level, int points)
    {
        Position = position;
        PlayerName = playerName;
        FlagInfo = flagInfo;
        Level = level;
        Points = points;
    }

    /// <summary>The 1-based place.</summary>
    public int Position { get; }

    public string? PlayerName { get; }

    public FlagInfo? FlagInfo { get; }

    public int Level { get; }

    public int Points { get; }

    /// <summary>Equal to a record row of any kind with the same place, name, flag, level and points.</summary>
    public override bool Equals(LeaderboardItemBase? other) => other is LeaderboardItemRecord record && SameRecord(record);

    public override int GetHashCode() => HashCode.Combine(Position, Points);

    protected bool SameRecord(LeaderboardItemRecord other) =>
        Position == other.Position
        && string.Equals(PlayerName, other.PlayerName, StringComparison.Ordinal)
        && string.Equals(FlagInfo?.Id, other.FlagInfo?.Id, StringComparison.Ordinal)
        && Level == other.Level
        && Points == other.Points;
}

/// <summary>The player's own result with the catches of this tour.</summary>
public class LeaderboardItemRecordOwn : LeaderboardItemRecord
{
    public LeaderboardItemRecordOwn(int position, string? playerName, FlagInfo? flagInfo, int level, int points, IEnumerable<TopCatchRecord>? topCatches)
        : base(position, playerName, flagInfo, level, points)
    {
        TopCatches = topCatches;
    }

    public IEnumerable<TopCatchRecord>? TopCatches { get; }

    public override bool Equals(LeaderboardItemBase? other) =>
        other is LeaderboardItemRecordOwn own && SameRecord(own) && CompareEnumerable(TopCatches, own.TopCatches);

    public override int GetHashCode() => base.GetHashCode();

    /// <summary>One catch of the player in this tour: the fish's picture, its rarity and the catch's points.</summary>
    public class TopCatchRecord
    {
        public TopCatchRecord(string imageAssetKey, FishRarity rarity, int points)
        {
            ImageAssetKey = imageAssetKey;
            Rarity = rarity;
            Points = points;
        }

        public string ImageAssetKey { get; }

        public FishRarity Rarity { get; }

        public int Points { get; }

        /// <summary>The catches of a tour record, in stored order.</summary>
        internal static List<TopCatchRecord> Of(UserTourRecord record) =>
            record.CatchRecord.Select(caught => new TopCatchRecord(caught.CaughtFish.ContentKey, caught.CaughtFish.Rarity, caught.Points)).ToList();
    }
}

/// <summary>The player's own result in compact lists (the congratulations list, the tour location card).</summary>
public class LeaderboardItemRecordOwnShort : LeaderboardItemRecord
{
    public LeaderboardItemRecordOwnShort(int position, string? playerName, FlagInfo? flagInfo, int level, int points)
        : base(position, playerName, flagInfo, level, points)
    {
    }
}
