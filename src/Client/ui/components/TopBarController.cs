using System.Globalization;
using BackendAPI.Domain.Logging;
using Helpers.Audio;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.AnglersCareerScreen;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The strip along the top of the menu screens: coins, gems, level and experience, with the shortcuts to the
/// store's coins and gems sections and to the anglers career. Screens decide whether it is visible; show and
/// hide requests in the state it is already in are ignored, so several screens asking do not restart anything.
/// </summary>
public class TopBarController : Displayable, ITopBarController
{
    [Authored]
    internal UIContainer? _viewComponent;

    [Authored]
    internal TextLabel? _coinsLabel;

    [Authored]
    internal TextLabel? _gemsLabel;

    [Authored]
    internal TextLabel? _experienceLabel;

    [Authored]
    internal TextLabel? _levelLabel;

    [Authored(Optional = true)]
    internal UIButton? _coinsButton;

    [Authored(Optional = true)]
    internal UIButton? _gemsButton;

    [Authored(Optional = true)]
    internal UIButton? _playerProgressButton;

    [Authored]
    internal UIContainerAnimator? _uiAnimator;

    [Authored]
    internal UIAnimationPreset? _fadeAnimationPreset;

    [Authored]
    internal UIAnimationPreset? _slideAnimationPreset;

    private TopBarViewModel _topBarViewModel = null!;
    private INavigationView _navigationController = null!;
    private ViewManager _viewManager = null!;
    private ILogger _logger = null!;

    /// <summary>Binds the labels; the logger takes the failures of the refreshes and shortcuts, which reach no caller.</summary>
    public void Construct(TopBarViewModel topBarViewModel, INavigationView navigationController, ViewManager viewManager, ILogger logger)
    {
        _logger = logger;
        _topBarViewModel = topBarViewModel;
        _navigationController = navigationController;
        _viewManager = viewManager;
        _topBarViewModel.Coins.BindTo(OnCoinsChanged);
        _topBarViewModel.Gems.BindTo(OnGemsChanged);
        _topBarViewModel.UserProgress.BindTo(OnUserProgressChanged);
        _topBarViewModel.DisableShopNavigationOnboarding.BindTo(OnDisableShopNavigationChanged);
    }

    protected override VisibilityState VisibilityState => Container.VisibilityState;

    private UIContainer Container => _viewComponent ?? throw new InvalidOperationException("The top bar has no container.");

    public bool IsVisible() => Container.IsVisible;

    public override void Show() => Show(instant: false);

    public override void InstantShow() => Show(instant: true);

    public override void Hide() => Hide(instant: false);

    public override void InstantHide() => Hide(instant: true);

    public virtual void AnimatedHide()
    {
        // Copies: the running hide keeps the slide while the fade is put back for every later hide.
        _uiAnimator!.HideAnimation = _slideAnimationPreset!.Clone();
        Hide();
        _uiAnimator.HideAnimation = _fadeAnimationPreset!.Clone();
    }

    public override void UpdateView()
    {
        if (IsVisible())
        {
            RefreshAsync().Forget(_logger, "TopBarController.RefreshAsync");
        }
    }

    protected override void Start()
    {
        _coinsButton?.OnPointerDownBehaviour.Event.AddListener(OnCoinsButtonPressed);
        _gemsButton?.OnPointerDownBehaviour.Event.AddListener(OnGemsButtonPressed);
        _playerProgressButton?.OnPointerDownBehaviour.Event.AddListener(OnPlayerProgressButtonPressed);
    }

    private void Show(bool instant)
    {
        if (IsVisible())
        {
            return;
        }
        if (instant)
        {
            Container.InstantShow();
        }
        else
        {
            Container.Show();
        }
        RefreshAsync().Forget(_logger, "TopBarController.RefreshAsync");
        _topBarViewModel.SubscribeToDataChanges();
    }

    private void Hide(bool instant)
    {
        if (!IsVisible())
        {
            return;
        }
        if (instant)
        {
            Container.InstantHide();
        }
        else
        {
            Container.Hide();
        }
        _topBarViewModel.UnsubscribeFromDataChanges();
    }

    // A failed refresh leaves the values as they were and is reported to no caller.
    private async Task RefreshAsync()
    {
        try
        {
            await _topBarViewModel.UpdateDataAsync();
        }
        catch (Exception error)
        {
            _logger.LogHandledException(error);
        }
    }

    private void OnCoinsChanged(long coins) => _coinsLabel!.Text = coins.ToString(CultureInfo.InvariantCulture);

    private void OnGemsChanged(long gems) => _gemsLabel!.Text = gems.ToString(CultureInfo.InvariantCulture);

    private void OnUserProgressChanged(UserProgress progress)
    {
        _levelLabel!.Text = progress.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        _experienceLabel!.Text = progress.CurrentExperience.ToString(CultureInfo.InvariantCulture) + "/"
            + progress.ExperienceToNextLevel.ToString(CultureInfo.InvariantCulture);
    }

    private void OnDisableShopNavigationChanged(bool disabled)
    {
        foreach (var button in new[] { _coinsButton, _gemsButton, _playerProgressButton })
        {
            if (button != null)
            {
                button.Interactable = !disabled;
            }
        }
    }

    private void OnCoinsButtonPressed() => OpenStoreSectionAsync(StoreContentSection.Coins).Forget(_logger, "TopBarController.OpenStoreSectionAsync");

    private void OnGemsButtonPressed() => OpenStoreSectionAsync(StoreContentSection.Gems).Forget(_logger, "TopBarController.OpenStoreSectionAsync");

    /// <summary>The store opens only once the section is chosen; when choosing fails nothing opens.</summary>
    private async Task OpenStoreSectionAsync(StoreContentSection section)
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        try
        {
            await _topBarViewModel.NavigateToStoreSection(section);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
            return;
        }
        _navigationController.NavigateToFeedScreen();
        _navigationController.NavigateToShop();
    }

    private void OnPlayerProgressButtonPressed()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        _viewManager.ShowAsync<AnglersCareerView>(BackstackRequestType.SingleInstance, true).Forget(_logger, "TopBarController.ShowAsync");
    }
}
