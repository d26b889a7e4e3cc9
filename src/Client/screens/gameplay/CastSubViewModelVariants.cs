using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// The live-event cast panel's view model: whether the player has fishing time left in the running event. The
/// panel is active as soon as its screen opens.
/// </summary>
public class EventCastSubViewModel : CastSubViewModel
{
    private readonly IRepository<LiveOpEvent> _liveOpEventRepository;
    private readonly IRepository<UserEventProgress> _userEventProgressRepository;

    public EventCastSubViewModel(IRepositoryFactory repositoryFactory, IPowerUpService powerUpService)
        : base(repositoryFactory, powerUpService)
    {
        _liveOpEventRepository = repositoryFactory.RepositoryOf<LiveOpEvent>();
        _userEventProgressRepository = repositoryFactory.RepositoryOf<UserEventProgress>();
    }

    /// <summary>
    /// Whether the progress of the single event in progress holds fishing time; false without such an event or
    /// progress. Two events in progress, or two progress records of it, fail.
    /// </summary>
    public bool HasTimeLeft()
    {
        var running = _liveOpEventRepository.Get(liveOp => liveOp.EventState == LiveOpBase.LiveOpState.InProgress).SingleOrDefault();
        if (running == null)
        {
            return false;
        }
        var progress = _userEventProgressRepository.Get(record => record.EventId == running.Id).SingleOrDefault();
        return progress != null && progress.FishingTime > TimeSpan.Zero;
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);
}

/// <summary>The tour cast panel's view model: whether the player owns the energy of one tour cast.</summary>
public class TourCastSubViewModel : CastSubViewModel
{
    private readonly IRepository<InventoryItemBase> _inventoryRepository;
    private readonly IRepository<TourModeConfig> _tourModeConfigRepository;

    public TourCastSubViewModel(IRepositoryFactory repositoryFactory, IPowerUpService powerUpService)
        : base(repositoryFactory, powerUpService)
    {
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _tourModeConfigRepository = repositoryFactory.RepositoryOf<TourModeConfig>();
    }

    /// <summary>
    /// Whether the owned energy reaches the tour's cast cost (equal is enough). Without a tour configuration or
    /// an energy record it fails.
    /// </summary>
    public bool IsEnoughEnergy()
    {
        var cost = _tourModeConfigRepository.Get(_ => true).First().CastEnergyCost;
        var energy = _inventoryRepository.Get(_ => true).OfType<InventoryItemEnergy>().First();
        return energy.AmountOwned >= cost;
    }
}
