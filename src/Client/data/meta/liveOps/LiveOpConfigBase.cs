using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta.LiveOps;

/// <summary>Base of the configurations of live operations (events, leagues, seasons, tours).</summary>
public abstract class LiveOpConfigBase : Item, IMemoryItem
{
    protected LiveOpConfigBase()
    {
    }

    protected LiveOpConfigBase(string id)
    {
        Id = id;
    }

    public override object Clone() => this;
}

/// <summary>The configuration of a league.</summary>
public class LiveOpConfigLeague : LiveOpConfigBase
{
    public LiveOpConfigLeague()
    {
    }

    public LiveOpConfigLeague(string id)
        : base(id)
    {
    }
}

/// <summary>The configuration of a tour.</summary>
public class LiveOpConfigTour : LiveOpConfigBase
{
    public LiveOpConfigTour()
    {
    }

    public LiveOpConfigTour(string id)
        : base(id)
    {
    }
}
