using System.Diagnostics;
using BackendAPI.Domain.Entities;
using Gameplay.Domain.Model;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.LocalBackend;
using Tidecall.Client.App.Installers;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// A casual attempt in the portrait window over the millpond's scene, after the real start-up against the local
/// backend: idle with the card, the cast panel and both bars, the cast with all four gone, the reel with its button
/// and the heads-up display, and the landed catch on its panel, collected back to idle.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class CasualGameplayWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private const float Dt = 1f / 60f;
    private const string Location = "meadow_millpond";
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-casual-").FullName;
    private readonly List<IAsyncDisposable> _cleanUp = [];

    public void Dispose()
    {
        foreach (var item in Enumerable.Reverse(_cleanUp))
        {
            item.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    private sealed class Closing(IDisposable disposable) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            disposable.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    private static void TickUntil(RaylibHost host, Func<bool> condition, string what, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"The attempt never got to {what}.");
            eachFrame?.Invoke();
            host.Runtime.Tick(Dt);
        }
    }

    /// <summary>Presses on the game's main thread, inside a frame, so that what the press starts goes on in the game's frames.</summary>
    private static void Press(RaylibHost host, Action press)
    {
        var done = host.Runtime.RunOnMainThread(() =>
        {
            press();
            return Task.CompletedTask;
        });
        TickUntil(host, () => done.IsCompleted, "the press");
        done.GetAwaiter().GetResult();
    }

    private static FrameCapture Save(RaylibHost host, string name)
    {
        var frame = host.RunFrames(1);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }

    [WindowFact]
    public void A_casual_attempt_reads_over_the_water_from_idle_through_the_cast_and_the_reel_to_the_catch()
    {
        // The scene and the screens talk over the message bus: games running beside this one must not hear it.
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        _cleanUp.Add(backend);
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Portrait = true,
            Width = Width,
            Height = Height,
            FixedFrameDelta = Dt,
            RandomSeed = 3,
            IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(new Closing(host));
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{backend.BaseAddress.Port}/", backend.FunctionKey);
        var injector = BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(runtime);
        TickUntil(host, () => runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), "the terms");
        Press(host, () => runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true)!._okButton!.Raise(ButtonBehaviourType.PointerClick));
        TickUntil(host, () => runtime.FindFirstObjectByType<Tidecall.Client.Screens.Home.HomeScreenView>(includeInactive: true) is { } home && home.IsVisible(),
            "the home screen");

        var container = injector.ProjectContainer;
        var states = container.Resolve<IRepositoryFactory>().RepositoryOf<StateTransitionData>();
        string? State() => states.Get(_ => true).SingleOrDefault()?.CurrentState;
        var opened = runtime.RunOnMainThread(() => CasualAttempt.OpenAsync(container, Location));
        var view = runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var card = screen.Find<LocationCardCasualSubView>();
        var cast = screen.Find<CasualCastSubView>();
        var topBar = runtime.FindFirstObjectByType<TopBarController>(includeInactive: true)!;
        var navigation = runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!;
        TickUntil(host, () => opened.IsCompleted && card.IsVisible() && cast.IsVisible() && State() == "FishingStateIdle", "idle");
        Assert.True(opened.IsCompletedSuccessfully, opened.Exception?.ToString());
        host.DrawFrames(60);
        Assert.Equal(("Region 1", "Millpond"), (card._regionNumberLabel!.Text, card._locationNameLabel!.Text));
        Assert.True(card._animator!.GetCurrentAnimatorStateInfo(0).IsName("Shown"), "The card has played away.");
        Assert.True(topBar.IsVisible() && navigation.IsVisible(), "The bars are not over the idle screen.");
        Save(host, "casual-idle.png");

        CasualAttempt.Cast(screen);
        TickUntil(host, () => State() == "FishingStateReelToHook", "the cast's end");
        // Long enough for the flight's trail to fade from over the water.
        host.DrawFrames(75);
        Assert.False(card.IsVisible() || cast.IsVisible() || topBar.IsVisible() || navigation.IsVisible(),
            "The card, the cast panel or a bar is still over the cast.");
        Save(host, "casual-cast.png");

        TickUntil(host, () => State() == "FishingStateReel", "the bite");
        var reel = screen.Find<ReelViewComponent>();
        var hud = screen.Find<CasualHudSubView>();
        using (var reeler = new CasualAttempt.Reeler(reel._reelButton!))
        {
            for (int i = 0; i < 90; i++)
            {
                reeler.KeepTensionInBand();
                host.Runtime.Tick(Dt);
            }
            Assert.Equal("FishingStateReel", State());
            Assert.True(reel.IsVisible() && hud.IsVisible(), "The reel button or the heads-up display is missing while reeling.");
            Save(host, "casual-reeling.png");
            TickUntil(host, () => State() == "FishingStatePullFish", "the landing", reeler.KeepTensionInBand);
            reeler.Release();
        }

        var panel = screen.Find<CatchSubView>();
        TickUntil(host, () => panel.IsVisible() && panel._collectButton!.Enabled, "the catch panel");
        host.DrawFrames(240);
        Save(host, "casual-catch.png");
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(view.GameObject),
            label => Assert.False(label.Text.Contains('#') || label.Text.StartsWith("Error: ", StringComparison.Ordinal), $"\"{label.Name}\" shows \"{label.Text}\"."));

        Press(host, () => panel._collectButton!.Raise(ButtonBehaviourType.PointerClick));
        TickUntil(host, () => State() == "FishingStateIdle" && cast.IsVisible(), "idle after the collect");
    }
}
