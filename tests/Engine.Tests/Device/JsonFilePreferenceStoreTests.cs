using Tidecall.Engine;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;

namespace Tidecall.Engine.Tests.Device;

public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    [Fact]
    public void Entries_survive_a_restart_of_the_host()
    {
        using (var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root }))
        {
            var prefs = host.Runtime.Preferences;
            prefs.SetString("LanguageCode", "de");
            prefs.SetString("LAST_AUTH_METHOD", "DeviceId");
            prefs.SetString("gone", "x");
            prefs.DeleteKey("gone");
        }

        using var restarted = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root });
        var reread = restarted.Runtime.Preferences;
        Assert.Equal("de", reread.GetString("LanguageCode"));
        Assert.Equal("DeviceId", reread.GetString("LAST_AUTH_METHOD"));
        Assert.False(reread.HasKey("gone"));
        Assert.Equal("fallback", reread.GetString("gone", "fallback"));
    }

    [Fact]
    public void Deleting_all_entries_empties_the_file_which_only_its_owner_can_read()
    {
        var folder = new DataPaths(_root).Preferences;
        var store = new JsonFilePreferenceStore(folder, new EngineLog());
        store.SetString("LocalGameData", "{}");
        store.SetString("LAST_AUTH_METHOD", "Google");
        store.Save();

        store.DeleteAll();
        store.Save();

        var reread = new JsonFilePreferenceStore(folder, new EngineLog());
        Assert.False(reread.HasKey("LocalGameData"));
        Assert.False(reread.HasKey("LAST_AUTH_METHOD"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(reread.FilePath));
        }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    public void A_corrupt_file_is_logged_moved_aside_and_treated_as_empty(string content)
    {
        var folder = new DataPaths(_root).Preferences;
        var file = Path.Combine(folder, JsonFilePreferenceStore.FileName);
        File.WriteAllText(file, content);
        var log = new EngineLog();
        var lines = new List<LogEntry>();
        log.LineLogged += lines.Add;

        var store = new JsonFilePreferenceStore(folder, log);

        Assert.False(store.HasKey("a"));
        Assert.Single(lines, line => line.Level == LogLevel.Error);
        var aside = Assert.Single(Directory.GetFiles(folder, JsonFilePreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetString("fresh", "1");
        store.Save();
        Assert.Equal("1", new JsonFilePreferenceStore(folder, log).GetString("fresh"));
    }

    [Fact]
    public void Data_root_comes_from_the_environment_variable_when_set()
    {
        var previous = Environment.GetEnvironmentVariable(DataPaths.RootVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataPaths.RootVariable, _root);
            Assert.Equal(_root, DataPaths.ResolveDefaultRoot());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataPaths.RootVariable, previous);
        }
        Assert.Throws<ArgumentException>(() => new DataPaths(_root).Folder("../escape"));
    }
}
