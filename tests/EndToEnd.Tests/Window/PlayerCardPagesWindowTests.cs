/*
 * Runs the started game to its home screen, lays a plain page over it and shows the account tab,
 * the country popup and the settings tab there in turn. Layouts become views through the menu
 * container's instantiation service, so they receive the game's own view models. Data arrives over
 * several frames, which is why steps wait with DrawUntil for a visible result before they save a
 * picture or assert. The order matters: the account tab and the popup are hidden before the next
 * view is captured, and German is chosen last because the earlier checks expect English text.
 */
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using UI.MVVM.PlayerCardScreen;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The account and settings pages and the country choice in the portrait window, on a plain page of the menu after
/// the real start-up against the local backend, with the game's own container and view models.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class PlayerCardPagesWindowTests : IDisposable
{
    /// <summary>
    /// Owns the running game; Dispose ends it with the test.
    /// </summary>
    private readonly WindowGame _game = new("tidecall-card-");

    public void Dispose() => _game.Dispose();

    [WindowFact]
    public void The_account_and_settings_pages_and_the_country_choice_draw_in_english_and_the_settings_in_german()
    {
        var host = _game.Boot();
        _game.DrawToHome();

        var home = _game.Find<HomeScreenView>();
        // The services come from the menu scene's own container, found through the scene that
        // holds the home screen.
        var menu = SceneContext.Find(home.GameObject.Scene!)!.Container!;
        var spawn = menu.Resolve<ISceneObjectInstantiationService>();
        var content = host.Runtime.Content;
        // A plain page between the bars, where the player card will take its place, under the menu's modal layer.
        var page = UIObject.Create<Image>("PlainPage", home.Transform.Parent!);
        page.Color = Theme.Colors.Panel;
        page.RaycastTarget = true;
        page.Fill(0f, Tidecall.Client.Ui.Components.TopBarLayout.Height, 0f, UI.MVVM.NavigationLayout.Height);
        // Placed directly after the home screen among its siblings: late enough to cover it, early
        // enough to stay beneath what follows.
        page.Transform.SetSiblingIndex(home.Transform.GetSiblingIndex() + 1);
        T Spawn<T>(ViewLayout<T> layout) where T : UI.MVVM.Displayable, new() => spawn.Instantiate(layout.Template(content), page.Transform);

        var account = Spawn(new PlayerCardAccountTabLayout());
        account.Show();
        // Both texts are awaited, since the country button can be filled at another time than the
        // player's id.
        var frame = _game.DrawUntil(() => account._playerIdLabel!.Text.Length > 11
            && account.GameObject.GetComponentsInChildren<PlayerCardAccountInfoCountrySelector>()[0]._buttonText!.Text.Length > 0);
        WindowGame.Save(frame, "account-tab.png");
        var deviceId = menu.Resolve<Kavel.Repository.Client.IRepositoryFactory>().RepositoryOf<Assets.Scripts.Configs.LocalGameData.LocalGameData>()
            .Get(_ => true).Single().DeviceUniqueIdentifier!;
        // The label must show the masked id, and the stored id must not occur anywhere in it.
        // Single also requires exactly one local data record.
        Assert.Equal("Device Id: " + DeviceIdMask.Mask(deviceId), account._deviceIdLabel!.Text);
        Assert.DoesNotContain(deviceId, account._deviceIdLabel.Text);
        Assert.Equal("Unknown", account.GameObject.GetComponentsInChildren<PlayerCardAccountInfoCountrySelector>()[0]._buttonText!.Text);
        account.InstantHide();

        var countries = Spawn(new PlayerCardSelectCountryLayout());
        Task<bool>? opened = null;
        _game.OnMainThread(() =>
        {
            // The popup's task ends only after a country is confirmed, so it is kept in a variable
            // and a completed task is returned in its place.
            opened = countries.ShowPopupAsync();
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => countries.IsVisible() && countries._countriesListView!.Data.Count > 10, 10);
        countries._searchCountryInputField!.Text = "ger";
        // The search has to narrow more than ten countries to exactly one; two matches would keep
        // this wait from ending.
        frame = _game.DrawUntil(() => countries._countriesListView!.Data.Count == 1, 30);
        WindowGame.Save(frame, "country-popup.png");
        Assert.Equal("Germany", countries._countriesListView!.Data[0].FlagName);
        countries._countriesListView.SelectItem(countries._countriesListView.Data[0]);
        countries._countriesListView._confirmSelectionButton!.Raise(ButtonBehaviourType.PointerClick);
        // Both conditions are needed: the answer has arrived and the popup has left the page on
        // which the settings are drawn next.
        _game.DrawUntil(() => opened!.IsCompleted && !countries.IsVisible(), 5);

        var settings = Spawn(new PlayerCardSettingsTabLayout());
        settings.Show();
        frame = _game.DrawUntil(() => settings._languageSelector!._label!.Text.Length > 0);
        WindowGame.Save(frame, "settings-tab.png");
        Assert.Equal("English", settings._languageSelector!._label!.Text);
        Assert.False(settings._useImperialSystemToggle!.On);

        // The change goes through the view model, and the already open page must follow: first the
        // selector's label, then the title and the manager's language code.
        _game.OnMainThread(() => menu.Resolve<PlayerCardSelectLanguageSubViewModel>().ChangeLanguageAsync("DE"));
        frame = _game.DrawUntil(() => settings._languageSelector._label.Text == "Deutsch");
        WindowGame.Save(frame, "settings-de.png");
        var title = settings.GameObject.GetComponentsInChildren<TextLabel>().First(label => label.GameObject.Name == "Title");
        Assert.Equal("Einstellungen", title.Text);
        Assert.Equal("DE", ((LocalizationManager)menu.Resolve<ILocalizationManager>()).CurrentLanguageCode);
    }
}
