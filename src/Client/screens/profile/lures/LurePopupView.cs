/*
 * Shows one lure's card, lets the player hold a button to preview the maximum level, and runs the
 * upgrade. SetLureId asks the view model for a card, and the binding brings it to ShowCardAsync,
 * which draws it. An upgrade runs on two paths: OnUpgradeButtonPressedAsync calls the backend and
 * starts the animation, while PresentUpgradeAsync receives the result and waits on
 * _upgradeLureTcs. The animation events draw the new level from _lureCardData, and
 * ResetElementsOnAnimEvent completes that source so the presentation can go on.
 */
using System.Globalization;
using BackendAPI.Domain.Logging;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using SharedContracts.Exceptions;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Ui.Views;
using UI.MVVM.InventoryView.SubViews;
using UI.MVVM.LevelUp;
using Tidecall.Client.Screens.Store;

namespace UI.MVVM.Common.LurePopup;

/// <summary>
/// One lure in detail and its upgrade. The upgrade runs through the backend, then the animation draws the new
/// level; what the upgrade gave (a level-up, rewards, unlocked modes) is presented after the animation's last event.
/// </summary>
public class LurePopupView : View<LurePopupViewModel>, ILurePopupView
{
    internal const string UpgradeAnimationState = "UpgradeLureAnimation", UpgradeSound = "UpgradeFish";
    internal const string UpgradeKey = "Upgrade", MaxLevelKey = "Max_Level";
    internal const float PreviewAlpha = 0.5f;

    [Authored] internal UIButton? _upgradeButton, _closeButton, _maxLevelButton;
    [Authored] internal GameObject? _upgradeCostGroup;
    [Authored] internal TextLabel? _upgradeButtonLabel, _upgradeCost;
    [Authored] internal FadeOverlay? _fadeOverlay;
    [Authored] internal Loader? _loader;
    [Authored] internal Animator? _animator;
    [Authored] internal CloseScreenIfClickedOutside? _closeScreenIfClickedOutside;
    [Authored] internal CanvasGroup? _maxLevelButtonCanvasGroup;

    private IRewardScreenView _rewardScreenView = null!;
    private IUnlockedGameModePopupView _unlockedGameModePopupView = null!;
    private ILurePopupHeaderViewComponent? _header;
    private ILurePopupInfoViewComponent? _info;

    internal string? _currentLureId;
    internal LureCardData? _lureCardData;
    /// <summary>
    /// Set by SetButtons from the card's levels; SetCardsCount and the stat drawing read it, so
    /// SetButtons has to run before them.
    /// </summary>
    internal bool _maxLvlReach;
    /// <summary>
    /// Kept with _cardsToNextLevel so that OnMaxLevelReleased can put the header's card count back
    /// after the preview.
    /// </summary>
    internal int _currentCardAmount;
    internal int _cardsToNextLevel;
    internal bool _useImperialSystem;
    /// <summary>
    /// True from the press of the upgrade button until the last animation event or a failure.
    /// Meanwhile a new card is stored, but its stats, stars and level are not drawn.
    /// </summary>
    internal bool _upgradeAnim;
    /// <summary>
    /// Links the button handler, the animation and PresentUpgradeAsync. It is non-null only while
    /// an upgrade is under way; a result that arrives without it is not presented.
    /// </summary>
    internal TaskCompletionSource<bool>? _upgradeLureTcs;

    public void Construct(IRewardScreenView rewardScreenView, IUnlockedGameModePopupView unlockedGameModePopupView)
    {
        _rewardScreenView = rewardScreenView;
        _unlockedGameModePopupView = unlockedGameModePopupView;
    }

    protected override bool SendShowAndHideAnalyticEvents => true;

    internal ILurePopupHeaderViewComponent Header => _header!;

    internal ILurePopupInfoViewComponent Info => _info!;

    /// <summary>
    /// The id is stored before the view model is asked, because ShowCardAsync drops a card whose
    /// inventory id differs from it. Clearing _lureCardData makes the next card load its picture
    /// and header data again. A null inventory id stands for a fish not caught yet.
    /// </summary>
    public void SetLureId(string? inventoryFishId, string virtualItemFishId)
    {
        _currentLureId = inventoryFishId;
        _lureCardData = null;
        ViewModel.UpdateFishInfo(inventoryFishId, virtualItemFishId);
    }

    protected override void Initialize()
    {
        _animator!.Enabled = false;
        _upgradeAnim = false;
        _header = GetViewComponent<ILurePopupHeaderViewComponent>();
        _info = GetViewComponent<ILurePopupInfoViewComponent>();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LureCardDataBinding.BindTo(card => ShowCardAsync(card).Forget(Logger, "LurePopupView.ShowCardAsync"));
        ViewModel.HighScore.BindTo(points => Header.SetHighScore(points));
        // Only remembers the unit; the next drawing of sizes picks it up, and nothing is redrawn
        // here.
        ViewModel.UseImperialSystem.BindTo(imperial => _useImperialSystem = imperial);
        ViewModel.UpgradeFishData.BindTo(result => PresentUpgradeAsync(result).Forget(Logger, "LurePopupView.PresentUpgradeAsync"));
    }

    protected override void SetupActionCallbacks()
    {
        ButtonUtils.OnButtonPressed(_upgradeButton!, OnUpgradeButtonPressedAsync);
        ButtonUtils.OnButtonPressed(_closeButton!, OnCloseButtonPressed);
        _maxLevelButton!.OnPointerDownBehaviour.Event.AddListener(OnMaxLevelPressed);
        _maxLevelButton.OnPointerUpBehaviour.Event.AddListener(OnMaxLevelReleased);
    }

    protected override void ShowView()
    {
        _header?.InstantShow();
        _info?.InstantShow();
        // A popup hidden while the maximum-level button was held would still have the dimmed alpha
        // of 0.5.
        _maxLevelButtonCanvasGroup!.Alpha = 1f;
    }

    protected override void HideView()
    {
    }

    internal async Task ShowCardAsync(LureCardData card)
    {
        try
        {
            // A card for a lure other than the current one is ignored. Two null ids compare as
            // equal, so the card of an uncaught fish passes.
            if (!string.Equals(card.InventoryItemId, _currentLureId, StringComparison.Ordinal))
            {
                return;
            }
            // True only for the first card after SetLureId. A refresh of the same lure, such as
            // the one after an upgrade, keeps the picture and name already shown.
            if (_lureCardData == null)
            {
                var picture = await SpriteLoader.LoadSizedSpriteAsync(card.IconAddressableKey, SpriteSizes.L);
                Header.SetData(card.FishRarity, card.NameLocalizationKey, picture);
            }
            _lureCardData = card;
            SetButtons(card);
            SetCardsCount(card);
            SetLurePopupComponents(card);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private void SetButtons(LureCardData card)
    {
        // At level 4 of 5 the cost and both buttons show; at 5 of 5 the cost text is emptied and
        // the cost group and both buttons are hidden.
        bool upgradable = card.CurrentLevel < card.MaxLevel;
        _maxLvlReach = !upgradable;
        _upgradeButtonLabel.SetLocalizationKey(upgradable ? UpgradeKey : MaxLevelKey);
        _upgradeCost!.Text = upgradable ? card.NrCoinsToNextLevel.ToString(CultureInfo.InvariantCulture) : string.Empty;
        _upgradeCostGroup!.SetActive(upgradable);
        _maxLevelButton!.GameObject.SetActive(upgradable);
        _upgradeButton!.GameObject.SetActive(upgradable);
    }

    private void SetCardsCount(LureCardData card)
    {
        // At the maximum level the last amount is kept rather than overwritten, and the header is
        // told through the flag that no next level exists.
        if (!_maxLvlReach)
        {
            _currentCardAmount = card.CurrencyAmountOwned;
        }
        _cardsToNextLevel = card.NrCardsToNextLevel;
        Header.SetCards(_currentCardAmount, _cardsToNextLevel, _maxLvlReach);
    }

    private void SetLurePopupComponents(LureCardData card)
    {
        // Stored before the early return below, because during an upgrade the animation events
        // read the new level and sizes from this field.
        _lureCardData = card;
        if (_upgradeAnim)
        {
            return;
        }
        Info.SetFishInfoStats(card.MinLength, card.NextLevelLengthIncrease, card.MinWeight, card.NextLevelWeightIncrease, card.NextLevelXpGain,
            _maxLvlReach, false, _useImperialSystem);
        Info.SetStars(false, card.CurrentLevel);
        Header.SetLevel(card.CurrentLevel);
    }

    /// <summary>
    /// Draws the maximum level for as long as the button is held, without touching _lureCardData,
    /// so OnMaxLevelReleased can restore the real values from the same card. The upgrade button is
    /// hidden meanwhile.
    /// </summary>
    internal void OnMaxLevelPressed()
    {
        if (_lureCardData is not { } card)
        {
            return;
        }
        AudioManager.Play(SoundEffect.ButtonClick);
        Info.SetToMaxLevel(card.MinLength, card.MaxLength, card.MinWeight, card.MaxWeight, _useImperialSystem);
        Info.SetStars(false, card.MaxLevel);
        Header.SetToMaxLevel(card.MaxLevel);
        _upgradeButton!.GameObject.SetActive(false);
        _maxLevelButtonCanvasGroup!.Alpha = PreviewAlpha;
    }

    internal void OnMaxLevelReleased()
    {
        if (_lureCardData is not { } card)
        {
            return;
        }
        Info.SetToCurrentLevel(card.MinLength, card.NextLevelLengthIncrease, card.MinWeight, card.NextLevelWeightIncrease, card.NextLevelXpGain,
            _maxLvlReach, false, _useImperialSystem);
        Info.SetStars(false, card.CurrentLevel);
        _maxLevelButtonCanvasGroup!.Alpha = 1f;
        Header.SetToCurrentLevel(card.CurrentLevel, _currentCardAmount, _cardsToNextLevel);
        // Can be shown without a level check, since SetButtons offers the maximum-level button
        // only while the lure is still upgradable.
        _upgradeButton!.GameObject.SetActive(true);
    }

    private Task OnCloseButtonPressed()
    {
        ViewManager.GoBack();
        return Task.CompletedTask;
    }

    internal async Task OnUpgradeButtonPressedAsync()
    {
        // Taken once, because the refresh after the backend call replaces the field. On a refusal
        // the missing funds are then measured against the level the player tried to leave.
        var card = _lureCardData;
        if (card?.InventoryItemId is not { } itemId)
        {
            // A fish not caught yet has no record to upgrade: the player is told what is missing (its cards, and the
            // coins when short of them too) instead of a button that does nothing.
            if (card != null)
            {
                AudioManager.Play(SoundEffect.ButtonClick);
                ShowMissingFunds(card, null);
            }
            return;
        }
        UIBlocker.Instance?.ActivateBlocker();
        // Must exist before the backend call, since the result is published inside that call and
        // PresentUpgradeAsync gives up when it finds no pending source. Asynchronous continuations
        // keep the presentation from running inside the animation event that completes it.
        _upgradeLureTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _upgradeButton!.Interactable = false;
        _loader!.EnableLoader();
        _fadeOverlay!.InstantShow();
        _closeScreenIfClickedOutside!.Enabled = false;
        // Set before the refresh below, so the new card does not show its level and stats ahead of
        // the animation.
        _upgradeAnim = true;
        try
        {
            await ViewModel.UpgradeFishAsync(itemId);
            // Publishes the card again from the repositories, which gives the animation events the
            // values they draw.
            ViewModel.UpdateFishInfo(card.InventoryItemId, card.FishConfigId);
            AudioManager.Play(UpgradeSound);
            // The animator is kept disabled between upgrades, by Initialize and by the last
            // animation event, so it is enabled before the state is played.
            _animator!.Enabled = true;
            _maxLevelButton!.Interactable = false;
            _closeButton!.Interactable = false;
            _animator.Play(UpgradeAnimationState, 0, 0f);
        }
        catch (InsufficientFundsException error)
        {
            // The message is started first, then the popup is unlocked; ShowMissingFunds does not
            // wait for the message to close.
            ShowMissingFunds(card, error);
            HandleUpgradeException(error);
        }
        catch (TimeoutException error)
        {
            Logger.LogHandledException(error);
            HandleUpgradeException(error);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            HandleUpgradeException(error);
        }
    }

    /// <summary>
    /// Asks the view model which funds the local records lack and shows the matching message. The
    /// view model throws InvalidOperationException when they lack nothing; that is caught here, and
    /// logged only if a backend refusal came with the call. For an uncaught fish the error is null,
    /// so nothing is shown or logged in that case.
    /// </summary>
    private void ShowMissingFunds(LureCardData card, InsufficientFundsException? error)
    {
        try
        {
            if (LurePopupViewModel.MessageKeyOf(ViewModel.GetMissingFundsType(card)) is { } key)
            {
                ViewManager.ShowLocalizedContextualMessageAsync(key).Forget(Logger, "LurePopupView.ShowLocalizedContextualMessageAsync");
            }
        }
        catch (InvalidOperationException)
        {
            // The backend refused while the local records suffice: there is nothing to tell the player.
            if (error != null)
            {
                Logger.LogHandledException(error);
            }
        }
    }

    /// <summary>
    /// Gives the popup back after a failed upgrade: the animation that would lift the loader and the overlay
    /// never runs, so they go here.
    /// </summary>
    private void HandleUpgradeException(Exception error)
    {
        try
        {
            // Matters when the failure comes after the result was published, for instance from the
            // card refresh: PresentUpgradeAsync is then already waiting, and the exception takes
            // it to its catch, so no level-up or reward is shown.
            _upgradeLureTcs?.TrySetException(error);
        }
        finally
        {
            // The cleanup sits in a finally block so the controls come back even if completing the
            // source throws.
            _upgradeLureTcs = null;
            _loader!.DisableLoader();
            _fadeOverlay!.InstantHide();
            _upgradeButton!.Interactable = true;
            _closeButton!.Interactable = true;
            _maxLevelButton!.Interactable = true;
            _closeScreenIfClickedOutside!.Enabled = true;
            _upgradeAnim = false;
            UIBlocker.Instance?.DeactivateBlocker();
        }
    }

    /// <summary>Animation event: the new level in the header and its star.</summary>
    public void SetLevelTextOnAnimEvent()
    {
        if (_lureCardData is not { } card)
        {
            return;
        }
        Header.SetLevel(card.CurrentLevel);
        // The first argument is true here and false in the plain drawing, which sets this animated
        // change apart from an instant one.
        Info.SetStars(true, card.CurrentLevel);
    }

    /// <summary>Animation event: the new sizes, the bars moving toward the next level.</summary>
    public void SetTextsOnAnimEvent()
    {
        if (_lureCardData is not { } card)
        {
            return;
        }
        Info.SetFishInfoStats(card.MinLength, card.NextLevelLengthIncrease, card.MinWeight, card.NextLevelWeightIncrease, card.NextLevelXpGain,
            _maxLvlReach, true, _useImperialSystem);
        Header.SetLevelTextForAnim(card.CurrentLevel);
    }

    /// <summary>Animation event at the end: the popup is usable again and the after-upgrade sequence may go on.</summary>
    public void ResetElementsOnAnimEvent()
    {
        _animator!.Enabled = false;
        _loader!.DisableLoader();
        _fadeOverlay!.InstantHide();
        _upgradeButton!.Interactable = true;
        _maxLevelButton!.Interactable = true;
        _closeButton!.Interactable = true;
        _closeScreenIfClickedOutside!.Enabled = true;
        _upgradeAnim = false;
        // The field is cleared before the source is completed, so the waiting presentation never
        // sees a finished source there and a new upgrade can store its own. The controls are
        // already restored when the presentation resumes.
        var pending = _upgradeLureTcs;
        _upgradeLureTcs = null;
        pending?.TrySetResult(true);
    }

    /// <summary>
    /// Receives each published upgrade result, usually before the animation has begun, and holds it
    /// until the last animation event. Then the steps run strictly one after another: the level-up
    /// view until it closes, the rewards until they are collected, and the unlocked modes one by
    /// one. A part missing from the result is skipped.
    /// </summary>
    internal async Task PresentUpgradeAsync(UpgradeItemResult result)
    {
        try
        {
            if (_upgradeLureTcs is not { } pending)
            {
                return;
            }
            await pending.Task;
            if (result.UpgradeData is { } levelUp)
            {
                // The level-up data is set before the view shows, and the previous view stays
                // visible behind it.
                var shown = await ViewManager.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
                    view => view.SetLevelUpDataAsync(levelUp, LeveledUpCalledFrom.UpgradeLure), hidePreviousView: false);
                if (shown != null)
                {
                    await shown.AwaitViewClosedAsync();
                }
            }
            if (result.Rewards is { } rewards)
            {
                await _rewardScreenView.ShowAndAwaitRewardsCollectedAsync(rewards);
            }
            // A null list and an empty one both skip this block, so the view goes back only if
            // there is a mode to present. With two modes it goes back once and then shows two
            // popups in turn.
            if (result.UpgradeData?.UnlockedGameModes is { Count: > 0 } modes)
            {
                await ViewManager.GoBackAsync();
                foreach (var mode in modes)
                {
                    await _unlockedGameModePopupView.ShowAndConfirmAsync(mode);
                }
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
