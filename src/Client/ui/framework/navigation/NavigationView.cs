/*
 * Keeps the selected button, the row's layout and the router's screen in step. A press runs the
 * handler that SetupActionCallbacks gave the button; it selects the button first and then starts
 * the router without waiting for it. Screens come in from the other side, through the public
 * methods, to open a destination, to switch the safe button or to correct the selection after a
 * screen was reached another way. Both paths find the button through the map that Initialize
 * fills, so Initialize has to run before either. While the safe button is on it counts as the
 * active button, which lets the next selection treat a main button as a change.
 */
using Helpers.Audio;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Ranked;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.PlayerCardScreen;

namespace UI.MVVM;

/// <summary>
/// The bottom navigation bar: home, shop, season pass and player card, one shown selected, and the safe button
/// that screens outside the four switch on as a way back to the home feed. Every destination opens through the
/// router; the bar sends no screen events.
/// </summary>
public class NavigationView : View<NavigationViewModel>, INavigationView
{
    /// <summary>
    /// Goes into each StretchBy call. A resize lays the row out with equal widths, so a value that
    /// made one button wider would lose its effect at the next change of the canvas's size.
    /// </summary>
    private const float _dynamicStretchPercentage = 1.0f;

    /// <summary>The canvas whose width the buttons share; the root canvas above the bar when none is set.</summary>
    [Authored(Optional = true)]
    internal Canvas? _rootCanvas;

    [Authored]
    internal NavigationButton? _homeNavigationButton;

    [Authored]
    internal NavigationButton? _shopNavigationButton;

    [Authored]
    internal NavigationButton? _seasonPassNavigationButton;

    [Authored]
    internal NavigationButton? _playerCardNavigationButton;

    [Authored]
    internal NavigationButton? _safeButton;

    [Authored]
    internal UIContainerAnimator? _uiAnimator;

    [Authored]
    internal UIAnimationPreset? _fadeAnimationPreset;

    [Authored]
    internal UIAnimationPreset? _slideAnimationPreset;

    private RectDynamicSizeControl? _rectDynamicSizeControl;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the same rectangle that Initialize subscribed to.
    /// </summary>
    private RectTransform? _referenceRect;
    private NavigationButton? _activeNavigationButton;
    /// <summary>
    /// Maps each main button to the interface of the screen it opens. The safe button has no entry,
    /// and two buttons must not share an interface, because ActivateNavigationButton accepts only a
    /// single match.
    /// </summary>
    private readonly Dictionary<NavigationButton, Type> _navigationScreens = [];
    /// <summary>
    /// Grows with each registration and plays no part in choosing a button; a view registered twice
    /// is listed twice.
    /// </summary>
    private readonly List<IView> _navigationScreenViews = [];

    /// <summary>The button shown selected, or the safe button while it is on.</summary>
    internal NavigationButton? ActiveNavigationButton => _activeNavigationButton;

    internal IReadOnlyList<IView> NavigationScreenViews => _navigationScreenViews;

    protected override bool SendShowAndHideAnalyticEvents => false;

    public virtual void NavigateToShop()
    {
        _rectDynamicSizeControl?.StretchBy(_shopNavigationButton!.NavigationButtonRect, _dynamicStretchPercentage);
        ActivateNavigationButton(typeof(IStoreView));
        ViewManager.ShowAsync<IStoreView>(BackstackRequestType.SingleInstance, true).Forget(Logger, "NavigationView.ShowAsync");
    }

    /// <summary>
    /// Making the safe button the active one is what allows a return to the same main button. With
    /// home selected, this call unselects home; a later DisableSafeButton for IHomeScreenView finds
    /// home different from the active button and selects it again, where otherwise the early return
    /// in SetActiveNavigationButton would leave it unselected.
    /// </summary>
    public virtual void EnableSafeButton()
    {
        _safeButton!.SetEnabled(true);
        _activeNavigationButton?.SetSelected(false);
        _activeNavigationButton = _safeButton;
    }

    public virtual void DisableSafeButton() => _safeButton!.SetEnabled(false);

    /// <summary>
    /// Expects the exact interface stored in the map, such as IStoreView. Any other type throws in
    /// ActivateNavigationButton, by which time the safe button is already off.
    /// </summary>
    public virtual void DisableSafeButton(Type viewTypeToActivate)
    {
        _safeButton!.SetEnabled(false);
        ActivateNavigationButton(viewTypeToActivate);
        _rectDynamicSizeControl?.StretchBy(_activeNavigationButton!.NavigationButtonRect, _dynamicStretchPercentage);
    }

    /// <summary>
    /// Marks the bar's button of the navigation screen that <paramref name="screen"/> is, as its button would have, when
    /// the screen was reached another way (the back key going back through the router); other screens change nothing.
    /// </summary>
    public virtual void SelectButtonOf(IView screen)
    {
        foreach (var viewType in _navigationScreens.Values)
        {
            // The screen is a concrete object, so it is tested against the interface; the
            // interface itself is then passed on, since the lookup compares types for equality.
            if (viewType.IsInstanceOfType(screen))
            {
                DisableSafeButton(viewType);
                return;
            }
        }
    }

    public virtual void AnimatedHide()
    {
        // Copies: the hide that runs keeps its own settings while the fade is put back for later hides.
        _uiAnimator!.HideAnimation = _slideAnimationPreset!.Clone();
        Hide();
        _uiAnimator.HideAnimation = _fadeAnimationPreset!.Clone();
    }

    public virtual void NavigateToFeedScreen()
    {
        // Started before the home feed is requested but not awaited, so opening the feed does not
        // wait for the reset to finish.
        ResetAnimationDataAsync().Forget(Logger, "NavigationView.ResetAnimationDataAsync");
        ActivateNavigationButton(typeof(IHomeScreenView));
        ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true).Forget(Logger, "NavigationView.ShowTabViewAsync");
    }

    public virtual void RegisterNavigationScreen(IView view) => _navigationScreenViews.Add(view);

    protected override void Initialize()
    {
        var rects = new List<RectTransform>
        {
            _homeNavigationButton!.NavigationButtonRect,
            _shopNavigationButton!.NavigationButtonRect,
            _seasonPassNavigationButton!.NavigationButtonRect,
            _playerCardNavigationButton!.NavigationButtonRect,
        };
        _navigationScreens.Clear();
        _navigationScreens[_homeNavigationButton] = typeof(IHomeScreenView);
        _navigationScreens[_shopNavigationButton] = typeof(IStoreView);
        _navigationScreens[_seasonPassNavigationButton] = typeof(ISeasonPassView);
        _navigationScreens[_playerCardNavigationButton] = typeof(IPlayerCardView);
        // An authored canvas wins; without any canvas above the bar, the bar's own rectangle sets
        // the width.
        _rootCanvas ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        _referenceRect = _rootCanvas?.RectTransform ?? GameObject.GetRectTransform();
        _rectDynamicSizeControl = new RectDynamicSizeControl(rects, _referenceRect);
        _rectDynamicSizeControl.StretchAllEqualy();
        // A window can be resized: the row follows the canvas's width (every stretch of the bar keeps widths equal).
        _referenceRect.SizeChanged += OnReferenceSizeChanged;
        // Set directly because no button is active yet; from here on changes go through
        // SetActiveNavigationButton or EnableSafeButton.
        _homeNavigationButton.SetSelected(true);
        _activeNavigationButton = _homeNavigationButton;
    }

    protected override void SetupActionCallbacks()
    {
        _homeNavigationButton!.SetupActionCallbacks(OnHomeButtonClicked);
        _shopNavigationButton!.SetupActionCallbacks(OnShopButtonClicked);
        _seasonPassNavigationButton!.SetupActionCallbacks(OnSeasonPassButtonClicked);
        _playerCardNavigationButton!.SetupActionCallbacks(OnPlayerCardButtonClicked);
        _safeButton!.SetupActionCallbacks(OnSafeButtonClick);
    }

    /// <summary>
    /// An inactive season pass only makes its button unpressable; the button stays in the row and
    /// keeps its place.
    /// </summary>
    protected override void SetupDataBindings() => ViewModel.SeasonPassIsActive.BindTo(OnSeasonPassActivated);

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    /// <summary>
    /// The reference rectangle can belong to the root canvas, which may outlive the bar and would
    /// go on calling it. It is null when Initialize never ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_referenceRect != null)
        {
            _referenceRect.SizeChanged -= OnReferenceSizeChanged;
        }
        base.OnDestroy();
    }

    private void OnReferenceSizeChanged(RectTransform _) => _rectDynamicSizeControl?.StretchAllEqualy();

    private void OnSeasonPassActivated(bool isActive) => _seasonPassNavigationButton!.SetInteractable(isActive);

    private void OnHomeButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        _rectDynamicSizeControl?.StretchBy(_homeNavigationButton!.NavigationButtonRect, _dynamicStretchPercentage);
        ActivateNavigationButton(typeof(IHomeScreenView));
        // SingleInstance drops what lies above an existing entry: with home, shop and player card
        // stacked in that order, pressing home leaves home alone. The 0 asks for the first tab.
        ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true).Forget(Logger, "NavigationView.ShowTabViewAsync");
    }

    private void OnShopButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // NavigateToShop selects the button again, which then returns early because it is already
        // active.
        ActivateNavigationButton(typeof(IStoreView));
        NavigateToShop();
    }

    private void OnSeasonPassButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        _rectDynamicSizeControl?.StretchBy(_seasonPassNavigationButton!.NavigationButtonRect, _dynamicStretchPercentage);
        ActivateNavigationButton(typeof(ISeasonPassView));
        ViewManager.ShowTabViewAsync<ISeasonPassView>(BackstackRequestType.SingleInstance, 0, true).Forget(Logger, "NavigationView.ShowTabViewAsync");
    }

    private void OnPlayerCardButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        _rectDynamicSizeControl?.StretchBy(_playerCardNavigationButton!.NavigationButtonRect, _dynamicStretchPercentage);
        ActivateNavigationButton(typeof(IPlayerCardView));
        ViewManager.ShowTabViewAsync<IPlayerCardView>(BackstackRequestType.SingleInstance, 0, true).Forget(Logger, "NavigationView.ShowTabViewAsync");
    }

    // No sound: the safe button is the one quiet button of the bar.
    private void OnSafeButtonClick()
    {
        // Goes first because it moves the selection from the safe button to home; the
        // parameterless DisableSafeButton only switches the object off and selects nothing.
        NavigateToFeedScreen();
        DisableSafeButton();
    }

    private async Task ResetAnimationDataAsync()
    {
        try
        {
            await ViewModel.ResetAnimationDataAsync();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    /// <summary>
    /// Keeps at most one main button selected by unselecting the old one before the new one is
    /// recorded.
    /// </summary>
    private void SetActiveNavigationButton(NavigationButton button)
    {
        if (ReferenceEquals(button, _activeNavigationButton))
        {
            return;
        }
        _activeNavigationButton?.SetSelected(false);
        _activeNavigationButton = button;
        button.SetSelected(true);
    }

    /// <summary>
    /// Throws before the selection changes unless exactly one button matches: IStoreView gives one,
    /// while a class implementing it gives none, as does any type before Initialize has filled the
    /// map.
    /// </summary>
    private void ActivateNavigationButton(Type viewType)
    {
        var matches = _navigationScreens.Where(entry => entry.Value == viewType).Select(entry => entry.Key).ToList();
        if (matches.Count != 1)
        {
            throw new InvalidOperationException(
                $"{matches.Count} navigation buttons open {viewType.FullName}; exactly one was expected.");
        }
        SetActiveNavigationButton(matches[0]);
    }
}
