using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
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
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-card-").FullName;
    private readonly List<IDisposable> _cleanUp = [];

    public void Dispose()
    {
        foreach (var item in Enumerable.Reverse(_cleanUp))
        {
            item.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    private sealed class Stop(LocalBackendHost backend) : IDisposable
    {
        public void Dispose() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private RaylibHost Boot()
    {
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        _cleanUp.Add(new Stop(backend));
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false, Portrait = true, Width = Width, Height = Height, FixedFrameDelta = 1f / 60f, IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(host);
        ArtContent.Register(host.Runtime.Content);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{backend.BaseAddress.Port}/", backend.FunctionKey);
        BootstrapScene.Register(host.Runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(host.Runtime);
        return host;
    }

    private static FrameCapture DrawUntil(RaylibHost host, Func<bool> condition, int settleFrames = 40)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "The game never reached the expected state.");
            host.RunFrames(2);
        }
        return host.RunFrames(settleFrames);
    }

    private static T Find<T>(RaylibHost host) where T : Component => host.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    private static void OnMainThread(RaylibHost host, Func<Task> work)
    {
        var done = host.Runtime.RunOnMainThread(work);
        DrawUntil(host, () => done.IsCompleted, settleFrames: 1);
        done.GetAwaiter().GetResult();
    }

    private static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, name + " was not written.");
    }

    [WindowFact]
    public void The_account_and_settings_pages_and_the_country_choice_draw_in_english_and_the_settings_in_german()
    {
        var host = Boot();
        DrawUntil(host, () => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => Find<HomeScreenView>(host) is { } home && home.IsVisible(), 30);

        var home = Find<HomeScreenView>(host);
        var menu = SceneContext.Find(home.GameObject.Scene!)!.Container!;
        var spawn = menu.Resolve<ISceneObjectInstantiationService>();
        var content = host.Runtime.Content;
        // A plain page between the bars, where the player card will take its place, under the menu's modal layer.
        var page = UIObject.Create<Image>("PlainPage", home.Transform.Parent!);
        page.Color = Theme.Colors.Panel;
        page.RaycastTarget = true;
        page.Fill(0f, Tidecall.Client.Ui.Components.TopBarLayout.Height, 0f, UI.MVVM.NavigationLayout.Height);
        page.Transform.SetSiblingIndex(home.Transform.GetSiblingIndex() + 1);
        T Spawn<T>(ViewLayout<T> layout) where T : UI.MVVM.Displayable, new() => spawn.Instantiate(layout.Template(content), page.Transform);

        var account = Spawn(new PlayerCardAccountTabLayout());
        account.Show();
        var frame = DrawUntil(host, () => account._playerIdLabel!.Text.Length > 11
            && account.GameObject.GetComponentsInChildren<PlayerCardAccountInfoCountrySelector>()[0]._buttonText!.Text.Length > 0);
        Save(frame, "account-tab.png");
        var deviceId = menu.Resolve<Kavel.Repository.Client.IRepositoryFactory>().RepositoryOf<Assets.Scripts.Configs.LocalGameData.LocalGameData>()
            .Get(_ => true).Single().DeviceUniqueIdentifier!;
        Assert.Equal("Device Id: " + DeviceIdMask.Mask(deviceId), account._deviceIdLabel!.Text);
        Assert.DoesNotContain(deviceId, account._deviceIdLabel.Text);
        Assert.Equal("Unknown", account.GameObject.GetComponentsInChildren<PlayerCardAccountInfoCountrySelector>()[0]._buttonText!.Text);
        account.InstantHide();

        var countries = Spawn(new PlayerCardSelectCountryLayout());
        Task<bool>? opened = null;
        OnMainThread(host, () =>
        {
            opened = countries.ShowPopupAsync();
            return Task.CompletedTask;
        });
        DrawUntil(host, () => countries.IsVisible() && countries._countriesListView!.Data.Count > 10, 10);
        countries._searchCountryInputField!.Text = "ger";
        frame = DrawUntil(host, () => countries._countriesListView!.Data.Count == 1, 30);
        Save(frame, "country-popup.png");
        Assert.Equal("Germany", countries._countriesListView!.Data[0].FlagName);
        countries._countriesListView.SelectItem(countries._countriesListView.Data[0]);
        countries._countriesListView._confirmSelectionButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => opened!.IsCompleted && !countries.IsVisible(), 5);

        var settings = Spawn(new PlayerCardSettingsTabLayout());
        settings.Show();
        frame = DrawUntil(host, () => settings._languageSelector!._label!.Text.Length > 0);
        Save(frame, "settings-tab.png");
        Assert.Equal("English", settings._languageSelector!._label!.Text);
        Assert.False(settings._useImperialSystemToggle!.On);

        OnMainThread(host, () => menu.Resolve<PlayerCardSelectLanguageSubViewModel>().ChangeLanguageAsync("DE"));
        frame = DrawUntil(host, () => settings._languageSelector._label.Text == "Deutsch");
        Save(frame, "settings-de.png");
        var title = settings.GameObject.GetComponentsInChildren<TextLabel>().First(label => label.GameObject.Name == "Title");
        Assert.Equal("Einstellungen", title.Text);
        Assert.Equal("DE", ((LocalizationManager)menu.Resolve<ILocalizationManager>()).CurrentLanguageCode);
    }
}
