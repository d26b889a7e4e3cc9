using System.Buffers.Text;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.Meta;
using SharedContracts.Requests;
using SharedContracts.Responses;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "GetAnonymousData": every configuration the client keeps, the live operations running now and the
/// server time. It is sent before sign-in, so it needs no player. The configuration never changes while the
/// backend runs, so its JSON is written, and compressed, once: each answer is composed of those pieces with
/// the live operations and the time put in between.
/// </summary>
internal sealed class GetAnonymousDataFunction : CloudFunction<GetAnonymousDataRequest, IPreparedJsonResponse>
{
    public const string FunctionName = "GetAnonymousData";

    private readonly GameDataStore _data;
    private readonly TimeProvider _clock;

    /// <summary>The unchanging text around the two changing values: before the live operations, between them and the time, after the time.</summary>
    private readonly byte[][] _fixedPieces;

    /// <summary>The same pieces, each a gzip member of its own, compressed once at the best ratio.</summary>
    private readonly byte[][] _fixedMembers;

    public GetAnonymousDataFunction(GameDataStore data, TimeProvider clock)
    {
        _data = data;
        _clock = clock;
        var template = JsonSerializer.SerializeToNode(Build(liveOps: [], serverTime: 0), WireJsonOptions.Shared)!.AsObject();
        var pieces = new List<byte[]>();
        var piece = new MemoryStream();
        piece.WriteByte((byte)'{');
        var first = true;
        string[] order = [];
        foreach (var (name, value) in template)
        {
            if (!first)
            {
                piece.WriteByte((byte)',');
            }
            first = false;
            piece.WriteByte((byte)'"');
            piece.Write(JsonEncodedText.Encode(name, WireJsonOptions.Shared.Encoder).EncodedUtf8Bytes);
            piece.Write("\":"u8);
            if (name is nameof(GetAnonymousDataResponse.LiveOps) or nameof(GetAnonymousDataResponse.ServerTime))
            {
                order = [.. order, name];
                pieces.Add(piece.ToArray());
                piece.SetLength(0);
            }
            else
            {
                piece.Write(Encoding.UTF8.GetBytes(value?.ToJsonString(WireJsonOptions.Shared) ?? "null"));
            }
        }
        piece.WriteByte((byte)'}');
        pieces.Add(piece.ToArray());
        if (order is not [nameof(GetAnonymousDataResponse.LiveOps), nameof(GetAnonymousDataResponse.ServerTime)])
        {
            throw new InvalidOperationException("The answer's record no longer holds the live operations before the server time.");
        }
        _fixedPieces = [.. pieces];
        _fixedMembers = [.. pieces.Select(fixedPiece => GzipMember(fixedPiece, CompressionLevel.SmallestSize))];
    }

    public override string Name => FunctionName;

    public override bool RequiresPlayer => false;

    /// <summary>The answer as a record, for callers that want the record rather than its JSON.</summary>
    internal GetAnonymousDataResponse Build(List<LiveOpBaseDto> liveOps, long serverTime) => new(
        _data.GraphicConfigs.ToList(),
        liveOps,
        _data.MainStore,
        _data.OffersDisplay,
        serverTime,
        _data.LicenceEconomy,
        _data.RankedMode,
        _data.TourMode,
        _data.PlayerLevels.Where(level => level.Level >= 2).Select(level => new PlayerLevelUpConfigDto(level.Level, level.Rewards!)).ToList(),
        _data.Regions.ToList(),
        _data.InAppPurchaseConfigs.ToList(),
        _data.LiveOpConfigs.ToList(),
        _data.PerkConfigs.ToList(),
        _data.VirtualItems.ToList(),
        _data.FishUpgradeLevels.ToList(),
        _data.ProgressRewards.ToList());

    protected override Task<IPreparedJsonResponse> ExecuteAsync(GetAnonymousDataRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = _clock.GetUtcNow();
        var liveOps = JsonSerializer.SerializeToUtf8Bytes(LiveOpCalendar.At(_data.LiveOpSchedules, now), WireJsonOptions.Shared);
        var serverTime = new byte[20];
        Utf8Formatter.TryFormat(now.ToUnixTimeMilliseconds(), serverTime, out var written);
        return Task.FromResult<IPreparedJsonResponse>(new Answer(this, liveOps, serverTime.AsMemory(0, written)));
    }

    /// <summary><paramref name="json"/> as one gzip member, compressed at <paramref name="level"/>.</summary>
    private static byte[] GzipMember(ReadOnlySpan<byte> json, CompressionLevel level)
    {
        using var member = new MemoryStream(json.Length / 4 + 64);
        using (var gzip = new GZipStream(member, level, leaveOpen: true))
        {
            gzip.Write(json);
        }
        return member.ToArray();
    }

    /// <summary>
    /// One answer: the fixed pieces shared by every answer, and this answer's live operations and time. Those two
    /// are small and new at every call, so they travel stored in their members rather than compressed again.
    /// </summary>
    private sealed class Answer(GetAnonymousDataFunction function, byte[] liveOps, ReadOnlyMemory<byte> serverTime) : IPreparedJsonResponse
    {
        public IReadOnlyList<ReadOnlyMemory<byte>> Utf8JsonPieces() =>
            [function._fixedPieces[0], liveOps, function._fixedPieces[1], serverTime, function._fixedPieces[2]];

        public IReadOnlyList<ReadOnlyMemory<byte>> GzipMembers() =>
        [
            function._fixedMembers[0],
            GzipMember(liveOps, CompressionLevel.NoCompression),
            function._fixedMembers[1],
            GzipMember(serverTime.Span, CompressionLevel.NoCompression),
            function._fixedMembers[2],
        ];
    }
}
