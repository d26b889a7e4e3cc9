using BackendAPI.Domain.CloudFunctions;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Infrastructure.HttpClientWrapper.Exceptions;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using SharedContracts.Exceptions;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using UI.MVVM;

namespace Tidecall.Client.Tests.Backend.CloudFunctions;

public sealed class CloudFunctionServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly FakeContext _context = new();
    private readonly FakeApplicationState _state = new();
    private readonly List<string> _steps = [];
    private readonly List<string> _engineLines = [];
    private readonly RecordingViewManager _views;
    private readonly RecordingReload _reload;
    private readonly CloudFunctionService _service;

    public CloudFunctionServiceTests()
    {
        _views = new RecordingViewManager(_host.Runtime, _steps);
        _reload = new RecordingReload(_state, _host.Runtime, _steps);
        _host.Runtime.Log.LineLogged += entry => _engineLines.Add(entry.Message);
        _service = new CloudFunctionService(_context, _views, _state, _logger, _reload, _host.Runtime.Application);
    }

    public void Dispose() => _host.Dispose();

    private sealed class FakeContext : ICloudFunctionContext
    {
        public Exception? Failure { get; set; }

        public List<(string Function, object? Request, int? Timeout, HttpRequestAwaiter? Awaiter)> Calls { get; } = [];

        public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
        {
            Calls.Add((functionName, request, timeoutInSeconds, awaiter));
            return Failure != null ? Task.FromException<TResponse>(Failure) : Task.FromResult((TResponse)(object)"answer");
        }

        public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
        {
            Calls.Add((functionName, request, timeoutInSeconds, awaiter));
            return Failure != null ? Task.FromException(Failure) : Task.CompletedTask;
        }

        public string GetServerAddress() => "http://127.0.0.1:5100";
    }

    private sealed class FakeApplicationState : IApplicationStateService
    {
        public bool IsInitialized { get; set; }

        public void AddApplicationPauseObserver(IApplicationPauseObserver observer) => throw new NotSupportedException();

        public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) => throw new NotSupportedException();

        // The reload manager registers for focus; nothing here sends focus changes.
        public void AddApplicationFocusObserver(IApplicationFocusObserver observer)
        {
        }

        public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer)
        {
        }

        public void AddApplicationQuitObserver(IApplicationQuitObserver observer) => throw new NotSupportedException();

        public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) => throw new NotSupportedException();

        public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => throw new NotSupportedException();

        public Task NotifyOnApplicationFocusAsync(bool hasFocus) => throw new NotSupportedException();

        public Task NotifyOnApplicationQuitAsync() => throw new NotSupportedException();

        public void Initialize() => IsInitialized = true;

        public void Reset() => IsInitialized = false;
    }

    private sealed class NoTranslations : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    private sealed class RecordingViewManager(EngineRuntime runtime, List<string> steps)
        : ViewManager(new RecordingLogger(), new NoTranslations(), runtime.Scenes, BackKey.Get(runtime))
    {
        public Exception? Failure { get; set; }

        /// <summary>When set, the popup stays open until the player's answer is given here.</summary>
        public TaskCompletionSource<bool>? Answer { get; set; }

        public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
        {
            steps.Add($"popup {headerLocalizationKey} {bodyLocalizationKey} {confirmButtonLocalizationKey} {declineButtonLocalizationKey ?? "-"} {style}");
            return Failure != null ? Task.FromException<bool>(Failure) : Answer?.Task ?? Task.FromResult(true);
        }
    }

    private sealed class RecordingReload(IApplicationStateService state, EngineRuntime runtime, List<string> steps)
        : ReloadGameManager(null!, null!, state, null!, runtime)
    {
        public override Task MakeFullReloadAsync()
        {
            steps.Add("reload");
            return Task.CompletedTask;
        }
    }

    [Fact]
    public async Task A_call_reaches_the_transport_unchanged_returns_its_answer_and_counts_as_answered()
    {
        var awaiter = new HttpRequestAwaiter();

        var answer = await _service.ExecuteFunctionAsync<string, string>("Cast", "request", 5, awaiter);

        Assert.Equal("answer", answer);
        Assert.Equal(("Cast", (object?)"request", (int?)5, awaiter), Assert.Single(_context.Calls));
        Assert.Equal("http://127.0.0.1:5100", _service.GetServerAddress());
        await _service.ExecuteFunctionAsync("EventReloadTimer", "request");
        Assert.Null(_context.Calls[1].Timeout);
        // Both forms count their answer; a failed call has none to count.
        Assert.Equal(2, _service.AnsweredCalls);
        _context.Failure = new TimeoutException();
        await Assert.ThrowsAsync<TimeoutException>(() => _service.ExecuteFunctionAsync<string, string>("Cast", "request"));
        await Assert.ThrowsAsync<TimeoutException>(() => _service.ExecuteFunctionAsync("EventReloadTimer", "request"));
        Assert.Equal(2, _service.AnsweredCalls);
    }

    [Fact]
    public async Task Update_required_in_a_started_game_shows_the_popup_opens_the_store_and_reloads_before_rethrowing()
    {
        _state.Initialize();
        var updateRequired = new UpdateRequiredException();
        _context.Failure = updateRequired;
        var awaiter = new HttpRequestAwaiter();

        var failure = await Assert.ThrowsAsync<UpdateRequiredException>(() => _service.ExecuteFunctionAsync<string, string>("StartGame", "request", awaiter: awaiter));

        Assert.Same(updateRequired, failure);
        Assert.Equal(["popup Update_Required Update_Required_Description Go_To_Store - Default", "reload"], _steps);
        Assert.Equal([updateRequired], _logger.HandledExceptions);
        Assert.Contains(_engineLines, line => line.Contains(new Uri(CloudFunctionService.StorePageAddress).GetLeftPart(UriPartial.Path)));
        Assert.False(awaiter.RequestSentTcs!.Task.IsCompleted);
    }

    [Fact]
    public async Task Update_required_during_start_up_or_on_a_call_without_answer_only_passes_on()
    {
        _context.Failure = new UpdateRequiredException();
        var startUpAwaiter = new HttpRequestAwaiter();

        await Assert.ThrowsAsync<UpdateRequiredException>(() => _service.ExecuteFunctionAsync<string, string>("StartGame", "request", awaiter: startUpAwaiter));
        _state.Initialize();
        var resultlessAwaiter = new HttpRequestAwaiter();
        await Assert.ThrowsAsync<UpdateRequiredException>(() => _service.ExecuteFunctionAsync("EventReloadTimer", "request", awaiter: resultlessAwaiter));

        Assert.Empty(_steps);
        Assert.Empty(_logger.HandledExceptions);
        Assert.False(startUpAwaiter.RequestSentTcs!.Task.IsCompleted);
        Assert.IsType<UpdateRequiredException>(resultlessAwaiter.RequestSentTcs!.Task.Exception!.InnerException);
    }

    [Fact]
    public async Task Maintenance_in_a_started_game_shows_its_popup_and_reloads_in_both_forms()
    {
        _state.Initialize();
        _context.Failure = new ServerMaintenanceException(new HttpRequestException("503"));

        await Assert.ThrowsAsync<ServerMaintenanceException>(() => _service.ExecuteFunctionAsync<string, string>("Cast", "request"));
        await Assert.ThrowsAsync<ServerMaintenanceException>(() => _service.ExecuteFunctionAsync("EventReloadTimer", "request"));

        Assert.Equal(["popup Maintenance Maintenance_Description Retry - Default", "reload",
            "popup Maintenance Maintenance_Description Retry - Default", "reload"], _steps);
        Assert.Empty(_logger.HandledExceptions);
    }

    [Fact]
    public async Task Maintenance_while_the_game_starts_is_passed_on_without_a_popup_or_a_reload()
    {
        var maintenance = new ServerMaintenanceException(new HttpRequestException("503"));
        _context.Failure = maintenance;
        var awaiter = new HttpRequestAwaiter();

        Assert.Same(maintenance, await Assert.ThrowsAsync<ServerMaintenanceException>(
            () => _service.ExecuteFunctionAsync<string, string>("StartGame", "request", awaiter: awaiter)));
        Assert.Same(maintenance, await Assert.ThrowsAsync<ServerMaintenanceException>(() => _service.ExecuteFunctionAsync("EventReloadTimer", "request")));

        Assert.Empty(_steps);
        Assert.Empty(_logger.HandledExceptions);
        Assert.False(awaiter.RequestSentTcs!.Task.IsCompleted);
    }

    [Fact]
    public async Task A_failure_before_sending_fails_the_open_awaiter_and_leaves_a_sent_one_true()
    {
        _context.Failure = new KeyNotFoundException("No function mapping could be found for the function name Nope");
        var open = new HttpRequestAwaiter();
        var sent = new HttpRequestAwaiter();
        sent.RequestSentTcs!.SetResult(true);
        var cleared = new HttpRequestAwaiter { RequestSentTcs = null };

        await Assert.ThrowsAsync<KeyNotFoundException>(() => _service.ExecuteFunctionAsync<string, string>("Nope", "request", awaiter: open));
        await Assert.ThrowsAsync<KeyNotFoundException>(() => _service.ExecuteFunctionAsync<string, string>("Nope", "request", awaiter: sent));
        await Assert.ThrowsAsync<KeyNotFoundException>(() => _service.ExecuteFunctionAsync<string, string>("Nope", "request", awaiter: cleared));

        Assert.Same(_context.Failure, open.RequestSentTcs!.Task.Exception!.InnerException);
        Assert.True(sent.RequestSentTcs.Task.Result);
        Assert.Empty(_logger.HandledExceptions);
    }

    [Fact]
    public async Task A_failing_popup_replaces_the_update_required_failure()
    {
        _state.Initialize();
        _context.Failure = new UpdateRequiredException();
        _views.Failure = new InvalidOperationException("No modal popup layer is loaded in the scenes.");

        await Assert.ThrowsAsync<InvalidOperationException>(() => _service.ExecuteFunctionAsync<string, string>("Cast", "request"));

        Assert.DoesNotContain("reload", _steps);
    }

    [Fact]
    public async Task Calls_failing_while_the_popup_is_open_share_one_popup_and_one_reload_and_each_rethrows_its_own_failure()
    {
        _state.Initialize();
        _views.Answer = new TaskCompletionSource<bool>();
        var first = new UpdateRequiredException();
        _context.Failure = first;
        var firstCall = _service.ExecuteFunctionAsync<string, string>("Cast", "request");
        var second = new UpdateRequiredException();
        _context.Failure = second;
        var secondCall = _service.ExecuteFunctionAsync<string, string>("StartGame", "request");
        _context.Failure = new ServerMaintenanceException(new HttpRequestException("503"));
        var thirdCall = _service.ExecuteFunctionAsync("EventReloadTimer", "request");

        _views.Answer.SetResult(true);

        Assert.Same(first, await Assert.ThrowsAsync<UpdateRequiredException>(() => firstCall));
        Assert.Same(second, await Assert.ThrowsAsync<UpdateRequiredException>(() => secondCall));
        await Assert.ThrowsAsync<ServerMaintenanceException>(() => thirdCall);
        Assert.Equal(["popup Update_Required Update_Required_Description Go_To_Store - Default", "reload"], _steps);
        _views.Answer = null;
        await Assert.ThrowsAsync<ServerMaintenanceException>(() => _service.ExecuteFunctionAsync("EventReloadTimer", "request"));
        Assert.Equal(["popup Update_Required Update_Required_Description Go_To_Store - Default", "reload",
            "popup Maintenance Maintenance_Description Retry - Default", "reload"], _steps);
    }
}
