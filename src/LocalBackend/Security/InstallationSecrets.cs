using System.Security.Cryptography;

namespace Tidecall.LocalBackend.Security;

/// <summary>
/// The secrets of one installation of the local backend: the function key that opens every cloud function
/// and the key that signs ID tokens. Both are drawn from a cryptographic random source the first time the
/// backend starts and kept in the keys folder under its data root, readable by the current user only.
/// They are never written anywhere else and never logged.
/// </summary>
public sealed class InstallationSecrets
{
    internal const string FunctionKeyFile = "function_key";
    internal const string SigningKeyFile = "token_signing_key";
    private const int FunctionKeyBytes = 32;
    private const int SigningKeyBytes = 64;

    private InstallationSecrets(string functionKey, byte[] signingKey)
    {
        FunctionKey = functionKey;
        SigningKey = signingKey;
    }

    /// <summary>The function key, sent by the client as the query parameter "code".</summary>
    public string FunctionKey { get; }

    /// <summary>The symmetric key that signs and checks ID tokens.</summary>
    public byte[] SigningKey { get; }

    /// <summary>Reads the secrets from <paramref name="keysFolder"/>, creating any that is missing or unreadable.</summary>
    public static InstallationSecrets LoadOrCreate(string keysFolder)
    {
        Directory.CreateDirectory(keysFolder);
        var functionKey = LoadOrCreateSecret(Path.Combine(keysFolder, FunctionKeyFile), FunctionKeyBytes);
        var signingKey = LoadOrCreateSecret(Path.Combine(keysFolder, SigningKeyFile), SigningKeyBytes);
        return new InstallationSecrets(
            Base64UrlEncode(functionKey),
            signingKey);
    }

    /// <summary>Compares a presented function key with ours in constant time.</summary>
    public bool IsFunctionKey(string? presented)
    {
        if (string.IsNullOrEmpty(presented))
        {
            return false;
        }
        var expected = System.Text.Encoding.UTF8.GetBytes(FunctionKey);
        var actual = System.Text.Encoding.UTF8.GetBytes(presented);
        return CryptographicOperations.FixedTimeEquals(expected, actual);
    }

    private static byte[] LoadOrCreateSecret(string path, int length)
    {
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            try
            {
                var bytes = Convert.FromBase64String(stored);
                if (bytes.Length == length)
                {
                    return bytes;
                }
            }
            catch (FormatException)
            {
                // A damaged key file is replaced below: a new key only means signing in again.
            }
        }
        var secret = RandomNumberGenerator.GetBytes(length);
        OwnerOnlyFile.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(Convert.ToBase64String(secret)));
        return secret;
    }

    private static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
