using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Ui.Components.Debug;
using Tidecall.Engine;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The debug button on the home screen of a development build, and the debug screen it opens, against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class DebugToolsWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-debug-tools-").FullName;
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
            Sound = false, Portrait = true, Width = Width, Height = Height, FixedFrameDelta = 1f / 60f, IsDevelopmentBuild = true,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(host);
        ArtContent.Register(host.Runtime.Content);
        // As the desktop program does: the simulated store signs with the key this backend checks.
        host.Runtime.Content.Register(SimulatedPlatformPurchaseService.KeyResourceName, () => new SimulatedStoreKey(backend.PurchaseKey));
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

    private static void Press(RaylibHost host, Action press) => host.Runtime.RunOnMainThread(() =>
    {
        press();
        return Task.CompletedTask;
    });

    [WindowFact]
    public void The_home_screens_debug_button_opens_the_debug_screen_which_names_the_backend_and_refuses_an_address_the_rule_does_not_allow()
    {
        var host = Boot();
        DrawUntil(host, () => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), 1);
        Press(host, () => Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick));
        var home = DrawUntil(host, () => Find<HomeScreenView>(host) is { } screen && screen.IsVisible(), 30);
        home.SavePng(WindowTestOutput.PathOf("debug-button-on-home.png"));

        Press(host, () => Find<DebugToolButtonViewComponent>(host)._debugToolsButton!.Raise(ButtonBehaviourType.PointerClick));
        var debug = Find<DebugToolsView>(host);
        DrawUntil(host, () => debug.IsVisible(), 20);
        Press(host, () => debug._ipAdressInputField!.Text = "192.168.1.20:5080");
        Press(host, () => debug._connectButton!.Raise(ButtonBehaviourType.PointerClick));
        var frame = DrawUntil(host, () => debug._addressMessageText!.Text.Length > 0, 20);
        frame.SavePng(WindowTestOutput.PathOf("debug-tools.png"));

        Assert.StartsWith("Connected to: http://127.0.0.1:", debug._connectionInfoText!.Text);
        Assert.Equal("This address is not allowed: use https, or http on this machine.", debug._addressMessageText!.Text);
        Assert.False(host.Runtime.Preferences.HasKey("BaseAddressOverride"));
    }
}
