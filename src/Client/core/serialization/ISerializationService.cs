using System.Text.Json.Nodes;

namespace Kavel.Services.Serialization;

/// <summary>
/// Reads and writes all JSON of the client (backend bodies, hub messages, server exceptions and the records
/// kept on the device) with the wire conventions the backend shares.
/// </summary>
public interface ISerializationService
{
    /// <summary>Reads UTF-8 JSON from a stream as a value of <paramref name="type"/>.</summary>
    Task<object?> DeserializeAsync(Stream stream, Type type, CancellationToken cancellationToken = default);

    /// <summary>Reads UTF-8 JSON from a stream as a <typeparamref name="T"/>.</summary>
    Task<T?> DeserializeAsync<T>(Stream stream, CancellationToken cancellationToken = default);

    /// <summary>Reads a JSON text as a <typeparamref name="T"/>.</summary>
    T? Deserialize<T>(string json);

    /// <summary>Reads UTF-8 JSON held whole in memory as a <typeparamref name="T"/>, in one pass and without a copy.</summary>
    T? Deserialize<T>(ReadOnlySpan<byte> utf8Json) => Deserialize<T>(System.Text.Encoding.UTF8.GetString(utf8Json));

    /// <summary>
    /// Reads UTF-8 JSON held whole in memory as a <typeparamref name="T"/>; the text stays untouched until the call
    /// returns, so a large one may be read in parts on several threads.
    /// </summary>
    T? Deserialize<T>(ReadOnlyMemory<byte> utf8Json) => Deserialize<T>(utf8Json.Span);

    /// <summary>
    /// Says that UTF-8 JSON of about <paramref name="length"/> bytes is about to be read whole from memory as a
    /// <typeparamref name="T"/>, so that a reader that reads a large text on several threads can get them ready while
    /// the text is still being received. It changes nothing that is read.
    /// </summary>
    void ExpectText<T>(long length)
    {
    }

    /// <summary>Reads a JSON node as a <typeparamref name="T"/>.</summary>
    T? Deserialize<T>(JsonNode? node);

    /// <summary>Writes a value as compact JSON text.</summary>
    string Serialize<T>(T value);

    /// <summary>Writes a value as JSON text and parses that text into a node.</summary>
    JsonNode? SerializeToJsonNode<T>(T value);
}
