using System.Security.Cryptography;

namespace Tidecall.LocalBackend.Security;

/// <summary>
/// The secrets of one installation of the local backend: the function key that opens every cloud function,
/// the key that signs ID tokens and the key that signs the simulated store's purchase tokens. All are drawn from a cryptographic random source the first time the
/// backend starts and kept in the keys folder under its data root, readable by the current user only.
/// They are never written anywhere else and never logged. A key file that is damaged or can't be read is
/// replaced by a new key, and the log says so once, with what it means; a new key that can't be saved lasts
/// for this run only, which the log says too.
/// </summary>
public sealed class InstallationSecrets
{
    internal const string FunctionKeyFile = "function_key";
    internal const string SigningKeyFile = "token_signing_key";
    internal const string PurchaseKeyFile = "purchase_key";
    private const int FunctionKeyBytes = 32;
    private const int SigningKeyBytes = 64;
    private const int PurchaseKeyBytes = 32;

    private InstallationSecrets(string functionKey, byte[] signingKey, byte[] purchaseKey)
    {
        FunctionKey = functionKey;
        SigningKey = signingKey;
        PurchaseKey = purchaseKey;
    }

    /// <summary>The function key, sent by the client as the query parameter "code".</summary>
    public string FunctionKey { get; }

    /// <summary>The symmetric key that signs and checks ID tokens.</summary>
    public byte[] SigningKey { get; }

    /// <summary>The key under which the game's simulated store signs purchase tokens and this backend checks them.</summary>
    public byte[] PurchaseKey { get; }

    /// <summary>Reads the secrets from <paramref name="keysFolder"/>, creating any that is missing or unreadable.</summary>
    public static InstallationSecrets LoadOrCreate(string keysFolder) => LoadOrCreate(keysFolder, _ => { }, DataFiles.Disk);

    /// <inheritdoc cref="LoadOrCreate(string)"/>
    internal static InstallationSecrets LoadOrCreate(string keysFolder, Action<string> log, DataFiles files)
    {
        Directory.CreateDirectory(keysFolder);
        var functionKey = LoadOrCreateSecret(Path.Combine(keysFolder, FunctionKeyFile), FunctionKeyBytes, files, log,
            "the function key: clients that kept the old one are refused until they take the new one");
        var signingKey = LoadOrCreateSecret(Path.Combine(keysFolder, SigningKeyFile), SigningKeyBytes, files, log,
            "the token signing key: tokens signed with the old key no longer open anything, so every device signs in again");
        var purchaseKey = LoadOrCreateSecret(Path.Combine(keysFolder, PurchaseKeyFile), PurchaseKeyBytes, files, log,
            "the purchase key: purchases paid and not yet granted can no longer be proven, and are refused");
        return new InstallationSecrets(
            Base64UrlEncode(functionKey),
            signingKey,
            purchaseKey);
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

    /// <param name="meaning">What a new key means, for the log line that says it was replaced.</param>
    private static byte[] LoadOrCreateSecret(string path, int length, DataFiles files, Action<string> log, string meaning)
    {
        var name = Path.GetFileName(path);
        string? fault = null;
        if (files.Exists(path))
        {
            try
            {
                var bytes = Convert.FromBase64String(System.Text.Encoding.UTF8.GetString(files.Read(path)).Trim());
                if (bytes.Length == length)
                {
                    return bytes;
                }
                fault = $"it holds a key of {bytes.Length} bytes instead of {length}";
            }
            catch (FormatException)
            {
                fault = "it holds no key";
            }
            catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
            {
                fault = "it could not be read: " + failure.Message;
            }
        }
        var secret = RandomNumberGenerator.GetBytes(length);
        if (fault != null)
        {
            log($"[{nameof(InstallationSecrets)}] The key file {name} was damaged ({fault}), so a new one replaces {meaning}.");
        }
        try
        {
            files.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(Convert.ToBase64String(secret)));
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            log($"[{nameof(InstallationSecrets)}] The new key file {name} could not be saved, so the key lasts for this run only: {failure.Message}");
        }
        return secret;
    }

    private static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
