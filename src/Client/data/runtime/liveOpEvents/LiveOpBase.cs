using Kavel.Repository.Client;
using TidecallClient.Data.Meta.LiveOps;

namespace TidecallClient.Data.Runtime.LiveOpEvents;

/// <summary>
/// A time-boxed operation the backend runs, with its dates and the state the backend gives it; nothing here
/// derives the state from the dates. Never changed after construction.
/// </summary>
public abstract class LiveOpBase : Item
{
    private readonly IRepository<LiveOpConfigBase>? _configRepository;

    protected LiveOpBase()
    {
        ConfigId = string.Empty;
    }

    protected LiveOpBase(
        IRepository<LiveOpConfigBase> configRepository,
        string id,
        string configId,
        DateTimeOffset startDate,
        DateTimeOffset endDate,
        DateTimeOffset? upcomingStartDate,
        LiveOpState eventState)
    {
        _configRepository = configRepository;
        Id = id;
        ConfigId = configId;
        StartDate = startDate;
        EndDate = endDate;
        UpcomingStartDate = upcomingStartDate;
        EventState = eventState;
    }

    /// <summary>The id of the operation's configuration.</summary>
    public string ConfigId { get; }

    public DateTimeOffset StartDate { get; }

    public DateTimeOffset EndDate { get; }

    /// <summary>When the operation is announced as upcoming.</summary>
    public DateTimeOffset? UpcomingStartDate { get; }

    public LiveOpState EventState { get; }

    /// <summary>The first configuration with <see cref="ConfigId"/>; none is a configuration error.</summary>
    public LiveOpConfigBase ConfigBase => (_configRepository
            ?? throw new InvalidOperationException($"{GetType().Name} \"{Id}\" was built without a live-op configuration repository."))
        .Get(config => string.Equals(config.Id, ConfigId, StringComparison.Ordinal))
        .First();

    public override object Clone() => this;

    public enum LiveOpState
    {
        Awaiting = 0,
        Upcoming = 1,
        InProgress = 2,
        Finished = 3,
    }
}
