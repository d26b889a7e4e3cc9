using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Gameplay.SubViews;
using UI.MVVM.Gameplay.Tour;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The tour and duel fishing screens in the portrait window after the real start-up against the embedded backend:
/// the tour screen idle with its card, bucket row and energy bar; a duel against the simulated opponent on its
/// intro, its heads-up display, and its result panel as won and as lost.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class TourAndDuelWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private const float Dt = 1f / 60f;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-tour-duel-").FullName;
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

    /// <summary>The backend's clock: this machine's, moved when the test says so.</summary>
    private sealed class SteppedClock(TimeSpan offset) : TimeProvider
    {
        public TimeSpan Offset { get; set; } = offset;

        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
    }

    private sealed record Game(RaylibHost Host, LocalBackendHost Backend, InjectionContainer Container, Guid Player)
    {
        public IRepositoryFactory Factory => Container.Resolve<IRepositoryFactory>();

        public string? State() => Factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;

        /// <summary>Runs on the main thread and ticks until it has finished.</summary>
        public void OnMain(Func<Task> action)
        {
            var done = Host.Runtime.RunOnMainThread(action);
            TickUntil(Host, () => done.IsCompleted, "the end of a step on the main thread");
            Assert.True(done.IsCompletedSuccessfully, done.Exception?.ToString());
        }
    }

    private static void TickUntil(RaylibHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"The game never got to {what}.");
            host.Runtime.Tick(Dt);
        }
    }

    private static void Save(RaylibHost host, string name)
    {
        var frame = host.RunFrames(1);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
    }

    /// <summary>The backend and the window, started and booted to the home screen, the player raised to <paramref name="level"/>.</summary>
    private Game BootToHome(TimeProvider backendClock, int level)
    {
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }, configureServices: null, timeProvider: backendClock).GetAwaiter().GetResult();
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
        runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true)!._okButton!.Raise(ButtonBehaviourType.PointerClick);
        TickUntil(host, () => runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true) is { } home && home.IsVisible(), "the home screen");
        var container = injector.ProjectContainer;
        var player = Guid.Parse(container.Resolve<IRepositoryFactory>().RepositoryOf<UserAccountInfo>().Get(_ => true).Single().UserId!);
        backend.States.Update(player, state =>
        {
            state.Level = Math.Max(state.Level, level);
            return 0;
        });
        var game = new Game(host, backend, container, player);
        game.OnMain(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        return game;
    }

    [WindowFact]
    public void The_tour_screen_idles_with_its_card_bucket_row_and_energy_bar_over_the_water()
    {
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var game = BootToHome(TourFishingOverLoopbackTests.IntoTheRunningTour(), level: 4);
        var record = game.Factory.RepositoryOf<UserTourRecord>().Get(_ => true).Single();
        var location = game.Container.Resolve<LocationInfoViewModel>();
        game.OnMain(async () =>
        {
            // The location screen the tour is played from lies under the wind-down, as the home screen does here.
            game.Host.Runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true)!.InstantHide();
            await game.Container.Resolve<UpdatePlayModeInfoDataAction>().ExecuteAsync(TidecallClient.Data.Common.GameMode.Tour, record.LocationId);
            await game.Container.Resolve<UpdateUiToSceneAnimationDataAction>().ExecuteAsync(AnimationType.InstantWindDown);
            await game.Container.Resolve<IGameSceneManager>().LoadLocationSceneAsync(record.LocationId);
            location.SetActiveTourId(record.TourId);
            await location.OpenTourModePlayScreen();
        });
        var view = game.Host.Runtime.FindFirstObjectByType<TourGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var card = screen.Find<TourLocationCardSubView>();
        var energy = screen.Find<EnergyBarSubView>();
        TickUntil(game.Host, () => view.IsVisible() && card.IsVisible() && screen.Find<TourCastSubView>().IsVisible() && game.State() == "FishingStateIdle"
            && card.ownPositionView!._name!.Text != Tidecall.Client.Screens.Locations.Tours.LeaderboardItemViewRecord.NUMBER_PLACEHOLDER, "the tour's idle");
        game.Host.DrawFrames(60);
        Assert.True(energy.IsVisible(), "The energy bar is not on the card.");
        Assert.StartsWith("Region ", card.regionNumber!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('#', card.regionNumber.Text);
        Save(game.Host, "tour-idle.png");
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(view.GameObject),
            label => Assert.False(label.Text.Contains('#') || label.Text.Contains('_'), $"\"{label.Name}\" shows \"{label.Text}\"."));
    }

    [WindowFact]
    public void A_duel_reads_from_its_intro_through_its_display_to_its_result_won_and_lost()
    {
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var clock = new SteppedClock(TimeSpan.Zero);
        var game = BootToHome(clock, level: 10);
        game.OnMain(() => game.Container.Resolve<ViewManager>().ShowAsync<ISearchForOpponentView>(BackstackRequestType.SingleInstance));
        var view = game.Host.Runtime.FindFirstObjectByType<DuelGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var intro = screen.Find<DuelIntroSubView>();
        // Just after the names have met at "VS".
        TickUntil(game.Host, () => view.IsVisible() && intro.IsVisible() && intro.animator!.GetCurrentAnimatorStateInfo(0).IsName(DuelIntroSubView.IntroState)
            && intro.animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.4f, "the intro's meeting");
        Save(game.Host, "duel-intro.png");

        var hud = screen.Find<DuelHudSubView>();
        TickUntil(game.Host, () => !intro.IsVisible() && hud.IsVisible() && screen.Find<DuelCastSubView>().IsVisible(), "the duel display");
        // The simulated opponent lands a first catch within its interval.
        TickUntil(game.Host, () => hud.opponentTopCatches[0].Shown != null, "the opponent's first catch");
        game.Host.DrawFrames(60);
        Assert.Matches(@"^[0-2]:\d\d$", hud.remainingTime!.Text);
        Assert.NotEqual("0:00", hud.remainingTime.Text);
        Save(game.Host, "duel-hud.png");

        clock.Offset = TimeSpan.FromMinutes(4);
        var ended = screen.Find<DuelEndedSubView>();
        TickUntil(game.Host, () => ended.IsVisible(), "the result");
        game.Host.DrawFrames(200);
        var duels = game.Factory.RepositoryOf<Duel>();
        var duel = duels.Get(_ => true).Single();
        bool won = duel.WinnerUserId == game.Player.ToString();
        Save(game.Host, won ? "duel-won.png" : "duel-lost.png");

        // The other outcome of the same duel, shown again from its record.
        var flipped = new Duel(duel.Id, duel.StarterUserId, duel.JoinerUserId, duel.StarterEloRating, duel.CurrentState,
            won ? duel.StarterUserId == game.Player.ToString() ? duel.JoinerUserId : duel.StarterUserId : game.Player.ToString(),
            duel.StarterConfirmed, duel.JoinerConfirmed, duel.CreatedTime, duel.NegotiationStartedTime, duel.StartedTime, duel.EndTime, duel.CatchTop,
            duel.LocationId, Names(duel), TotalRewards(duel, game.Player.ToString(), won));
        game.OnMain(async () =>
        {
            await duels.UpdateAsync(flipped);
            ended.InstantHide();
            ended.Show();
        });
        game.Host.DrawFrames(200);
        Save(game.Host, won ? "duel-lost.png" : "duel-won.png");
        Assert.All(HomeFeedOverLoopbackTests.VisibleLabels(view.GameObject),
            label => Assert.False(label.Text.Contains('#') || label.Text.Contains('_'), $"\"{label.Name}\" shows \"{label.Text}\"."));

        game.OnMain(() =>
        {
            ended.collectButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        TickUntil(game.Host, () => !view.IsVisible(), "the way out of the duel");
    }

    private static Dictionary<string, Duel.DuelDisplayInfoData> Names(Duel duel) =>
        new[] { duel.StarterUserId, duel.JoinerUserId! }.ToDictionary(id => "user_" + id, duel.GetDisplayInfoData);

    // The flipped result pays the player as a won duel does, or nothing for a loss.
    private static Dictionary<string, Duel.DuelTotalRewardInfoData> TotalRewards(Duel duel, string player, bool wasWon) =>
        new[] { duel.StarterUserId, duel.JoinerUserId! }.ToDictionary(id => "user_" + id,
            id => id == player && !wasWon ? new Duel.DuelTotalRewardInfoData(150, 5) : new Duel.DuelTotalRewardInfoData(0, 0));
}
