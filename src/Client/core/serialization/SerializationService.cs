using System.Text.Json;
using System.Text.Json.Nodes;
using SharedContracts.Serialization;

namespace Kavel.Services.Serialization;

/// <summary>
/// The one JSON configuration of the client: the wire conventions of <see cref="WireJsonOptions"/>, shared with
/// the backend. Built once and only read afterwards, so it can be used from several threads at once.
/// </summary>
public sealed class SerializationService : ISerializationService
{
    public SerializationService()
    {
        JsonSerializerOptions = Initialize();
    }

    /// <summary>The settings every operation uses.</summary>
    public JsonSerializerOptions JsonSerializerOptions { get; }

    public async Task<object?> DeserializeAsync(Stream stream, Type type, CancellationToken cancellationToken = default) =>
        await JsonSerializer.DeserializeAsync(stream, type, JsonSerializerOptions, cancellationToken).ConfigureAwait(false);

    public async Task<T?> DeserializeAsync<T>(Stream stream, CancellationToken cancellationToken = default) =>
        await JsonSerializer.DeserializeAsync<T>(stream, JsonSerializerOptions, cancellationToken).ConfigureAwait(false);

    public T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, JsonSerializerOptions);

    public T? Deserialize<T>(ReadOnlySpan<byte> utf8Json) => JsonSerializer.Deserialize<T>(utf8Json, JsonSerializerOptions);

    public T? Deserialize<T>(ReadOnlyMemory<byte> utf8Json) =>
        SideBySideObjectReader.TryRead<T>(utf8Json, JsonSerializerOptions, out var value)
            ? value
            : JsonSerializer.Deserialize<T>(utf8Json.Span, JsonSerializerOptions);

    public void ExpectText<T>(long length) => SideBySideObjectReader.GetReady<T>(length, JsonSerializerOptions);

    public T? Deserialize<T>(JsonNode? node) => node is null ? JsonSerializer.Deserialize<T>("null", JsonSerializerOptions) : node.Deserialize<T>(JsonSerializerOptions);

    public string Serialize<T>(T value) => JsonSerializer.Serialize(value, JsonSerializerOptions);

    public JsonNode? SerializeToJsonNode<T>(T value) => JsonNode.Parse(Serialize(value));

    private static JsonSerializerOptions Initialize() => WireJsonOptions.Shared;
}
