/*
 * Tests the ranked duel screen over a scripted scene: the panels shown in a fishing state, the
 * reaction to a pushed duel update, the publishing of the active duel and the logging of a failed
 * layout. The constructor runs anew for each test; it builds the view model by hand on the
 * fixture's store, seeds a play mode and a duel, and shows the screen, so a test starts with the
 * intro playing. From there a test lets the intro run out, moves the scene with Enter and reads
 * the result as one string from Visible. What the code under test did is read from the fixture's
 * recorders for bars, router, logger, audio and backend.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Actions;
using SharedContracts.Messaging;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Services.Notifications;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Gameplay.Tour;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.Gameplay.SubViews;
using UI.MVVM.Gameplay.View;
using UI.MVVM.HomeScreen.ViewComponents;
using UI.MVVM.RankedModeScreen.Views;

namespace Tidecall.Client.Tests.Screens.Gameplay.Duel;

/// <summary>The re-read of the player's duel, answering from a script: done, a time-out or another failure.</summary>
internal sealed class ScriptedDuelRead(Kavel.Repository.Client.IRepositoryFactory repositories) : GetActiveDuelAction(null!, repositories, null!)
{
    /// <summary>
    /// Outcomes are consumed in order, one per read, so a test must enqueue before it causes a
    /// read. With the queue empty, Dequeue throws straight out of ExecuteAsync instead of giving
    /// back a failed task.
    /// </summary>
    public Queue<string> Outcomes { get; } = new();

    /// <summary>
    /// Failures come back as faulted tasks, so the caller meets them when it awaits. Words other
    /// than "timeout" and "broken" count as success; "done" has no case of its own.
    /// </summary>
    public override Task ExecuteAsync() => Outcomes.Dequeue() switch
    {
        "timeout" => Task.FromException(new TimeoutException("GetActiveDuel")),
        "broken" => Task.FromException(new InvalidOperationException("broken")),
        _ => Task.CompletedTask,
    };
}

/// <summary>The duel fishing screen over a scripted scene, with its intro, heads-up display and result panel.</summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class DuelGameplayViewTests : IDisposable
{
    private readonly DuelFixture _duels;
    private readonly RecordingHub _hub = new();
    private readonly ScriptedDuelRead _reads;
    private readonly DuelGameplayViewModel _model;
    private readonly DuelGameplayView _screen;
    /// <summary>
    /// Values published by ShowNoWifiSymbol in order of arrival, collected from before the screen
    /// is shown.
    /// </summary>
    private readonly List<bool> _noWifi = [];

    public DuelGameplayViewTests()
    {
        // The view model needs the fixture's store, and the fixture needs a binding for the view
        // model. The lambda captures this variable and reads it when it runs, so the bindings must
        // not be run before the assignment below, or null would be bound.
        DuelGameplayViewModel? model = null;
        _duels = new DuelFixture(binder =>
        {
            binder.Bind<DuelGameplayViewModel>().FromInstance(model!);
            binder.Bind<CatchSubViewModel>().To<CatchSubViewModel>().AsSingle();
        });
        var store = Parts.Store;
        var factory = store.Factory;
        _reads = new ScriptedDuelRead(factory);
        model = new DuelGameplayViewModel(factory, _hub, Parts.Screens.Logger, new TableLocalizationManager(), new ClearDuelEndNotificationAction(factory), _reads,
            new UpdateUiToSceneAnimationDataAction(factory),
            new CastAction(store.Backend, factory, new Tidecall.Client.Tests.Actions.RecordingPerks(), new GetActiveEventByEventTypeAction(factory),
                store.Conversion, new Tidecall.Client.Tests.Actions.EquippedPowerUps()),
            new UpdateLastPlayedGameModeDataAction(factory),
            new EndFishingAction(store.Backend, factory, new NoReload(), new RecordingLogger(), new Tidecall.Client.Tests.Actions.RecordingUpgrades(), store.Conversion));
        model.Construct(new NoAnalytics(), Parts.Screens.Logger);
        model.ShowNoWifiSymbol.BindTo(_noWifi.Add);
        _model = model;
        // The play mode and a duel of 30 to 10 points are stored before the screen is built, so
        // the first show already finds them.
        Parts.Records.PlayMode(TidecallClient.Data.Common.GameMode.Ranked, "meadow_millpond");
        _duels.Store(_duels.Duel([30], [10]));

        _screen = new DuelGameplayLayout().Build(Parts.Screens.Content);
        _screen.Transform.SetParent(Parts.Singletons.Canvas.Transform, worldPositionStays: false);
        _screen.Transform.SetAsFirstSibling();
        Parts.Screens.Scene.Add(Parts.Singletons.Canvas);
        Parts.Host.Step();
        Parts.InFrame(() =>
        {
            // The location goes in before the show; the view model refuses to end fishing while it
            // has none.
            _screen.SetLocationId("meadow_millpond");
            _screen.InstantShow();
        });
        // Time for the opening to take effect, yet shorter than the intro, which the first test
        // still finds on screen.
        Parts.Run(0.2f);
    }

    public void Dispose() => _duels.Dispose();

    private GameplayPartsFixture Parts => _duels.Parts;

    /// <summary>
    /// Inactive objects are searched too, because a hidden panel must still be found to be reported
    /// as hidden.
    /// </summary>
    private T Part<T>() where T : class => _screen.GameObject.GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>
    /// The half second after the state change lets the layout finish before a test looks at it.
    /// </summary>
    private void Enter(string state)
    {
        Parts.InFrame(() => Parts.Scene.Enter(state));
        Parts.Run(0.5f);
    }

    /// <summary>
    /// Runs half a second past the intro's length. Tests of a state's layout call this first,
    /// because a state entered during the intro does not bring up its panels until the intro ends.
    /// </summary>
    private void PlayIntro() => Parts.Run(DuelIntroLayout.Seconds + 0.5f);

    /// <summary>
    /// Names come out in the order of this array, not in the order the panels appeared, so expected
    /// strings must follow it: display and reel panel together read "duel-hud reel". With nothing
    /// shown the result is an empty string.
    /// </summary>
    private string Visible() => string.Join(" ", new (string Name, bool Shown)[]
    {
        ("intro", Part<DuelIntroSubView>().IsVisible()),
        ("cast", Part<DuelCastSubView>().IsVisible()),
        ("duel-hud", Part<DuelHudSubView>().IsVisible()),
        ("reel", Part<ReelViewComponent>().IsVisible()),
        ("hud", Part<CasualHudSubView>().IsVisible()),
        ("lost", Part<FailViewComponent>().IsVisible()),
        ("ended", Part<DuelEndedSubView>().IsVisible()),
    }.Where(part => part.Shown).Select(part => part.Name));

    [Fact]
    public void The_screen_opens_on_the_intro_without_bars_and_the_intro_s_end_brings_the_cast_panel_and_the_duel_display()
    {
        Assert.Equal("intro", Visible());
        Assert.Equal(["InstantHide", "InstantHide"], _duels.Bars.Calls.Where(call => call != "EnableSafeButton"));
        Assert.Equal("Local Angler", Part<DuelIntroSubView>().playerNameLabel!.Text);
        Assert.Equal("Rival", Part<DuelIntroSubView>().opponentNameLabel!.Text);

        Enter("FishingStateIdleRanked");
        // The idle state has arrived but the intro still holds the screen. The cast panel then
        // appears after PlayIntro without the state being entered again.
        Assert.Equal("intro", Visible());

        PlayIntro();
        Assert.Equal("cast duel-hud", Visible());
        Assert.Contains("DuelStart", Parts.Audio.Played);
        Assert.Contains("HookOut", Parts.Audio.Played);
    }

    /// <summary>
    /// Pairs a scene state with the panels it should leave, written in the order Visible uses. The
    /// plain idle state expects none because it closes the whole screen.
    /// </summary>
    public static TheoryData<string, string> States => new()
    {
        { "FishingStateIdleRanked", "cast duel-hud" },
        { "FishingStateReelToHookRanked", "duel-hud reel" },
        { "FishingStateReelRanked", "duel-hud hud" },
        { "FishingStatePullFishRanked", "duel-hud" },
        { "FishingStateNoCatchRanked", "duel-hud lost" },
        { "FishingStateCatchRanked", "duel-hud" },
        { "FishingStateDuelEnded", "ended" },
        { "FishingStateIdle", "" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_ranked_state_lays_the_screen_out(string state, string visible)
    {
        PlayIntro();
        // Both panels are hidden by hand first, so if one is visible afterwards, the state entered
        // below has shown it.
        Parts.InFrame(() =>
        {
            Part<DuelCastSubView>().InstantHide();
            Part<ReelViewComponent>().InstantHide();
        });

        Enter(state);

        Assert.Equal(visible, Visible());
        Assert.DoesNotContain("InstantShow", _duels.Bars.Calls);
    }

    [Fact]
    public void The_plain_idle_state_closes_the_screen_clears_the_notice_and_opens_the_ranked_screen_on_its_first_tab()
    {
        // A notice is stored up front so that its removal on leaving can be observed.
        var notices = Parts.Store.Factory.RepositoryOf<DuelEndedNotificationData>();
        notices.CreateAsync(new DuelEndedNotificationData { Id = "notice" }).AsTask().Wait();
        PlayIntro();
        Enter("FishingStateDuelEnded");

        Enter("FishingStateIdle");

        Assert.False(_screen.IsVisible());
        Assert.Empty(notices.Get(_ => true));
        Assert.Equal([$"{nameof(IRankedModeView)} tab 0"], _duels.Router.Opened);
    }

    [Fact]
    public void Duel_state_pushes_read_the_duel_again_and_the_no_connection_flag_changes_only_with_the_outcome()
    {
        // Five reads give two flag changes: the first time-out raises it, the second repeats the
        // same value, and it is lowered once although two successes follow. The time-outs are
        // logged as handled, the "broken" failure as unhandled.
        foreach (var outcome in new[] { "timeout", "timeout", "broken", "done", "done" })
        {
            _reads.Outcomes.Enqueue(outcome);
            Parts.InFrame(() => _hub.Push("channel_userDuelStateUpdated", new CloudMessageUserDuelStateUpdated()));
            Parts.Run(0.1f);
        }

        Assert.Equal([true, false], _noWifi);
        Assert.Equal(2, Parts.Screens.Logger.HandledExceptions.Count);
        Assert.All(Parts.Screens.Logger.HandledExceptions, error => Assert.IsType<TimeoutException>(error));
        Assert.IsType<InvalidOperationException>(Assert.Single(Parts.Screens.Logger.UnhandledExceptions));
    }

    [Fact]
    public void The_screen_follows_the_duel_in_progress_and_its_removal()
    {
        var published = new List<string?>();
        _model.ActiveDuel.BindTo(duel => published.Add(duel?.Id));

        // The change publishes the duel under its unchanged id; the deletion publishes null, so
        // the screen does not keep the last duel.
        Parts.InFrame(() => _duels.Change(_duels.Duel([30, 40], [10])));
        Parts.InFrame(() => _duels.Duels.DeleteAsync(_ => true).AsTask().Wait());

        Assert.Equal(["duel_1", null], published);
    }

    [Fact]
    public void A_data_update_publishes_the_single_duel_in_progress_none_without_one_and_fails_with_two()
    {
        // A finished duel does not count as one in progress, so the update below publishes null.
        _duels.Change(_duels.Duel(state: TidecallClient.Data.Runtime.Duel.State.Finished));
        var published = new List<string?>();
        _model.ActiveDuel.BindTo(duel => published.Add(duel?.Id));
        _model.UpdateDataAsync().GetAwaiter().GetResult();

        // Two more duels, both in the default state, make the choice ambiguous. The update then
        // throws instead of picking one.
        _duels.Store(_duels.Duel(id: "duel_2"));
        _duels.Store(_duels.Duel(id: "duel_3"));

        Assert.Equal([null], published);
        Assert.Throws<InvalidOperationException>(() => _model.UpdateDataAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void Ending_fishing_before_the_location_is_known_sends_nothing()
    {
        var factory = Parts.Store.Factory;
        // Unlike the fixture's model, this one is never given a location. The cast and end-fishing
        // actions are null, so the expected message also proves that the location check comes
        // before the end-fishing action is used.
        var fresh = new DuelGameplayViewModel(factory, _hub, Parts.Screens.Logger, new TableLocalizationManager(), new ClearDuelEndNotificationAction(factory),
            _reads, new UpdateUiToSceneAnimationDataAction(factory), null!, new UpdateLastPlayedGameModeDataAction(factory), null!);

        var failure = Assert.ThrowsAsync<InvalidOperationException>(() => fresh.EndFishingAsync(true)).Result;

        Assert.Equal("Location ID must be set before ending fishing.", failure.Message);
        Assert.Empty(Parts.Store.Backend.Calls);
    }

    public static TheoryData<string, string> FailingLayouts => new()
    {
        // The wind-down of a lost fish reads a transition record that is not there.
        { "FishingStateNoCatchRanked", "no transition" },
        // The exit hides the screen first, then the ranked screen fails to open: the hidden screen is not silent.
        { "FishingStateIdle", "ranked screen fails" },
    };

    [Theory]
    [MemberData(nameof(FailingLayouts))]
    public void A_layout_that_fails_is_logged_under_its_operation(string state, string failure)
    {
        PlayIntro();
        // The second value picks the sabotage: "no transition" deletes the transition record, and
        // other text makes the router fail on opening a tab screen.
        if (failure == "no transition")
        {
            Parts.Store.Factory.RepositoryOf<global::Gameplay.Domain.Model.UiToSceneTransitionData>().DeleteAsync(_ => true).AsTask().Wait();
        }
        else
        {
            _duels.Router.TabFailure = new InvalidOperationException("the ranked screen is missing");
        }
        // Drops errors logged so far, so that the single one expected below belongs to the layout.
        Parts.Screens.Logger.UnhandledExceptions.Clear();

        Enter(state);

        Assert.Equal(["DuelGameplayView.LayOutAsync"], Parts.Screens.Logger.FailedOperations);
        Assert.IsType<InvalidOperationException>(Assert.Single(Parts.Screens.Logger.UnhandledExceptions));
    }
}
