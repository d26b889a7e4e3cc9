using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// The view model of the feed's free-pack tile: it follows the player's single home free-pack record and recounts
/// the collectable packs on every server-clock tick, so the tile opens as soon as the first pack unlocks.
/// </summary>
public class FreePackTileSubViewModel : FeedTileSubViewModel
{
    private readonly IRepository<UserHomeFreePack> _homeFreePackDataRepository;
    private readonly GiveHomeFreePackAction _giveHomeFreePackAction;
    private readonly ITimeSynchronizationService _serverTimeService;
    private UserHomeFreePack? _homeFreePackData;
    private int _claimableFreePacksCount;

    public FreePackTileSubViewModel(IRepositoryFactory repositoryFactory, ITimeSynchronizationService timeService, GiveHomeFreePackAction giveHomeFreePackAction)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _homeFreePackDataRepository = repositoryFactory.RepositoryOf<UserHomeFreePack>();
        _serverTimeService = timeService ?? throw new ArgumentNullException(nameof(timeService));
        _giveHomeFreePackAction = giveHomeFreePackAction ?? throw new ArgumentNullException(nameof(giveHomeFreePackAction));
    }

    /// <summary>Raised with the record whenever it or the number of collectable packs changes.</summary>
    public Bindable<UserHomeFreePack> FreePackData { get; } = new();

    /// <summary>The number of packs collectable at the last count.</summary>
    internal int ClaimableFreePacksCount => _claimableFreePacksCount;

    /// <summary>The packs of the record whose unlock stamp lies strictly before the given server time stamp.</summary>
    public static int CountClaimable(UserHomeFreePack record, long serverTimeStamp) =>
        record.UnlockTimetamps.Count(stamp => stamp < serverTimeStamp);

    /// <summary>
    /// The unlock stamp the locked tile counts down to: the earliest one not yet passed, whatever the list's
    /// order, since the first entry may already have passed or lie beyond another; none when no pack is pending.
    /// </summary>
    public static long? NextUnlockTimeStamp(UserHomeFreePack record, long serverTimeStamp)
    {
        var pending = record.UnlockTimetamps.Where(stamp => stamp >= serverTimeStamp).ToList();
        return pending.Count == 0 ? null : pending.Min();
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _homeFreePackDataRepository.ItemAdded += OnHomeFreePackDataChanged;
        _homeFreePackDataRepository.ItemChanged += OnHomeFreePackDataChanged;
        _serverTimeService.OnTimerTick += OnServerTimeTick;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _homeFreePackDataRepository.ItemAdded -= OnHomeFreePackDataChanged;
        _homeFreePackDataRepository.ItemChanged -= OnHomeFreePackDataChanged;
        _serverTimeService.OnTimerTick -= OnServerTimeTick;
    }

    /// <summary>Exactly one record must be stored; none or several fail the refresh.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var record = (await _homeFreePackDataRepository.GetAsync(_ => true)).Single();
        OnHomeFreePackDataChanged(record);
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    /// <summary>Claims one pack through the backend; see <see cref="GiveHomeFreePackAction"/> for its failures.</summary>
    public Task GiveHomeFreePackRewardAsync() => _giveHomeFreePackAction.ExecuteAsync();

    internal void OnHomeFreePackDataChanged(UserHomeFreePack record)
    {
        _homeFreePackData = record;
        _claimableFreePacksCount = CountClaimable(record, _serverTimeService.CurrentTimeStamp);
        FreePackData.SetPropertyValue(record);
    }

    internal void OnServerTimeTick(long serverTimeStamp)
    {
        if (_homeFreePackData is { } record && CountClaimable(record, serverTimeStamp) != _claimableFreePacksCount)
        {
            OnHomeFreePackDataChanged(record);
        }
    }

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}
