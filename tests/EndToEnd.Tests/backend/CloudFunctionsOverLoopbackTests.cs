/*
 * Checks the client's cloud function calls end to end: each test builds a signed-out client
 * through Client, sends a call with _host.Run to a backend started for that test, and checks the
 * response, the log or the exception. InitializeAsync has to finish first, because Client needs
 * the running backend. _state and _steps are shared with the client, so a test can change the
 * game's state between calls and read back what the client did to the player.
 */
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using Microsoft.Extensions.DependencyInjection;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.Functions;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>The client's call path against the real local backend on loopback.</summary>
public sealed class CloudFunctionsOverLoopbackTests : IAsyncLifetime
{
    private const string SlowFunctionName = "SlowForTest";

    private readonly HeadlessHost _host = new();
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly RecordingLogger _logger = new();
    private readonly List<string> _steps = [];
    private readonly EngineApplicationStateService _state;
    private LocalBackendHost _backend = null!;

    public CloudFunctionsOverLoopbackTests()
    {
        _state = new EngineApplicationStateService(_logger);
    }

    private sealed class Slow : CloudFunction<NegotiateRequest, NegotiateResponse>
    {
        public override string Name => SlowFunctionName;

        /// <summary>
        /// The client under test has nobody signed in, so a function that asked for a player could
        /// not be used here.
        /// </summary>
        public override bool RequiresPlayer => false;

        protected override async Task<NegotiateResponse> ExecuteAsync(NegotiateRequest request, FunctionCall call, CancellationToken cancellation)
        {
            // Three seconds outlast the one-second limit in the time-out test, and the token ends
            // the wait early if the call is cancelled.
            await Task.Delay(TimeSpan.FromSeconds(3), cancellation);
            return new NegotiateResponse("late", null);
        }
    }

    /// <summary>
    /// The backend reads the same content folder as the headless host and gets Slow in addition to
    /// its own functions.
    /// </summary>
    public async Task InitializeAsync() =>
        _backend = await LocalBackendHost.StartAsync(
            new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot },
            services => services.AddSingleton<ICloudFunction, Slow>(), timeProvider: null);

    /// <summary>
    /// The backend goes first, so that it no longer uses the data folder when that is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    /// <summary>The client's stack with nobody signed in, pointed at the running backend.</summary>
    private CloudFunctionService Client(string appVersion = "1.0.0") =>
        new LoopbackClient(_host, _backend, _logger, _state, _steps, appVersion, SlowFunctionName).Functions;

    [Fact]
    public void GetAnonymousData_makes_a_round_trip_with_the_whole_configuration()
    {
        var client = Client();
        // Taken before the call, so the server's time must lie between this moment and the check
        // below, with one second of slack at each end.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var data = _host.Run(() => client.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
            CloudApiEndpoints.GetAnonymousData, new GetAnonymousDataRequest("Desktop", "1.0.0")));

        Assert.InRange(data.ServerTime, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        // The exact counts follow the content folder, so adding a region, a fish or a player level
        // there means changing them here.
        Assert.Equal(4, data.Regions.Count);
        Assert.Equal(36, data.VirtualItems.OfType<VirtualItemFishDto>().Count());
        Assert.Equal("mainStore", data.MainStore.Name);
        Assert.Equal(29, data.PlayerLevelUpConfig.Count);
        Assert.NotEmpty(data.LiveOps);
        Assert.Contains("Executing GetAnonymousData", _logger.Lines);
        // The backend's function key must not leak into the log while the call is traced.
        Assert.DoesNotContain(_logger.Lines, line => line.Contains(_backend.FunctionKey));
    }

    [Fact]
    public void An_outdated_client_is_forced_to_update_once_the_game_has_started()
    {
        var outdated = Client(appVersion: "0.9.0");
        var request = new GetAnonymousDataRequest("Desktop", "0.9.0");

        _host.Run(() => Assert.ThrowsAsync<UpdateRequiredException>(() =>
            outdated.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(CloudApiEndpoints.GetAnonymousData, request)));
        // Before _state.Initialize the exception is thrown without a popup or a reload.
        Assert.Empty(_steps);

        _state.Initialize();
        _host.Run(() => Assert.ThrowsAsync<UpdateRequiredException>(() =>
            outdated.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(CloudApiEndpoints.GetAnonymousData, request)));
        // The list was empty after the first call, so both entries come from the second, and the
        // popup must precede the reload.
        Assert.Equal(["popup Update_Required", "reload"], _steps);
    }

    [Fact]
    public void A_call_that_outlasts_its_time_limit_fails_with_the_function_name()
    {
        var client = Client();

        // The limit of 1 second runs out while Slow is still in its 3-second delay, so "late" is
        // not returned.
        var failure = _host.Run(() => Assert.ThrowsAsync<TimeoutException>(() =>
            client.ExecuteFunctionAsync<NegotiateRequest, NegotiateResponse>(SlowFunctionName, new NegotiateRequest(), timeoutInSeconds: 1)));

        Assert.Equal(SlowFunctionName, failure.Message);
    }
}
