using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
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
/// backend runs, so its JSON is written once; each answer adds the live operations and the time.
/// </summary>
internal sealed class GetAnonymousDataFunction : CloudFunction<GetAnonymousDataRequest, IPreparedJsonResponse>
{
    public const string FunctionName = "GetAnonymousData";

    private readonly GameDataStore _data;
    private readonly TimeProvider _clock;
    private readonly List<(JsonEncodedText Name, byte[]? Json)> _parts = [];

    public GetAnonymousDataFunction(GameDataStore data, TimeProvider clock)
    {
        _data = data;
        _clock = clock;
        var template = JsonSerializer.SerializeToNode(Build(liveOps: [], serverTime: 0), WireJsonOptions.Shared)!.AsObject();
        foreach (var (name, value) in template)
        {
            var dynamic = name is nameof(GetAnonymousDataResponse.LiveOps) or nameof(GetAnonymousDataResponse.ServerTime);
            _parts.Add((JsonEncodedText.Encode(name), dynamic ? null : Encoding.UTF8.GetBytes(value?.ToJsonString(WireJsonOptions.Shared) ?? "null")));
        }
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
        return Task.FromResult<IPreparedJsonResponse>(new Answer(_parts, LiveOpCalendar.At(_data.LiveOpSchedules, now), now.ToUnixTimeMilliseconds()));
    }

    private sealed class Answer(List<(JsonEncodedText Name, byte[]? Json)> parts, List<LiveOpBaseDto> liveOps, long serverTime)
        : IPreparedJsonResponse
    {
        public byte[] ToUtf8Json()
        {
            var buffer = new ArrayBufferWriter<byte>(64 * 1024);
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = WireJsonOptions.Shared.Encoder, SkipValidation = true }))
            {
                writer.WriteStartObject();
                foreach (var (name, json) in parts)
                {
                    writer.WritePropertyName(name);
                    if (json != null)
                    {
                        writer.WriteRawValue(json, skipInputValidation: true);
                    }
                    else if (name.Value == nameof(GetAnonymousDataResponse.ServerTime))
                    {
                        writer.WriteNumberValue(serverTime);
                    }
                    else
                    {
                        JsonSerializer.Serialize(writer, liveOps, WireJsonOptions.Shared);
                    }
                }
                writer.WriteEndObject();
            }
            return buffer.WrittenSpan.ToArray();
        }
    }
}
