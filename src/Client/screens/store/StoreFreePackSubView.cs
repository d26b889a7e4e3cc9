/*
 * Shows the player's free pack in the store and lets it be claimed once its unlock time has
 * passed. The model keeps the last record it received, from a refresh or from a repository change,
 * and publishes it through FreePackData; clock ticks make it publish again when the pack unlocks.
 * The view answers each publication by rebuilding its claim product, switching between the locked
 * and the claimable look, and starting or stopping the countdown. A click passes that product to
 * the callback given by SetPurchaseInitializedCallback, so without a callback or a record no claim
 * starts.
 */
using Assets.Scripts.Helpers.Timers;
using BackendAPI.Services_Abstraction;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using Translation;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// The free-pack section's model, one for the run: it publishes the player's free-pack record with whether it can
/// be claimed on the server clock, and publishes it again once the clock passes its unlock time.
/// </summary>
public class StoreFreePackSubViewModel : SubViewModel
{
    private readonly IRepository<UserShopFreePack> _userShopFreePackRepository;
    private readonly ITimeSynchronizationService _timeSynchronizationService;
    /// <summary>
    /// Last record received, kept so that a clock tick can publish it again; null until the first
    /// refresh or repository change.
    /// </summary>
    private UserShopFreePack? _freePack;
    /// <summary>
    /// Also stops OnServerTimeTick from publishing on every tick after the unlock.
    /// </summary>
    private bool _claimable;

    public StoreFreePackSubViewModel(IRepositoryFactory repositoryFactory, ITimeSynchronizationService timeSynchronizationService)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _userShopFreePackRepository = repositoryFactory.RepositoryOf<UserShopFreePack>();
        _timeSynchronizationService = timeSynchronizationService ?? throw new ArgumentNullException(nameof(timeSynchronizationService));
    }

    public Bindable<UserShopFreePack> FreePackData { get; } = new();

    /// <summary>Whether the last record published could be claimed when it was published.</summary>
    public bool IsClaimable => _claimable;

    /// <summary>
    /// True whether the pack is locked or claimable; the data subscriptions sit in
    /// SubscribeToDataChanges, so the status listeners below have nothing to do.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // Exactly one record is expected: Single throws on none or on several.
        OnFreePackItemChanged((await _userShopFreePackRepository.GetAsync(_ => true)).Single());
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _userShopFreePackRepository.ItemChanged += OnFreePackItemChanged;
        _timeSynchronizationService.OnTimerTick += OnServerTimeTick;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _userShopFreePackRepository.ItemChanged -= OnFreePackItemChanged;
        _timeSynchronizationService.OnTimerTick -= OnServerTimeTick;
    }

    /// <summary>
    /// Takes refreshes, repository changes and the unlock tick alike. The comparison is strict:
    /// with an unlock time of 1000 the pack is still locked at 1000 and claimable at 1001. Both
    /// fields are set before publishing, so a listener that reads IsClaimable sees the value
    /// belonging to the new record.
    /// </summary>
    public void OnFreePackItemChanged(UserShopFreePack record)
    {
        _freePack = record;
        _claimable = record.UnlockTimetamp < _timeSynchronizationService.CurrentTimeStamp;
        FreePackData.SetPropertyValue(record);
    }

    public void OnServerTimeTick(long timestamp)
    {
        // Passes only on the change from locked to claimable. Publishing sets _claimable, which
        // silences later ticks until a record with a later unlock time arrives.
        if (_freePack != null && _freePack.UnlockTimetamp < timestamp && !_claimable)
        {
            OnFreePackItemChanged(_freePack);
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

/// <summary>
/// The store's free pack: locked, greyed and counting down to its unlock time, or claimable with "Open". A claim
/// goes to the store as a <see cref="ProductType.FreePack"/> product, and the button stays unclickable while it runs.
/// </summary>
public class StoreFreePackSubView : SubView<StoreFreePackSubViewModel>, IProductSubView
{
    internal const string ClaimProductId = "temp";

    [Authored]
    internal UIButton? _claimButton;

    [Authored]
    internal TextLabel? _titleLabel;

    [Authored]
    internal TextLabel? _statusLabel;

    /// <summary>The countdown; its translation holds "#TIME#".</summary>
    [Authored]
    internal TextLabel? _timerLabel;

    [Authored]
    internal Image? _packIcon;

    [Authored]
    internal Image? _backgroundImage;

    [Authored(Optional = true)]
    internal GradientEffect? _gradientEffect;

    /// <summary>The claim button's own picture, greyed with the pack icon while the pack is locked.</summary>
    [Authored(Optional = true)]
    internal Image? _claimButtonImage;

    /// <summary>
    /// Either background may be null, in which case SetElementsState leaves the current picture in
    /// place.
    /// </summary>
    internal Sprite? _unlockedBackgroundSprite;
    internal Sprite? _lockedBackgroundSprite;
    internal Color _statusUnlockedColor = Color.White;
    internal Color _titleLockedColor = new(0.72f, 0.76f, 0.8f, 1f);
    internal Color _statusLockedColor = new(0.72f, 0.76f, 0.8f, 1f);
    internal string _lockedMaterial = UIMaterials.Greyscale;
    internal float _bonusStatusSizeUnlocked = 48f;
    internal float _bonusStatusSizeLocked = 30f;

    private Func<StoreProduct, ProductType, Task>? _onPurchaseInitializedCallback;
    private StoreProduct? _claimProduct;
    private Routine? _countdown;
    private bool _claimable;
    /// <summary>
    /// True from the click until the callback ends; it blocks a second claim and keeps the button
    /// off if a new record arrives meanwhile.
    /// </summary>
    private bool _claimRunning;
    private TimeProvider _deviceClock = TimeProvider.System;

    /// <summary>The claim in progress, for tests that follow it to its end; none before the first.</summary>
    internal Task? Claim { get; private set; }

    /// <summary>Whether the countdown to the unlock runs.</summary>
    internal bool IsCountingDown => _countdown is { IsRunning: true };

    /// <summary>The device clock the countdown reads; the system clock unless a test gives its own.</summary>
    public void Construct(TimeProvider deviceClock) => _deviceClock = deviceClock ?? TimeProvider.System;

    public void SetPurchaseInitializedCallback(Func<StoreProduct, ProductType, Task>? callback) => _onPurchaseInitializedCallback = callback;

    /// <summary>
    /// Ignores the id: the product to claim is built from the free-pack record in
    /// OnFreePackDataChangedAsync.
    /// </summary>
    public void SetProductId(string productId)
    {
    }

    public void OnClaimClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // RunClaimAsync sets _claimRunning before its first await, so a second click already finds
        // it set and only plays the sound.
        if (_onPurchaseInitializedCallback is { } callback && _claimProduct is { } product && !_claimRunning)
        {
            (Claim = RunClaimAsync(callback, product)).Forget(Logger, "StoreFreePackSubView.RunClaimAsync");
        }
    }

    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void Initialize() => _claimButton!.OnClickBehaviour.Event.AddListener(OnClaimClicked);

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        // The handler is not awaited here; Forget is given the logger and a name for the running
        // task.
        ViewModel.FreePackData.BindTo(record => OnFreePackDataChangedAsync(record).Forget(Logger, "StoreFreePackSubView.OnFreePackDataChangedAsync"));
    }

    protected override void ShowView()
    {
    }

    protected override void HideView() => StopTimer();

    internal async Task OnFreePackDataChangedAsync(UserShopFreePack? record)
    {
        long now = TimeSynchronizationService.CurrentTimeStamp;
        _timerLabel!.GameObject.SetActive(record != null && now < record.UnlockTimetamp);
        // Stopped before the null check, so a missing record leaves no old countdown running.
        StopTimer();
        if (record == null)
        {
            return;
        }
        _claimProduct = new StoreProduct(ClaimProductId, null!, null!, null, record.FreePack == null ? [] : [record.FreePack], null,
            StoreProduct.PaymentTypeType.VirtualCurrency, null);
        bool state = record.UnlockTimetamp < now;
        // Applied before the icon is awaited, so the button and colours are right while the
        // picture still loads.
        SetElementsState(state);
        try
        {
            if (record.FreePack != null)
            {
                await SetUpIconAsync(record.FreePack.ContentKey);
            }
        }
        catch (Exception error)
        {
            // A picture that fails to load is only logged; the status text or the countdown is
            // still set up below.
            Logger.LogUnhandledException(error);
        }
        if (state)
        {
            _statusLabel!.SetLocalizationKey(TranslationKeys.Open);
        }
        else
        {
            ClearStatus();
            StartTimer(TimerHelper.TimestampToUtc(record.UnlockTimetamp));
        }
    }

    private void SetElementsState(bool state)
    {
        _claimable = state;
        // A record published during a claim must not turn the button back on; RunClaimAsync does
        // that at its end from _claimable.
        _claimButton!.Interactable = state && !_claimRunning;
        if (_backgroundImage != null && (state ? _unlockedBackgroundSprite : _lockedBackgroundSprite) is { } background)
        {
            _backgroundImage.Sprite = background;
        }
        if (_gradientEffect != null)
        {
            _gradientEffect.Enabled = !state;
        }
        _titleLabel!.Color = state ? _statusUnlockedColor : _titleLockedColor;
        _statusLabel!.Color = state ? _statusUnlockedColor : _statusLockedColor;
        _statusLabel.FontSize = state ? _bonusStatusSizeUnlocked : _bonusStatusSizeLocked;
        _packIcon!.Material = state ? null : _lockedMaterial;
        if (_claimButtonImage != null)
        {
            _claimButtonImage.Material = state ? null : _lockedMaterial;
        }
    }

    private async Task SetUpIconAsync(string key)
    {
        // Skips the load when the picture is already shown, under its plain or its sized key: for
        // "pack" both "pack" and "pack_S" match.
        if (_packIcon!.Sprite?.Key is { } shown && (shown == key || shown == key + "_" + nameof(SpriteSizes.S)))
        {
            return;
        }
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(key, SpriteSizes.S);
        // The view may have been destroyed while the sprite was loading.
        if (_packIcon.IsDestroyed)
        {
            return;
        }
        _packIcon.Sprite = sprite;
        // The layout creates the icon disabled, so it becomes visible only once it has a sprite.
        _packIcon.Enabled = true;
    }

    /// <summary>Calls the store with the claim product; the button comes back once the claim has ended.</summary>
    private async Task RunClaimAsync(Func<StoreProduct, ProductType, Task> callback, StoreProduct product)
    {
        _claimRunning = true;
        _claimButton!.Interactable = false;
        try
        {
            await callback(product, ProductType.FreePack);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        finally
        {
            _claimRunning = false;
            if (!_claimButton.IsDestroyed)
            {
                // Reads the state as it is now, not as it was at the click: if the claim brought a
                // record with a later unlock time, the button stays off.
                _claimButton.Interactable = _claimable;
            }
        }
    }

    private void ClearStatus()
    {
        var localized = _statusLabel!.GetComponent<LocalizedText>();
        if (localized != null)
        {
            // The key goes along with the text, so the label's localization no longer holds
            // "Open".
            localized.LocalizationKey = string.Empty;
        }
        _statusLabel.Text = string.Empty;
    }

    /// <summary>
    /// Stops the previous countdown first, so one at most runs. The countdown only writes the label
    /// from the device clock; the unlock itself comes from the model's tick on the synchronized
    /// clock.
    /// </summary>
    private void StartTimer(DateTime end)
    {
        StopTimer();
        _countdown = StartRoutine(TimerHelper.StartTimer(end, OnTimerTick, null, _deviceClock));
    }

    private void StopTimer()
    {
        StopRoutine(_countdown);
        _countdown = null;
    }

    private void OnTimerTick(TimeSpan remaining) => _timerLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining));
}
