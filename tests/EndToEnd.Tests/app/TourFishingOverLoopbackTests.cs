using BackendAPI.Services_Abstraction.CloudFunctions;
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.GameData;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.Gameplay.Tour;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A tour attempt in the booted game over loopback, on a day of the running tour: the location screen's tour play
/// opens the tour screen at the player's tour location, the card shows the player's row, and one cast, reel and
/// collect spend one tour cast's energy and raise the player's score in the bucket.
/// </summary>
public sealed class TourFishingOverLoopbackTests
{
    /// <summary>The backend's clock: this machine's, moved to a moment of the tour calendar.</summary>
    private sealed class ShiftedClock(TimeSpan offset) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + offset;
    }

    /// <summary>A day into this week's tour, or last week's when this one is between its end and the next start.</summary>
    internal static TimeProvider IntoTheRunningTour()
    {
        var now = DateTimeOffset.UtcNow;
        var schedule = GameDataStore.Load(Path.Combine(AppContext.BaseDirectory, "content", "backend")).LiveOpSchedules
            .Single(candidate => candidate.Kind == LiveOpKind.Tour);
        var runs = (now - schedule.FirstStart).Ticks / schedule.Period.Ticks;
        var start = schedule.FirstStart + TimeSpan.FromTicks(schedule.Period.Ticks * runs);
        return new ShiftedClock(start + TimeSpan.FromDays(1) - now);
    }

    [Fact]
    public async Task A_tour_attempt_spends_one_cast_of_energy_and_raises_the_score_of_the_player()
    {
        using var bus = MessageManager.UseIsolatedBus();
        await using var game = await BootHarness.StartAsync(backendClock: IntoTheRunningTour());
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserAccountInfo>().Get(_ => true).Single().UserId!);
        // Tours open at level 4: the player is there, and the next start of the game enters them in the tour.
        game.Backend!.States.Update(player, state =>
        {
            state.Level = Math.Max(state.Level, game.Backend.GameData.TourUnlocksAtPlayerLevel);
            return 0;
        });
        OnMain(game, () => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        var record = factory.RepositoryOf<UserTourRecord>().Get(_ => true).Single();
        int cost = factory.RepositoryOf<TourModeConfig>().Get(_ => true).First().CastEnergyCost;
        int Energy() => factory.RepositoryOf<InventoryItemBase>().Get(_ => true).OfType<InventoryItemEnergy>().Single().AmountOwned;
        int before = Energy();
        Assert.True(before >= cost, $"The player has {before} energy for a tour cast of {cost}.");

        // What the location screen's tour tab does on play: the mode, the camera at the water, the scene, the screen.
        var location = container.Resolve<LocationInfoViewModel>();
        OnMain(game, async () =>
        {
            await container.Resolve<UpdatePlayModeInfoDataAction>().ExecuteAsync(TidecallClient.Data.Common.GameMode.Tour, record.LocationId);
            await container.Resolve<UpdateUiToSceneAnimationDataAction>().ExecuteAsync(AnimationType.InstantWindDown);
            await container.Resolve<Tidecall.Client.App.IGameSceneManager>().LoadLocationSceneAsync(record.LocationId);
            location.SetActiveTourId(record.TourId);
            await location.OpenTourModePlayScreen();
        });
        var view = game.Runtime.FindFirstObjectByType<TourGameplayView>(includeInactive: true)!;
        var screen = new CasualAttempt.Screen(view.GameObject);
        var card = screen.Find<TourLocationCardSubView>();
        var cast = screen.Find<TourCastSubView>();
        string? State() => factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;
        game.RunUntil(() => view.IsVisible() && cast.IsVisible() && card.IsVisible() && State() == "FishingStateIdle", 60);
        // The card's row comes from the backend's bucket at each return to idle.
        game.RunUntil(() => card.ownPositionView!._name!.Text != Tidecall.Client.Screens.Locations.Tours.LeaderboardItemViewRecord.NUMBER_PLACEHOLDER, 20);
        int scoreBefore = await OwnScoreAsync(container, player, record.TourId);

        OnMain(game, () =>
        {
            CasualAttempt.Cast(screen);
            return Task.CompletedTask;
        });
        game.RunUntil(() => State() == "FishingStateReel", 20);
        using (var reeler = new CasualAttempt.Reeler(screen.Find<ReelViewComponent>()._reelButton!))
        {
            game.Host.RunUntil(() =>
            {
                reeler.KeepTensionInBand();
                return State() == "FishingStatePullFish";
            }, 60);
            reeler.Release();
        }
        var panel = screen.Find<CatchSubView>();
        game.RunUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, 30);
        game.Host.Step(1f / 60f, 240);
        OnMain(game, () =>
        {
            panel._collectButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        game.RunUntil(() => State() == "FishingStateIdle" && cast.IsVisible(), 20);

        Assert.Equal(before - cost, Energy());
        Assert.True(await OwnScoreAsync(container, player, record.TourId) > scoreBefore, "The landed fish did not count in the tour.");
        lock (game.Lines)
        {
            Assert.DoesNotContain(game.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
        }
    }

    private static async Task<int> OwnScoreAsync(InjectionContainer container, Guid player, string tourId)
    {
        var bucket = await container.Resolve<ICloudFunctionService>().ExecuteFunctionAsync<GetTourBucketRequest, GetTourBucketResponse>(
            "GetTourBucket", new GetTourBucketRequest(Guid.Parse(tourId)));
        return bucket.Leaderboard.Single(entry => entry.UserId == player).Score;
    }

    private static void OnMain(BootHarness game, Func<Task> action)
    {
        var done = game.Runtime.RunOnMainThread(action);
        game.RunUntil(() => done.IsCompleted, 60);
        Assert.True(done.IsCompletedSuccessfully, done.Exception?.ToString());
    }
}
