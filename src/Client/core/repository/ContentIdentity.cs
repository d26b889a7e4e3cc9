using System.Security.Cryptography;
using System.Text;

namespace Kavel.Repository.Client;

/// <summary>
/// Ids of records that the backend sends without an id of their own: a name-based GUID (RFC 9562, version 5)
/// of the record's kind and the fields that tell one such record from another. The same content always gives
/// the same id, in the 36-character form of every other id, so converting the same reply twice yields records
/// that a reconciliation by id matches instead of storing again.
/// </summary>
public static class ContentIdentity
{
    /// <summary>The namespace of every content id of this client.</summary>
    private static readonly Guid Namespace = Guid.Parse("5d0f4c1e-8a5b-4f3e-9c61-2b7e0d9a4f18");

    /// <summary>The id of the record of kind <paramref name="kind"/> told apart by <paramref name="parts"/>.</summary>
    public static string Of(string kind, params string[] parts)
    {
        ArgumentNullException.ThrowIfNull(kind);
        // Each part carries its length, so ("ab", "c") and ("a", "bc") never name the same record.
        var name = new StringBuilder(kind.Length + 16 * parts.Length).Append(kind.Length).Append(':').Append(kind);
        foreach (var part in parts)
        {
            ArgumentNullException.ThrowIfNull(part, nameof(parts));
            name.Append('|').Append(part.Length).Append(':').Append(part);
        }
        var nameBytes = Encoding.UTF8.GetBytes(name.ToString());
        Span<byte> input = nameBytes.Length + 16 <= 512 ? stackalloc byte[nameBytes.Length + 16] : new byte[nameBytes.Length + 16];
        Namespace.TryWriteBytes(input, bigEndian: true, out _);
        nameBytes.CopyTo(input[16..]);
        Span<byte> hash = stackalloc byte[SHA1.HashSizeInBytes];
        SHA1.HashData(input, hash);
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash[..16], bigEndian: true).ToString();
    }
}
