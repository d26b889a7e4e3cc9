using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// One "GetAnonymousData" call through the client's whole call path (cloud-function service, hosted context,
/// HTTP wrapper, gzip decoding) against the local backend on loopback, both in this process.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GetAnonymousDataRoundTripBenchmark
{
    private readonly GetAnonymousDataRequest _request = new("Desktop", "1.0.0");
    private LoopbackClientRig _rig = null!;

    private sealed class Started : IApplicationStateService
    {
        public bool IsInitialized => true;

        public void AddApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void AddApplicationFocusObserver(IApplicationFocusObserver observer) { }

        public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer) { }

        public void AddApplicationQuitObserver(IApplicationQuitObserver observer) { }

        public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) { }

        public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => Task.CompletedTask;

        public Task NotifyOnApplicationFocusAsync(bool hasFocus) => Task.CompletedTask;

        public Task NotifyOnApplicationQuitAsync() => Task.CompletedTask;

        public void Initialize() { }

        public void Reset() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _rig = LoopbackClientRig.Start(_ => new Started());
        GetAnonymousData().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public Task<GetAnonymousDataResponse> GetAnonymousData() =>
        _rig.Functions.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(CloudApiEndpoints.GetAnonymousData, _request);
}
