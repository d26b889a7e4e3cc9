using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The players' part in the live events: a player at or above the events' unlock level joins each run in
/// progress at their first start of the game during it, with no points, the event's whole fishing time and a
/// location of the event they may fish at (else their lowest open location).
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
