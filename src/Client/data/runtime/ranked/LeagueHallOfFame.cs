using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;

namespace Gameplay.Domain.Model;

/// <summary>The hall of fame of a league: its records and the player's position.</summary>
public class LeagueHallOfFame : UserData, IEquatable<LeagueHallOfFame>
{
    public List<UserLeagueRecord>? LeagueRecords { get; set; }

    public int PlayerPosition { get; set; }

    /// <summary>Equal when the ids are equal and both hold the same record list.</summary>
    public bool Equals(LeagueHallOfFame? other) =>
        other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal) && ReferenceEquals(LeagueRecords, other.LeagueRecords);

    public override bool Equals(object? obj) => Equals(obj as LeagueHallOfFame);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    public override object Clone() => new LeagueHallOfFame { Id = Id, LeagueRecords = LeagueRecords, PlayerPosition = PlayerPosition };
}
