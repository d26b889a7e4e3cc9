using System.Globalization;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using RetryManager;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Gameplay;
using UI.MVVM.RankedModeScreen.SubViewModels;

namespace TidecallClient.Ui.Views;

/// <summary>
/// The screen shown while the backend looks for an opponent: the player's rank badge and title, a searching
/// animation and a cancel button that greys out once the backend asks for the confirmation, when the title
/// says the opponent is found. Showing it sends
/// the request; the view model's triggers lead on to the duel screen, back to the ranked screen or home.
/// </summary>
public class SearchForOpponentView : View<RankedModeViewModel>, ISearchForOpponentView
{
    internal const string RankKeyPrefix = "Rank_";
    internal const string SearchingKey = "Searching_For_Opponent";
    internal const string FoundKey = "Opponent_Found";
    internal const float NoWifiSeconds = 10f;

    [Authored] internal TextLabel? _title;
    [Authored] internal Image? _badge;
    [Authored] internal TextLabel? _rankName;
    [Authored] internal UIButton? _cancelButton;
    [Authored] internal Image? _cancelButtonImage;
    [Authored] internal Animator? _animator;
    internal string _grayscaleMaterial = UIMaterials.Greyscale;

    private string? _originalButtonMaterial;

    // Set while the backend's confirmation request is handled: a cancel ending then must not offer cancel again.
    private bool _confirming;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>Makes the cancel button pressable in its own look, or not and grey.</summary>
    public void SetCancelButtonEnabledState(bool enabled) => SearchForOpponentPanel.SetCancelButtonEnabledState(
        _cancelButton!, _cancelButtonImage!, enabled, _originalButtonMaterial, _grayscaleMaterial);

    /// <summary>Shows the badge "SP_Rank_{rank}" at size L and the title "Rank_{rank}".</summary>
    public Task SetBadgeAndTitleAsync(int rank) => SearchForOpponentPanel.SetBadgeAndTitleAsync(_badge!, _rankName!, rank);

    protected override void Start()
    {
        ViewManager.RegisterView<ISearchForOpponentView>(this);
        if (!IsInitialized)
        {
            SetupView();
        }
    }

    protected override void Initialize() => _originalButtonMaterial = _cancelButtonImage!.Material;

    protected override void SetupActionCallbacks() => ButtonUtils.OnButtonPressed(_cancelButton!, OnCancelPressedAsync);

    protected override void SetupDataBindings()
    {
        ViewModel.PlayerRank.BindTo(rank => SetBadgeAndTitleLoggedAsync(rank).Forget(Logger, "SearchForOpponentView.SetBadgeAndTitleLoggedAsync"));
        ViewModel.ShowNoWifiSymbol.BindTo(OnShowNoWifiSymbol);
        ViewModel.DuelConfirmationRequested.BindTo(OnDuelConfirmationRequested);
        ViewModel.DuelStarted.BindTo(locationId => OpenDuelScreenAsync(locationId).Forget(Logger, "SearchForOpponentView.OpenDuelScreenAsync"));
        ViewModel.DuelCanceled.BindTo(OnDuelCanceled);
        ViewModel.LeagueFinished.BindTo(OnLeagueFinished);
        ViewModel.ErrorPopupData.BindTo(data => OnErrorPopupDataAsync(data).Forget(Logger, "SearchForOpponentView.OnErrorPopupDataAsync"));
    }

    protected override void ShowView()
    {
        _confirming = false;
        _title!.SetLocalizationKey(SearchingKey);
        _animator!.Enabled = true;
        RequestDuelAsync().Forget(Logger, "SearchForOpponentView.RequestDuelAsync");
    }

    protected override void HideView()
    {
    }

    protected override void OnHideEnded()
    {
        _animator!.Enabled = false;
        SetCancelButtonEnabledState(true);
    }

    private async Task RequestDuelAsync()
    {
        try
        {
            await ViewModel.RequestDuelAsync();
        }
        catch (RetryPolicyFailedException error)
        {
            Logger.LogHandledException(error);
            await ShowErrorThenGoHomeAsync("Check_Internet_Connection");
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            await ShowErrorThenGoHomeAsync("Unknown_Error_Description");
        }
    }

    private async Task ShowErrorThenGoHomeAsync(string bodyKey)
    {
        SetCancelButtonEnabledState(true);
        try
        {
            await ViewManager.ConfirmWithPopupAsync("Error", bodyKey, "Ok", null, ConfirmPopupStyle.Default);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        NavigationView.NavigateToFeedScreen();
    }

    /// <summary>
    /// The confirmation or the duel-state refresh ran out of retries: the player is told and taken back to the
    /// ranked screen, so the search never hangs on with its cancel greyed out.
    /// </summary>
    private async Task OnErrorPopupDataAsync(ErrorPopupData data)
    {
        if (data is not { ShowErrorPopup: true })
        {
            return;
        }
        try
        {
            await ViewManager.ConfirmWithPopupAsync("Error", "Check_Internet_Connection", "Ok", null, ConfirmPopupStyle.Default);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        SetCancelButtonEnabledState(true);
        ViewManager.GoBack();
    }

    private async Task OnCancelPressedAsync()
    {
        SetCancelButtonEnabledState(false);
        try
        {
            await ViewModel.CancelDuelAsync();
        }
        catch (Exception error)
        {
            Logger.LogHandledException(error);
        }
        // A cancel that went through has left this view; one that failed leaves the player free to try again.
        if (!_confirming && IsVisible())
        {
            SetCancelButtonEnabledState(true);
        }
    }

    private async Task SetBadgeAndTitleLoggedAsync(int rank)
    {
        try
        {
            await SetBadgeAndTitleAsync(rank);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private void OnShowNoWifiSymbol(bool shown)
    {
        if (shown)
        {
            NoWifiSymbol.InstanceIn(Runtime)?.ShowAndBlink(NoWifiSeconds);
        }
        else
        {
            NoWifiSymbol.InstanceIn(Runtime)?.Hide();
        }
    }

    private void OnDuelConfirmationRequested()
    {
        _confirming = true;
        // The backend has found the opponent: the search is over while the duel is being confirmed.
        _title!.SetLocalizationKey(FoundKey);
        SetCancelButtonEnabledState(false);
    }

    private Task OpenDuelScreenAsync(string locationId) =>
        ViewManager.ExecuteThenShowAsync<IDuelGamelayView>(BackstackRequestType.SingleInstance, duelView =>
        {
            duelView.SetLocationId(locationId);
            return Task.CompletedTask;
        }, hidePreviousView: true);

    private void OnDuelCanceled()
    {
        SetCancelButtonEnabledState(true);
        ViewManager.GoBack();
    }

    private void OnLeagueFinished()
    {
        SetCancelButtonEnabledState(true);
        NavigationView.NavigateToFeedScreen();
    }
}

/// <summary>What the search view and its widget form share: the badge and title of a rank and the cancel button's two looks.</summary>
internal static class SearchForOpponentPanel
{
    public static void SetCancelButtonEnabledState(UIButton button, Image image, bool enabled, string? originalMaterial, string grayscaleMaterial)
    {
        button.Interactable = enabled;
        image.Material = enabled ? originalMaterial : grayscaleMaterial;
    }

    public static async Task SetBadgeAndTitleAsync(Image badge, TextLabel rankName, int rank)
    {
        var key = string.Format(CultureInfo.InvariantCulture, "SP_{0}{1}", SearchForOpponentView.RankKeyPrefix, rank);
        badge.Sprite = await SpriteLoader.LoadSizedSpriteAsync(key, SpriteSizes.L);
        rankName.SetLocalizationKey(string.Format(CultureInfo.InvariantCulture, "{0}{1}", SearchForOpponentView.RankKeyPrefix, rank));
    }
}
