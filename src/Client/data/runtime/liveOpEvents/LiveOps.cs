using Kavel.Repository.Client;
using TidecallClient.Data.Meta.LiveOps;

namespace TidecallClient.Data.Runtime.LiveOpEvents;

/// <summary>A live event.</summary>
public class LiveOpEvent : LiveOpBase
{
    public LiveOpEvent()
    {
    }

    public LiveOpEvent(IRepository<LiveOpConfigBase> configRepository, string id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, LiveOpState eventState)
        : base(configRepository, id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
    }

    /// <summary>The configuration as an event's, or none when it is of another kind.</summary>
    public LiveOpConfigEvent? Config => ConfigBase as LiveOpConfigEvent;
}

/// <summary>A ranked league.</summary>
public class LiveOpLeague : LiveOpBase
{
    public LiveOpLeague()
    {
    }

    public LiveOpLeague(IRepository<LiveOpConfigBase> configRepository, string id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, LiveOpState eventState)
        : base(configRepository, id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
    }

    /// <summary>The configuration as a league's, or none when it is of another kind.</summary>
    public LiveOpConfigLeague? Config => ConfigBase as LiveOpConfigLeague;
}

/// <summary>A season of the season pass; the backend counts seasons from 0, the player from 1.</summary>
public class LiveOpSeason : LiveOpBase
{
    public LiveOpSeason()
    {
    }

    public LiveOpSeason(IRepository<LiveOpConfigBase> configRepository, string id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, LiveOpState eventState, int seasonNumber)
        : base(configRepository, id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
        SeasonNumber = seasonNumber + 1;
    }

    /// <summary>The season's number as the player sees it.</summary>
    public int SeasonNumber { get; }

    /// <summary>The configuration as a season's, or none when it is of another kind.</summary>
    public LiveOpConfigSeason? Config => ConfigBase as LiveOpConfigSeason;
}

/// <summary>A tour.</summary>
public class LiveOpTour : LiveOpBase
{
    public LiveOpTour()
    {
    }

    public LiveOpTour(IRepository<LiveOpConfigBase> configRepository, string id, string configId, DateTimeOffset startDate, DateTimeOffset endDate, DateTimeOffset? upcomingStartDate, LiveOpState eventState)
        : base(configRepository, id, configId, startDate, endDate, upcomingStartDate, eventState)
    {
    }

    /// <summary>The configuration as a tour's, or none when it is of another kind.</summary>
    public LiveOpConfigTour? Config => ConfigBase as LiveOpConfigTour;
}
