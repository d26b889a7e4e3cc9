namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// A response that writes its own JSON, for answers whose large unchanging parts are serialised once and
/// reused. What it writes must be exactly what the serialiser would write for the response record.
/// </summary>
public interface IPreparedJsonResponse
{
    /// <summary>The answer's JSON, in the pieces it is composed of; joined they are the whole text.</summary>
    IReadOnlyList<ReadOnlyMemory<byte>> Utf8JsonPieces();

    /// <summary>
    /// The answer as a gzip body (RFC 1952, which lets a body be a series of members): one member per piece of
    /// <see cref="Utf8JsonPieces"/>, the unchanging pieces compressed once and reused, the changing ones stored.
    /// Decompressed, it is exactly the joined pieces.
    /// </summary>
    IReadOnlyList<ReadOnlyMemory<byte>> GzipMembers();

    /// <summary>The whole JSON text in one array.</summary>
    byte[] ToUtf8Json()
    {
        var pieces = Utf8JsonPieces();
        var json = new byte[pieces.Sum(piece => piece.Length)];
        var at = 0;
        foreach (var piece in pieces)
        {
            piece.Span.CopyTo(json.AsSpan(at));
            at += piece.Length;
        }
        return json;
    }
}
