/*
 * Checks that preferences written to disk come back through a newly built store or host, and what
 * happens when the file on disk is damaged. Each test works under its own temporary root, removed
 * afterwards. Most save through one store, or write the file by hand, then build a second store on
 * the same folder, because loading and recovery take place in the constructor. The outcome is read
 * from the entries, the files left in the folder and the logged lines.
 */
using Tidecall.Engine;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;
using Tidecall.Tests.Disk;

namespace Tidecall.Engine.Tests.Device;

public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test and theory row, so no two of them
    /// share a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end without creating the folder, and Directory.Delete throws when it is
        // missing.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    [Fact]
    public void Entries_survive_a_restart_of_the_host()
    {
        // Save is not called, so the entries must be on disk by the time the host is disposed. The
        // block ends before the second host opens the same root.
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
        // Puts both entries on disk first, so the second save has something to remove.
        store.Save();

        store.DeleteAll();
        store.Save();

        var reread = new JsonFilePreferenceStore(folder, new EngineLog());
        Assert.False(reread.HasKey("LocalGameData"));
        Assert.False(reread.HasKey("LAST_AUTH_METHOD"));
        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write only, mode 600. Windows has no such modes, and the call throws
            // there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(reread.FilePath));
        }
    }

    /// <summary>
    /// The rows are broken syntax, a bare null, an array instead of an object, and an object whose
    /// value is not a string.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    public void A_corrupt_file_is_logged_moved_aside_and_treated_as_empty(string content)
    {
        var folder = new DataPaths(_root).Preferences;
        var file = Path.Combine(folder, JsonFilePreferenceStore.FileName);
        // WriteAllText creates no directories, so this relies on the folder existing once
        // Preferences has been read.
        File.WriteAllText(file, content);
        var log = new EngineLog();
        var lines = new List<LogEntry>();
        log.LineLogged += lines.Add;

        var store = new JsonFilePreferenceStore(folder, log);

        // In the row with "a" set to 5 the syntax is valid, yet the key must be absent: a value of
        // the wrong type discards the file.
        Assert.False(store.HasKey("a"));
        Assert.Single(lines, line => line.Level == LogLevel.Error);
        var aside = Assert.Single(Directory.GetFiles(folder, JsonFilePreferenceStore.FileName + ".corrupt-*"));
        // The damaged content is kept unchanged under the new name, so nothing the user had is
        // lost.
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetString("fresh", "1");
        store.Save();
        // The store stays usable after the failure: a new save writes a file that the next store
        // can read.
        Assert.Equal("1", new JsonFilePreferenceStore(folder, log).GetString("fresh"));
    }

    [Theory]
    [InlineData("truncated", false)]
    [InlineData("empty", false)]
    [InlineData("garbage", false)]
    [InlineData("truncated", true)]
    [InlineData("empty", true)]
    [InlineData("garbage", true)]
    public void A_damaged_file_is_recovered_from_its_last_good_copy_and_only_a_damaged_copy_too_starts_empty(string how, bool copyToo)
    {
        var folder = new DataPaths(_root).Preferences;
        var store = new JsonFilePreferenceStore(folder, new EngineLog());
        store.SetString("LocalGameData", "{\"deviceUniqueIdentifier\":\"0b7c\",\"termsOfServiceAccepted\":true}");
        store.Save();
        store.SetString("LanguageCode", "de");
        store.Save();
        var saved = File.ReadAllBytes(store.FilePath);
        // The copy matches the newest save, not the one before it, so recovery loses no entry;
        // LanguageCode, added by the second save, proves it below.
        Assert.Equal(saved, File.ReadAllBytes(store.LastGoodPath));
        File.WriteAllBytes(store.FilePath, FileDamage.Apply(how, saved));
        if (copyToo)
        {
            File.WriteAllBytes(store.LastGoodPath, FileDamage.Apply(how, saved));
        }
        var log = new EngineLog();
        var lines = new List<LogEntry>();
        log.LineLogged += lines.Add;

        var reread = new JsonFilePreferenceStore(folder, log);

        // The main file is moved aside whether or not the copy is good. The copy's own name has
        // more text before ".corrupt-", so this pattern does not count it.
        Assert.Single(Directory.GetFiles(folder, JsonFilePreferenceStore.FileName + ".corrupt-*"));
        if (copyToo)
        {
            Assert.False(reread.HasKey("LocalGameData"));
            Assert.Single(Directory.GetFiles(folder, "*.last-good.corrupt-*"));
            Assert.Single(lines, line => line.Level == LogLevel.Error && line.Message.Contains("has no good copy"));
            return;
        }
        // The identity and everything else of the last save are back, in the file too.
        Assert.Contains("0b7c", reread.GetString("LocalGameData"));
        Assert.Equal("de", reread.GetString("LanguageCode"));
        // Recovery rewrites the main file byte for byte while loading, without a call to Save.
        Assert.Equal(saved, File.ReadAllBytes(reread.FilePath));
        Assert.Contains(lines, line => line.Message.Contains("recovered from its last good copy"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(reread.FilePath));
            // Both files must be private again, since recovery writes files too and the copy holds
            // the same entries.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(reread.LastGoodPath));
        }
    }

    [Fact]
    public void A_file_saved_before_copies_were_kept_gets_its_copy_when_read()
    {
        var folder = new DataPaths(_root).Preferences;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, JsonFilePreferenceStore.FileName), "{\"LocalGameData\":\"{}\"}");

        // Building the store is the only step, so the copy must come from reading a good file,
        // with no save.
        var store = new JsonFilePreferenceStore(folder, new EngineLog());

        Assert.Equal(File.ReadAllBytes(store.FilePath), File.ReadAllBytes(store.LastGoodPath));
    }

    [Fact]
    public void Data_root_comes_from_the_environment_variable_when_set()
    {
        // The variable belongs to the whole process, so the old value is put back even when the
        // assertion fails. A null here means it was not set, and writing null removes it again.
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
        // A folder name that climbs out of the root is refused with an exception, not resolved to
        // a path outside it.
        Assert.Throws<ArgumentException>(() => new DataPaths(_root).Folder("../escape"));
    }
}
