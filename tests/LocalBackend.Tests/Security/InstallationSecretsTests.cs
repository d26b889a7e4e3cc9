/*
 * Checks how the function, signing and purchase keys of an installation are created, kept between
 * starts and replaced when a key file can't be used. The tests call
 * InstallationSecrets.LoadOrCreate again on the same temp folder to play a later start, and
 * compare the keys of the two calls. Faults come from overwriting or deleting a key file, or from
 * a RefusingDisk passed to the loader, and the loader's messages are caught in a list.
 */
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Tests.Security;

public sealed class InstallationSecretsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-secrets-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder comes into being with the first load, and deleting a missing one would throw
        // and hide the failure of a test that ended earlier.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Secrets_are_generated_once_per_installation_and_kept_for_the_owner_only()
    {
        var first = InstallationSecrets.LoadOrCreate(_folder);
        var again = InstallationSecrets.LoadOrCreate(_folder);
        var elsewhere = InstallationSecrets.LoadOrCreate(_folder + "-other");
        // This folder lies beside _folder, so Dispose would not remove it. It goes before the
        // assertions, so a failing one leaves nothing behind.
        Directory.Delete(_folder + "-other", recursive: true);

        Assert.Equal(first.FunctionKey, again.FunctionKey);
        Assert.Equal(first.SigningKey, again.SigningKey);
        Assert.Equal(first.PurchaseKey, again.PurchaseKey);
        Assert.NotEqual(first.FunctionKey, elsewhere.FunctionKey);
        Assert.NotEqual(first.PurchaseKey, elsewhere.PurchaseKey);
        Assert.Equal(32, first.PurchaseKey.Length);
        Assert.True(first.FunctionKey.Length >= 40);
        Assert.Equal(64, first.SigningKey.Length);
        // File.GetUnixFileMode is not supported on Windows and throws there.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in Directory.GetFiles(_folder))
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }
    }

    [Fact]
    public void A_damaged_key_file_is_replaced_by_a_new_key()
    {
        var first = InstallationSecrets.LoadOrCreate(_folder);
        // The exclamation mark is outside the base64 alphabet, so the content can't be decoded.
        File.WriteAllText(Path.Combine(_folder, InstallationSecrets.FunctionKeyFile), "not base64 !");

        var replaced = InstallationSecrets.LoadOrCreate(_folder);

        Assert.NotEqual(first.FunctionKey, replaced.FunctionKey);
        Assert.Equal(first.SigningKey, replaced.SigningKey);
        // A third load returns the replacement, so it was written to the file and not just held in
        // memory.
        Assert.Equal(replaced.FunctionKey, InstallationSecrets.LoadOrCreate(_folder).FunctionKey);
    }

    public static TheoryData<string, string> KeyFaults => new()
    {
        { InstallationSecrets.SigningKeyFile, "damaged" },
        { InstallationSecrets.SigningKeyFile, "short" },
        { InstallationSecrets.SigningKeyFile, "unreadable" },
        { InstallationSecrets.FunctionKeyFile, "damaged" },
        { InstallationSecrets.PurchaseKeyFile, "short" },
    };

    [Theory]
    [MemberData(nameof(KeyFaults))]
    public void A_key_file_that_cannot_be_used_is_replaced_and_the_log_says_once_what_that_means(string file, string fault)
    {
        var first = InstallationSecrets.LoadOrCreate(_folder);
        var path = Path.Combine(_folder, file);
        using var disk = new RefusingDisk();
        switch (fault)
        {
            case "damaged":
                File.WriteAllText(path, "not base64 !");
                break;
            case "short":
                // This decodes without an error, so the loader has to notice the length of 16
                // bytes.
                File.WriteAllText(path, Convert.ToBase64String(new byte[16]));
                break;
            default:
                // The file itself stays intact; reading it through this disk is what fails. The
                // log is expected to call that damaged as well.
                disk.RefuseReading(path);
                break;
        }
        var log = new List<string>();

        var replaced = InstallationSecrets.LoadOrCreate(_folder, log.Add, disk);

        // One fault gives exactly one line, and the keys in the other files are loaded unchanged
        // without a word.
        var line = Assert.Single(log);
        Assert.Contains($"The key file {file} was damaged", line);
        if (file == InstallationSecrets.SigningKeyFile)
        {
            Assert.NotEqual(first.SigningKey, replaced.SigningKey);
            Assert.Equal(first.FunctionKey, replaced.FunctionKey);
            Assert.Contains("tokens signed with the old key no longer open anything", line);
        }
        else if (file == InstallationSecrets.PurchaseKeyFile)
        {
            Assert.NotEqual(first.PurchaseKey, replaced.PurchaseKey);
            Assert.Equal(first.FunctionKey, replaced.FunctionKey);
            Assert.Contains("purchases paid and not yet granted can no longer be proven", line);
        }
        else
        {
            Assert.NotEqual(first.FunctionKey, replaced.FunctionKey);
        }
        // The log may name the file but must not give away the key that was in it.
        Assert.DoesNotContain(first.FunctionKey, line);
        disk.Dispose();
        // The next start goes through the ordinary disk with the same log: it finds the saved key
        // and adds no second line.
        Assert.Equal(replaced.SigningKey, InstallationSecrets.LoadOrCreate(_folder, log.Add, DataFiles.Disk).SigningKey);
        Assert.Single(log);
    }

    [Fact]
    public void On_a_disk_that_refuses_writes_the_kept_keys_are_read_and_a_missing_one_lasts_for_this_run()
    {
        var first = InstallationSecrets.LoadOrCreate(_folder);
        // With this file gone the loader has to make a key it can't save, while the signing key
        // can still be read because the disk refuses writes alone.
        File.Delete(Path.Combine(_folder, InstallationSecrets.FunctionKeyFile));
        using var disk = new RefusingDisk().RefuseWritesUnder(_folder);
        var log = new List<string>();

        var secrets = InstallationSecrets.LoadOrCreate(_folder, log.Add, disk);

        Assert.Equal(first.SigningKey, secrets.SigningKey);
        Assert.True(secrets.FunctionKey.Length >= 40);
        // Counts matching lines, so other messages in the log would not fail the test.
        Assert.Single(log, line => line.Contains($"The new key file {InstallationSecrets.FunctionKeyFile} could not be saved, so the key lasts for this run only"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("short", false)]
    public void Only_the_exact_function_key_is_accepted(string? presented, bool accepted)
    {
        var secrets = InstallationSecrets.LoadOrCreate(_folder);

        // Null and empty have to be answered with false and not with an exception.
        Assert.Equal(accepted, secrets.IsFunctionKey(presented));
        Assert.True(secrets.IsFunctionKey(secrets.FunctionKey));
        // The added x keeps this wrong even for a key that has no lower-case letter to change.
        Assert.False(secrets.IsFunctionKey(secrets.FunctionKey.ToUpperInvariant() + "x"));
    }
}
