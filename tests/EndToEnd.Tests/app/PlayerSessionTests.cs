using System.Numerics;
using BackendAPI.Services;
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using Tidecall.Client.Screens.Gameplay;
using UI.MVVM;
using Tidecall.Client.Screens.Locations.Tours;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Views;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A whole first session of a new player, played headless with the real client against the local backend on a
/// Saturday of a running tour, weekend event and season, every step a finger's press where its button lies on the
/// screen, held as long as a tap is: the terms, every bottom tab, the settings' choices, the licence overview with
/// the window losing and regaining focus, a location with three fish landed, a caught fish's best catch held, the
/// tour's help and a tour cast with its energy card, the store with coins, gems and a simulated real-money pack, a
/// season pass claim, two ranked duels in a row, an event cast, and a quit and restart on the same data. It fails
/// on any failure the game logs, a press whose screen doesn't answer, a popup left open after its close or closed
/// by a focus change, or progress the restart loses.
/// </summary>
public sealed class PlayerSessionTests
{
    /// <summary>Frames a screen has to answer a press in (the backend's answers come on wall-clock time, bounded apart).</summary>
    private const int AnswerFrames = 240;

    /// <summary>Game seconds a player's finger stays on a button it taps.</summary>
    private const float PressSeconds = 0.12f;

    private sealed class Session(BootHarness game)
    {
        public BootHarness Game { get; } = game;

        public EngineRuntime Runtime => Game.Runtime;

        public T Find<T>() where T : Component => Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

        /// <summary>
        /// A finger on <paramref name="button"/>'s centre, held down as long as a player's tap is. The press waits, a
        /// bounded number of frames, until nothing else (a fading screen, a blocker) lies over the button.
        /// </summary>
        public void Tap(Component button, string what, string? allowing = null) => TapAt(button, new Vector2(0.5f, 0.5f), what, allowing);

        /// <summary>
        /// The screen point (origin top left) of a point of the button, once a press there would land on it: waits, a
        /// bounded number of frames, until nothing else (a fading screen, a blocker) lies over it.
        /// </summary>
        public Vector2 AimAt(Component button, Vector2 at, string what)
        {
            var events = EventSystem.Get(Runtime);
            Vector2 Point()
            {
                var rect = button.GameObject.GetRectTransform().WorldRect;
                return new Vector2(rect.X + rect.Width * at.X, rect.Y + rect.Height * at.Y);
            }
            bool Reaches()
            {
                for (var hit = events.Raycast(Point())?.GameObject.Transform; hit != null; hit = hit.Parent)
                {
                    if (hit == button.GameObject.Transform)
                    {
                        return true;
                    }
                }
                return false;
            }
            for (int frame = 0; frame < AnswerFrames && !Reaches(); frame++)
            {
                Game.Host.Step();
            }
            Assert.True(Reaches(), $"{what}: the press at {Point()} lands on \"{PathOf(events.Raycast(Point())?.GameObject)}\", not on \"{button.GameObject.Name}\".");
            var point = Point();
            return new Vector2(point.X, Runtime.Screen.Height - point.Y);
        }

        /// <summary>A finger held on the button's centre while <paramref name="whileHeld"/> looks at the screen, then lifted.</summary>
        public void Hold(Component button, string what, Action whileHeld)
        {
            var screen = AimAt(button, new Vector2(0.5f, 0.5f), what);
            Game.Host.PointerDown(screen);
            Game.Host.StepSeconds(PressSeconds);
            AssertNoFailure(what);
            whileHeld();
            Game.Host.PointerUp(screen);
            Game.Host.Step();
            AssertNoFailure(what);
        }

        /// <summary>As <see cref="Tap"/>, at a point of the button given as a fraction of its width and height from its lower left.</summary>
        public void TapAt(Component button, Vector2 at, string what, string? allowing = null)
        {
            var screen = AimAt(button, at, what);
            Game.Host.PointerDown(screen);
            Game.Host.StepSeconds(PressSeconds);
            Game.Host.PointerUp(screen);
            Game.Host.Step();
            if (allowing != null)
            {
                Game.RunUntil(() =>
                {
                    lock (Game.Lines)
                    {
                        return Game.Lines.Any(line => IsFailure(line) && line.Contains(allowing, StringComparison.Ordinal));
                    }
                }, 10);
                Allow(allowing, what);
            }
            AssertNoFailure(what);
        }

        private static string PathOf(GameObject? obj)
        {
            var names = new List<string>();
            for (var at = obj?.Transform; at != null; at = at.Parent)
            {
                names.Insert(0, at.GameObject.Name);
            }
            return string.Join("/", names);
        }

        /// <summary>Whether a press at the button's centre (or the point given as a fraction of its size) would reach it.</summary>
        public bool Reaches(Component button, Vector2? at = null)
        {
            var events = EventSystem.Get(Runtime);
            for (var hit = events.Raycast(PointOf(button, at))?.GameObject.Transform; hit != null; hit = hit.Parent)
            {
                if (hit == button.GameObject.Transform)
                {
                    return true;
                }
            }
            return false;
        }

        private static Vector2 PointOf(Component button, Vector2? at)
        {
            var rect = button.GameObject.GetRectTransform().WorldRect;
            var fraction = at ?? new Vector2(0.5f, 0.5f);
            return new Vector2(rect.X + rect.Width * fraction.X, rect.Y + rect.Height * fraction.Y);
        }

        /// <summary>Drags the screen up a third of its height at a time, as a finger scrolls, until the button (at <paramref name="at"/>) can be pressed.</summary>
        public void ScrollToReach(Component button, string what, Vector2? at = null)
        {
            for (int drag = 0; drag < 30 && !Reaches(button, at); drag++)
            {
                // A button below the middle comes up under a finger moving up, one above comes down under a finger moving down.
                bool below = PointOf(button, at).Y < Runtime.Screen.Height * 0.5f;
                float x = Runtime.Screen.Width * 0.5f, from = Runtime.Screen.Height * (below ? 0.7f : 0.35f), to = Runtime.Screen.Height * (below ? 0.35f : 0.7f);
                Game.Host.PointerDown(new Vector2(x, from));
                Game.Host.Step();
                for (int step = 1; step <= 10; step++)
                {
                    Game.Host.PointerMove(new Vector2(x, from + (to - from) * step / 10f));
                    Game.Host.Step();
                }
                Game.Host.PointerUp(new Vector2(x, to));
                Game.Host.Step(30);
            }
            Assert.True(Reaches(button, at), $"{what}: no scrolling brings it where a press reaches it (it lies at {button.GameObject.GetRectTransform().WorldRect}, under \"{PathOf(EventSystem.Get(Runtime).Raycast(PointOf(button, at))?.GameObject)}\").");
        }

        /// <summary>Steps until the screen shows what a press asked for; wall-clock bounded for the backend's answers.</summary>
        public void Expect(Func<bool> shown, string what, double seconds = 30)
        {
            try
            {
                // What the game answers on its own (a screen's animation) comes within a second of its frames, which
                // are stepped at once; what waits for the backend is then waited for on the wall clock.
                for (int frame = 0; frame < 60 && !shown(); frame++)
                {
                    Game.Host.Step();
                }
                Game.RunUntil(shown, seconds);
            }
            catch (TimeoutException timeout)
            {
                Assert.Fail($"{what}: the screen never answered. {timeout.Message}");
            }
            AssertNoFailure(what);
        }

        /// <summary>A few frames for the animations to settle, then no failure may have been logged.</summary>
        public void Settle(string what, int frames = 30)
        {
            Game.Host.Step(frames);
            AssertNoFailure(what);
        }

        private readonly List<string> _allowed = [];

        /// <summary>
        /// A failure the game logs as it handles what the player did (the platform's user-cancelled purchase): the
        /// lines holding <paramref name="fragment"/> are expected, and must have come.
        /// </summary>
        public void Allow(string fragment, string what)
        {
            lock (Game.Lines)
            {
                // The layers that pass the failure on may each log it.
                var expected = Game.Lines.Where(line => IsFailure(line) && line.Contains(fragment, StringComparison.Ordinal)).ToList();
                Assert.True(expected.Count > 0, $"{what}: the game did not log \"{fragment}\".");
                _allowed.AddRange(expected);
            }
        }

        private static bool IsFailure(string line) => line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Exception", StringComparison.Ordinal);

        public void AssertNoFailure(string what)
        {
            lock (Game.Lines)
            {
                var failures = Game.Lines.Where(line => IsFailure(line) && !_allowed.Contains(line)).ToList();
                Assert.True(failures.Count == 0, $"{what}: the game logged\n{string.Join("\n", failures)}\n\n{Game.FailureReport()}");
            }
        }

        public void OnMain(Action work)
        {
            var done = Runtime.RunOnMainThread(() =>
            {
                work();
                return Task.CompletedTask;
            });
            Game.RunUntil(() => done.IsCompleted);
            done.GetAwaiter().GetResult();
        }

        /// <summary>The window loses focus and gets it back, with the frames a player's click outside and back takes.</summary>
        public void LoseAndRegainFocus(string what)
        {
            // What the window's focus starts (the reload of every record) must run as the game's main thread.
            bool? onMainThread = null;
            void Probe(bool focused) => onMainThread = EngineRuntime.Current == Runtime;
            int StartGames()
            {
                lock (Game.Lines)
                {
                    return Game.Lines.Count(line => line.Contains("Executing StartGame", StringComparison.Ordinal));
                }
            }
            int reloads = StartGames();
            Runtime.Application.FocusChanged += Probe;
            try
            {
                Game.Host.RaiseFocus(false);
                Game.Host.Step(10);
                Game.Host.RaiseFocus(true);
            }
            finally
            {
                Runtime.Application.FocusChanged -= Probe;
            }
            Assert.True(onMainThread, $"{what}: the focus change reached the game off its main thread.");
            // The regained focus reloads every record over loopback and refreshes the visible screens: its request goes
            // out, then the frames run on while its answer comes back and the screens take it.
            Expect(() => StartGames() > reloads, what + " (the reload)");
            // Its answer may come long after on a loaded machine: the session goes on once the screens have taken it, so
            // that each step starts from a settled game.
            var reload = Find<SceneContext>().Container!.Resolve<ReloadGameManager>().FocusReload;
            Expect(() => reload.IsCompleted, what + " (the reload's answer)");
            Assert.True(reload.IsCompletedSuccessfully, $"{what}: the reload failed: {reload.Exception?.GetBaseException().Message}");
            long from = Runtime.Time.FrameCount;
            Expect(() => Runtime.Time.FrameCount - from >= 90 && Runtime.MainThread.PendingCount == 0, what + " (the refresh)");
        }

        public int Owned(string currency) =>
            Find<SceneContext>().Container!.Resolve<IRepositoryFactory>().RepositoryOf<InventoryItemCurrency>().Get(item => item.ConfigId == currency).Single().AmountOwned;

        /// <summary>Presses through the purchase status popup and the reward screen, as a player collects, until <paramref name="done"/>.</summary>
        public void CollectUntil(Func<bool> bought, string what)
        {
            var runner = Find<ProcessPurchaseView>();
            var status = (PurchaseStatusPopupViewComponent)runner.StatusPopup;
            var rewards = Find<RewardScreenView>();
            // Bought, and every step of the purchase gone from the screen.
            bool done() => bought() && status.VisibilityStateForTests == VisibilityState.Hidden && !rewards.IsVisible();
            var sequence = rewards._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
            var summary = rewards._viewComponentsList.OfType<PackSummaryViewComponent>().Single();
            for (int press = 0; press < 20 && !done(); press++)
            {
                Expect(() => done() || status.IsAwaitingConfirmation && status.VisibilityStateForTests == VisibilityState.Visible
                    || sequence.tapToOpenButton!.GameObject.ActiveInHierarchy && sequence.tapToOpenButton.OnClickBehaviour.Event.ListenerCount > 0
                    || summary.nextButton!.GameObject.ActiveInHierarchy && summary.nextButton.OnClickBehaviour.Event.ListenerCount > 0,
                    $"{what} (runner {runner.IsVisible()}, status {status.VisibilityStateForTests}/{status.IsAwaitingConfirmation}, rewards {rewards.IsVisible()}, "
                    + $"open {sequence.tapToOpenButton!.GameObject.ActiveInHierarchy}, next {summary.nextButton!.GameObject.ActiveInHierarchy})");
                if (done())
                {
                    break;
                }
                if (status.IsAwaitingConfirmation && status.VisibilityStateForTests == VisibilityState.Visible)
                {
                    Tap(status._greatButton!, what + " (success)");
                }
                else if (sequence.tapToOpenButton!.GameObject.ActiveInHierarchy && sequence.tapToOpenButton.OnClickBehaviour.Event.ListenerCount > 0)
                {
                    Tap(sequence.tapToOpenButton, what + " (open)");
                }
                else
                {
                    Tap(summary.nextButton!, what + " (next)");
                }
                Settle(what, 20);
            }
            Expect(done, what);
        }
        public IRepositoryFactory Factory => Find<SceneContext>().Container!.Resolve<IRepositoryFactory>();

        public string? FishingState() => Factory.RepositoryOf<StateTransitionData>().Get(_ => true).SingleOrDefault()?.CurrentState;

        /// <summary>
        /// One attempt on a fishing screen, by finger: a tap on the cast button, the reel button held while the line is
        /// slack and let go once it is taut until the fish is at the boat, then the catch panel's collect.
        /// </summary>
        public void CastReelAndCollect(Component screen, string idle, string what)
        {
            T Part<T>() where T : Component => screen.GameObject.GetComponentInChildren<T>(includeInactive: true)!;
            Expect(() => FishingState() == idle && Part<CastButtonViewComponent>()._castButton!.GameObject.ActiveInHierarchy, what + " (ready to cast)");
            Settle(what + " (ready to cast)");
            Tap(Part<CastButtonViewComponent>()._castButton!, what + " (the cast)");
            Expect(() => FishingState()?.StartsWith("FishingStateReel", StringComparison.Ordinal) == true
                && FishingState() != "FishingStateReelToHook", what + " (a fish on the line)");
            var reel = Part<ReelViewComponent>()._reelButton!;
            float tension = 0.5f;
            void OnTension(TensionChangedMessage message) => tension = message.CurrentLineTension;
            MessageManager.Instance.RegisterListener<TensionChangedMessage>(OnTension);
            bool holding = false;
            var finger = AimAt(reel, new Vector2(0.5f, 0.5f), what + " (the reel)");
            bool Reeled()
            {
                if (!holding && tension < 0.45f)
                {
                    holding = true;
                    Game.Host.PointerDown(finger);
                }
                else if (holding && tension > 0.7f)
                {
                    holding = false;
                    Game.Host.PointerUp(finger);
                }
                return FishingState() == "FishingStatePullFish";
            }
            try
            {
                // The fight runs on the game's clock alone: its frames are stepped at once, a minute of them at most;
                // the landing's answer from the backend is then waited for.
                for (int frame = 0; frame < 3600 && !Reeled(); frame++)
                {
                    Game.Host.Step();
                }
                Game.RunUntil(Reeled, 60);
            }
            finally
            {
                if (holding)
                {
                    Game.Host.PointerUp(finger);
                }
                MessageManager.Instance.UnregisterListener<TensionChangedMessage>(OnTension);
            }
            AssertNoFailure(what + " (the reel)");
            var panel = Part<CatchSubView>();
            Expect(() => panel.IsVisible() && panel._collectButton!.Enabled && panel._collectButton.IsInteractable, what + " (the catch)");
            Settle(what + " (the catch)", 120);
            Tap(panel._collectButton!, what + " (the collect)");
            TapThroughRewards(() => FishingState() == idle && !panel.IsVisible(), what + " (back to casting)");
        }

        /// <summary>
        /// Taps, as a player does, whatever the reward screen or a level-up shows to go on, until <paramref name="done"/>.
        /// </summary>
        public void TapThroughRewards(Func<bool> done, string what)
        {
            var rewards = Find<RewardScreenView>();
            var sequence = rewards._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
            var summary = rewards._viewComponentsList.OfType<PackSummaryViewComponent>().Single();
            static bool Waiting(UIButton? button) => button != null && button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0;
            UIButton? Next()
            {
                if (rewards.IsVisible())
                {
                    foreach (var button in new[] { summary.nextButton, sequence.tapToOpenButton })
                    {
                        if (Waiting(button))
                        {
                            return button;
                        }
                    }
                }
                var levelUp = Runtime.FindObjectsByType<UI.MVVM.LevelUp.LeveledUpView>(true).FirstOrDefault(view => view.IsVisible() && view.CanClose);
                return levelUp?._closeLeveUpScreenButton;
            }
            bool Finished() => done() && !rewards.IsVisible() && !Runtime.FindObjectsByType<UI.MVVM.LevelUp.LeveledUpView>(true).Any(view => view.IsVisible());
            for (int press = 0; press < 30 && !Finished(); press++)
            {
                UIButton? next = null;
                Expect(() => Finished() || (next = Next()) != null, what);
                if (next != null && !Finished())
                {
                    Tap(next, what + " (going on)");
                    Settle(what, 20);
                }
            }
            Expect(Finished, what);
        }
    }

    private static NavigationView Navigation(Session session) => session.Find<NavigationView>();

    /// <summary>The feed's own tile of a kind, on display (the last-played slot holds copies of some kinds).</summary>
    private static T? FeedTile<T>(HomeScreenView home) where T : Component => home.GameObject.GetComponentsInChildren<T>()
        .FirstOrDefault(tile =>
        {
            for (var at = tile.GameObject.Transform; at != null; at = at.Parent)
            {
                if (at.GameObject.Name.StartsWith("LastPlayed", StringComparison.Ordinal))
                {
                    return false;
                }
            }
            return true;
        });

    [Fact]
    public async Task A_new_players_session_answers_every_press_closes_every_popup_survives_focus_changes_and_keeps_its_progress()
    {
        using var bus = MessageManager.UseIsolatedBus();
        // The game's and the backend's clock: a Saturday of a running tour, weekend event and season, moved on only
        // where the session says so (the end of each duel).
        var clock = new SaturdayClock();
        await using var game = await BootHarness.StartAsync(clock: clock);
        // The simulated store signs with this backend's key, as the desktop program hands it over.
        var key = new SimulatedStoreKey(game.Backend!.PurchaseKey);
        game.Runtime.Content.Register(SimulatedPlatformPurchaseService.KeyResourceName, () => key);
        // The window the player sees: upright, as the desktop opens it.
        game.Host.Resize(540, 960);
        var session = new Session(game);

        game.Boot();
        session.Expect(() => game.IsShown<PrivacyPolicyViewComponent>(), "the terms on a first start", 60);
        session.Tap(game.Popup<PrivacyPolicyViewComponent>()!._okButton!, "accepting the terms");
        session.Expect(() => game.HomeRequests > 0 && game.Splash?.IsVisible() != true, "the home screen after the terms", 90);

        var navigation = Navigation(session);
        var store = session.Find<StoreView>();
        var pass = session.Find<SeasonPassView>();
        var card = session.Find<PlayerCardView>();
        var home = game.Home!;
        foreach (var (button, screen, name) in new (NavigationButton, IView, string)[]
                 {
                     (navigation._shopNavigationButton!, store, "the shop tab"),
                     (navigation._seasonPassNavigationButton!, pass, "the season pass tab"),
                     (navigation._playerCardNavigationButton!, card, "the profile tab"),
                     (navigation._homeNavigationButton!, home, "the home tab"),
                 })
        {
            session.Tap(button._navigationButton!, name);
            session.Expect(() => screen.IsVisible(), name);
            session.Settle(name);
        }

        PlaysTheSettingsChoices(session, card);
        // The save of a level-12 player, which tours, events and ranked duels are open to: the records reloaded on a
        // regained focus bring it in and enter the tour.
        game.Backend.States.Update(game.Backend.States.KnownPlayers().Single(), state =>
        {
            state.Level = Math.Max(state.Level, 12);
            return 0;
        });
        SurvivesFocusChangesOverTheLicenceOverview(session, card);
        VisitsALocationAndItsTourHelp(session);
        BuysInTheStore(session, store);
        ClaimsOnTheSeasonPass(session, pass);
        PlaysTwoDuelsInARow(session, clock);
        CastsInTheEvent(session);

        int coins = session.Owned("currency_coins"), gems = session.Owned("currency_gems");
        int level = session.Factory.RepositoryOf<UserProgress>().Get(_ => true).Single().CurrentLevel;
        int fish = session.Factory.RepositoryOf<UserCatchRecord>().Get(_ => true).Count();
        await using var again = BootHarness.SamePlayerAs(game, clock);
        again.Runtime.Content.Register(SimulatedPlatformPurchaseService.KeyResourceName, () => key);
        game.Host.Dispose();
        again.Host.Resize(540, 960);
        again.Boot();
        var restarted = new Session(again);
        restarted.Expect(() => again.HomeRequests > 0 && again.Splash?.IsVisible() != true, "the home screen after a restart", 90);
        Assert.Equal((coins, gems, level, fish), (restarted.Owned("currency_coins"), restarted.Owned("currency_gems"),
            restarted.Factory.RepositoryOf<UserProgress>().Get(_ => true).Single().CurrentLevel, restarted.Factory.RepositoryOf<UserCatchRecord>().Get(_ => true).Count()));
        restarted.AssertNoFailure("the restart");
    }

    /// <summary>Season tokens earned on the backend, then the season pass tab's first reward claimed by a tap and collected.</summary>
    private static void ClaimsOnTheSeasonPass(Session session, SeasonPassView pass)
    {
        var game = session.Game;
        var player = game.Backend!.States.KnownPlayers().Single();
        game.Backend.States.Update(player, state =>
        {
            var subscription = Tidecall.LocalBackend.Game.SeasonPasses.EnsureFreePass(game.Backend.GameData, state, game.BackendClock!.GetUtcNow())!;
            state.Inventory[state.Inventory.IndexOf(subscription)] = new SharedContracts.DTOs.Inventory.InventoryItemSeasonPassSubscriptionDto(subscription.Id,
                subscription.UserId, subscription.ConfigId, subscription.SeasonEventId, 200, subscription.ClaimedRewards, false);
            return 0;
        });
        var reload = session.Runtime.RunOnMainThread(() => session.Find<SceneContext>().Container!.Resolve<Kavel.Actions.LoadAllUserDataAction>().ExecuteAsync(true));
        session.Expect(() => reload.IsCompleted, "the season tokens");
        Assert.True(reload.IsCompletedSuccessfully, reload.Exception?.ToString());
        session.Tap(Navigation(session)._seasonPassNavigationButton!._navigationButton!, "the season pass tab");
        session.Expect(() => pass.IsVisible(), "the season pass");
        session.Settle("the season pass", 60);
        var list = session.Runtime.FindFirstObjectByType<SeasonPassRewardListView>(includeInactive: true)!;
        SeasonPassRewardSubView? First() => (list.GetHolderIfVisible(0) as SeasonPassRewardViewHolder)?.ActiveWidget;
        session.Expect(() => First()?.claimButton!.GameObject.ActiveInHierarchy == true, "the season pass's first reward to claim");
        session.Tap(First()!.claimButton!, "the season pass's first reward");
        session.TapThroughRewards(() => First()?.checkMarkIconGo!.ActiveSelf == true, "the season pass reward");
        session.Settle("the season pass reward claimed");
    }

    /// <summary>
    /// The home feed's ranked tile, then two duels one after the other, each from the duel button through the search,
    /// the intro and the duel (its three minutes passing on the clock) to the result's collect back on the ranked screen.
    /// </summary>
    private static void PlaysTwoDuelsInARow(Session session, SaturdayClock clock)
    {
        var home = session.Game.Home!;
        session.Tap(Navigation(session)._homeNavigationButton!._navigationButton!, "the home tab");
        session.Expect(() => home.IsVisible(), "the home tab");
        session.Settle("the home tab");
        RankedModeTileSubView? tile = null;
        session.Expect(() => (tile = FeedTile<RankedModeTileSubView>(home)) != null, "the ranked tile");
        // The feed's last tile: its lower edge stays under the bottom bar, its upper part takes the press.
        var upper = new Vector2(0.5f, 0.85f);
        session.ScrollToReach(tile!._button!, "the ranked tile", upper);
        session.TapAt(tile._button!, upper, "the ranked tile");
        var ranked = session.Runtime.FindFirstObjectByType<UI.MVVM.RankedModeScreen.Views.RankedModeView>(includeInactive: true)!;
        var duel = session.Runtime.FindFirstObjectByType<UI.MVVM.Gameplay.View.DuelGameplayView>(includeInactive: true)!;
        var duels = session.Factory.RepositoryOf<Duel>();
        for (int round = 1; round <= 2; round++)
        {
            string what = round == 1 ? "the first duel" : "the second duel";
            session.Expect(() => ranked.IsVisible(), what + " (the ranked screen)");
            session.Settle(what + " (the ranked screen)", 60);
            var button = ranked.GameObject.GetComponentsInChildren<DuelButtonViewComponent>(includeInactive: true).First(candidate => candidate.GameObject.ActiveInHierarchy);
            session.Tap(button._duelButton!, what + " (the duel button)");
            var intro = duel.GameObject.GetComponentInChildren<UI.MVVM.Gameplay.SubViews.DuelIntroSubView>(includeInactive: true)!;
            session.Expect(() => duel.IsVisible() && intro.IsVisible() && session.FishingState() == "FishingStateIdleRanked", what + " (its intro and ranked fishing)", 60);
            var hud = duel.GameObject.GetComponentInChildren<UI.MVVM.Gameplay.SubViews.DuelHudSubView>(includeInactive: true)!;
            session.Expect(() => !intro.IsVisible() && hud.IsVisible(), what + " (the duel display)");
            session.Settle(what + " (the duel display)");
            // The duel's three minutes pass: the backend finishes it and tells the game.
            clock.Skip(TimeSpan.FromMinutes(4));
            var ended = duel.GameObject.GetComponentInChildren<UI.MVVM.Gameplay.SubViews.DuelEndedSubView>(includeInactive: true)!;
            session.Expect(() => ended.IsVisible() && ended.collectButton!.GameObject.ActiveInHierarchy, what + " (its result)", 60);
            session.Settle(what + " (its result)", 180);
            session.Tap(ended.collectButton!, what + " (the result's collect)");
            session.TapThroughRewards(() => !duel.IsVisible() && ranked.IsVisible() && !duels.Get(_ => true).Any(), what + " (back on the ranked screen)");
        }
        session.Tap(Navigation(session)._homeNavigationButton!._navigationButton!, "the home tab after the duels");
        session.Expect(() => home.IsVisible() && !ranked.IsVisible(), "the home tab after the duels");
        session.Settle("the home tab after the duels", 60);
    }

    /// <summary>The home feed's event tile, the event screen's play, and one cast landed in the event.</summary>
    private static void CastsInTheEvent(Session session)
    {
        var home = session.Game.Home!;
        EventTileSubView? tile = null;
        session.Expect(() => (tile = FeedTile<EventTileSubView>(home)) != null, "the event tile");
        session.ScrollToReach(tile!._tileButton!, "the event tile");
        session.Tap(tile._tileButton!, "the event tile");
        var screen = session.Runtime.FindFirstObjectByType<UI.MVVM.Gameplay.Events.EventScreenView>(includeInactive: true)!;
        session.Expect(() => screen.IsVisible(), "the event screen");
        session.Settle("the event screen", 60);
        var welcome = screen.GameObject.GetComponentInChildren<UI.MVVM.Gameplay.Events.EventWelcomeInfoSubView>(includeInactive: true);
        if (welcome != null && welcome.IsVisible())
        {
            session.Tap(welcome._continueButton!, "the event's welcome");
            session.Expect(() => !welcome.IsVisible(), "the event's welcome closing");
            session.Settle("the event's welcome closing");
        }
        var play = screen._viewComponentsList.OfType<UI.MVVM.Gameplay.Events.TimeToFishButtonViewComponent>().Single();
        session.Expect(() => play._button!.GameObject.ActiveInHierarchy, "the event's play");
        session.Tap(play._button!, "the event's play");
        var fishing = session.Runtime.FindFirstObjectByType<UI.MVVM.Gameplay.Events.EventGameplayView>(includeInactive: true)!;
        session.Expect(() => fishing.IsVisible(), "the event's fishing", 60);
        var progress = session.Factory.RepositoryOf<UserEventProgress>();
        int Points() => progress.Get(_ => true).Sum(item => item.Points);
        int before = Points();
        session.CastReelAndCollect(fishing, "FishingStateIdle", "an event cast");
        Assert.True(Points() > before, "The event catch earned no points.");
        var back = fishing.GameObject.GetComponentInChildren<UI.MVVM.Gameplay.Events.EventTileGameplaySubView>(includeInactive: true)!._backButton!;
        session.Tap(back, "the event fishing's back");
        session.Expect(() => !fishing.IsVisible(), "the event fishing closing");
        session.Settle("the event fishing closing", 60);
    }

    /// <summary>Graphics and language: OK applies and closes, the choice is shown selected next time, a tap beside the panel closes.</summary>
    private static void PlaysTheSettingsChoices(Session session, PlayerCardView card)
    {
        var navigation = Navigation(session);
        session.Tap(navigation._playerCardNavigationButton!._navigationButton!, "the profile tab");
        session.Expect(() => card.IsVisible() && !card.IsAnimating, "the profile tab");
        var settingsHeader = card.GameObject.GetComponentsInChildren<TabHeaderSubView>(includeInactive: true).Single(header => header.TabIndex == PlayerCardTabs.SettingsTab);
        session.Tap(settingsHeader, "the settings tab");
        session.Expect(() => card.GetActiveTabIndex() == PlayerCardTabs.SettingsTab && !card.IsAnimating, "the settings tab");
        session.Settle("the settings tab");

        var graphics = session.Find<PlayerCardSelectGraphicsConfigSubView>();
        var graphicsButton = session.Find<PlayerCardSettingsGraphicsConfigSelector>();
        session.Tap(graphicsButton._uiButton!, "the graphics button");
        session.Expect(() => graphics.IsVisible() && graphics.IsOpen, "the graphics choice");
        session.Settle("the graphics choice");
        var list = graphics._listView!;
        Assert.True(list.SelectedItemIndex >= 0, "The graphics choice shows no preset selected.");
        int other = list.SelectedItemIndex == 0 ? list.Data.Count - 1 : 0;
        var chosen = list.Data[other];
        session.Tap(list.GetHolderIfVisible(other)!.GameObject.GetComponentInChildren<UIButton>()!, "a graphics preset");
        session.Tap(list._confirmSelectionButton!, "the graphics OK");
        session.Expect(() => !graphics.IsVisible(), "the graphics choice closing on OK");
        session.Settle("the graphics choice closing on OK");
        Assert.Equal(chosen.LocalizationKey, graphicsButton._label!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);

        session.Tap(graphicsButton._uiButton!, "the graphics button again");
        session.Expect(() => graphics.IsVisible() && graphics.IsOpen, "the graphics choice again");
        session.Settle("the graphics choice again");
        Assert.Equal(other, list.SelectedItemIndex);
        session.LoseAndRegainFocus("focus lost and regained over the graphics choice");
        Assert.True(graphics.IsVisible(), "The graphics choice closed on a regained focus.");
        session.TapAt(graphics._outsideButton!, new Vector2(0.5f, 0.04f), "beside the graphics choice");
        session.Expect(() => !graphics.IsVisible(), "the graphics choice closing on a tap beside it");
        session.Settle("the graphics choice closing on a tap beside it");

        var languages = session.Find<PlayerCardSelectLanguageSubView>();
        var languageButton = session.Find<PlayerCardSettingsLanguageSelector>();
        foreach (var (code, text) in new[] { ("DE", "Deutsch"), ("EN", "English") })
        {
            session.Tap(languageButton._uiButton!, "the language button");
            session.Expect(() => languages.IsVisible() && languages.IsOpen, "the language choice");
            session.Settle("the language choice");
            var rows = languages._listView!;
            int row = rows.Data.ToList().FindIndex(language => language.LanguageCode == code);
            session.Tap(rows.GetHolderIfVisible(row)!.GameObject.GetComponentInChildren<UIButton>()!, "the language " + code);
            session.Tap(rows._confirmSelectionButton!, "the language OK");
            session.Expect(() => !languages.IsVisible() && languageButton._label!.Text == text, $"the language choice closing on OK with {code}");
            session.Settle("the language choice closing on OK");
        }
    }

    /// <summary>The licence overview open (and a locked region's on top of it) while the window loses and regains focus.</summary>
    private static void SurvivesFocusChangesOverTheLicenceOverview(Session session, PlayerCardView card)
    {
        var licencesHeader = card.GameObject.GetComponentsInChildren<TabHeaderSubView>(includeInactive: true).Single(header => header.TabIndex == PlayerCardTabs.LicensesTab);
        session.Tap(licencesHeader, "the licences tab");
        session.Expect(() => card.GetActiveTabIndex() == PlayerCardTabs.LicensesTab && !card.IsAnimating, "the licences tab");
        session.Settle("the licences tab");
        var collection = card.GameObject.GetComponentInChildren<LicenseCollectionSubView>(includeInactive: true)!;
        session.Expect(() => collection.List.ItemsCount > 1, "the licence cards");
        var overview = session.Find<LicenseOverviewPopupView>();
        var first = collection.GameObject.GetComponentsInChildren<LicenseTileViewComponent>().First(tile => tile._button != null);
        session.Tap(first._button!, "a licence card");
        session.Expect(() => overview.IsVisible(), "the licence overview");
        session.Settle("the licence overview");
        for (int round = 1; round <= 3; round++)
        {
            session.LoseAndRegainFocus($"focus lost and regained over the licence overview ({round})");
            Assert.True(overview.IsVisible(), "The licence overview closed on a regained focus.");
        }
        session.Tap(overview._closeButton!, "the licence overview's close");
        session.Expect(() => !overview.IsVisible(), "the licence overview closing");
        session.Settle("the licence overview closing");
    }

    /// <summary>A region tile of the feed, one of its locations, the location's tour tab and its "i", which opens the tour's help.</summary>
    private static void VisitsALocationAndItsTourHelp(Session session)
    {
        var home = session.Game.Home!;
        session.Tap(Navigation(session)._homeNavigationButton!._navigationButton!, "the home tab");
        session.Expect(() => home.IsVisible(), "the home tab");
        session.Settle("the home tab");
        var region = home.GameObject.GetComponentsInChildren<RegionTileSubView>()[0];
        session.ScrollToReach(region._button!, "the first region tile");
        session.Tap(region._button!, "the first region tile");
        var collection = session.Find<LocationCollectionView>();
        session.Expect(() => collection.IsVisible() && collection.List.ItemsCount > 1, "the region's locations");
        session.Settle("the region's locations");
        var location = ((LocationTileViewHolder)collection.List.GetHolderIfVisible(1)!).Tile;
        session.Tap(location._tileButton!, "a location tile");
        var screen = session.Find<LocationInfoView>();
        session.Expect(() => screen.IsVisible(), "the location screen");
        session.Settle("the location screen");
        // A fish card of the location's species, and its upgrade with too few cards: the popup says what is missing.
        var cards = screen.GameObject.GetComponentsInChildren<UI.MVVM.Common.LureCollection.LureCardViewHolder>()
            .FirstOrDefault(card => card._lureInfoButton != null && session.Reaches(card._lureInfoButton));
        Assert.NotNull(cards);
        session.Tap(cards._lureInfoButton!, "a fish card");
        var lure = session.Find<UI.MVVM.Common.LurePopup.LurePopupView>();
        session.Expect(() => lure.IsVisible(), "the fish card's popup");
        session.Settle("the fish card's popup", 60);
        session.Tap(lure._upgradeButton!, "the fish's upgrade with too few cards");
        var message = session.Find<ContextualMessageViewComponent>();
        session.Expect(() => message.IsVisible() && message._insufficientLabel!.Text.Length > 0, "what the upgrade is missing");
        Assert.Equal("Not enough cards", message._insufficientLabel!.Text);
        session.Tap(lure._closeButton!, "the fish card's close");
        session.Expect(() => !lure.IsVisible(), "the fish card's popup closing");
        session.Settle("the fish card's popup closing");

        LandsThreeFishAndHoldsTheBestCatchOfOne(session, screen, lure);

        var help = screen.GameObject.GetComponentInChildren<TourHelpPopupSubView>(includeInactive: true);
        Assert.NotNull(help);
        var tourHeader = screen.GameObject.GetComponentInChildren<TourTabHeaderSubView>(includeInactive: true)!;
        session.Expect(() => tourHeader.GameObject.ActiveInHierarchy, "the tour tab of a location in the running tour");
        session.Tap(tourHeader, "the tour tab");
        session.Expect(() => screen.GetActiveTabIndex() == LocationInfoView.TourTabIndex && screen._tourInfoButton!.GameObject.ActiveInHierarchy, "the tour tab");
        session.Settle("the tour tab");
        session.Tap(screen._tourInfoButton!, "the tour's i");
        session.Expect(() => help.IsVisible() && help.IsWaitingForButton, "the tour help");
        session.Settle("the tour help");
        Assert.True(help.Rewards.ItemsCount > 0, "The tour help lists no prizes.");
        session.LoseAndRegainFocus("focus lost and regained over the tour help");
        Assert.True(help.IsVisible(), "The tour help closed on a regained focus.");
        session.Tap(help._closeButton!, "the tour help's close");
        session.Expect(() => !help.IsVisible(), "the tour help closing");
        session.Settle("the tour help closing");

        CastsInTheTour(session, screen);
    }

    /// <summary>
    /// The location's casual play, three fish landed by finger, back on the location screen, and the card of a
    /// caught fish: its "Best catch" held shows the fish at its highest level until the finger lifts.
    /// </summary>
    private static void LandsThreeFishAndHoldsTheBestCatchOfOne(Session session, LocationInfoView screen, UI.MVVM.Common.LurePopup.LurePopupView lure)
    {
        var species = screen.GameObject.GetComponentInChildren<FishSpeciesTabSubView>(includeInactive: true)!;
        session.Expect(() => species._playButton!.GameObject.ActiveInHierarchy, "the location's play");
        session.Tap(species._playButton!, "the location's play");
        var casual = session.Runtime.FindFirstObjectByType<UI.MVVM.Gameplay.View.CasualGameplayView>(includeInactive: true)!;
        session.Expect(() => casual.IsVisible(), "the casual screen");
        var records = session.Factory.RepositoryOf<UserCatchRecord>();
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            session.CastReelAndCollect(casual, "FishingStateIdle", $"casual cast {attempt}");
        }
        Assert.NotEmpty(records.Get(_ => true));
        var back = casual.GameObject.GetComponentInChildren<UI.MVVM.Gameplay.Casual.LocationCardCasualSubView>(includeInactive: true)!._backButton!;
        session.Tap(back, "the casual screen's back");
        session.Expect(() => screen.IsVisible() && !casual.IsVisible(), "the location screen after fishing");
        session.Settle("the location screen after fishing", 60);

        UI.MVVM.Common.LureCollection.LureCardViewHolder? Caught() => screen.GameObject.GetComponentsInChildren<UI.MVVM.Common.LureCollection.LureCardViewHolder>()
            .FirstOrDefault(card => card.Card is { InventoryItemId: not null } data && records.Get(record => record.CaughtFishConfigId == data.FishConfigId).Any());
        UI.MVVM.Common.LureCollection.LureCardViewHolder? caught = null;
        session.Expect(() => (caught = Caught()) != null, "the card of a caught fish");
        session.ScrollToReach(caught!._lureInfoButton!, "the card of a caught fish");
        int points = records.Get(record => record.CaughtFishConfigId == caught!.Card!.FishConfigId).First().Points;
        session.Tap(caught!._lureInfoButton!, "the card of a caught fish");
        var header = (UI.MVVM.Common.LurePopup.LurePopupHeaderViewComponent)lure.Header;
        session.Expect(() => lure.IsVisible() && lure._lureCardData != null && header._pointsLabel!.Text == points.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "the caught fish's popup with its best catch");
        session.Settle("the caught fish's popup", 60);
        string cards = header._lureCardsLabel!.Text, level = header._levelLabel!.Text;
        session.Hold(lure._maxLevelButton!, "the best catch held", () =>
        {
            Assert.Equal("Max level", header._lureCardsLabel!.Text);
            Assert.Equal(lure._lureCardData!.MaxLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), header._levelLabel!.Text);
            Assert.False(lure._upgradeButton!.GameObject.ActiveSelf, "The upgrade stays over the highest level's preview.");
        });
        session.Settle("the best catch let go");
        Assert.Equal((cards, level), (header._lureCardsLabel!.Text, header._levelLabel!.Text));
        Assert.True(lure._upgradeButton!.GameObject.ActiveSelf, "The upgrade did not come back when the best catch was let go.");
        session.LoseAndRegainFocus("focus lost and regained over a fish card");
        Assert.True(lure.IsVisible(), "The fish card closed on a regained focus.");
        session.Tap(lure._closeButton!, "the caught fish's close");
        session.Expect(() => !lure.IsVisible(), "the caught fish's popup closing");
        session.Settle("the caught fish's popup closing");
    }

    /// <summary>The tour tab's play, one cast landed in the tour, and the tour card's energy following what it spent.</summary>
    private static void CastsInTheTour(Session session, LocationInfoView screen)
    {
        var tab = screen.GameObject.GetComponentInChildren<TourTabSubView>(includeInactive: true)!;
        session.Expect(() => tab._playButton!.GameObject.ActiveInHierarchy, "the tour's play");
        int Energy() => session.Factory.RepositoryOf<InventoryItemBase>().Get(_ => true).OfType<InventoryItemEnergy>().Single().AmountOwned;
        session.Tap(tab._playButton!, "the tour's play");
        var tour = session.Runtime.FindFirstObjectByType<UI.MVVM.Gameplay.View.TourGameplayView>(includeInactive: true)!;
        var card = tour.GameObject.GetComponentInChildren<UI.MVVM.Gameplay.Tour.TourLocationCardSubView>(includeInactive: true)!;
        var bar = card.GameObject.GetComponentInChildren<EnergyBarSubView>(includeInactive: true)!;
        string Shown() => bar.energyBar!._progressPercentage!.Text;
        session.Expect(() => tour.IsVisible() && card.IsVisible(), "the tour screen");
        int before = Energy();
        session.Expect(() => Shown() == Expected(before), $"the tour card's energy ({Shown()}) at {before}");
        session.CastReelAndCollect(tour, "FishingStateIdle", "a tour cast");
        int after = Energy();
        Assert.True(after < before, $"The tour cast spent no energy ({before} before, {after} after).");
        session.Expect(() => Shown() == Expected(after), $"the tour card's energy ({Shown()}) following the cast to {after}");
        session.Tap(card.backButton!, "the tour screen's back");
        session.Expect(() => !tour.IsVisible(), "the tour screen closing");
        session.Settle("the tour screen closing", 60);

        string Expected(int energy) => energy.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + bar.energyBar!.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Coins for gems, then a real-money gems pack: the payment sheet's Cancel buys nothing, its Buy pays and collects.</summary>
    private static void BuysInTheStore(Session session, StoreView store)
    {
        session.Tap(Navigation(session)._shopNavigationButton!._navigationButton!, "the shop tab");
        session.Expect(() => store.IsVisible(), "the shop");
        session.Settle("the shop");
        var tiles = store.GameObject.GetComponentsInChildren<ProductSubView>(includeInactive: true);
        ProductSubView Tile(string id) => tiles.Single(tile => tile._productIds[0] == id);

        var confirmation = session.Find<PurchaseConfirmationPopupViewComponent>();
        int coins = session.Owned("currency_coins"), gems = session.Owned("currency_gems");
        var coinsTile = Tile("coins_small");
        session.Expect(() => coinsTile._product != null, "the coins tile");
        session.ScrollToReach(coinsTile._purchaseButton!, "the coins tile");
        session.Tap(coinsTile._purchaseButton!, "coins for gems");
        session.Expect(() => confirmation.IsAwaitingAnswer, "the buy confirmation");
        session.Settle("the buy confirmation");
        session.Tap(confirmation._okButton!, "the buy confirmation's OK");
        session.CollectUntil(() => store.IsVisible() && session.Owned("currency_coins") > coins, "coins bought with gems");
        session.Settle("coins bought with gems");
        Assert.True(session.Owned("currency_gems") < gems);

        gems = session.Owned("currency_gems");
        var gemsTile = Tile("gems_small");
        session.Expect(() => gemsTile._product != null && gemsTile._priceLabel!.Text.Contains("EUR", StringComparison.Ordinal), "the gems tile's price");
        // The top bar's gems take the store to its gems.
        session.Tap(session.Find<TopBarController>()._gemsButton!, "the top bar's gems");
        session.Settle("the store's gems", 60);
        session.ScrollToReach(gemsTile._purchaseButton!, "the gems tile");
        session.Tap(gemsTile._purchaseButton!, "a real-money gems pack");
        SimulatedStoreSheet? sheet = null;
        session.Expect(() => (sheet = session.Runtime.FindFirstObjectByType<SimulatedStoreSheet>()) != null, "the payment sheet");
        session.Settle("the payment sheet");
        Assert.Equal("0.99 EUR", sheet!._priceLabel!.Text);
        session.LoseAndRegainFocus("focus lost and regained over the payment sheet");
        Assert.False(sheet.IsDestroyed, "The payment sheet went on a regained focus.");
        session.Tap(sheet._cancelButton!, "the payment sheet's Cancel", allowing: "PurchaseFailedException: UserCancelled");
        // The runner tells the player the purchase didn't go through, and goes once that is acknowledged.
        var status = (PurchaseStatusPopupViewComponent)session.Find<ProcessPurchaseView>().StatusPopup;
        session.Expect(() => session.Runtime.FindFirstObjectByType<SimulatedStoreSheet>() == null && status.IsAwaitingConfirmation
            && status.VisibilityStateForTests == VisibilityState.Visible, "the payment sheet closing on Cancel");
        session.Tap(status._greatButton!, "the failed purchase's OK");
        session.Expect(() => status.VisibilityStateForTests == VisibilityState.Hidden, "the failed purchase's popup closing");
        session.Settle("the payment sheet closing on Cancel", 60);
        Assert.Equal(gems, session.Owned("currency_gems"));

        session.ScrollToReach(gemsTile._purchaseButton!, "the gems tile again");
        session.Tap(gemsTile._purchaseButton!, "the real-money gems pack again");
        session.Expect(() => (sheet = session.Runtime.FindFirstObjectByType<SimulatedStoreSheet>()) != null, "the payment sheet again");
        session.Settle("the payment sheet again");
        session.Tap(sheet!._buyButton!, "the payment sheet's Buy");
        session.CollectUntil(() => store.IsVisible() && session.Owned("currency_gems") > gems, "gems bought for real money");
    }
}
