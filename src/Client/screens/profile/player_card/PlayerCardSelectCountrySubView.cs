using Player;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The country choice of the player card, run as a modal popup.</summary>
public interface IPlayerCardSelectCountrySubView : IPopupSubView
{
    /// <summary>Opens the choice in the modal layer; completes once a confirmed country has closed it.</summary>
    Task<bool> ShowPopupAsync();
}

/// <summary>
/// A search field over the list of countries, the player's own selected; confirming a country sends it and closes
/// the popup whatever the backend answered. Nothing else closes it.
/// </summary>
public class PlayerCardSelectCountrySubView : PlayerCardChoiceSubView<PlayerCardSelectCountrySubViewModel>, IPlayerCardSelectCountrySubView
{
    /// <summary>How long the no-connection symbol blinks after a time-out.</summary>
    internal const float NoConnectionBlinkSeconds = 2.2f;

    [Authored]
    internal TextInput? _searchCountryInputField;

    [Authored]
    internal SelectCountryListView? _countriesListView;

    [Authored]
    internal FadePanel? _loaderFadePanel;

    protected override void Initialize()
    {
        _searchCountryInputField!.OnValueChanged.AddListener(Search);
        _countriesListView!.OnConfirmSelection(flag =>
        {
            if (flag?.CountryCode is { } code)
            {
                ChangeCountry(code);
            }
        });
    }

    protected override void ShowView() => _searchCountryInputField!.Text = string.Empty;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.Flags.BindTo(_countriesListView!.UpdateContent);
        ViewModel.PlayersCountryFlag.BindTo(OnPlayersCountryFlagChanged);
    }

    public void Search(string text) => ViewModel.SearchCountry(text);

    public void OnPlayersCountryFlagChanged(FlagInfo flag) => _countriesListView!.SelectItem(flag);

    /// <summary>Sends the country, then closes the popup whatever happened; a failure is logged, a time-out also blinks the symbol.</summary>
    public void ChangeCountry(string countryCode) => (LastConfirmation = ChangeCountryAsync(countryCode)).Forget(Logger, "PlayerCardSelectCountrySubView.ChangeCountryAsync");

    private async Task ChangeCountryAsync(string countryCode)
    {
        _loaderFadePanel!.InstantShowFadePanel();
        try
        {
            await ViewModel.ChangeCountryAsync(countryCode);
        }
        catch (TimeoutException error)
        {
            Logger.LogHandledException(error);
            NoWifiSymbol.InstanceIn(Runtime)?.ShowAndBlink(NoConnectionBlinkSeconds);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        Close();
        ShowChrome();
        Hide();
        await _loaderFadePanel.HideFadePanelAsync();
    }
}
