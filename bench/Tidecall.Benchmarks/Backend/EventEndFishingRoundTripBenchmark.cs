using BackendAPI.Services;
using BenchmarkDotNet.Attributes;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// One "EndFishing" of a landed event catch through the client's call path against the local backend on loopback,
/// both in this process, on a Saturday inside a run of the weekend event: the fishing time spent, the catch's points
/// and its rewards, and the first level's reward granted. Before each, the player stands one point below that level
/// with the whole fishing time, and casts.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventEndFishingRoundTripBenchmark
{
    private const string Location = "fjord_harbour";
    private LoopbackClientRig _rig = null!;
    private Guid _player;
    private Guid _catch;

    /// <summary>Saturday noon of a run of the weekend event, going on at the system's pace.</summary>
    private sealed class Saturday : TimeProvider
    {
        private static readonly DateTimeOffset Noon = new(2026, 3, 7, 12, 0, 0, TimeSpan.Zero);
        private readonly DateTimeOffset _started = System.GetUtcNow();

        public override DateTimeOffset GetUtcNow() => Noon + (System.GetUtcNow() - _started);
    }

    [GlobalSetup]
    public void Setup()
    {
        _rig = LoopbackClientRig.Start(logger => new EngineApplicationStateService(logger), new Saturday());
        var host = _rig.Host;
        var signIn = host.Run(() => _rig.Functions.ExecuteFunctionAsync<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>(
            CloudApiEndpoints.GetCustomTokenFromDeviceId, new GetCustomTokenFromDeviceIdRequest("benchmark-device")));
        host.Run(() => _rig.Auth.SignInWithCustomTokenAsync(signIn.CustomToken!));
        _player = signIn.UserId;
        // At the events' unlock level the next start makes the player's progress in the run.
        _rig.Backend.States.Update(_player, state =>
        {
            state.Level = 7;
            return 0;
        });
        host.Run(() => _rig.Functions.ExecuteFunctionAsync<StartGameRequest, StartGameResponse>(CloudApiEndpoints.StartGame, new StartGameRequest(null)));
        CastOneBelowTheFirstLevel();
        if (EndFishing().GetAwaiter().GetResult().ClaimedRewardDataDto?.Items.Count != 3)
        {
            throw new InvalidOperationException("The event catch did not bring its coins, its cards and the first level's reward.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [IterationSetup]
    public void CastOneBelowTheFirstLevel()
    {
        _rig.Backend.States.Update(_player, state =>
        {
            var progress = state.EventProgresses.Single();
            state.EventProgresses[0] = new EventProgressDto(progress.Id, progress.UserId, progress.EventId, progress.LocationId, 19, TimeSpan.FromMinutes(20));
            return 0;
        });
        var cast = _rig.Host.Run(() => _rig.Functions.ExecuteFunctionAsync<CastRequest, CastResponse>(CloudApiEndpoints.Cast,
            new CastRequest(null, Location, GameMode.Event, null)));
        _catch = cast.CurrentCatchDto.Id;
    }

    [Benchmark]
    public Task<EndFishingResponse> EndFishing() =>
        _rig.Functions.ExecuteFunctionAsync<EndFishingRequest, EndFishingResponse>(CloudApiEndpoints.EndFishing, new EndFishingRequest(_catch, true));
}

/// <summary>
/// The same call without the full collection the harness forces before every iteration. Each iteration is one call,
/// so in the benchmark above that collection, and the pause it makes, comes right before every measured call, which
/// then finds the thread pool's workers parked and the caches cold, as a call after a pause in play does; here the
/// call follows its cast straight away, as calls in quick succession do. A run of both sets the two side by side.
/// </summary>
[GcForce(false)]
public class EventEndFishingRoundTripWithoutForcedCollectionBenchmark : EventEndFishingRoundTripBenchmark;
