/*
 * Times one backend push up to its listener. Setup signs in a device, since pushes are addressed
 * by player id, then subscribes a counting listener and starts the hub client. The measured method
 * sends one message and lets the host run until the counter has moved.
 */
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// One message pushed by the local backend on "channel_newNotification" until its listener has run on the
/// client's main thread: the hub's send, the web socket on loopback, the hub client's reading, the post to
/// the main thread and the frame that runs it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HubPushToMainThreadBenchmark
{
    private readonly CloudMessageNewNotification _message = new("Benchmark");
    private LoopbackClientRig _rig = null!;
    private HubMessageService _hub = null!;
    private Guid _player;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        _rig = LoopbackClientRig.Start(logger => new EngineApplicationStateService(logger));
        var host = _rig.Host;
        var signIn = host.Run(() => _rig.Functions.ExecuteFunctionAsync<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>(
            CloudApiEndpoints.GetCustomTokenFromDeviceId, new GetCustomTokenFromDeviceIdRequest("benchmark-device")));
        host.Run(() => _rig.Auth.SignInWithCustomTokenAsync(signIn.CustomToken!));
        _player = signIn.UserId;
        _hub = new HubMessageService(_rig.Functions, _rig.State, _rig.Logger, host.Runtime);
        _hub.Subscribe<CloudMessageNewNotification>(Channels.NEW_NOTIFICATION, _ => _received++);
        host.Run(() => _hub.InitAsync(null));
        // IsCompleted is also true of a faulted or cancelled task, so it is the push on the next
        // line that proves the connection: Setup ends only once a message has come through.
        host.RunUntil(() => _hub.ConnectionInfoTask.IsCompleted);
        PushToMainThread();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The hub client goes first because its disposal is run by the rig's host, which the next
        // line disposes.
        _rig.Host.Run(() => _hub.DisposeAsync().AsTask());
        _rig.Dispose();
    }

    [Benchmark]
    public void PushToMainThread()
    {
        // Read before the send, so a message that lands early still counts: with 4 received, the
        // wait ends at 5. The test is for equality, so each push must reach the listener exactly
        // once.
        var expected = _received + 1;
        _rig.Backend.Hub.SendToPlayerAsync(_player, Channels.NEW_NOTIFICATION, _message).GetAwaiter().GetResult();
        _rig.Host.RunUntil(() => _received == expected);
    }
}
