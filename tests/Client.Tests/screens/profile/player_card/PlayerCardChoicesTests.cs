using BackendAPI.Domain.Entities;
using Configs.Region;
using Player;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.App;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.DeviceStore;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>The three choices of the player card: country, language and graphics preset.</summary>
[Collection(Tidecall.Client.Tests.Screens.Gameplay.SceneSingletonsCollection.Name)]
public sealed class PlayerCardChoicesTests : IDisposable
{
    private readonly PlayerCardFixture _fixture = new(countryCode: "DE", languageCode: "XX");
    private readonly NoWifiSymbol _noWifi;

    public PlayerCardChoicesTests()
    {
        var obj = UIObject.Create("NoWifi", _fixture.CanvasObject.Transform);
        var container = obj.AddComponent<UIContainer>();
        container.StartVisibility = VisibilityState.Hidden;
        var animator = obj.AddComponent<Animator>();
        animator.GetLayer(0).AddState("BasicWiFiAnimation", 1f, loop: true);
        _noWifi = obj.AddComponent<NoWifiSymbol>();
        _noWifi._uiViewComponent = container;
        _noWifi._animator = animator;
        _fixture.Backend.Answer<ChangePlayerCountryCodeRequest>("ChangePlayerCountryCode", request =>
            request.CountryCode == "AT" ? throw new TimeoutException("ChangePlayerCountryCode")
            : request.CountryCode == "BE" ? throw new InvalidRequestException()
            : new ChangePlayerCountryCodeResponse(new UserAccountInfoDto(PlayerCardFixture.Player, "KARL", request.CountryCode!, "XX")));
        _fixture.Backend.Answer<ChangePlayerLanguageRequest>("ChangePlayerLanguage", request =>
            request.LanguageCode == "DE" && _languageTimesOut ? throw new TimeoutException("ChangePlayerLanguage")
            : new ChangePlayerLanguageResponse(new UserAccountInfoDto(PlayerCardFixture.Player, "KARL", "DE", request.LanguageCode!)));
    }

    private bool _languageTimesOut;

    public void Dispose() => _fixture.Dispose();

    private PlayerCardSelectCountrySubView Countries()
    {
        _fixture.Model(new PlayerCardSelectCountrySubViewModel(_fixture.Store.Factory, _fixture.ChangeCountryCode(), _fixture.Flags));
        return _fixture.Place(new PlayerCardSelectCountryLayout());
    }

    private Task<bool> Open(PlayerCardChoiceSubView<PlayerCardSelectCountrySubViewModel> view) => OpenAny(view.ShowPopupAsync);

    private Task<bool> OpenAny(Func<Task<bool>> open)
    {
        Task<bool>? shown = null;
        _fixture.InFrame(() => shown = open());
        _fixture.Step(30);
        return shown!;
    }

    private static List<string?> Names(SelectCountryListView list) => list.Data.Select(flag => flag.FlagName).ToList();

    private void Confirm(UIButton confirm)
    {
        _fixture.InFrame(() => confirm.Raise(ButtonBehaviourType.PointerClick));
        _fixture.Step(60);
    }

    [Fact]
    public void The_country_search_lists_the_names_that_start_with_the_text_in_any_case_and_a_new_opening_lists_all_again()
    {
        var view = Countries();
        var opened = Open(view);
        var list = view._countriesListView!;
        int all = list.Data.Count;
        Assert.Equal("Germany", list.SelectedItem?.FlagName);
        Assert.True(list._confirmSelectionButton!.Interactable);

        view._searchCountryInputField!.Text = "ger";
        Assert.Equal(["Germany"], Names(list));
        view._searchCountryInputField.Text = "GERMANYX";
        Assert.Empty(list.Data);
        Assert.False(list._confirmSelectionButton.Interactable);
        view._searchCountryInputField.Text = "";
        Assert.Equal(all, list.Data.Count);
        Assert.True(list._confirmSelectionButton.Interactable);
        Assert.Equal(Names(list).Order(StringComparer.Ordinal), Names(list));

        view._searchCountryInputField.Text = "ger";
        Confirm(list._confirmSelectionButton);
        Assert.True(opened.IsCompleted);
        Open(view);

        Assert.Equal("", view._searchCountryInputField.Text);
        Assert.Equal(all, list.Data.Count);
    }

    public static TheoryData<string, string, bool, bool> CountryOutcomes => new()
    {
        // country, stored afterwards, logged as handled (blink), logged as unhandled
        { "France", "FR", false, false },
        { "Germany", "DE", false, false },
        { "Austria", "DE", true, false },
        { "Belgium", "DE", false, true },
    };

    [Theory]
    [MemberData(nameof(CountryOutcomes))]
    public void Confirming_a_country_sends_it_and_closes_the_popup_whatever_the_answer(string country, string stored, bool timedOut, bool failed)
    {
        var view = Countries();
        var opened = Open(view);
        var list = view._countriesListView!;
        list.SelectItem(list.Data.Single(flag => flag.FlagName == country));

        _fixture.InFrame(() => list._confirmSelectionButton!.Raise(ButtonBehaviourType.PointerClick));
        _fixture.Await(() => view.LastConfirmation);
        _fixture.Await(() => opened);

        Assert.True(opened.IsCompleted);
        Assert.False(view.IsVisible());
        Assert.Equal(stored, _fixture.Stored.CountryCode);
        Assert.Equal(["InstantShow", "InstantShow"], _fixture.Bars.Calls.Where(call => call == "InstantShow"));
        Assert.Equal(timedOut, _fixture.Logger.HandledExceptions.OfType<TimeoutException>().Any());
        Assert.Equal(failed, _fixture.Logger.UnhandledExceptions.OfType<InvalidRequestException>().Any());
        Assert.Equal(timedOut, _noWifi.IsVisible());
        if (timedOut)
        {
            // Shown about half a second ago: the blink lasts 2.2 s.
            _fixture.Screen.Host.StepSeconds(1.4f);
            Assert.True(_noWifi.IsVisible());
            _fixture.Screen.Host.StepSeconds(0.6f);
            Assert.False(_noWifi.IsVisible());
        }
        Open(view);
        Assert.Equal(stored, list.SelectedItem?.CountryCode);
    }

    private PlayerCardSelectLanguageSubView Languages()
    {
        _fixture.Model(new PlayerCardSelectLanguageSubViewModel(_fixture.Store.Factory, _fixture.ChangeLanguage()));
        return _fixture.Place(new PlayerCardSelectLanguageLayout());
    }

    [Fact]
    public void Languages_come_by_name_with_english_selected_for_an_unknown_code_and_the_current_one_still_sends()
    {
        var view = Languages();
        var opened = OpenAny(view.ShowPopupAsync);
        var list = view._listView!;

        Assert.Empty(_fixture.Logger.UnhandledExceptions.Select(e => e.Message + (e.InnerException?.Message ?? "")));
        Assert.Equal(["Deutsch", "English"], list.Data.Select(language => language.LanguageName));
        Assert.Equal("EN", list.SelectedItem?.LanguageCode);

        Confirm(list._confirmSelectionButton!);
        _fixture.Await(() => view.LastConfirmation);

        Assert.True(opened.IsCompleted);
        Assert.Equal(["EN"], _fixture.Backend.Calls.Select(call => ((ChangePlayerLanguageRequest)call.Request).LanguageCode));
        Assert.Equal("EN", _fixture.Stored.LanguageCode);
        Assert.Equal("EN", _fixture.Localization.Language);
    }

    [Fact]
    public void A_language_time_out_closes_the_popup_with_the_blink_and_leaves_the_language_as_it_was()
    {
        _languageTimesOut = true;
        var view = Languages();
        var opened = OpenAny(view.ShowPopupAsync);
        var list = view._listView!;
        list.SelectItem(list.Data.Single(language => language.LanguageCode == "DE"));

        Confirm(list._confirmSelectionButton!);
        _fixture.Await(() => view.LastConfirmation);
        _fixture.Step(30);

        Assert.True(opened.IsCompleted);
        Assert.True(_noWifi.IsVisible());
        Assert.Equal("XX", _fixture.Stored.LanguageCode);
        Assert.Single(_fixture.Logger.HandledExceptions.OfType<TimeoutException>());
    }

    private PlayerCardSelectGraphicsConfigSubView Graphics(bool failing = false)
    {
        var configs = _fixture.Store.Of<GraphicsConfiguration>();
        configs.CreateAsync(new[]
        {
            new GraphicsConfiguration("low", "Low", "Graphics_Low", 0.6f, 60, 30, 3f, 3),
            new GraphicsConfiguration("ultra", "Ultra", "Graphics_Ultra", 1f, 60, 60, 3f, 0),
            new GraphicsConfiguration("medium", "Medium", "Graphics_Medium", 0.8f, 60, 55, 3f, 2),
        }).AsTask().Wait();
        var settings = _fixture.Store.Of<GraphicsSettings>();
        var stored = settings.Get(_ => true).Single();
        // The stored copy differs from the preset in all but its id.
        stored.CurrentConfig = new GraphicsConfiguration("medium", "Renamed", "Graphics_Renamed", 0.1f, 10, 10, 1f, 9);
        settings.UpdateAsync(stored).AsTask().Wait();
        if (failing)
        {
            configs.DeleteAsync("low").AsTask().Wait();
            configs.CreateAsync(new GraphicsConfiguration("low2", "Medium", "Graphics_Low", 0.6f, 60, 30, 3f, 3)).AsTask().Wait();
        }
        _fixture.Model(new PlayerCardSelectGraphicsConfigSubViewModel(_fixture.Store.Factory, new Kavel.Actions.UpdateGraphicsSettingsAction(_fixture.Store.Factory)));
        return _fixture.Place(new PlayerCardSelectGraphicsConfigLayout());
    }

    [Fact]
    public void Presets_come_by_priority_with_the_stored_one_selected_by_id_and_a_confirmed_one_is_stored_and_closes()
    {
        var view = Graphics();
        var opened = OpenAny(view.ShowPopupAsync);
        var list = view._listView!;

        Assert.Equal(["ultra", "medium", "low"], list.Data.Select(config => config.Id));
        Assert.Equal("medium", list.SelectedItem?.Id);
        list.SelectItem(list.Data[2]);
        Confirm(list._confirmSelectionButton!);
        _fixture.Await(() => view.LastConfirmation);

        Assert.True(opened.IsCompleted);
        Assert.Equal("Low", _fixture.Store.Of<GraphicsSettings>().Get(_ => true).Single().CurrentConfig!.GraphicConfigName);
    }

    [Fact]
    public void A_preset_that_can_not_be_stored_leaves_the_popup_open_with_the_bars_shown()
    {
        var view = Graphics(failing: true);
        var opened = OpenAny(view.ShowPopupAsync);
        var list = view._listView!;
        list.SelectItem(list.Data.Single(config => config.Id == "medium"));

        Confirm(list._confirmSelectionButton!);
        _fixture.Await(() => view.LastConfirmation);

        Assert.False(opened.IsCompleted);
        Assert.True(view.IsOpen);
        Assert.Contains("InstantShow", _fixture.Bars.Calls);
        Assert.Single(_fixture.Logger.UnhandledExceptions.OfType<InvalidOperationException>());
    }
}
