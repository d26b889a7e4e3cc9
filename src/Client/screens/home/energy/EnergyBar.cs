using System.Collections;
using System.Globalization;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The player's energy as every energy bar shows it: one instance shared by all bars, so a value pushed for one
/// bar reaches each bar bound to it. New values come from its refresh and, while a bar is shown, from every change
/// of the stored energy record (a tour cast spends energy without refreshing the screen).
/// </summary>
public class EnergyBarSubViewModel : SubViewModel
{
    /// <summary>How long a reload asked at the refill moment holds off the next one while the recharge start stays the same.</summary>
    public static readonly TimeSpan ReloadRetryDelay = TimeSpan.FromSeconds(30);

    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;
    private readonly IRepository<InventoryItemEnergy> _energyRepository;
    private readonly ITimeSynchronizationService _timeSynchronizationService;
    private readonly ILogger _logger;
    private DateTimeOffset? _reloadedRechargeStart;
    private DateTime _reloadedAt;
    private int _shownBars;

    public EnergyBarSubViewModel(LoadAllUserDataAction loadAllUserDataAction, IRepositoryFactory repositoryFactory,
        ITimeSynchronizationService timeSynchronizationService, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _loadAllUserDataAction = loadAllUserDataAction;
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _energyRepository = repositoryFactory.RepositoryOf<InventoryItemEnergy>();
        _timeSynchronizationService = timeSynchronizationService;
        _logger = logger;
    }

    /// <summary>The energy, its cap, the refill and when the current recharge began.</summary>
    public Bindable<EnergyInfo> Energy { get; } = new();

    /// <summary>The server clock the refill countdown runs on.</summary>
    public DateTime CurrentDateTimeUtc => _timeSynchronizationService.CurrentDateTimeUtc;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        UpdateEnergy();
    }

    /// <summary>Pushes a new <see cref="EnergyInfo"/> built from the owned energy record and its configuration.</summary>
    public void UpdateEnergy()
    {
        var energy = _inventoryRepository.Get(item => item is InventoryItemEnergy).OfType<InventoryItemEnergy>().FirstOrDefault()
            ?? throw new InvalidOperationException("The inventory holds no energy record.");
        var config = energy.Config ?? throw new InvalidOperationException($"The energy record \"{energy.Id}\" has no energy configuration.");
        Energy.SetPropertyValue(new EnergyInfo(energy.AmountOwned, config.MaxEnergy, config.EnergyRefillTime, config.EnergyRefillAmount,
            energy.RechargeStartTime));
    }

    /// <summary>
    /// How long the bar still waits before it may ask for a reload at the refill moment: zero unless a reload was
    /// already asked for this same recharge start less than <see cref="ReloadRetryDelay"/> ago. A server clock
    /// ahead of the backend's would otherwise bring the same answer back and ask again after every refresh.
    /// </summary>
    public TimeSpan GetReloadHoldOff(EnergyInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (_reloadedRechargeStart is not { } asked || info.RechargeStartTime != asked)
        {
            return TimeSpan.Zero;
        }
        var left = _reloadedAt + ReloadRetryDelay - CurrentDateTimeUtc;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>
    /// Starts the reload of all the player's data with the refresh of the visible screens, without waiting for it.
    /// <paramref name="countedTo"/> is the value whose refill moment passed, remembered for <see cref="GetReloadHoldOff"/>.
    /// </summary>
    public void TriggerEnergyUpdate(EnergyInfo? countedTo = null)
    {
        _reloadedRechargeStart = countedTo?.RechargeStartTime;
        _reloadedAt = CurrentDateTimeUtc;
        ReloadAsync().Forget(_logger, "EnergyBarSubViewModel.ReloadAsync");
    }

    // A failed reload leaves the bar at zero time until the next value arrives.
    private async Task ReloadAsync()
    {
        try
        {
            await _loadAllUserDataAction.ExecuteAsync(true);
        }
        catch (Exception error)
        {
            _logger.LogHandledException(error);
        }
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    // The bar is always active, so what it listens to while shown belongs to the inactive-status side (subscribed
    // from activation until the bar's lifecycle ends). Every bar on display shares this instance: the stored energy
    // is listened to from the first shown bar to the last.
    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
        if (_shownBars++ == 0)
        {
            _energyRepository.ItemChanged += OnEnergyRecordChanged;
            _energyRepository.ItemsChanged += OnEnergyRecordsChanged;
        }
        // A bar shown again reads what was spent while no bar listened.
        FollowStoredEnergy();
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
        if (_shownBars > 0 && --_shownBars == 0)
        {
            _energyRepository.ItemChanged -= OnEnergyRecordChanged;
            _energyRepository.ItemsChanged -= OnEnergyRecordsChanged;
        }
    }

    private void OnEnergyRecordChanged(InventoryItemEnergy energy) => FollowStoredEnergy();

    private void OnEnergyRecordsChanged(IEnumerable<InventoryItemEnergy> energy) => FollowStoredEnergy();

    // Runs inside the repository's notification: a record it cannot read is logged, not thrown at the writer.
    private void FollowStoredEnergy()
    {
        try
        {
            UpdateEnergy();
        }
        catch (InvalidOperationException error)
        {
            _logger.LogHandledException(error);
        }
    }

    /// <summary>One reading of the player's energy.</summary>
    public sealed class EnergyInfo
    {
        public EnergyInfo(int currentEnergy, int maxEnergy, TimeSpan refillTime, int refillAmount, DateTimeOffset rechargeStartTime)
        {
            CurrentEnergy = currentEnergy;
            MaxEnergy = maxEnergy;
            RefillTime = refillTime;
            RefillAmount = refillAmount;
            RechargeStartTime = rechargeStartTime;
        }

        public int CurrentEnergy { get; }

        public int MaxEnergy { get; }

        public TimeSpan RefillTime { get; }

        public int RefillAmount { get; }

        public DateTimeOffset RechargeStartTime { get; }

        /// <summary>When the next refill comes.</summary>
        public DateTime RefillDateTimeUtc => (RechargeStartTime + RefillTime).UtcDateTime;
    }
}

/// <summary>
/// The energy bar: the energy as a filled bar and, under it, that it is full or what the next refill brings and
/// when. When the refill moment passes it asks for a reload of the player's data, whose refresh brings the
/// backend's new amount back to the bar.
/// </summary>
public class EnergyBarSubView : SubView<EnergyBarSubViewModel>
{
    [Authored] internal ProgressBar? energyBar;
    [Authored] internal TextLabel? energyRefillTimer;

    private Routine? _refillRoutine;

    /// <summary>The routine counting to the next refill; none when the bar is full, hidden or has no value yet.</summary>
    internal Routine? RefillRoutine => _refillRoutine is { IsRunning: true } routine ? routine : null;

    /// <summary>The time left as the label writes it: minutes and seconds, with the hours in front from an hour on.</summary>
    public static string FormatRefillTime(TimeSpan timeToRefill)
    {
        if (timeToRefill < TimeSpan.Zero)
        {
            timeToRefill = TimeSpan.Zero;
        }
        return timeToRefill.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", (int)timeToRefill.TotalHours, timeToRefill.Minutes, timeToRefill.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", timeToRefill.Minutes, timeToRefill.Seconds);
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.Energy.BindTo(OnEnergyChanged);
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView() => StopRefillRoutine();

    private void OnEnergyChanged(EnergyBarSubViewModel.EnergyInfo info)
    {
        StopRefillRoutine();
        energyBar!.MaxValue = info.MaxEnergy;
        energyBar.SetProgressClamped(info.CurrentEnergy);
        if (!GameObject.ActiveInHierarchy)
        {
            // A routine needs its object on; the next value after the bar is shown starts one.
            return;
        }
        var routine = StartRoutine(CountToRefill(info));
        // A routine that ended at once (a full bar, a passed refill) is not kept; nor does it replace a newer one
        // started by a value that its own reload pushed.
        if (routine.IsRunning)
        {
            _refillRoutine = routine;
        }
    }

    private IEnumerator CountToRefill(EnergyBarSubViewModel.EnergyInfo info)
    {
        if (info.CurrentEnergy >= info.MaxEnergy)
        {
            energyRefillTimer.SetLocalizationKey("EnergyFull");
            yield break;
        }
        energyRefillTimer.SetLocalizationKey("EnergyRefillTimer");
        var second = new WaitForSeconds(1f);
        while (true)
        {
            var timeToRefill = info.RefillDateTimeUtc - ViewModel.CurrentDateTimeUtc;
            if (timeToRefill <= TimeSpan.Zero)
            {
                timeToRefill = TimeSpan.Zero;
            }
            string amount = info.RefillAmount.ToString(CultureInfo.InvariantCulture);
            string time = FormatRefillTime(timeToRefill);
            energyRefillTimer.ReplacePlaceholderValues(text => text
                .Replace("#VALUE1#", amount, StringComparison.Ordinal)
                .Replace("#VALUE2#", time, StringComparison.Ordinal));
            if (timeToRefill == TimeSpan.Zero)
            {
                break;
            }
            yield return second;
        }
        // The same recharge start coming back from a reload waits out the hold-off before asking again.
        while (ViewModel.GetReloadHoldOff(info) > TimeSpan.Zero)
        {
            yield return second;
        }
        ViewModel.TriggerEnergyUpdate(info);
    }

    private void StopRefillRoutine()
    {
        StopRoutine(_refillRoutine);
        _refillRoutine = null;
    }
}
