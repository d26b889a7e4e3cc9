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
/// HTTP wrapper, gzip decoding into the response record) against the local backend on loopback, both in this
/// process; beside it, in the same run, a raw POST of the same request bytes to the backend itself, whose reply
/// is read as bytes and not decoded (the baseline), the same POST after a millisecond of other work (what idle
/// loopback threads add to it), the parts of the client's own work on the reply, and a raw POST that receives the
/// same reply bytes from a bare loopback endpoint.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GetAnonymousDataRoundTripBenchmark
{
    private static readonly TimeSpan WorkBetweenPosts = TimeSpan.FromMilliseconds(1);

    private readonly GetAnonymousDataRequest _request = new("Desktop", "1.0.0");
    private readonly HttpClient _raw = new();
    private LoopbackClientRig _rig = null!;
    private RawLoopbackEndpoint _endpoint = null!;
    private byte[] _requestBytes = null!;
    private Uri _backendFunction = null!;
    private byte[] _answer = null!;
    private byte[] _decompressedAnswer = null!;
    private GetAnonymousDataResponse _decoded = null!;
    private static readonly SerializationService Service = new();
    private readonly GZipResponseProcessor _decoder = new(new LoopbackClientRig.Quiet(), Service);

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
        _requestBytes = new SerializationService().Serialize(_request) is { } json ? System.Text.Encoding.UTF8.GetBytes(json) : [];
        _backendFunction = new Uri(_rig.Backend.BaseAddress, $"v{SharedContracts.Constants.CURRENT_API_VERSION}/{CloudApiEndpoints.GetAnonymousData}?code={_rig.Backend.FunctionKey}");
        _raw.DefaultRequestHeaders.Add("Accept-Encoding", "gzip");
        _raw.DefaultRequestHeaders.Add(SharedContracts.Constants.Headers.HEADER_PLATFORM, "Desktop");
        _raw.DefaultRequestHeaders.Add(SharedContracts.Constants.Headers.HEADER_APP_VERSION, "1.0.0");
        using var reply = Post(_backendFunction).GetAwaiter().GetResult();
        var answer = reply.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        _endpoint = RawLoopbackEndpoint.Start(answer, reply.Content.Headers.ContentEncoding.SingleOrDefault());
        _answer = answer;
        using (var unzipped = new MemoryStream())
        {
            using var gzip = new System.IO.Compression.GZipStream(new MemoryStream(answer), System.IO.Compression.CompressionMode.Decompress);
            gzip.CopyTo(unzipped);
            _decompressedAnswer = unzipped.ToArray();
        }
        _decoded = DecodeTheReplyFromMemory().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _endpoint.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _raw.Dispose();
        _rig.Dispose();
    }

    /// <summary>The same request bytes posted raw to a bare endpoint answering the same reply bytes: the floor of any call.</summary>
    [Benchmark]
    public async Task<int> RawPostOfTheSameBytes()
    {
        using var reply = await Post(_endpoint.Address);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    /// <summary>The same request bytes posted raw to the backend; its reply is read as it travels, not decoded: the goal's yardstick.</summary>
    [Benchmark(Baseline = true)]
    public async Task<int> RawPostToTheBackend()
    {
        using var reply = await Post(_backendFunction);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    /// <summary>
    /// A millisecond of work on the calling thread that touches no memory (about what the client spends on a reply),
    /// then the raw POST to the backend: the baseline once the threads of the loopback exchange have gone idle
    /// between two posts, as they do between two calls. The figure includes the millisecond of work.
    /// </summary>
    [Benchmark]
    public async Task<int> RawPostToTheBackendAfterAMillisecondOfWork()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < WorkBetweenPosts)
        {
        }
        return await RawPostToTheBackend();
    }

    /// <summary>
    /// The raw POST to the backend, then its reply decoded and checked as the client does, right where it arrives:
    /// the client's own work on the reply without its call path, so that the path's share is the difference.
    /// </summary>
    [Benchmark]
    public async Task<GetAnonymousDataResponse> RawPostToTheBackendThenDecodeAndCheck()
    {
        using var reply = await Post(_backendFunction);
        var decoded = await _decoder.ProcessResponseAsync<GetAnonymousDataResponse>(reply);
        return ResponseContract.Check(decoded) is { } breach ? throw new InvalidOperationException(breach.Rule) : decoded;
    }

    /// <summary>The client's decoding alone: the same reply bytes, gzip and JSON, read from memory into the response record.</summary>
    [Benchmark]
    public Task<GetAnonymousDataResponse> DecodeTheReplyFromMemory()
    {
        var reply = new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(_answer) };
        reply.Content.Headers.ContentEncoding.Add("gzip");
        return _decoder.ProcessResponseAsync<GetAnonymousDataResponse>(reply);
    }

    /// <summary>The decoding from memory, then the check of what it read, as a call makes them one after the other.</summary>
    [Benchmark]
    public async Task<GetAnonymousDataResponse> DecodeAndCheckTheReplyFromMemory()
    {
        var decoded = await DecodeTheReplyFromMemory();
        return ResponseContract.Check(decoded) is { } breach ? throw new InvalidOperationException(breach.Rule) : decoded;
    }

    /// <summary>The decompression alone: the reply's gzip bytes inflated from memory into a buffer, not read as JSON.</summary>
    [Benchmark]
    public int InflateTheReplyFromMemory()
    {
        using var gzip = new System.IO.Compression.GZipStream(new MemoryStream(_answer), System.IO.Compression.CompressionMode.Decompress);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(_decompressedAnswer.Length + 1);
        int filled = 0, read;
        while ((read = gzip.Read(buffer, filled, buffer.Length - filled)) > 0)
        {
            filled += read;
        }
        System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        return filled;
    }

    /// <summary>The JSON reading alone: the inflated reply read into the response record with the client's options.</summary>
    [Benchmark]
    public GetAnonymousDataResponse ReadTheInflatedReplyFromMemory() =>
        System.Text.Json.JsonSerializer.Deserialize<GetAnonymousDataResponse>(_decompressedAnswer, SharedContracts.Serialization.WireJsonOptions.Shared)!;

    /// <summary>
    /// The JSON reading as the client makes it: the inflated reply read by the client's serialisation service, which
    /// reads a reply this large a property at a time on several threads, beside the serialiser's single pass above.
    /// Each value is walked against the reply's contract by the thread that read it, as in every call (the client's
    /// context has that done), so this holds most of the check's work too.
    /// </summary>
    [Benchmark]
    public GetAnonymousDataResponse ReadTheInflatedReplyAsTheClientDoes() =>
        Service.Deserialize<GetAnonymousDataResponse>(new ReadOnlyMemory<byte>(_decompressedAnswer))!;

    /// <summary>
    /// The check of a decoded reply against its contract's rules walked whole, as a reply read otherwise than side
    /// by side is checked; a call's check takes up what was walked while its reply was read, and is left the rest.
    /// </summary>
    [Benchmark]
    public ResponseContract.Breach? CheckTheDecodedReply() => ResponseContract.Check(_decoded);

    /// <summary>The same decoding by System.Text.Json's own polymorphism, for the share of the project's converters.</summary>
    [Benchmark]
    public async Task<GetAnonymousDataResponse> PlainJsonDecodeOfTheReplyFromMemory()
    {
        await using var decompressed = new System.IO.Compression.GZipStream(new MemoryStream(_answer), System.IO.Compression.CompressionMode.Decompress);
        return (await System.Text.Json.JsonSerializer.DeserializeAsync<GetAnonymousDataResponse>(decompressed, PlainJson.Options))!;
    }

    [Benchmark]
    public Task<GetAnonymousDataResponse> GetAnonymousData() =>
        _rig.Functions.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(CloudApiEndpoints.GetAnonymousData, _request);

    private Task<HttpResponseMessage> Post(Uri address) =>
        _raw.PostAsync(address, new ByteArrayContent(_requestBytes) { Headers = { { "Content-Type", "application/json; charset=utf-8" } } });
}
