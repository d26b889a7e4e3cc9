/*
 * Drives whole start-ups through SplashFixture and checks what the player would see: the terms,
 * the popup for each kind of failure, and the first screen. Each test sets its failure, reply or
 * stored data before Show, because the start-up begins in the frames that follow. It then runs
 * frames until one of the splash's tasks completes or a screen opens, and often steps some more so
 * that hiding can finish and a wrong second opening would be noticed. Results are read from the
 * fakes: screens opened, requests sent, exceptions logged, reloads and location loads.
 */
using BackendAPI.Domain.Exceptions;
using BackendAPI.Infrastructure.HttpClientWrapper.Exceptions;
using Gameplay.Domain.Model;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using Tidecall.Client.App;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using static BackendAPI.Services_Abstraction.CloudMessage.ICloudMessageService;

namespace Tidecall.Client.Tests.App.Splash;

public sealed class SplashScreenViewTests
{
    private const string EventA = "00000000-0000-0000-0000-0000000000e1";
    private const string EventB = "00000000-0000-0000-0000-0000000000e2";

    /// <summary>
    /// Keeps only these two names, in the order they were sent, so other analytics events do not
    /// disturb the comparisons.
    /// </summary>
    private static List<string> LoadingEvents(SplashFixture game) =>
        game.Run.Analytics.Events.Where(name => name is "onboarding_tos" or "loading_complete").ToList();

    /// <summary>
    /// Raises the click directly on the button; a null button fails the test here.
    /// </summary>
    private static void Press(UIButton? button) => button!.Raise(ButtonBehaviourType.PointerClick);

    [Fact]
    public void A_first_launch_shows_the_terms_and_the_first_launch_text_and_starts_nothing_until_they_are_accepted()
    {
        using var game = new SplashFixture(termsAccepted: false);
        var splash = game.Show();
        // Gives the start-up ample frames to go wrong: the request list must still be empty while
        // the run state is already Running, because the run is waiting for the answer to the
        // terms.
        game.Run.Host.Step(20);

        var terms = game.Popup<PrivacyPolicyViewComponent>();
        Assert.True(terms.IsVisible());
        Assert.True(splash.LoadingBar._loadingForFirstTime!.ActiveSelf);
        Assert.Empty(game.Run.Backend.Sent);
        Assert.Equal(SplashRunState.Running, splash.RunState);

        Press(terms._okButton);
        game.RunUntil(() => game.Opened.Count > 0);
        // The home screen can be noted before the splash has finished hiding, so the visibility
        // checks below need these extra frames.
        game.Run.Host.Step(30);

        Assert.Equal(["home tab 0"], game.Opened);
        Assert.Equal(["onboarding_tos", "loading_complete"], LoadingEvents(game));
        Assert.False(terms.IsVisible());
        Assert.False(splash.IsVisible());
        Assert.True(game.Run.ApplicationState.IsInitialized);
    }

    [Fact]
    public void A_later_launch_shows_no_terms_and_sends_only_the_loading_complete_event()
    {
        using var game = new SplashFixture();
        var splash = game.Show();

        game.RunUntil(() => game.Opened.Count > 0);

        Assert.False(game.Popup<PrivacyPolicyViewComponent>().IsVisible());
        Assert.False(splash.LoadingBar._loadingForFirstTime!.ActiveSelf);
        Assert.Equal(["loading_complete"], LoadingEvents(game));
    }

    /// <summary>
    /// The third column has three values: "handled" and "unhandled" name the logger list that must
    /// hold the exception, and "none" means that neither may. Maintenance is the "none" case.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // failure, popup shown, how it is logged
        { "update required", "ForcedUpdatePopup", "handled" },
        { "time-out subtype", "NoConnectionPopup", "handled" },
        { "authentication failed", "NoConnectionPopup", "handled" },
        { "maintenance", "MaintenancePopup", "none" },
        { "anything else", "NoConnectionPopup", "unhandled" },
    };

    /// <summary>
    /// Turns the readable case name into the exception to throw. A name without an arm of its own,
    /// such as "anything else", becomes a FormatException, a type the start-up has no special popup
    /// for.
    /// </summary>
    private static Exception FailureOf(string name) => name switch
    {
        "update required" => new UpdateRequiredException(),
        "time-out subtype" => new SubTimeout(),
        "authentication failed" => new AuthenticationFailedException(),
        "maintenance" => new ServerMaintenanceException(new HttpRequestException("down")),
        "already connected" => new UserAlreadyConnectedException(),
        _ => new FormatException("a reply nobody expected"),
    };

    /// <summary>
    /// Derives from TimeoutException to check that a time-out is recognised by its base type and
    /// not only by its exact class.
    /// </summary>
    private sealed class SubTimeout : TimeoutException;

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_start_up_shows_exactly_its_popup_and_is_logged_as_its_kind(string failure, string popup, string logged)
    {
        using var game = new SplashFixture();
        var error = FailureOf(failure);
        // The same instance is thrown and later looked up in the logger's lists, so a wrapped or
        // replaced exception would not count as logged.
        game.Run.AuthPlatform.DependencyFailure = error;
        var splash = game.Show();

        // The task is null until the start-up begins, and the pattern treats null as not yet
        // completed. IsCompleted is also true for a faulted task, so the wait does not depend on
        // how the run ended.
        game.RunUntil(() => splash.InitializeGameTask is { IsCompleted: true });
        game.Run.Host.Step(30);

        // Collects by the base type, so the comparison with a single name also proves that no
        // second popup of that type is open.
        var shown = splash.GameObject.GetComponentsInChildren<SplashPopupViewComponent>(includeInactive: true)
            .Where(widget => widget.IsVisible()).Select(widget => widget.Name).ToList();
        Assert.Equal([popup], shown);
        Assert.Equal(SplashRunState.Failed, splash.RunState);
        // For "maintenance" both comparisons expect false, so the exception must be in neither
        // list. For "anything else" the first expects false and the second true, and only then is
        // the address override cleared, exactly once.
        Assert.Equal(logged == "handled", game.Run.Logger.HandledExceptions.Contains(error));
        Assert.Equal(logged == "unhandled", game.Run.Logger.UnhandledExceptions.Contains(error));
        Assert.Equal(logged == "unhandled" ? 1 : 0, game.Overrides.Clears);
        Assert.Empty(game.Opened);
        Assert.True(splash.IsVisible());
    }

    [Fact]
    public void The_forced_update_popup_opens_the_store_page_at_each_press_and_stays()
    {
        using var game = new SplashFixture();
        var opened = new List<string>();
        // The runtime only logs the address it would open, so the test recovers it from the
        // message by cutting off the fixed prefix.
        game.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Message.StartsWith("[Application] Would open ", StringComparison.Ordinal))
            {
                opened.Add(entry.Message["[Application] Would open ".Length..]);
            }
        };
        game.Run.AuthPlatform.DependencyFailure = new UpdateRequiredException();
        var splash = game.Show();
        game.RunUntil(() => splash.InitializeGameTask is { IsCompleted: true });
        var update = game.Popup<ForcedUpdateViewComponent>();

        Press(update._okButton);
        Press(update._okButton);
        game.Run.Host.Step(10);

        // Two presses must give two entries, which shows that the button keeps working after the
        // first. Trailing slashes are trimmed because the logged address may end in one that the
        // constant lacks.
        Assert.Equal([BackendAPI.Services.CloudFunctionService.StorePageAddress, BackendAPI.Services.CloudFunctionService.StorePageAddress],
            opened.Select(address => address.TrimEnd('/')).ToList());
        Assert.True(update.IsVisible());
        Assert.Equal(0, game.Run.Reload.Reloads);
    }

    [Theory]
    [InlineData("NoConnectionPopup")]
    [InlineData("MaintenancePopup")]
    public void The_no_connection_and_maintenance_buttons_reload_the_game(string popupName)
    {
        using var game = new SplashFixture();
        // The popup cannot be chosen directly; it follows from the failure, so each popup name is
        // mapped to an exception that leads to it.
        game.Run.AuthPlatform.DependencyFailure = popupName == "MaintenancePopup"
            ? new ServerMaintenanceException(new HttpRequestException("down"))
            : new TimeoutException("GetAnonymousData");
        var splash = game.Show();
        game.RunUntil(() => splash.InitializeGameTask is { IsCompleted: true });
        game.Run.Host.Step(30);

        Press(game.Popup<SplashPopupViewComponent>(popupName)._okButton);
        // ReloadTask is waited for, not just the press, because the reload runs asynchronously and
        // would otherwise be counted too early.
        game.RunUntil(() => splash.ReloadTask is { IsCompleted: true });

        Assert.Equal(1, game.Run.Reload.Reloads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_sign_in_elsewhere_asks_only_the_already_connected_question_and_either_answer_reloads(bool retry)
    {
        using var game = new SplashFixture();
        game.Run.AuthPlatform.DependencyFailure = new UserAlreadyConnectedException();
        var splash = game.Show();
        var question = game.Popup<ConfirmationPopupViewComponent>("AlreadyConnectedPopup");
        // Waits for the question itself and not for InitializeGameTask, since the splash needs an
        // answer before it goes on.
        game.RunUntil(() => question.IsWaitingForAnswer);

        Assert.DoesNotContain(splash.GameObject.GetComponentsInChildren<SplashPopupViewComponent>(includeInactive: true), widget => widget.IsVisible());
        // Being connected elsewhere is put to the player as a question and must not be logged in
        // either list.
        Assert.Empty(game.Run.Logger.HandledExceptions.Concat(game.Run.Logger.UnhandledExceptions).OfType<UserAlreadyConnectedException>());
        // Both answers lead to the same reload, so the two cases differ only in the button
        // pressed.
        Press(retry ? question._okButton : question._cancelButton);
        game.RunUntil(() => splash.ReloadTask is { IsCompleted: true });

        Assert.Equal(1, game.Run.Reload.Reloads);
    }

    /// <summary>
    /// The rows at 29 and 30 minutes pin the limit: 29 still resumes, while exactly 30 is too old
    /// and opens home. For the event rows, the flag decides whether the server's progress belongs
    /// to the checkpoint's event (EventA) or to another one (EventB); only a match resumes.
    /// </summary>
    public static TheoryData<string, double, string?, bool, string[], string[]> Resumes => new()
    {
        // case, checkpoint minutes ago (negative: none), event of the checkpoint, progress of that event stored, screens opened, location scenes loaded
        { "no checkpoint", -1, null, false, ["home tab 0"], [] },
        { "casual, 29 minutes ago", 29, null, false, ["casual meadow_millpond"], ["meadow_millpond"] },
        { "casual, 30 minutes ago", 30, null, false, ["home tab 0"], [] },
        { "event still played", 5, EventA, true, ["event meadow_millpond"], ["meadow_millpond"] },
        { "event of another progress", 5, EventA, false, ["home tab 0"], [] },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_checkpoint_left_less_than_thirty_minutes_ago_resumes_its_place(string @case, double minutesAgo, string? eventId, bool progress,
        string[] opened, string[] loaded)
    {
        using var game = new SplashFixture();
        // A negative age stores no checkpoint at all, which is different from storing one of age
        // zero.
        if (minutesAgo >= 0)
        {
            // The closing time is counted back from the runtime's own clock, so the age does not
            // depend on the machine's time: 29 gives a moment 29 minutes before the runtime's now.
            game.Run.Repositories.RepositoryOf<CasualCheckpointData>().CreateAsync(new CasualCheckpointData
            {
                LocationId = "meadow_millpond",
                ActiveEventId = eventId,
                GameClosedTime = game.Runtime.TimeProvider.GetUtcNow().UtcDateTime - TimeSpan.FromMinutes(minutesAgo),
            }).AsTask().Wait();
        }
        // The rows without an event also get a progress for EventB, which must make no difference
        // to them.
        game.Run.Backend.Answer("StartGame", () => StartGameWith(game, progress ? EventA : EventB));
        var splash = game.Show();

        game.RunUntil(() => splash.OpenFirstScreenTask is { IsCompleted: true });

        // Uses Assert.True with a message so that a failure names the case and lists the screens
        // that did open.
        Assert.True(opened.SequenceEqual(game.Opened), @case + ": " + string.Join(", ", game.Opened));
        Assert.Equal(loaded, game.Run.Scenes.LocationLoads);
    }

    /// <summary>
    /// Adds one event progress to the fixture's usual reply, for the player of the fixture and the
    /// given event, so the rest of the start-up sees an ordinary answer.
    /// </summary>
    private static global::SharedContracts.Responses.StartGameResponse StartGameWith(SplashFixture game, string eventProgressOf)
    {
        var reply = game.Run.StartGameReply();
        reply.EventProgresses!.Add(new EventProgressDto(Guid.NewGuid(), Startup.StartUpRunFixture.Player, Guid.Parse(eventProgressOf), "meadow_millpond", 1, TimeSpan.FromMinutes(5)));
        return reply;
    }

    [Fact]
    public void A_stored_duel_opens_the_duel_screen_whatever_the_checkpoint_says_and_the_splash_loads_no_scene()
    {
        using var game = new SplashFixture();
        game.Run.ActiveDuel = game.Run.Duel(DuelDto.State.Negotiating, "coast_harbour");
        // The checkpoint is of age zero and would resume the meadow by itself, so opening the duel
        // proves that the duel takes precedence.
        game.Run.Repositories.RepositoryOf<CasualCheckpointData>().CreateAsync(new CasualCheckpointData
        {
            LocationId = "meadow_millpond",
            GameClosedTime = game.Runtime.TimeProvider.GetUtcNow().UtcDateTime,
        }).AsTask().Wait();
        var splash = game.Show();

        game.RunUntil(() => splash.OpenFirstScreenTask is { IsCompleted: true });

        Assert.Equal(["duel coast_harbour"], game.Opened);
        Assert.Empty(game.Run.Scenes.LocationLoads);
        // Single also checks that exactly one transition record is stored; none or two would
        // throw.
        Assert.Equal(AnimationType.InstantWindDown, game.Run.Repositories.RepositoryOf<UiToSceneTransitionData>().Get(_ => true).Single().AnimationType);
    }

    [Fact]
    public void A_resumed_location_that_fails_to_load_is_logged_forgotten_and_the_home_screen_opens_instead()
    {
        using var game = new SplashFixture();
        var broken = new InvalidOperationException("the location scene did not load");
        // Set before Show so that the resumed location's load fails with this very instance, which
        // is then looked for in the log.
        game.Run.Scenes.LocationFailure = broken;
        var checkpoints = game.Run.Repositories.RepositoryOf<CasualCheckpointData>();
        checkpoints.CreateAsync(new CasualCheckpointData
        {
            LocationId = "meadow_millpond",
            GameClosedTime = game.Runtime.TimeProvider.GetUtcNow().UtcDateTime,
        }).AsTask().Wait();
        var splash = game.Show();

        game.RunUntil(() => splash.OpenFirstScreenTask is { IsCompleted: true });
        game.Run.Host.Step(30);

        Assert.Contains(broken, game.Run.Logger.UnhandledExceptions);
        // The checkpoint has to be gone, or the next launch would try the same broken location
        // again.
        Assert.Empty(checkpoints.Get(_ => true));
        Assert.Equal(["home tab 0"], game.Opened);
        Assert.False(splash.IsVisible());
    }

    [Fact]
    public void Without_a_home_screen_the_splash_stays_on_screen_at_full_bar()
    {
        using var game = new SplashFixture();
        // The start-up itself succeeds here; only the last step, opening home, has no registered
        // view to go to.
        var splash = game.Show(withHome: false);

        game.RunUntil(() => splash.OpenFirstScreenTask is { IsCompleted: true });
        game.Run.Host.Step(30);

        Assert.True(splash.IsVisible());
        // The missing registration surfaces as a KeyNotFoundException, which the splash logs while
        // it keeps itself on screen.
        Assert.Contains(game.Run.Logger.UnhandledExceptions, error => error is KeyNotFoundException);
        Assert.Equal("100%", splash.LoadingBar.PercentageText);
    }

    [Fact]
    public void A_refresh_of_the_splash_while_the_start_up_runs_or_after_it_succeeded_starts_no_second_one()
    {
        // Terms not yet accepted hold the start-up open, so the first UpdateView is sure to arrive
        // while it is still running.
        using var game = new SplashFixture(termsAccepted: false);
        var splash = game.Show();
        game.Run.Host.Step(5);
        splash.UpdateView();
        game.Run.Host.Step(5);
        Press(game.Popup<PrivacyPolicyViewComponent>()._okButton);
        game.RunUntil(() => game.Opened.Count > 0);

        // The second refresh comes after home has opened, which covers the case of a start-up that
        // has already succeeded.
        splash.UpdateView();
        game.Run.Host.Step(30);

        // Each request appears once and in this order; a second start-up would repeat them, add
        // another opened screen or send the events again.
        Assert.Equal(["GetAnonymousData", "Negotiate", "StartGame"], game.Run.Backend.Sent);
        Assert.Single(game.Opened);
        Assert.Equal(["onboarding_tos", "loading_complete"], LoadingEvents(game));
    }
}
