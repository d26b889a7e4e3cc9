using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The players' part in the live events: a player at or above the events' unlock level joins each run in
/// progress at their first start of the game during it, with no points, the event's whole fishing time and a
/// location of the event they may fish at (else their lowest open location). An event cast is made at that
/// location while the run is in progress and fishing time is left; its end spends the time from the cast, and a
/// landed fish adds its rarity's points and the rewards of the levels they reach.
/// </summary>
public sealed class LiveEvents(GameDataStore data, CatchDecider decider)
{
    /// <summary>The event run with that id among the live operations of <paramref name="now"/>, or none.</summary>
    public LiveOpEventDto? Run(Guid eventId, DateTimeOffset now) =>
        LiveOpCalendar.At(data.LiveOpSchedules, now).OfType<LiveOpEventDto>().FirstOrDefault(run => run.Id == eventId);

    public LiveOpConfigEventDto ConfigOf(LiveOpEventDto run) =>
        data.LiveOpConfigs.OfType<LiveOpConfigEventDto>().First(config => config.Id == run.ConfigId);

    /// <summary>Makes the player's progress in every run in progress they have none in yet; true when one was made.</summary>
    public bool Join(PlayerState state, DateTimeOffset now)
    {
        if (state.Level < data.EventUnlocksAtPlayerLevel)
        {
            return false;
        }
        var joined = false;
        foreach (var run in LiveOpCalendar.At(data.LiveOpSchedules, now).OfType<LiveOpEventDto>())
        {
            if (run.EventState != LiveOpBaseDto.State.InProgress || state.EventProgresses.Any(progress => progress.EventId == run.Id)
                || LocationFor(state, ConfigOf(run)) is not { } location)
            {
                continue;
            }
            state.EventProgresses.Add(new EventProgressDto(Guid.NewGuid(), state.PlayerId, run.Id, location, 0, ConfigOf(run).DurationTimeToFish));
            joined = true;
        }
        return joined;
    }

    /// <summary>
    /// The run an event cast at <paramref name="locationId"/> is made in: a run in progress, the one named by
    /// <paramref name="eventId"/> when the cast names one (<see cref="EventIsInactiveException"/> without such a run),
    /// in which the player fishes at that location
    /// (<see cref="AccessDeniedException"/> otherwise) with fishing time left (<see cref="InsufficientFundsException"/> otherwise).
    /// </summary>
    public Guid AdmitCast(PlayerState state, string locationId, Guid? eventId, DateTimeOffset now)
    {
        var running = LiveOpCalendar.At(data.LiveOpSchedules, now).OfType<LiveOpEventDto>()
            .Where(run => run.EventState == LiveOpBaseDto.State.InProgress && (eventId == null || run.Id == eventId)).Select(run => run.Id).ToList();
        if (running.Count == 0)
        {
            throw new EventIsInactiveException();
        }
        var progress = state.EventProgresses.FirstOrDefault(candidate => running.Contains(candidate.EventId) && candidate.LocationId == locationId)
                       ?? throw new AccessDeniedException();
        if (progress.FishingTime <= TimeSpan.Zero)
        {
            throw new InsufficientFundsException();
        }
        return progress.EventId;
    }

    /// <summary>
    /// Ends an event attempt in the player's progress: the time from its cast to <paramref name="now"/> comes off the
    /// fishing time (never below none), and a landed fish adds its points and grants, through
    /// <paramref name="grants"/>, the reward of every level whose threshold the new total passes for the first time.
    /// Answers the progress and the level rewards, in level order; none when the run is no longer in progress.
    /// </summary>
    public (EventProgressDto Progress, List<ClaimedRewardDataDto.RewardItemDto> LevelRewards)? EndAttempt(
        PlayerState state, DecidedCatch decided, bool landed, StoreGrants grants, DateTimeOffset now)
    {
        if (decided.EventId is not { } eventId || Run(eventId, now) is not { EventState: LiveOpBaseDto.State.InProgress } run)
        {
            return null;
        }
        var index = state.EventProgresses.FindIndex(progress => progress.EventId == eventId);
        if (index < 0)
        {
            return null;
        }
        var before = state.EventProgresses[index];
        var used = now - decided.CastAt;
        var left = before.FishingTime - (used > TimeSpan.Zero ? used : TimeSpan.Zero);
        var points = before.Points + (landed ? decided.EventPoints : 0);
        var rewards = ConfigOf(run).Levels
            .Where(level => before.Points < level.RequiredPoints && level.RequiredPoints <= points)
            .OrderBy(level => level.RequiredPoints)
            .Select(level => grants.Grant(state, level.Reward, now))
            .ToList();
        var after = new EventProgressDto(before.Id, before.UserId, before.EventId, before.LocationId, points,
            left > TimeSpan.Zero ? left : TimeSpan.Zero);
        state.EventProgresses[index] = after;
        return (after, rewards);
    }

    private string? LocationFor(PlayerState state, LiveOpConfigEventDto config)
    {
        var open = data.Regions.OrderBy(region => region.UnlocksAtPlayerLevel)
            .SelectMany(region => region.Locations!.Select(location => (region, location)))
            .Where(pair => decider.MayFish(state, pair.region, pair.location))
            .Select(pair => pair.location.Id)
            .ToList();
        return (config.Locations ?? []).FirstOrDefault(open.Contains) ?? open.FirstOrDefault();
    }
}
