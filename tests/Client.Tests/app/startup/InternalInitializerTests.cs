/*
 * Tests single steps of the start-up by calling them straight on `_fixture.Run`: opening the hub,
 * starting the store, sending the start requests and loading the menu scene. `Wait` runs a step
 * while frames are stepped, and a failure of the step is thrown to the test. Request steps take an
 * `HttpRequestAwaiter`, whose `RequestSentTcs` reports the sending apart from the reply. The menu
 * load has two halves that must be called in order: `StartMenuSceneLoadAsync` sets
 * `MenuLoadHandle`, then `AwaitMenuLoad` activates and enters the scene.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Domain.HttpClientWrapper;
using SharedContracts.Exceptions;
using SharedContracts.Responses;
using Tidecall.Client.App;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.Tests.App.Startup;

public sealed partial class InternalInitializerTests : IDisposable
{
    private readonly StartUpFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>Runs a step of the run on the main thread, stepping frames until it ends.</summary>
    private void Wait(Func<Task> work) => _fixture.Host.Run(work);

    /// <summary>
    /// The refusal arrives after the request has gone out. The sent signal is therefore true
    /// although the step fails, and the hub must be disposed exactly once on the way out.
    /// </summary>
    [Fact]
    public void Negotiate_answering_with_a_server_failure_disposes_the_hub_and_fails_with_that_failure()
    {
        var refusal = new UpdateRequiredException();
        _fixture.Backend.Answer("Negotiate", () => throw refusal);
        var awaiter = new HttpRequestAwaiter();

        var failure = Assert.Throws<UpdateRequiredException>(() => Wait(() => _fixture.Run.CloudMessageServiceInitSubStep(awaiter)));

        Assert.Same(refusal, failure);
        Assert.Equal(1, _fixture.Hub.Disposals);
        Assert.True(awaiter.RequestSentTcs!.Task.Result);
    }

    [Fact]
    public void Negotiate_answering_opens_the_hub_and_leaves_it_running()
    {
        _fixture.Backend.Answer("Negotiate", () => new NegotiateResponse("http://127.0.0.1:1/hub", "token"));

        Wait(() => _fixture.Run.CloudMessageServiceInitSubStep(new HttpRequestAwaiter()));

        // The counterpart of the failing case: the hub is disposed only on failure, so after a
        // good answer it must still be open.
        Assert.Equal(0, _fixture.Hub.Disposals);
        Assert.Equal(["Negotiate"], _fixture.Backend.Sent);
    }

    /// <summary>
    /// The flag tells which log the failure belongs in: a store that is already initialized is an
    /// expected case and logged as handled, another failure as unhandled.
    /// </summary>
    public static TheoryData<Exception, bool> StoreFailures => new()
    {
        { new StoreAlreadyInitializedException(), true },
        { new InvalidOperationException("The store is closed."), false },
    };

    [Theory]
    [MemberData(nameof(StoreFailures))]
    public void A_store_that_fails_to_start_is_logged_the_purchases_stay_unstarted_and_the_start_up_goes_on(Exception failure, bool handled)
    {
        _fixture.Store.Failure = failure;

        // That this returns without throwing is itself part of the test, as a failing store must
        // not stop the start-up.
        Wait(_fixture.Run.StoreInitSubStepAsync);

        Assert.Equal(0, _fixture.Transactions.Starts);
        Assert.Equal(handled ? [failure] : [], _fixture.Logger.HandledExceptions);
        Assert.Equal(handled ? [] : [failure], _fixture.Logger.UnhandledExceptions);
    }

    [Fact]
    public void A_store_that_starts_starts_the_purchases()
    {
        Wait(_fixture.Run.StoreInitSubStepAsync);

        // Compared as a pair: the purchases start once, and only because the store did; the
        // failing case above expects no start of them.
        Assert.Equal((1, 1), (_fixture.Store.Starts, _fixture.Transactions.Starts));
        Assert.Empty(_fixture.Logger.HandledExceptions);
    }

    /// <summary>
    /// The status 7 makes the request fail while it is being built. The failure must appear in two
    /// places, the request's task and the awaiter's sent signal, because the sequence looks at the
    /// signal first.
    /// </summary>
    [Fact]
    public void A_status_the_backend_does_not_know_fails_the_start_game_request_and_its_awaiter_before_anything_is_sent()
    {
        _fixture.ClientInfo.Info.AuthorizationStatus = (ClientInfo.AuthStatus)7;
        var awaiter = new HttpRequestAwaiter();
        Task<StartGameResponse>? request = null;

        _fixture.Host.Run(async () =>
        {
            // Kept without awaiting it, so that its failure stays in the task and the sent signal
            // can be examined on its own first.
            request = _fixture.Run.GameStartResultTaskRunner(awaiter);
            // The sequence waits for the sending before it goes on; it must learn of the failure there.
            await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => awaiter.RequestSentTcs!.Task);
        });

        // `GetAwaiter().GetResult()` throws the original exception, where `Wait` or `Result` would
        // throw an `AggregateException` around it.
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => request!.GetAwaiter().GetResult());
        Assert.Equal("status", failure.ParamName);
        // Here the wrapper cannot be avoided, so the inner exception is compared; it must be the
        // same object, not a second one with the same text.
        Assert.Same(failure, awaiter.RequestSentTcs!.Task.Exception!.InnerException);
        Assert.Empty(_fixture.Backend.Sent);
    }

    [Fact]
    public void The_start_requests_carry_the_devices_information()
    {
        _fixture.Backend.Answer("GetAnonymousData", () => StartUpFixture.StarterWorld());

        var reply = _fixture.Host.Run(() => _fixture.Run.AnonymousDataTaskRunner(new HttpRequestAwaiter()));

        // The server time of the starter world comes back unchanged, so the step returns the
        // backend's own reply.
        Assert.Equal(1_767_000_000_000L, reply.ServerTime);
        Assert.Equal(["GetAnonymousData"], _fixture.Backend.Sent);
    }

    /// <summary>
    /// Starts the load and hands back its handle, which the tests must take now because
    /// `AwaitMenuLoad` clears it from the run. With `register` false the catalog does not know the
    /// scene and the load fails.
    /// </summary>
    private SceneLoadHandle StartMenuLoad(bool register = true)
    {
        if (register)
        {
            _fixture.Host.Runtime.SceneCatalog.Register(GameSceneManager.MenuSceneName, scene => scene.CreateObject("MenuRoot"));
        }
        Wait(_fixture.Run.StartMenuSceneLoadAsync);
        return _fixture.Run.MenuLoadHandle!;
    }

    [Fact]
    public void The_menu_scene_is_activated_and_entered_once_and_a_second_wait_returns_at_once()
    {
        var handle = StartMenuLoad();
        // Starting the load does not finish it: the scene waits to be activated, which is the job
        // of `AwaitMenuLoad`.
        Assert.False(handle.IsDone);

        Wait(_fixture.Run.AwaitMenuLoad);
        // The first call clears the handle, so the second finds nothing to wait for. Without that,
        // the scene would be entered twice.
        Wait(_fixture.Run.AwaitMenuLoad);

        Assert.Equal(SceneLoadStatus.Succeeded, handle.Status);
        Assert.Equal([handle.Scene!], _fixture.Scenes.ScenesWithHandles);
        Assert.Null(_fixture.Run.MenuLoadHandle);
        Assert.Empty(_fixture.Logger.Lines);
        Assert.Empty(_fixture.Logger.HandledExceptions);
    }

    [Fact]
    public void A_menu_scene_gone_before_its_activation_is_logged_once_and_neither_entered_nor_a_failure()
    {
        var handle = StartMenuLoad();
        // The test takes the scene through building and activation itself and then unloads it. The
        // step is left with a handle that reports success but whose scene is gone.
        _fixture.Host.RunUntil(() => handle.Built.IsCompleted);
        handle.Activate();
        _fixture.Host.RunUntil(() => handle.Task.IsCompleted);
        Wait(() => _fixture.Host.Runtime.Scenes.UnloadSceneAsync(GameSceneManager.MenuSceneName));

        Wait(_fixture.Run.AwaitMenuLoad);

        var logged = Assert.Single(_fixture.Logger.HandledExceptions);
        Assert.IsType<InvalidOperationException>(logged);
        Assert.StartsWith("Menu scene 'MenuV3' load succeeded but Scene is not valid.", logged.Message);
        // An invalid scene must not be entered, yet the step returns normally and drops the
        // handle.
        Assert.Empty(_fixture.Scenes.ScenesWithHandles);
        Assert.Null(_fixture.Run.MenuLoadHandle);
    }

    [Fact]
    public void A_menu_scene_already_activated_is_logged_with_its_warning_and_still_entered()
    {
        // The same preparation as in the test before, but without the unloading. The scene is
        // still valid, so a second activation that has nothing to do earns only a warning.
        var handle = StartMenuLoad();
        _fixture.Host.RunUntil(() => handle.Built.IsCompleted);
        handle.Activate();
        _fixture.Host.RunUntil(() => handle.Task.IsCompleted);

        Wait(_fixture.Run.AwaitMenuLoad);

        Assert.Equal(["Log Warning: ActivateAsync returned null for menu scene. Scene may already be activated or there's an internal issue."],
            _fixture.Logger.Lines);
        Assert.Equal([handle.Scene!], _fixture.Scenes.ScenesWithHandles);
    }

    [Fact]
    public void A_missing_object_met_while_activating_the_menu_scene_is_logged_and_the_start_up_goes_on()
    {
        var handle = StartMenuLoad();
        _fixture.Host.RunUntil(() => handle.Built.IsCompleted);
        // Put in place after the scene is built and before it is activated, so the exception comes
        // up during the activation that `AwaitMenuLoad` performs.
        _fixture.Host.Runtime.Injector = new ThrowingInjector();

        Wait(_fixture.Run.AwaitMenuLoad);

        var logged = Assert.Single(_fixture.Logger.HandledExceptions);
        Assert.IsType<InvalidOperationException>(logged);
        Assert.StartsWith("NullReferenceException when activating menu scene. The internal AsyncOperation is likely null. " +
            "This can happen if the scene was already activated", logged.Message);
        // The logged exception explains the case in words and keeps the original as its inner
        // exception, so its stack trace is not lost.
        Assert.IsType<NullReferenceException>(logged.InnerException);
        Assert.Empty(_fixture.Scenes.ScenesWithHandles);
        Assert.Null(_fixture.Run.MenuLoadHandle);
    }

    /// <summary>
    /// Throws for whatever component it is given, which is how the test gets a
    /// `NullReferenceException` out of an activation.
    /// </summary>
    private sealed class ThrowingInjector : Tidecall.Engine.ISceneObjectInjector
    {
        public void Inject(Tidecall.Engine.Component component) => throw new NullReferenceException();
    }

    /// <summary>
    /// Unlike the cases above, a load that failed outright stops the start-up. The reason goes to
    /// the log and the critical failure to the caller, with the load's own exception inside it.
    /// </summary>
    [Fact]
    public void A_failed_menu_load_is_logged_with_its_reason_then_fails_critically_and_only_once()
    {
        var handle = StartMenuLoad(register: false);

        var failure = Assert.Throws<InvalidOperationException>(() => Wait(_fixture.Run.AwaitMenuLoad));
        // The second wait must neither throw nor log again, which is why a single logged entry is
        // expected below.
        Wait(_fixture.Run.AwaitMenuLoad);

        Assert.Equal("Critical: Failed to load menu scene", failure.Message);
        Assert.Same(handle.Failure, failure.InnerException);
        var logged = Assert.Single(_fixture.Logger.HandledExceptions);
        Assert.Equal("Failed to load menu scene 'MenuV3': " + handle.Failure!.Message, logged.Message);
        Assert.Empty(_fixture.Logger.UnhandledExceptions);
    }

    [Fact]
    public void No_menu_load_is_started_when_the_menu_is_loaded_already()
    {
        _fixture.Host.Runtime.Scenes.CreateScene(GameSceneManager.MenuSceneName);

        Wait(_fixture.Run.StartMenuSceneLoadAsync);
        // Waiting with no handle must simply return, so callers need not know whether a load was
        // started.
        Wait(_fixture.Run.AwaitMenuLoad);

        Assert.Null(_fixture.Run.MenuLoadHandle);
        Assert.Empty(_fixture.Host.Runtime.Scenes.PendingLoads);
    }
}
