using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Tests.Security;

public sealed class InstallationSecretsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-secrets-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Directory.Delete(_folder + "-other", recursive: true);

        Assert.Equal(first.FunctionKey, again.FunctionKey);
        Assert.Equal(first.SigningKey, again.SigningKey);
        Assert.NotEqual(first.FunctionKey, elsewhere.FunctionKey);
        Assert.True(first.FunctionKey.Length >= 40);
        Assert.Equal(64, first.SigningKey.Length);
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
        File.WriteAllText(Path.Combine(_folder, InstallationSecrets.FunctionKeyFile), "not base64 !");

        var replaced = InstallationSecrets.LoadOrCreate(_folder);

        Assert.NotEqual(first.FunctionKey, replaced.FunctionKey);
        Assert.Equal(first.SigningKey, replaced.SigningKey);
        Assert.Equal(replaced.FunctionKey, InstallationSecrets.LoadOrCreate(_folder).FunctionKey);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("short", false)]
    public void Only_the_exact_function_key_is_accepted(string? presented, bool accepted)
    {
        var secrets = InstallationSecrets.LoadOrCreate(_folder);

        Assert.Equal(accepted, secrets.IsFunctionKey(presented));
        Assert.True(secrets.IsFunctionKey(secrets.FunctionKey));
        Assert.False(secrets.IsFunctionKey(secrets.FunctionKey.ToUpperInvariant() + "x"));
    }
}
