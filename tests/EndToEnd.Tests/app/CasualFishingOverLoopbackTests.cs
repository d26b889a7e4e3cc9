using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A casual attempt as a player plays it, headless against the local backend on loopback: the screen opened over
/// the location's scene, the cast, the reel to landing, the backend's fish on the catch panel and its collect.
/// </summary>
public sealed class CasualFishingOverLoopbackTests
{
    private const string Millpond = "meadow_millpond";

    /// <summary>Opens the casual screen as the location screen does: play mode, scene, location, then the router.</summary>
    internal static async Task OpenCasualScreenAsync(InjectionContainer container, string locationId)
    {
        await container.Resolve<UpdatePlayModeInfoDataAction>().ExecuteAsync(GameMode.Casual, locationId);
        await container.Resolve<UpdateUiToSceneAnimationDataAction>().ExecuteAsync(AnimationType.WindDown);
        await container.Resolve<IGameSceneManager>().LoadLocationSceneAsync(locationId);
        await container.Resolve<ViewManager>().ExecuteThenShowAsync<ICasualGameplayView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLocationId(locationId);
            return Task.CompletedTask;
        }, true);
    }

    /// <summary>Holds the reel button while the line is slack and lets go once it is taut, as a careful player does.</summary>
    internal sealed class Reeler : IDisposable
    {
        private readonly UIButton _reel;
        private float _tension = 0.5f;
        private bool _holding;

        public Reeler(UIButton reel)
        {
            _reel = reel;
            MessageManager.Instance.RegisterListener<TensionChangedMessage>(OnTension);
        }

        public void KeepTensionInBand()
        {
            if (!_holding && _tension < 0.45f)
            {
                _holding = true;
                _reel.Raise(ButtonBehaviourType.PointerDown);
            }
            else if (_holding && _tension > 0.7f)
            {
                Release();
            }
        }

        public void Release()
        {
            if (_holding)
            {
                _holding = false;
                _reel.Raise(ButtonBehaviourType.PointerUp);
            }
        }

        public void Dispose() => MessageManager.Instance.UnregisterListener<TensionChangedMessage>(OnTension);

        private void OnTension(TensionChangedMessage message) => _tension = message.CurrentLineTension;
    }

    /// <summary>Presses and lets go of the cast button, as a short tap does.</summary>
    internal static void Cast(GameObjectQuery screen)
    {
        var button = screen.Find<CastButtonViewComponent>()._castButton!;
        button.Raise(ButtonBehaviourType.PointerDown);
        button.Raise(ButtonBehaviourType.PointerUp);
        button.Raise(ButtonBehaviourType.PointerClick);
    }

    /// <summary>Finds the live parts of a screen, shown or not.</summary>
    internal sealed record GameObjectQuery(Tidecall.Engine.GameObject Root)
    {
        public T Find<T>() where T : Tidecall.Engine.Component =>
            Root.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"The screen has no {typeof(T).Name}.");
    }

    [Fact]
    public async Task A_casual_attempt_runs_from_the_cast_to_the_collect_of_the_backends_fish_and_grants_it_once()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var checkpoints = factory.RepositoryOf<CasualCheckpointData>();
        long Coins() => factory.RepositoryOf<InventoryItemCurrency>().Get(item => item.ConfigId == "currency_coins").Single().AmountOwned;
        string? State() => factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;
        var coinsBefore = Coins();

        game.Host.Run(() => OpenCasualScreenAsync(container, Millpond), 30);
        var view = game.Runtime.FindFirstObjectByType<CasualGameplayView>(includeInactive: true)!;
        var screen = new GameObjectQuery(view.GameObject);
        var castPanel = screen.Find<CasualCastSubView>();
        game.RunUntil(() => view.IsVisible() && castPanel.IsVisible() && State() == "FishingStateIdle");
        Assert.Equal(Millpond, checkpoints.Get(_ => true).Single().LocationId);
        Assert.Equal("Millpond", screen.Find<LocationCardCasualSubView>()._locationNameLabel!.Text);

        Cast(screen);
        game.RunUntil(() => State() == "FishingStateReel", 20);
        var decided = factory.RepositoryOf<CurrentCatch>().Get(_ => true).Single();
        Assert.False(castPanel.IsVisible());
        using (var reeler = new Reeler(screen.Find<ReelViewComponent>()._reelButton!))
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

        var fish = decided.CaughtFish;
        Assert.Equal(LocalizationManager.Instance.GetTranslation(fish.LocalizationKey ?? fish.Id), panel._fishNameLabel!.Text);
        Assert.Equal(LocalizationManager.Instance.GetTranslation(CatchSubView.RarityKey(fish.Rarity)), panel._rarityLabel!.Text);
        var coinReward = decided.Rewards.Single(reward => reward.Config.Id == CatchSubView.CoinsConfigId).Amount;
        Assert.Equal(coinsBefore + coinReward, Coins());

        panel._collectButton!.Raise(ButtonBehaviourType.PointerClick);
        game.RunUntil(() => State() == "FishingStateIdle" && castPanel.IsVisible(), 20);
        game.Host.Step(1f / 60f, 120);
        Assert.Equal(coinsBefore + coinReward, Coins());
        Assert.False(panel.IsVisible());
        Assert.Single(checkpoints.Get(_ => true));

        game.Host.Run(() => container.Resolve<ViewManager>().ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true), 30);
        game.RunUntil(() => !view.IsVisible() && !checkpoints.Get(_ => true).Any());
        List<string> lines;
        lock (game.Lines)
        {
            lines = game.Lines.ToList();
        }
        Assert.DoesNotContain(lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }
}
