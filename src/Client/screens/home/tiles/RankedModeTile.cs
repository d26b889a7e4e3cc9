/*
 * Presents the ranked mode on a home tile: a view model picks the league that matters and
 * publishes its state, and a view turns each published value into a status, a label, a badge and a
 * countdown. RefreshAsync is the centre of the view model, run by UpdateDataAsync and again on
 * league changes. It checks the player's level before the league's state, so a locked mode
 * publishes nothing about the league. Each value reaches its own async handler in the view, which
 * goes through SetStateAsync, and the status stored there decides what a press does.
 */
using System.Globalization;
using Assets.Scripts.Helpers.Timers;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.HubCloudMessage.CloudMessageListneres;
using BackendAPI.Services_Abstraction.CloudMessage;
using Configs.Analytics;
using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using SharedContracts.Messaging;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Repository;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.RankedModeScreen.Views;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The view model of the ranked-mode tile: the state of the current league (running with the player's rank,
/// upcoming, closed for maintenance, or locked below the unlock level). Always available.
/// </summary>
public class LeagueModeSubViewModel : FeedTileSubViewModel
{
    /// <summary>How far ahead a passed reopening time is moved when it is next read.</summary>
    public static readonly TimeSpan MaintenanceSpan = TimeSpan.FromHours(3);

    private readonly ICloudMessageService _cloudMessageService;
    private readonly CancelDuelAction _cancelDuelAction;
    private readonly UpdatePlayModeInfoDataAction _updatePlayModeInfoDataAction;
    private readonly ILogger _logger;
    private readonly TimeProvider _clock;
    private readonly IRepository<UserLeagueRecord> _leagueRecords;
    private readonly IRepository<LiveOpLeague> _leagues;
    private readonly IRepository<AnalyticEventLocalData> _analytics;
    private readonly IRepository<MaintenanceTimerData> _maintenance;
    private readonly IRepository<GameModeUnlockConfiguration> _unlocks;
    private readonly IRepository<UserProgress> _progress;
    /// <summary>
    /// Held because the duel confirmation callback is a lambda, so the subscription can be ended
    /// only through this handle; null while not subscribed.
    /// </summary>
    private ICloudMessageSubscription? _requestDuelSubscription;

    public LeagueModeSubViewModel(IRepositoryFactory repositoryFactory, ICloudMessageService cloudMessageService,
        CancelDuelAction cancelDuelAction, UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction, ILogger logger,
        TimeProvider clock)
    {
        _cloudMessageService = cloudMessageService;
        _cancelDuelAction = cancelDuelAction;
        _updatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
        _logger = logger;
        _clock = clock;
        _leagueRecords = repositoryFactory.RepositoryOf<UserLeagueRecord>();
        _leagues = repositoryFactory.RepositoryOf<LiveOpLeague>();
        _analytics = repositoryFactory.RepositoryOf<AnalyticEventLocalData>();
        _maintenance = repositoryFactory.RepositoryOf<MaintenanceTimerData>();
        _unlocks = repositoryFactory.RepositoryOf<GameModeUnlockConfiguration>();
        _progress = repositoryFactory.RepositoryOf<UserProgress>();
    }

    /// <summary>
    /// Null when the player has no record in the running league or the record was removed; the view
    /// skips null.
    /// </summary>
    public Bindable<UserLeagueRecord?> LeagueRecord { get; } = new();

    /// <summary>
    /// Neither this nor LeagueLiveOpActive is cleared when the league moves to another state, so
    /// treat a published value as news of a state and not as proof that it still holds.
    /// </summary>
    public Bindable<LiveOpLeague> LeagueLiveOpUpcoming { get; } = new();

    public Bindable<LiveOpLeague> LeagueLiveOpActive { get; } = new();

    /// <summary>
    /// Follows the bus alone: OnDuelRequested sets it from DuelRequestedMessage, including the one
    /// CancelDuelAsync broadcasts, and only while the data subscriptions are on.
    /// </summary>
    public Bindable<bool> RequestedDuel { get; } = new();

    public BindableTrigger DuelConfirmationRequested { get; } = new();

    /// <summary>When the mode reopens.</summary>
    public Bindable<DateTime> MaintenanceMode { get; } = new();

    /// <summary>
    /// Published only when both the ranked unlock configuration and the player's progress exist;
    /// otherwise it keeps its previous value.
    /// </summary>
    public Bindable<bool> IsGameModeLocked { get; } = new();

    /// <summary>The player level that unlocks the ranked mode; 0 when it is not configured.</summary>
    public int UnlocksAtPlayerLevel =>
        _unlocks.GetSingleOrDefault(unlock => unlock.GameMode == GameMode.Ranked)?.UnlocksAtPlayerLevel ?? 0;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // An exception from the refresh reaches the caller here, whereas a refresh started by a
        // league change logs it instead.
        await RefreshAsync();
    }

    /// <summary>The next gameplay scene starts in ranked mode.</summary>
    public Task UpdatePlayModeInfoData() => _updatePlayModeInfoDataAction.ExecuteAsync(GameMode.Ranked, null!);

    /// <summary>Cancels the pending duel request and tells the bus that no duel is requested any more.</summary>
    public async Task CancelDuelAsync()
    {
        _analytics.GetSingle(_ => true);
        // The broadcast waits for the cancellation: if the action throws, no message goes out and
        // listeners still see the duel as requested.
        await _cancelDuelAction.ExecuteAsync();
        MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(false));
    }

    /// <summary>
    /// Must be paired with UnsubscribeFromDataChanges, which undoes each subscription made here.
    /// </summary>
    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _leagueRecords.Follow(OnLeagueRecordChanged, OnLeagueRecordRemoved);
        // A change and a removal share one handler, because the refresh ignores the league passed
        // in and chooses again from the whole repository.
        _leagues.Follow(OnLeagueChanged, OnLeagueChanged);
        _requestDuelSubscription = _cloudMessageService.Subscribe<CloudMessageRequestDuelConfirmationMessage>(
            HubChannelNames.HubChannelRequestDuelConfirmation, _ => DuelConfirmationRequested.Trigger());
        MessageManager.Instance.RegisterListener<DuelRequestedMessage>(OnDuelRequested, 0);
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        // The same method groups as in SubscribeToDataChanges are passed, since delegates to one
        // method on one instance compare equal; a lambda written here would be a different
        // delegate.
        _leagueRecords.Unfollow(OnLeagueRecordChanged, OnLeagueRecordRemoved);
        _leagues.Unfollow(OnLeagueChanged, OnLeagueChanged);
        _requestDuelSubscription?.Unsubscribe();
        _requestDuelSubscription = null;
        MessageManager.Instance.UnregisterListener<DuelRequestedMessage>(OnDuelRequested);
    }

    /// <summary>
    /// The status is constant, which is why the four status listener overrides below have nothing
    /// to subscribe to or release.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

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

    /// <summary>
    /// Publishes the state of one league in a fixed order: no league means maintenance, then the
    /// level lock, then the league's own state. The lock goes out ahead of the league because the
    /// view answers "not locked" by resetting itself to Uninitialized, and the league's handler
    /// must then replace that status.
    /// </summary>
    private async Task RefreshAsync()
    {
        // State outranks date: a running league is chosen over an upcoming one that starts later.
        // Within one state the latest StartDate wins, so of two upcoming leagues starting on day 1
        // and day 8 the second is shown.
        var league = _leagues.Get(_ => true)
            .OrderBy(l => StateOrder(l.EventState))
            .ThenByDescending(l => l.StartDate)
            .FirstOrDefault();
        if (league == null)
        {
            // Returns without evaluating the lock, so IsGameModeLocked is left untouched when
            // there is no league.
            await ReadMaintenanceAsync();
            return;
        }
        var unlock = _unlocks.GetSingleOrDefault(u => u.GameMode == GameMode.Ranked);
        var progress = _progress.GetSingleOrDefault(_ => true);
        if (unlock != null && progress != null)
        {
            // Reaching the level is enough: with an unlock level of 5, level 4 is locked and level
            // 5 is not.
            bool locked = progress.CurrentLevel < unlock.UnlocksAtPlayerLevel;
            IsGameModeLocked.SetPropertyValue(locked);
            if (locked)
            {
                return;
            }
        }
        switch (league.EventState)
        {
            case LiveOpState.Awaiting:
            case LiveOpState.Upcoming:
                LeagueLiveOpUpcoming.SetPropertyValue(league);
                break;
            case LiveOpState.InProgress:
                // The league is published before the record, because its handler asks for the
                // default badge while the record's handler asks for the badge of the player's
                // rank.
                LeagueLiveOpActive.SetPropertyValue(league);
                var records = _leagueRecords.Get(_ => true).ToList();
                // At most one record is allowed. With none, SingleOrDefault publishes null; with
                // two or more the refresh fails after the league has already been published.
                if (records.Count > 1)
                {
                    throw new InvalidOperationException($"The player has {records.Count} league records where one was expected.");
                }
                LeagueRecord.SetPropertyValue(records.SingleOrDefault());
                break;
            // A finished league is handled like a missing one: the tile shows maintenance until
            // another league comes first in the order.
            default:
                await ReadMaintenanceAsync();
                break;
        }
    }

    /// <summary>
    /// Publishes the reopening time and moves it on once it has passed. With 10:00 stored and a
    /// clock at 12:30, it stores and publishes 15:30; a read at 14:00 then finds 15:30 still ahead
    /// and publishes it unchanged. The new time is saved before it is published, so a failed save
    /// publishes nothing.
    /// </summary>
    private async Task ReadMaintenanceAsync()
    {
        var timer = _maintenance.GetSingle(_ => true);
        var now = _clock.GetUtcNow().UtcDateTime;
        // DateTime comparison looks at ticks and ignores the Kind, so the stored time has to be in
        // UTC like the clock's.
        if (timer.DuelFixedAt < now)
        {
            timer.DuelFixedAt = now + MaintenanceSpan;
            await _maintenance.UpdateAsync(timer);
        }
        MaintenanceMode.SetPropertyValue(timer.DuelFixedAt);
    }

    /// <summary>
    /// Lower comes first in RefreshAsync; a state not named here sorts last and ends in the
    /// maintenance branch.
    /// </summary>
    private static int StateOrder(LiveOpState state) => state switch
    {
        LiveOpState.InProgress => 0,
        LiveOpState.Upcoming => 1,
        LiveOpState.Awaiting => 2,
        LiveOpState.Finished => 3,
        _ => 4,
    };

    /// <summary>
    /// Passes the record on without a refresh, so a new rank reaches the tile without choosing the
    /// league again.
    /// </summary>
    private void OnLeagueRecordChanged(UserLeagueRecord record) => LeagueRecord.SetPropertyValue(record);

    private void OnLeagueRecordRemoved(UserLeagueRecord record) => LeagueRecord.SetPropertyValue(null);

    /// <summary>
    /// The repository's callback returns void and cannot await, so the refresh is started and left
    /// to run; RefreshLoggedAsync catches and logs its failures.
    /// </summary>
    private void OnLeagueChanged(LiveOpLeague league) => RefreshLoggedAsync().Forget(_logger, "LeagueModeSubViewModel.RefreshLoggedAsync");

    private async Task RefreshLoggedAsync()
    {
        try
        {
            await RefreshAsync();
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    private void OnDuelRequested(DuelRequestedMessage message) => RequestedDuel.SetPropertyValue(message.IsDuelRequested);
}

/// <summary>The ranked-mode tile as the last-played tile finds it.</summary>
public interface IRankedModeTileSubView
{
}

/// <summary>The ranked-mode tile.</summary>
public class RankedModeTileSubView : FeedTileSubView<LeagueModeSubViewModel>, IRankedModeTileSubView
{
    private const string _backgroundAssetKey = "SP_RankedModeTileBackground";
    private const string _iconAssetKey = "SP_RankedModeTileIcon";
    /// <summary>
    /// Completed with the rank number, so rank 3 loads "SP_Rank_3".
    /// </summary>
    private const string _rankPrefix = "SP_Rank_";
    private const string _rankDefaultKey = "SP_Rank_1";

    /// <summary>
    /// The button, the badge image and the background image are used without a null check and must
    /// be set in the authored view; the rank tag may be absent.
    /// </summary>
    [Authored] internal UIButton? _button;
    [Authored] internal Image? _rankBadgeImage;
    [Authored] internal Image? _backgroundImage;
    [Authored] internal GameObject? _rankTag;
    [Authored] internal TextLabel? _timerLabel;
    [Authored] internal TextLabel? _rankLabel;
    internal string _grayScaleMaterail = UIMaterials.Greyscale;
    /// <summary>
    /// This list and the next are switched in opposite directions, and only by OnLockedAsync.
    /// </summary>
    [Authored] internal List<GameObject> _objectsToDeactivateWhenLocked = [];
    [Authored] internal List<GameObject> _objectsToActivateWhenLocked = [];
    [Authored] internal TextLabel? _unlocksAtPlayerLevelLabel;

    /// <summary>
    /// Supplied by Construct, which has to run before any handler starts a countdown.
    /// </summary>
    private ITimerService _timerService = null!;
    private IFishingTileViewComponent? _fishingTileViewComponent;
    private ICountdownTimer? _leagueCountdownTimer;
    private FeedTileStatus _feedTileStatus;

    /// <summary>What the tile presents now.</summary>
    internal FeedTileStatus Status => _feedTileStatus;

    /// <summary>
    /// Null before the first countdown and after a hide, a lock or a dispose.
    /// </summary>
    internal ICountdownTimer? LeagueCountdownTimer => _leagueCountdownTimer;

    public void Construct(ITimerService timerService) => _timerService = timerService;

    public override void Dispose()
    {
        base.Dispose();
        _leagueCountdownTimer?.Dispose();
        _leagueCountdownTimer = null;
    }

    protected override void Initialize()
    {
        _button!.OnClickBehaviour.Event.AddListener(OnButtonClicked);
        // Optional: without such a component the calls for the tile's artwork and maintenance look
        // are skipped.
        _fishingTileViewComponent = ViewComponents.OfType<IFishingTileViewComponent>().FirstOrDefault();
    }

    protected override void ShowView() =>
        _fishingTileViewComponent?.SetData(new FishingTileData("Ranked_Mode", _backgroundAssetKey, _iconAssetKey));

    /// <summary>
    /// ShowView does not start the countdown again; the next one comes from a league or maintenance
    /// handler.
    /// </summary>
    protected override void HideView() => StopCountdown();

    protected override void SetupActionCallbacks()
    {
    }

    /// <summary>
    /// Each handler is started without being awaited, so handlers can overlap while a badge loads;
    /// the status is that of the handler that called SetStateAsync last.
    /// </summary>
    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LeagueRecord.BindTo(record => OnLeagueRecordAsync(record).Forget(Logger, "RankedModeTileSubView.OnLeagueRecordAsync"));
        ViewModel.LeagueLiveOpActive.BindTo(league => OnLeagueActiveAsync(league).Forget(Logger, "RankedModeTileSubView.OnLeagueActiveAsync"));
        ViewModel.LeagueLiveOpUpcoming.BindTo(league => OnLeagueUpcomingAsync(league).Forget(Logger, "RankedModeTileSubView.OnLeagueUpcomingAsync"));
        ViewModel.MaintenanceMode.BindTo(time => OnMaintenanceAsync(time).Forget(Logger, "RankedModeTileSubView.OnMaintenanceAsync"));
        ViewModel.IsGameModeLocked.BindTo(locked => OnLockedAsync(locked).Forget(Logger, "RankedModeTileSubView.OnLockedAsync"));
    }

    /// <summary>The press, by what the tile presents.</summary>
    internal void OnButtonClicked()
    {
        switch (_feedTileStatus)
        {
            case FeedTileStatus.Uninitialized:
                Runtime.Log.Warning("You're trying to interact with Uninitialized tile: RankedModeTileSubView ");
                break;
            case FeedTileStatus.Active:
                OpenRankedMode();
                break;
            case FeedTileStatus.Upcoming:
                // Repeats the tile's own timer text, so the message shows the time as the last
                // tick wrote it.
                ViewManager.ShowContextualMessageAsync(_timerLabel?.Text ?? string.Empty).Forget(Logger, "RankedModeTileSubView.ShowContextualMessageAsync");
                break;
            case FeedTileStatus.Maintenance:
                ViewManager.ShowContextualMessageAsync(LocalizationManager.GetTranslation("Maintenance_In_Progress")).Forget(Logger, "RankedModeTileSubView.ShowContextualMessageAsync");
                break;
            case FeedTileStatus.Locked:
                ViewManager.ShowContextualMessageAsync(LocalizationManager.GetTranslation("Unlocks_At_Player_Level")
                    .Replace("#VALUE#", ViewModel.UnlocksAtPlayerLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)).Forget(Logger, "RankedModeTileSubView.ShowContextualMessageAsync");
                break;
        }
    }

    /// <summary>
    /// Neither the tab nor the play mode update is awaited, so the navigation button and the top
    /// bar change without waiting for the screen to open.
    /// </summary>
    private void OpenRankedMode()
    {
        ViewManager.ShowTabViewAsync<IRankedModeView>(BackstackRequestType.SingleInstance, 0, true).Forget(Logger, "RankedModeTileSubView.ShowTabViewAsync");
        ViewModel.UpdatePlayModeInfoData().Forget(Logger, "RankedModeTileSubView.UpdatePlayModeInfoData");
        NavigationView.EnableSafeButton();
        TopBarController.InstantShow();
    }

    private async Task OnLeagueRecordAsync(UserLeagueRecord? record)
    {
        if (record == null)
        {
            return;
        }
        _rankLabel.ReplacePlaceholderValue("#NUMBER#", RomanNumberUtil.To(record.Rank));
        // Starts no countdown: a record carries no end date here, and the one started by
        // OnLeagueActiveAsync goes on filling the time.
        await SetStateAsync(FeedTileStatus.Active, "Ends_In", false, false,
            _rankPrefix + record.Rank.ToString(CultureInfo.InvariantCulture));
    }

    private async Task OnLeagueActiveAsync(LiveOpLeague league)
    {
        await SetStateAsync(FeedTileStatus.Active, "Ends_In", false, false, _rankDefaultKey);
        // Started after SetStateAsync, which puts in the "Ends_In" text whose #TIME# the ticks
        // fill.
        StartCountdown(league.EndDate.UtcDateTime);
    }

    private async Task OnLeagueUpcomingAsync(LiveOpLeague league)
    {
        _rankLabel.ReplacePlaceholderValue("#NUMBER#", "-");
        await SetStateAsync(FeedTileStatus.Upcoming, "Starts_In", false, true, _rankDefaultKey);
        StartCountdown(league.StartDate.UtcDateTime);
    }

    private async Task OnMaintenanceAsync(DateTime reopensAt)
    {
        EmptyRankLabel();
        await SetStateAsync(FeedTileStatus.Maintenance, "Fixed_In", true, true, _rankDefaultKey);
        StartCountdown(reopensAt);
    }

    private async Task OnLockedAsync(bool locked)
    {
        if (locked)
        {
            EmptyRankLabel();
            await SetStateAsync(FeedTileStatus.Locked, "Fixed_In", false, true, _rankDefaultKey);
            _objectsToActivateWhenLocked.ForEach(obj => obj.SetActive(true));
            _objectsToDeactivateWhenLocked.ForEach(obj => obj.SetActive(false));
            if (_unlocksAtPlayerLevelLabel != null)
            {
                _unlocksAtPlayerLevelLabel.Text = ViewModel.UnlocksAtPlayerLevel.ToString(CultureInfo.InvariantCulture);
            }
            // A countdown left from an earlier state would go on writing into the timer label of a
            // locked tile.
            StopCountdown();
            return;
        }
        _objectsToActivateWhenLocked.ForEach(obj => obj.SetActive(false));
        _objectsToDeactivateWhenLocked.ForEach(obj => obj.SetActive(true));
        EmptyRankLabel();
        // An interim status: the refresh that published the unlock goes on to publish the league
        // or maintenance, whose handler sets the real one.
        await SetStateAsync(FeedTileStatus.Uninitialized, "Starts_In", false, true, _rankDefaultKey);
    }

    private void EmptyRankLabel()
    {
        if (_rankLabel != null)
        {
            _rankLabel.ReplacePlaceholderValues(_ => string.Empty);
            _rankLabel.Text = string.Empty;
        }
    }

    /// <summary>
    /// Status, texts and materials are set before the first await, so a press during the badge load
    /// already acts on the new status. An upcoming league, for example, passes maintenance false
    /// and grey true: the rank tag stays visible while badge and background take the greyscale
    /// material.
    /// </summary>
    private async Task SetStateAsync(FeedTileStatus status, string timerKey, bool maintenance, bool grey, string rankPictureKey)
    {
        _feedTileStatus = status;
        _timerLabel.SetLocalizationKey(timerKey);
        _fishingTileViewComponent?.SetMaintenanceMode(maintenance);
        _rankTag?.SetActive(!maintenance);
        string? material = grey ? _grayScaleMaterail : null;
        _rankBadgeImage!.Material = material;
        _backgroundImage!.Material = material;
        // Hidden during the load so that the previous state's badge is not seen beside the new
        // texts; if the load throws, the badge stays hidden.
        _rankBadgeImage.Enabled = false;
        var badge = await SpriteLoader.LoadSizedSpriteAsync(rankPictureKey, SpriteSizes.L);
        _rankBadgeImage.Sprite = badge;
        _rankBadgeImage.Enabled = true;
    }

    /// <summary>
    /// Expects a UTC end time, as the callers pass. The previous countdown is disposed first, so
    /// that two never write to the same label.
    /// </summary>
    private void StartCountdown(DateTime endsAt)
    {
        _leagueCountdownTimer?.Dispose();
        _leagueCountdownTimer = _timerService.CreateCountdown(endsAt, TimeSpan.FromSeconds(1), remaining =>
        {
            if (_timerLabel != null)
            {
                _timerLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining));
            }
        });
        _leagueCountdownTimer.Start();
    }

    private void StopCountdown()
    {
        _leagueCountdownTimer?.Dispose();
        _leagueCountdownTimer = null;
    }
}
