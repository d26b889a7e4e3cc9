/*
 * Connects four master repositories, each typed by a base record class, to the repositories of
 * their subtypes. A concrete configurator receives its master and subtype repositories through its
 * constructor and does nothing with them until `Initialize` runs. The shared base then checks the
 * master's concrete kind and hands it to the subclass's `RegisterSlaves`, which calls `Register`
 * once per subtype. That call passes the repository on with a selector that casts a record to the
 * subtype, or gives null when the record is of another type. Errors end in the log, so a family
 * can be left partly attached while its configurator returns normally.
 */
using Kavel.Repository.Client;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Repository;

namespace Repository;

/// <summary>
/// Attaches a family's per-subtype repositories to its master once the container is built. A master of
/// the wrong kind, or a failed registration, is written to the engine's log; the slaves registered before
/// a failure stay registered.
/// </summary>
public abstract class SlaveRepositoryConfigurator<TBase> : IInitializable where TBase : class, IItem
{
    /// <summary>
    /// Held through the interface, because that is the type the container binds; registering slaves
    /// needs the concrete class, which `Initialize` tests for.
    /// </summary>
    protected readonly IRepository<TBase> _masterRepository;
    private readonly EngineLog _log;

    /// <summary>
    /// Only stores its arguments. A master of the wrong kind therefore does not stop construction
    /// and shows up later, when `Initialize` runs.
    /// </summary>
    protected SlaveRepositoryConfigurator(IRepository<TBase> masterRepository, EngineLog log)
    {
        _masterRepository = masterRepository;
        _log = log;
    }

    /// <summary>
    /// Runs the whole registration synchronously, so the slaves are attached when it returns
    /// without having logged an error. It keeps no record of having run: each call goes through the
    /// family's full list again.
    /// </summary>
    public void Initialize()
    {
        // The runtime type gives the concrete class, so a log entry reads, for example,
        // `LiveOpRepositoryConfigurator` and tells which family failed. Both error paths use it.
        var name = GetType().Name;
        // The pattern also fails for a null master, which ends in the same log entry and return.
        // On success, `master` is the same object as the field, seen as the class that offers
        // `RegisterSlaveRepository`.
        if (_masterRepository is not MasterSlaveRepository<TBase> master)
        {
            _log.Error("Cannot initialize " + name + ": master repository is not a MasterSlaveRepository");
            return;
        }
        try
        {
            // The first exception ends the subclass's list, so later repositories are not tried.
            // If the fourth of the eleven virtual-item calls threw, the first three would stay
            // attached and the last seven would be skipped.
            RegisterSlaves(master);
        }
        catch (Exception exception)
        {
            // The exception is not rethrown, so whoever called `Initialize` sees a normal return
            // and this entry is the only sign of the failure.
            _log.Error("Error initializing " + name + ": " + exception.Message + "\n" + exception.StackTrace);
        }
    }

    /// <summary>Registers each per-subtype repository, in the family's order.</summary>
    protected abstract void RegisterSlaves(MasterSlaveRepository<TBase> master);

    /// <summary>A slave that takes the records that are a <typeparamref name="TSlave"/> or derive from it.</summary>
    protected static void Register<TSlave>(MasterSlaveRepository<TBase> master, IRepository<TSlave> slave) where TSlave : class, TBase =>
        master.RegisterSlaveRepository(slave, record => record as TSlave);
}

/// <summary>The virtual-item configurations by kind.</summary>
public class VirtualItemRepositoryConfigurator(
    IRepository<VirtualItemBase> masterRepository,
    IRepository<VirtualItemItemBundle> bundleRepository,
    IRepository<VirtualItemCurrency> currencyRepository,
    IRepository<VirtualItemEnergy> energyRepository,
    IRepository<VirtualItemFish> fishRepository,
    IRepository<VirtualItemFishCurrency> fishCurrencyRepository,
    IRepository<VirtualItemLicense> licenseRepository,
    IRepository<VirtualItemLurePack> lurePackRepository,
    IRepository<VirtualItemLurePackLocationSpecific> lurePackLocationSpecificRepository,
    IRepository<VirtualItemPowerUp> powerUpRepository,
    IRepository<VirtualItemSeasonPassProduct> seasonPassProductRepository,
    IRepository<VirtualItemSeasonPassToken> seasonPassTokenRepository,
    EngineLog log) : SlaveRepositoryConfigurator<VirtualItemBase>(masterRepository, log)
{
    /// <summary>
    /// These fields carry the constructor arguments over to `RegisterSlaves`, which runs after
    /// construction. The master and the log have no field here, since the base class keeps them.
    /// </summary>
    private readonly IRepository<VirtualItemItemBundle> _bundleRepository = bundleRepository;
    private readonly IRepository<VirtualItemCurrency> _currencyRepository = currencyRepository;
    private readonly IRepository<VirtualItemEnergy> _energyRepository = energyRepository;
    private readonly IRepository<VirtualItemFish> _fishRepository = fishRepository;
    private readonly IRepository<VirtualItemFishCurrency> _fishCurrencyRepository = fishCurrencyRepository;
    private readonly IRepository<VirtualItemLicense> _licenseRepository = licenseRepository;
    private readonly IRepository<VirtualItemLurePack> _lurePackRepository = lurePackRepository;
    private readonly IRepository<VirtualItemLurePackLocationSpecific> _lurePackLocationSpecificRepository = lurePackLocationSpecificRepository;
    private readonly IRepository<VirtualItemPowerUp> _powerUpRepository = powerUpRepository;
    private readonly IRepository<VirtualItemSeasonPassProduct> _seasonPassProductRepository = seasonPassProductRepository;
    private readonly IRepository<VirtualItemSeasonPassToken> _seasonPassTokenRepository = seasonPassTokenRepository;

    protected override void RegisterSlaves(MasterSlaveRepository<VirtualItemBase> master)
    {
        // The field's declared type fixes `TSlave`, and with it the cast that picks the records,
        // so no type argument is written. A new subtype needs a constructor parameter, a field and
        // a line here; without the line its repository is injected but not attached to the master.
        Register(master, _bundleRepository);
        Register(master, _currencyRepository);
        Register(master, _energyRepository);
        Register(master, _fishRepository);
        Register(master, _fishCurrencyRepository);
        Register(master, _licenseRepository);
        Register(master, _lurePackRepository);
        Register(master, _lurePackLocationSpecificRepository);
        Register(master, _powerUpRepository);
        Register(master, _seasonPassProductRepository);
        Register(master, _seasonPassTokenRepository);
    }
}

/// <summary>The player's inventory by kind.</summary>
public class InventoryItemRepositoryConfigurator(
    IRepository<InventoryItemBase> masterRepository,
    IRepository<InventoryItemCurrency> currencyRepository,
    IRepository<InventoryItemEnergy> energyRepository,
    IRepository<InventoryItemFish> fishRepository,
    IRepository<InventoryItemFishCurrency> fishCurrencyRepository,
    IRepository<InventoryItemLicense> licenseRepository,
    IRepository<InventoryItemPowerUp> powerUpRepository,
    IRepository<InventoryItemSeasonPassSubscription> seasonPassSubscriptionRepository,
    EngineLog log) : SlaveRepositoryConfigurator<InventoryItemBase>(masterRepository, log)
{
    /// <summary>
    /// Seven subtypes, each with its own repository, which the container must be able to supply
    /// before this configurator can be built.
    /// </summary>
    private readonly IRepository<InventoryItemCurrency> _currencyRepository = currencyRepository;
    private readonly IRepository<InventoryItemEnergy> _energyRepository = energyRepository;
    private readonly IRepository<InventoryItemFish> _fishRepository = fishRepository;
    private readonly IRepository<InventoryItemFishCurrency> _fishCurrencyRepository = fishCurrencyRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository = licenseRepository;
    private readonly IRepository<InventoryItemPowerUp> _powerUpRepository = powerUpRepository;
    private readonly IRepository<InventoryItemSeasonPassSubscription> _seasonPassSubscriptionRepository = seasonPassSubscriptionRepository;

    protected override void RegisterSlaves(MasterSlaveRepository<InventoryItemBase> master)
    {
        // An exception here would leave the inventory master without any slave from this list,
        // while one in the last call would cost only the season-pass subscriptions.
        Register(master, _currencyRepository);
        Register(master, _energyRepository);
        Register(master, _fishRepository);
        Register(master, _fishCurrencyRepository);
        Register(master, _licenseRepository);
        Register(master, _powerUpRepository);
        Register(master, _seasonPassSubscriptionRepository);
    }
}

/// <summary>The live operations by kind.</summary>
public class LiveOpRepositoryConfigurator(
    IRepository<LiveOpBase> masterRepository,
    IRepository<LiveOpEvent> eventRepository,
    IRepository<LiveOpLeague> leagueRepository,
    IRepository<LiveOpSeason> seasonRepository,
    IRepository<LiveOpTour> tourRepository,
    EngineLog log) : SlaveRepositoryConfigurator<LiveOpBase>(masterRepository, log)
{
    private readonly IRepository<LiveOpEvent> _eventRepository = eventRepository;
    private readonly IRepository<LiveOpLeague> _leagueRepository = leagueRepository;
    private readonly IRepository<LiveOpSeason> _seasonRepository = seasonRepository;
    private readonly IRepository<LiveOpTour> _tourRepository = tourRepository;

    protected override void RegisterSlaves(MasterSlaveRepository<LiveOpBase> master)
    {
        // The constraint on `Register` accepts only subtypes of `LiveOpBase`, so a repository of
        // an unrelated record class is refused at compile time.
        Register(master, _eventRepository);
        Register(master, _leagueRepository);
        Register(master, _seasonRepository);
        Register(master, _tourRepository);
    }
}

/// <summary>The live-operation configurations by kind.</summary>
public class LiveOpConfigRepositoryConfigurator(
    IRepository<LiveOpConfigBase> masterRepository,
    IRepository<LiveOpConfigEvent> eventRepository,
    IRepository<LiveOpConfigLeague> leagueRepository,
    IRepository<LiveOpConfigSeason> seasonRepository,
    IRepository<LiveOpConfigTour> tourRepository,
    EngineLog log) : SlaveRepositoryConfigurator<LiveOpConfigBase>(masterRepository, log)
{
    /// <summary>
    /// The field names match those of the live-operation configurator, but the record types are the
    /// `LiveOpConfig` ones and belong to a different master.
    /// </summary>
    private readonly IRepository<LiveOpConfigEvent> _eventRepository = eventRepository;
    private readonly IRepository<LiveOpConfigLeague> _leagueRepository = leagueRepository;
    private readonly IRepository<LiveOpConfigSeason> _seasonRepository = seasonRepository;
    private readonly IRepository<LiveOpConfigTour> _tourRepository = tourRepository;

    protected override void RegisterSlaves(MasterSlaveRepository<LiveOpConfigBase> master)
    {
        // Attaches to the `LiveOpConfigBase` master only. The live operations themselves are
        // registered by their own configurator, so a kind added to both families needs a line in
        // each.
        Register(master, _eventRepository);
        Register(master, _leagueRepository);
        Register(master, _seasonRepository);
        Register(master, _tourRepository);
    }
}
