using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The board of one league run: the backend's players who played in that run (with the record they hold of it,
/// or the one they kept of it when a later run began) and the simulated anglers of the roster, by rating, then
/// trophies, then user id. The standings page lists it; a player's statistics give their place on it.
/// </summary>
internal static class LeagueBoard
{
    /// <summary>The records of <paramref name="runId"/>'s board, ranked; a player passed as <paramref name="without"/> is left out.</summary>
    public static List<LeagueRecordDto> Standings(GameDataStore data, PlayerStates states, Guid? runId, Guid? without = null)
    {
        if (runId is not { } run)
        {
            return [];
        }
        // Each player's state is read under its own lock, one after another: no lock is held while another is taken.
        // A player whose state can't be read now is not on the board; the others are.
        var players = states.ReadEach(state => RecordOf(state, run), without).OfType<LeagueRecordDto>();
        return [.. Ranked(players.Concat(Roster(data)))];
    }

    /// <summary>
    /// The place, from 1, that <paramref name="own"/> takes among <paramref name="others"/> (a board without its
    /// player); <paramref name="none"/> without a record.
    /// </summary>
    public static int PlaceOf(IEnumerable<LeagueRecordDto> others, LeagueRecordDto? own, int none) =>
        own == null ? none : Ranked(others.Append(own)).TakeWhile(record => !ReferenceEquals(record, own)).Count() + 1;

    /// <summary>The player's record of <paramref name="runId"/>: the one held, or the one kept when a later run began.</summary>
    public static LeagueRecordDto? RecordOf(PlayerState state, Guid runId) =>
        state.LeagueRunId == runId ? LeagueStandings.Listed(state)
        : state.PreviousLeagueRunId == runId ? state.PreviousLeagueRecord
        : null;

    private static IOrderedEnumerable<LeagueRecordDto> Ranked(IEnumerable<LeagueRecordDto> records) => records
        .OrderByDescending(record => record.Rating)
        .ThenByDescending(record => record.Trophies)
        .ThenBy(record => record.UserId);

    private static IEnumerable<LeagueRecordDto> Roster(GameDataStore data)
    {
        var ladder = LeagueStandings.Ladder.Of(data.RankedMode);
        return data.Roster.Select(angler =>
        {
            var trophies = Math.Min(angler.Trophies, ladder.TopTrophies);
            var (rank, position) = ladder.At(trophies);
            return new LeagueRecordDto(angler.Id, angler.Id, angler.DisplayName, angler.CountryCode, angler.Level, LeagueStandings.League, trophies,
                rank, position, soloRankCheckpointWins: 0, trophyMultiplier: 1, angler.Rating, ratingDuels: 0, ratingWins: 0,
                soloRankCheckpointTrophies: 0, highestReachedRewardPointTrophies: 0, isRatingRankReached: false, rewardsToCollect: []);
        });
    }
}
