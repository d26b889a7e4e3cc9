using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>What the statistics page shows: the lifetime statistics, the league standing, the duel record and the unit choice.</summary>
public class PlayerCardStatsModel : Item, IEquatable<PlayerCardStatsModel>
{
    public PlayerCardStatsModel()
    {
    }

    public PlayerCardStatsModel(UserStatsProgress? userStatsProgress, UserLeagueRecord? leagueRecord, UserRankedModeProperties? userRankedModeProperties,
        bool useImperial)
    {
        UserStatsProgress = userStatsProgress;
        LeagueRecord = leagueRecord;
        UserRankedModeProperties = userRankedModeProperties;
        UseImperial = useImperial;
    }

    public UserStatsProgress? UserStatsProgress { get; }

    public UserLeagueRecord? LeagueRecord { get; }

    public UserRankedModeProperties? UserRankedModeProperties { get; }

    public bool UseImperial { get; }

    // Compared by id as every other record is, so that a list holding the model can find it again.
    public bool Equals(PlayerCardStatsModel? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as PlayerCardStatsModel);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    public override object Clone() => new PlayerCardStatsModel((UserStatsProgress?)UserStatsProgress?.Clone(), (UserLeagueRecord?)LeagueRecord?.Clone(),
        (UserRankedModeProperties?)UserRankedModeProperties?.Clone(), UseImperial);
}
