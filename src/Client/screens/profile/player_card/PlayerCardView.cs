namespace UI.MVVM.PlayerCardScreen;

/// <summary>The player card's view model; the card itself holds no state.</summary>
public class PlayerCardViewModel : ViewModel
{
}

/// <summary>
/// The player card: the tab container of the profile pages (licences, statistics, progress, account, settings),
/// opened from the navigation bar on the licence collection. It owns the country, language and graphics choices
/// that the account and settings pages ask for, and hides both bars while one of them is up.
/// </summary>
public class PlayerCardView : TabContainerView<PlayerCardViewModel>, IPlayerCardView
{
    private IPlayerCardSelectCountrySubView _playerCardSelectCountrySubView = null!;
    private IPlayerCardSelectGraphicsConfigSubView _playerCardSelectGraphicsConfigSubView = null!;
    private IPlayerCardSelectLanguageSubView _playerCardSelectLanguageSubView = null!;
    private IPlayerCardAccountTabSubView _playerCardAccountSubView = null!;
    private IPlayerCardSettingsTabSubView _playerCardSettingsSubView = null!;

    public override int DefaultTabIndex => PlayerCardTabs.LicensesTab;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
        base.Initialize();
        _playerCardSelectCountrySubView = GetSubView<IPlayerCardSelectCountrySubView>();
        _playerCardSelectGraphicsConfigSubView = GetSubView<IPlayerCardSelectGraphicsConfigSubView>();
        _playerCardSelectLanguageSubView = GetSubView<IPlayerCardSelectLanguageSubView>();
        _playerCardAccountSubView = GetSubView<IPlayerCardAccountTabSubView>();
        _playerCardSettingsSubView = GetSubView<IPlayerCardSettingsTabSubView>();
        NavigationView.RegisterNavigationScreen(this);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _playerCardAccountSubView.SetActionCallbacks(OnShowCountries);
        _playerCardSettingsSubView.SetActionCallbacks(OnShowLanguageSelector, OnShowGraphicsSelector);
    }

    private void OnShowCountries() => ShowPopup(_playerCardSelectCountrySubView);

    private void OnShowLanguageSelector() => ShowPopup(_playerCardSelectLanguageSubView);

    private void OnShowGraphicsSelector() => ShowPopup(_playerCardSelectGraphicsConfigSubView);

    // The popup brings both bars back itself when it closes.
    private void ShowPopup(IDisplayable popup)
    {
        popup.Show();
        TopBarController.Hide();
        NavigationView.Hide();
    }
}
