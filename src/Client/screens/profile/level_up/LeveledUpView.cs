using System.Globalization;
using System.Numerics;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Ui.ViewComponents;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.InventoryView.SubViews;

namespace UI.MVVM.LevelUp;

/// <summary>The level-up screen's view model: it holds nothing of its own.</summary>
public class LeveledUpViewModel : ViewModel
{
}

/// <summary>A lure tile of the level-up screen: one lure card, never with the upgrade marker.</summary>
public class LevelUpFishCardViewComponent : ViewComponent
{
    [Authored]
    internal LureCardViewHolder? _lureCardInfoViewHolder;

    /// <summary>The card the tile draws.</summary>
    internal LureCardViewHolder Card => _lureCardInfoViewHolder!;

    public void SetLureCardData(LureCardData lureCardData)
    {
        Card.SetData(lureCardData);
        // The screen celebrates what was unlocked; it is no place to suggest an upgrade.
        Card.UpgradeMarker.ActivateUpgrade(false);
    }

    protected override void Initialize() => InstantShow();
}

/// <summary>
/// The level-up screen over the current screen: the new level, a header and a sub-header, and a horizontally
/// scrolling row of what the level unlocked (licence tiles of regions, location tiles, lure cards, in that
/// order). Its level animation enables the close button; closing destroys the tiles and goes back.
/// </summary>
public class LeveledUpView : View<LeveledUpViewModel>, ILeveledUpView
{
    internal const string NotShownMessage = "View has not been shown yet.";
    internal const string LevelUpState = "LevelUp", ShowAnimationState = "ShowAnimation";
    internal const string SingleLevelUpTrigger = "SingleLevelUp", LevelUpAndItemsTrigger = "LevelUpAndItems";

    [Authored]
    internal UIButton? _closeLeveUpScreenButton;

    [Authored]
    internal RectTransform? _itemsParentObject;

    [Authored]
    internal SceneObjectTemplate<LevelUpFishCardViewComponent>? _fishDataContainer;

    [Authored]
    internal SceneObjectTemplate<LicenseTileViewComponent>? _licenseTileTemplate;

    [Authored]
    internal SceneObjectTemplate<LocationTileViewComponent>? _locationTileTemplate;

    [Authored]
    internal TextLabel? _levelUpNumberText;

    [Authored]
    internal TextLabel? _singleLevelUpNumberText;

    [Authored]
    internal TextLabel? _headerText;

    [Authored]
    internal TextLabel? _subHeaderText;

    [Authored]
    internal ScrollView? _unlockFishScrollRect;

    [Authored]
    internal Animator? _levelUpAnimator;

    [Authored]
    internal Animator? _backgroundAnimator;

    [Authored]
    internal HorizontalLayoutGroup? _horizontalLayoutGroup;

    [Authored]
    internal RectTransform? _mainMenuRootCanvas;

    [Authored]
    internal GameObject? _levelIconGo;

    internal List<CanvasGroup> _canvasGroups = [];

    private readonly List<GameObject> _itemLevelUpList = [];
    private ISceneObjectInstantiationService _instantiationService = null!;
    private UIContainer? _closeButtonContainer;
    private TaskCompletionSource<bool>? _viewClosedTcs;

    public void Construct(ISceneObjectInstantiationService instantiationService) => _instantiationService = instantiationService;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The tiles of the data set last, in their order.</summary>
    internal IReadOnlyList<GameObject> Tiles => _itemLevelUpList;

    /// <summary>Whether the close button reacts yet.</summary>
    internal bool CanClose => _closeLeveUpScreenButton!.Interactable;

    public async Task SetLevelUpDataAsync(UpgradeData upgradeData, LeveledUpCalledFrom calledFrom)
    {
        ArgumentNullException.ThrowIfNull(upgradeData);
        _levelIconGo!.SetActive(calledFrom is not (LeveledUpCalledFrom.UpgradeLicense or LeveledUpCalledFrom.EndFishing));
        var level = upgradeData.CurrentUserLevel.ToString(CultureInfo.InvariantCulture);
        _levelUpNumberText!.Text = level;
        _singleLevelUpNumberText!.Text = level;
        _headerText.SetLocalizationKey(upgradeData.HeaderLocalizationKey);
        _subHeaderText.SetLocalizationKey(upgradeData.SubHeaderLocalizationKey);
        await AddLicenseTilesAsync(upgradeData);
        foreach (var location in upgradeData.UnlockedLocations ?? [])
        {
            var tile = _instantiationService.Instantiate(_locationTileTemplate!, _itemsParentObject!);
            // The record's flag-named key holds the picture and its image-named key the flag.
            tile.SetLocationData(location.LocationNameLocalizationKey, location.LocationFlagAddressableKey, location.LocationImageAddressableKey);
            _itemLevelUpList.Add(tile.GameObject);
        }
        foreach (var card in upgradeData.UnlockedFishes ?? [])
        {
            var tile = _instantiationService.Instantiate(_fishDataContainer!, _itemsParentObject!);
            tile.SetLureCardData(card);
            _itemLevelUpList.Add(tile.GameObject);
        }
        StartPresentation();
    }

    public async Task AwaitViewClosedAsync()
    {
        var closed = _viewClosedTcs ?? throw new InvalidOperationException(NotShownMessage);
        await closed.Task;
        if (ReferenceEquals(_viewClosedTcs, closed))
        {
            _viewClosedTcs = null;
        }
    }

    /// <summary>Called by the level animation once the player may close the screen.</summary>
    public void OnAnimEventActivatedButton() => _closeLeveUpScreenButton!.Interactable = true;

    protected override void Initialize()
    {
        _closeButtonContainer = _closeLeveUpScreenButton!.GameObject.GetComponent<UIContainer>()
            ?? _closeLeveUpScreenButton.GameObject.Parent?.GameObject.GetComponent<UIContainer>();
        _unlockFishScrollRect!.Enabled = false;
        _levelUpAnimator!.Enabled = false;
        _closeLeveUpScreenButton.Interactable = false;
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        ButtonUtils.OnButtonPressed(_closeLeveUpScreenButton!, () =>
        {
            ResetScreen();
            ViewManager.GoBack();
            return Task.CompletedTask;
        });
    }

    protected override void ShowView()
    {
        _viewClosedTcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        AudioManager.Play(SoundEffect.LevelUp);
        _unlockFishScrollRect!.Enabled = true;
    }

    protected override void HideView()
    {
        if (_unlockFishScrollRect!.Content is { } content)
        {
            content.AnchoredPosition = Vector2.Zero;
        }
        _viewClosedTcs?.TrySetResult(true);
    }

    /// <summary>
    /// One licence tile per region, in order; a tile that fails is logged and the regions after it are skipped,
    /// so the locations and lures still follow.
    /// </summary>
    private async Task AddLicenseTilesAsync(UpgradeData upgradeData)
    {
        try
        {
            foreach (var region in upgradeData.UnlockedRegions ?? [])
            {
                var tile = _instantiationService.Instantiate(_licenseTileTemplate!, _itemsParentObject!);
                _itemLevelUpList.Add(tile.GameObject);
                var licence = region.LicenseInfo;
                await tile.SetLicenseDataAsync(region.RegionNameLocalizationKey, licence.LicenseTypeLocalizationKey, licence.ContextLocalizationKey,
                    region.RegionImageAddressableKey, licence.LicenseLevel, licence.Points, licence.MaxPoints, licence.LicenseType,
                    region.IsUnlocked, region.RegionOrderNumber, region.PlayerLevel, null, null);
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private void StartPresentation()
    {
        var levelAnimator = _levelUpAnimator!;
        if (_itemLevelUpList.Count == 0)
        {
            levelAnimator.Play(LevelUpState, 0, 0f);
            levelAnimator.SetTrigger(SingleLevelUpTrigger);
        }
        else
        {
            // With tiles of one width the first stands mid-screen when the row is at its start, and the last at its end.
            float firstWidth = _itemLevelUpList[0].GetRectTransform().Rect.Width;
            int padding = (int)(_mainMenuRootCanvas!.Rect.Width / 2f - firstWidth / 2f);
            _horizontalLayoutGroup!.Padding.Left = padding;
            _horizontalLayoutGroup.Padding.Right = padding;
            levelAnimator.Play(LevelUpState, 0, 0f);
            levelAnimator.SetTrigger(LevelUpAndItemsTrigger);
        }
        levelAnimator.Enabled = true;
        _backgroundAnimator!.Enabled = true;
        _backgroundAnimator.Play(ShowAnimationState, 0, 0f);
        _closeButtonContainer?.Show();
    }

    private void ResetScreen()
    {
        foreach (var group in _canvasGroups)
        {
            group.Alpha = 0f;
        }
        _unlockFishScrollRect!.Enabled = false;
        _closeLeveUpScreenButton!.Interactable = false;
        _levelUpAnimator!.Enabled = false;
        _backgroundAnimator!.Enabled = false;
        _closeButtonContainer?.InstantHide();
        foreach (var tile in _itemLevelUpList)
        {
            tile.Destroy();
        }
        _itemLevelUpList.Clear();
    }
}
