using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.LocalBackend;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// Event fishing in the portrait window after the real start-up against the local backend, on a Saturday inside a
/// run of the weekend event, tried as a player would: the home feed's event tile, the event screen, its play button,
/// a cast, the reel and the collect; the tile's bar rises over the water and the first level's reward arrives on the
/// reward screen. With a few seconds of fishing time left, the countdown of the next cast shows in its warning colours.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class EventGameplayWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private const float Dt = 1f / 60f;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-event-fishing-").FullName;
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
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"The game never got to {what}.");
            eachFrame?.Invoke();
            host.Runtime.Tick(Dt);
        }
    }

    private static FrameCapture Save(RaylibHost host, string name)
    {
        var frame = host.RunFrames(1);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }

    /// <summary>A touch: inside the next frame, where what it starts goes on.</summary>
    private static void Press(RaylibHost host, UIButton button) => host.Runtime.MainThread.Post(_ => button.Raise(ButtonBehaviourType.PointerClick), null);

    private static void AssertNoRawKey(Tidecall.Engine.GameObject screen) =>
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(screen),
            label => Assert.False(ColourTag.Replace(label.Text, "").Contains('#') || label.Text.StartsWith("Error: ", StringComparison.Ordinal),
                $"\"{label.Name}\" shows \"{label.Text}\"."));

    // The points' colour tag is rich text, not a placeholder.
    private static readonly System.Text.RegularExpressions.Regex ColourTag = new("<color=#[0-9A-Fa-f]{6}>");

    [WindowFact]
    public void A_player_fishes_the_running_event_from_the_home_tile_and_the_tile_bar_rises_with_a_level_reward()
    {
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var clock = new SaturdayClock();
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }, configureServices: null, timeProvider: clock).GetAwaiter().GetResult();
        _cleanUp.Add(backend);
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Portrait = true,
            Width = Width,
            Height = Height,
            FixedFrameDelta = Dt,
            RandomSeed = 5,
            IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
            TimeProvider = clock,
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
        runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true)!._okButton!.Raise(ButtonBehaviourType.PointerClick);
        TickUntil(host, () => runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true) is { } home && home.IsVisible(), "the home screen");

        // The new player has fished up to level 7 and is one point short of the event's first level.
        var container = injector.ProjectContainer;
        var visit = new EventVisit(runtime, container, backend);
        visit.Progress(19, TimeSpan.FromMinutes(20));
        var reload = visit.ReloadAsync();
        TickUntil(host, () => reload.IsCompleted, "the reload");
        Assert.True(reload.IsCompletedSuccessfully, reload.Exception?.ToString());
        var states = container.Resolve<IRepositoryFactory>().RepositoryOf<StateTransitionData>();
        string? State() => states!.Get(_ => true).SingleOrDefault()?.CurrentState;

        // The home feed's event tile, the event screen, its play button.
        // The feed's tile on display (the game-mode row holds another, for players who have played before).
        EventTileSubView? homeTile = null;
        TickUntil(host, () => (homeTile = runtime.FindObjectsByType<EventTileSubView>(true)!.FirstOrDefault(tile => tile.IsVisible()
            && tile.Status == Tidecall.Client.Screens.Home.FeedTileSubView<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>.FeedTileStatus.Active)) != null,
            "the event tile's running look");
        host.DrawFrames(30);
        Save(host, "event-gameplay-home.png");
        AssertNoRawKey(homeTile!.GameObject);
        Press(host, homeTile._tileButton!);
        var play = visit.Widget<TimeToFishButtonViewComponent>();
        TickUntil(host, () => visit.Screen.IsVisible() && play._button!.GameObject.ActiveInHierarchy, "the event screen");
        host.DrawFrames(30);
        Press(host, play._button!);
        var view = runtime.FindFirstObjectByType<EventGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var cast = screen.Find<EventCastSubView>();
        TickUntil(host, () => view.IsVisible() && cast.IsVisible() && State() == "FishingStateIdle", "the event's fishing");
        host.DrawFrames(60);

        // The cast, the countdown two seconds on, the reel to the landing and the collect.
        host.Runtime.MainThread.Post(_ => CasualAttempt.Cast(screen), null);
        TickUntil(host, () => State() == "FishingStateReel", "the bite");
        var timer = screen.Find<TimeToFishGameplayTimerViewComponent>();
        TickUntil(host, () => timer.IsVisible(), "the countdown");
        using (var reeler = new CasualAttempt.Reeler(screen.Find<ReelViewComponent>()._reelButton!))
        {
            TickUntil(host, () => State() == "FishingStatePullFish", "the landing", reeler.KeepTensionInBand);
            reeler.Release();
        }
        var panel = screen.Find<CatchSubView>();
        TickUntil(host, () => panel.IsVisible() && panel._collectButton!.Enabled, "the catch panel");
        host.DrawFrames(120);
        Press(host, panel._collectButton!);

        // The tile's bar rises to the first level, then its reward on the reward screen.
        var tile = screen.Find<EventTileGameplaySubView>();
        var bar = tile.GameObject.GetComponentInChildren<EventBarViewComponent>(includeInactive: true)!;
        var rewardScreen = runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        TickUntil(host, () => tile.IsVisible(), "the event tile");
        TickUntil(host, () => rewardScreen.IsVisible(), "the level's reward");
        host.DrawFrames(90);
        Save(host, "event-gameplay-reward.png");
        TickUntil(host, () => !rewardScreen.IsVisible() && State() == "FishingStateIdle" && cast.IsVisible()
            && !runtime.FindObjectsByType<UI.MVVM.LevelUp.LeveledUpView>(true).Any(levelUp => levelUp.IsVisible()),
            "the end of the rewards", () =>
            {
                if (runtime.Time.FrameCount % 30 == 0)
                {
                    EventAttempt.PressOn(runtime);
                }
            });
        host.DrawFrames(90);
        var points = container.Resolve<IRepositoryFactory>().RepositoryOf<UserEventProgress>().Get(_ => true).Single(progress => progress.EventId == visit.Running.Id).Points;
        Assert.True(points >= 20, $"The catch brought the player to {points} points.");
        Assert.True(tile.IsVisible());
        Assert.Equal("Region 2", tile._regionNumberLabel!.Text);
        Assert.StartsWith($"{points - 20} ", bar._pointsText!.Text, StringComparison.Ordinal);
        Save(host, "event-gameplay.png");
        AssertNoRawKey(view.GameObject);

        // Eight seconds of fishing time left: two seconds after the next cast the countdown is in its warning colours.
        visit.Progress(points, TimeSpan.FromSeconds(8));
        reload = visit.ReloadAsync();
        TickUntil(host, () => reload.IsCompleted, "the second reload");
        host.DrawFrames(30);
        host.Runtime.MainThread.Post(_ => CasualAttempt.Cast(screen), null);
        TickUntil(host, () => timer.IsVisible() && timer.IsWarning, "the countdown's warning");
        host.DrawFrames(20);
        Assert.Equal(timer._warningBackgroundColor, timer._backgroundImage!.Color);
        Assert.InRange(timer.CurrentTime, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10));
        Save(host, "event-gameplay-warning.png");
        AssertNoRawKey(view.GameObject);
    }
}
