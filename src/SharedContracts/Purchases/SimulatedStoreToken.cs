using System.Security.Cryptography;
using System.Text;

namespace SharedContracts.Purchases;

/// <summary>
/// The proof of a purchase made in the desktop's simulated store: an HMAC-SHA256 over the bundle id, the
/// store's product id and the transaction id, under the installation's purchase key, which only the local
/// backend and the game of the same installation hold. The backend grants a purchase only when the token verifies.
/// </summary>
public static class SimulatedStoreToken
{
    /// <summary>The store name the simulated store writes into its receipts.</summary>
    public const string StoreName = "SimulatedStore";

    /// <summary>The token of one purchase, Base64url without padding.</summary>
    public static string Compute(ReadOnlySpan<byte> key, string bundleId, string productId, string transactionId)
    {
        ArgumentNullException.ThrowIfNull(bundleId);
        ArgumentNullException.ThrowIfNull(productId);
        ArgumentNullException.ThrowIfNull(transactionId);
        // Lengths go in front of each part so that no two different triples hash the same text.
        var message = Encoding.UTF8.GetBytes(string.Join("|", Part(bundleId), Part(productId), Part(transactionId)));
        var mac = HMACSHA256.HashData(key, message);
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Whether <paramref name="token"/> is the token of that purchase, compared in constant time.</summary>
    public static bool Verify(ReadOnlySpan<byte> key, string? bundleId, string? productId, string? transactionId, string? token)
    {
        if (key.IsEmpty || string.IsNullOrEmpty(bundleId) || string.IsNullOrEmpty(productId) || string.IsNullOrEmpty(transactionId) ||
            string.IsNullOrEmpty(token))
        {
            return false;
        }
        var expected = Encoding.UTF8.GetBytes(Compute(key, bundleId, productId, transactionId));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(token));
    }

    private static string Part(string text) => text.Length + ":" + text;
}
