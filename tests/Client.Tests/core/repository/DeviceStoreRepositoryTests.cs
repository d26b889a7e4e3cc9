/*
 * Tests DeviceStoreRepository, which keeps the records of one type as a single JSON object, keyed
 * by record id, in the host's preferences. DeviceSettings is the stored type, and
 * DeviceSettingsSeeder creates its default record when the first read finds nothing usable. Seeded
 * and Unseeded build a repository over the current Host, while Stored returns the raw entry, so
 * tests can compare what is saved with what is read. After Restart a test has to build a new
 * repository, because the earlier one was given the disposed host's preferences.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Actions.Initialize;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Repository.Repositories;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Core.Repository;

/// <summary>A settable device-stored record that copies itself, with names of its own like the settings records.</summary>
public sealed class DeviceSettings : UserData, IDeviceStoreItem
{
    public const string Key = "DeviceSettingsTest";

    public string DeviceStoreKey => Key;

    /// <summary>
    /// The attribute sets the name in the stored JSON. SavedAt has none and is stored under its
    /// property name.
    /// </summary>
    [JsonPropertyName("vibrationOn")]
    public bool VibrationOn { get; set; }

    [JsonPropertyName("categoryVolumes")]
    public Dictionary<string, float> CategoryVolumes { get; set; } = new();

    public DateTime SavedAt { get; set; }

    /// <summary>
    /// Copies the dictionary as well, so a volume changed in the clone leaves the source alone. A
    /// new property has to be added here too, or clones lose its value.
    /// </summary>
    public override object Clone() => new DeviceSettings
    {
        Id = Id, UserId = UserId, VibrationOn = VibrationOn, CategoryVolumes = new(CategoryVolumes), SavedAt = SavedAt,
    };
}

/// <summary>Creates one default record, counting its runs.</summary>
public sealed class DeviceSettingsSeeder : InitializeAction<DeviceSettings>
{
    /// <summary>
    /// Has to be assigned before the first read, since seeding dereferences it. It cannot come
    /// through the constructor, because the repository takes the seeder in its own.
    /// </summary>
    public IRepository<DeviceSettings>? Repository { get; set; }

    public int Runs { get; private set; }

    /// <summary>
    /// Runs within the repository's first read and calls CreateAsync on that same repository, so
    /// creating a record has to work while seeding is under way.
    /// </summary>
    protected override async Task InitializeRepositoryAsync()
    {
        Runs++;
        await Repository!.CreateAsync(new DeviceSettings { Id = "default", VibrationOn = true, CategoryVolumes = { ["Music"] = 0.5f } });
    }
}

public sealed class DeviceStoreRepositoryTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test keeps stored preferences from reaching another test.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "tidecall-device-store", Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessHost> _hosts = new();
    /// <summary>
    /// Gathers the log lines of each host a test starts, so lines from before a Restart stay in the
    /// list.
    /// </summary>
    private readonly List<LogEntry> _logged = new();
    private readonly SerializationService _serialization = new();

    private HeadlessHost Host { get; set; }

    public DeviceStoreRepositoryTests()
    {
        Host = StartHost();
    }

    public void Dispose()
    {
        // Hosts end before the folder is deleted, so none is still running on it.
        foreach (var host in _hosts)
        {
            host.Dispose();
        }
        if (Directory.Exists(_dataRoot))
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
    }

    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _dataRoot });
        host.Runtime.Log.LineLogged += _logged.Add;
        _hosts.Add(host);
        return host;
    }

    /// <summary>Ends the running host, as quitting the game does, and starts a new one on the same data folder.</summary>
    private void Restart()
    {
        // The old host ends before the new one opens the folder, so the new one starts from what
        // the old one left there. It also leaves _hosts, which keeps Dispose from ending it twice.
        Host.Dispose();
        _hosts.Remove(Host);
        Host = StartHost();
    }

    private (DeviceStoreRepository<DeviceSettings> Repository, DeviceSettingsSeeder Seeder) Seeded()
    {
        var seeder = new DeviceSettingsSeeder();
        var repository = new DeviceStoreRepository<DeviceSettings>(Host.Runtime.Preferences, _serialization, Host.Runtime.Log, seeder);
        seeder.Repository = repository;
        return (repository, seeder);
    }

    private DeviceStoreRepository<DeviceSettings> Unseeded() =>
        new(Host.Runtime.Preferences, _serialization, Host.Runtime.Log);

    private string Stored(string key = DeviceSettings.Key) => Host.Runtime.Preferences.GetString(key);

    [Fact]
    public void First_use_on_a_fresh_device_seeds_and_stores_one_record_under_its_id_with_the_declared_names()
    {
        var (repository, seeder) = Seeded();

        var count = repository.CountAsync().AsTask().Result;

        Assert.Equal((1, 1), (count, seeder.Runs));
        var entry = JsonNode.Parse(Stored())!.AsObject();
        var (id, record) = Assert.Single(entry);
        var fields = record!.AsObject();
        Assert.Equal("default", id);
        // Ordinal order puts capitals before small letters, hence "Type" before "categoryVolumes".
        // These names are the stored format: renaming one would leave values already saved under
        // the old name unread.
        Assert.Equal(["DeviceStoreKey", "SavedAt", "Type", "categoryVolumes", "id", "userId", "vibrationOn"], fields.Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(("default", "DeviceSettings", DeviceSettings.Key, true, null), (
            fields["id"]!.GetValue<string>(), fields["Type"]!.GetValue<string>(), fields["DeviceStoreKey"]!.GetValue<string>(),
            fields["vibrationOn"]!.GetValue<bool>(), fields["userId"]));
        Assert.Equal("{\"Music\":0.5}", fields["categoryVolumes"]!.ToJsonString());
    }

    [Fact]
    public void Records_survive_a_restart_of_the_host_and_the_seeder_does_not_run_again()
    {
        var (repository, _) = Seeded();
        var settings = repository.Get("default");
        settings.VibrationOn = false;
        settings.UserId = "player-1";
        // Has milliseconds and the UTC kind, so losing either on the way through JSON would show
        // in the last check.
        settings.SavedAt = new DateTime(2026, 4, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        settings.CategoryVolumes["Sfx"] = 0.25f;
        repository.UpdateAsync(settings).AsTask().Wait();
        repository.CreateAsync(new DeviceSettings { Id = "second" }).AsTask().Wait();

        Restart();
        var (reloaded, seeder) = Seeded();

        var read = reloaded.Get("default");
        Assert.Equal(0, seeder.Runs);
        Assert.Equal(2, reloaded.CountAsync().AsTask().Result);
        Assert.Equal(("default", "player-1", false, "DeviceSettings"), (read.Id, read.UserId, read.VibrationOn, read.Type));
        Assert.Equal(new Dictionary<string, float> { ["Music"] = 0.5f, ["Sfx"] = 0.25f }, read.CategoryVolumes);
        Assert.Equal((settings.SavedAt, DateTimeKind.Utc), (read.SavedAt, read.SavedAt.Kind));
    }

    [Fact]
    public void Update_rewrites_the_entry_and_a_failed_update_leaves_it_unchanged()
    {
        var (repository, _) = Seeded();
        var settings = repository.Get("default");
        settings.VibrationOn = false;
        repository.UpdateAsync(settings).AsTask().Wait();
        var afterUpdate = Stored();

        // No record has this id, so the update has to throw before it writes; the raw text is
        // compared afterwards to prove that.
        var failed = Assert.ThrowsAnyAsync<KeyNotFoundException>(() => repository.UpdateAsync(new DeviceSettings { Id = "unknown", VibrationOn = true }).AsTask()).Result;

        Assert.False(JsonNode.Parse(afterUpdate)!["default"]!["vibrationOn"]!.GetValue<bool>());
        Assert.Equal(afterUpdate, Stored());
        Assert.Equal($"{typeof(DeviceSettings).FullName} with Id: unknown not found in repository!", failed.Message);
    }

    [Fact]
    public void Deletes_rewrite_the_entry_even_when_nothing_matched()
    {
        var (repository, _) = Seeded();
        repository.CountAsync().AsTask().Wait();
        repository.CreateAsync([new DeviceSettings { Id = "a" }, new DeviceSettings { Id = "b" }]).AsTask().Wait();
        // Empties the entry behind the repository's back. The three records can only return to it
        // if a delete that matches nothing still writes out the whole set held in memory.
        Host.Runtime.Preferences.SetString(DeviceSettings.Key, "{}");

        repository.DeleteAsync(record => record.Id == "none").AsTask().Wait();
        var afterNoMatch = JsonNode.Parse(Stored())!.AsObject().Select(p => p.Key).Order();
        repository.DeleteAsync("a").AsTask().Wait();
        repository.DeleteAsync(repository.Get("b")).AsTask().Wait();

        Assert.Equal(["a", "b", "default"], afterNoMatch);
        Assert.Equal(["default"], JsonNode.Parse(Stored())!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void Type_without_seeder_and_nothing_stored_starts_empty_and_writes_nothing_until_its_first_create()
    {
        var repository = Unseeded();

        Assert.Equal(0, repository.CountAsync().AsTask().Result);
        Assert.Null(repository.GetSingleOrDefault("x"));
        // Checks for the key itself, since a missing entry and a stored "{}" would both give a
        // count of 0.
        Assert.False(Host.Runtime.Preferences.HasKey(DeviceSettings.Key));

        repository.CreateAsync(new DeviceSettings { Id = "x" }).AsTask().Wait();
        Assert.Equal(["x"], JsonNode.Parse(Stored())!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void Stored_empty_object_loads_as_an_empty_set_without_seeding()
    {
        // An empty object is a valid stored state, so a set whose records were all deleted stays
        // empty; seeding is for an entry that is missing or unreadable.
        Host.Runtime.Preferences.SetString(DeviceSettings.Key, "{}");
        var (repository, seeder) = Seeded();

        Assert.Equal((0, 0), (repository.CountAsync().AsTask().Result, seeder.Runs));
    }

    [Fact]
    public void Create_before_any_read_keeps_the_stored_records_and_does_not_seed()
    {
        var (first, _) = Seeded();
        first.CountAsync().AsTask().Wait();
        Restart();
        var (repository, seeder) = Seeded();

        // The create is the first call on this repository, so it has to load the stored records
        // before saving; otherwise the entry would hold only "new" and "default" would be lost.
        repository.CreateAsync(new DeviceSettings { Id = "new" }).AsTask().Wait();
        // A null record is accepted and adds nothing, as the two ids below show.
        repository.CreateIfNotNullAsync((DeviceSettings?)null).AsTask().Wait();

        Assert.Equal(0, seeder.Runs);
        Assert.Equal(["default", "new"], JsonNode.Parse(Stored())!.AsObject().Select(p => p.Key).Order());
        Assert.True(repository.Get("default").VibrationOn);
    }

    [Fact]
    public void Create_conflict_fails_through_the_task_and_does_not_save()
    {
        var (repository, _) = Seeded();
        repository.CountAsync().AsTask().Wait();
        // Plants a marker that any save would overwrite, so finding it unchanged proves that the
        // failed create wrote nothing.
        Host.Runtime.Preferences.SetString(DeviceSettings.Key, "{\"marker\":{}}");

        // Called outside the assertion, so an exception thrown directly by the call would fail the
        // test here; the conflict has to arrive through the returned task.
        var created = repository.CreateAsync(new DeviceSettings { Id = "default" });

        var error = Assert.ThrowsAsync<ArgumentException>(() => created.AsTask()).Result;
        Assert.StartsWith($"Trying to create {typeof(DeviceSettings).FullName} while the item with same Id: default", error.Message);
        Assert.Equal("{\"marker\":{}}", Stored());
    }

    /// <summary>
    /// The rows cover JSON that is cut off, roots that are not objects, a null record and fields of
    /// the wrong type. One bad field is enough to put the entry aside.
    /// </summary>
    [Theory]
    [InlineData("{\"default\":{\"vibrationOn\":tru")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"default\":null}")]
    [InlineData("{\"default\":{\"vibrationOn\":\"yes\"}}")]
    [InlineData("{\"default\":{\"SavedAt\":\"not a date\"}}")]
    public void Entry_that_cannot_be_read_is_kept_aside_and_the_repository_seeds_anew_leaving_other_keys_alone(string text)
    {
        Host.Runtime.Preferences.SetString(DeviceSettings.Key, text);
        // An unrelated key, there to show that recovery touches only the repository's own entries.
        Host.Runtime.Preferences.SetString("LanguageCode", "de");
        var (repository, seeder) = Seeded();

        var count = repository.CountAsync().AsTask().Result;

        Assert.Equal((1, 1), (count, seeder.Runs));
        Assert.Equal(text, Stored(DeviceSettings.Key + ".corrupt"));
        Assert.Equal(["default"], JsonNode.Parse(Stored())!.AsObject().Select(p => p.Key));
        Assert.Equal("de", Stored("LanguageCode"));
        var line = Assert.Single(_logged, e => e.Message.StartsWith("[DeviceStore]"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"\"{DeviceSettings.Key}.corrupt\"", line.Message);
        // The log line names the key that holds the copy but does not repeat the stored content.
        Assert.DoesNotContain(text, line.Message);

        // After a restart the copy is still there, and the seeded record loads from the repaired
        // entry without replacing that copy.
        Restart();
        Assert.Equal(text, Stored(DeviceSettings.Key + ".corrupt"));
        Assert.True(Seeded().Repository.Get("default").VibrationOn);
    }

    [Theory]
    [InlineData("{\"default\":{\"vibrationOn\":false,\"categoryVolumes\":{\"Music\":0.25}}}", true)]
    [InlineData("{\"default\":{\"vibrationOn\":tru", false)]
    public void A_reader_prepared_ahead_on_another_thread_leaves_the_store_and_the_records_to_the_first_read(string text, bool readable)
    {
        Host.Runtime.Preferences.SetString(DeviceSettings.Key, text);
        var (repository, seeder) = Seeded();

        // The sample differs from both the stored and the seeded values, so any trace of it in the
        // records would be noticed.
        var sample = new DeviceSettings { Id = "sample", VibrationOn = true, CategoryVolumes = { ["Effects"] = 0.75f } };
        Task.Run(() => repository.PrepareReaderAhead(sample)).Wait();

        // Preparing must not load, put aside, log or seed anything, even when the stored text is
        // unreadable; that work belongs to the first Get below.
        Assert.Equal(text, Stored());
        Assert.False(Host.Runtime.Preferences.HasKey(DeviceSettings.Key + ".corrupt"));
        Assert.DoesNotContain(_logged, e => e.Message.StartsWith("[DeviceStore]"));
        Assert.Equal(0, seeder.Runs);

        var read = repository.Get("default");
        if (readable)
        {
            // False and 0.25 can only come from the stored text: the sample has no "Music" volume,
            // and the seeder would give true and 0.5.
            Assert.Equal((false, 0.25f, 0), (read.VibrationOn, read.CategoryVolumes["Music"], seeder.Runs));
            Assert.Equal(text, Stored());
        }
        else
        {
            // Here the first read does the recovery: the seeder runs once, the unreadable text
            // moves to the ".corrupt" key and a single line is logged.
            Assert.Equal((true, 1), (read.VibrationOn, seeder.Runs));
            Assert.Equal(text, Stored(DeviceSettings.Key + ".corrupt"));
            Assert.Single(_logged, e => e.Message.StartsWith("[DeviceStore]"));
        }
    }

    [Fact]
    public void Type_and_store_key_in_the_entry_are_not_read_back()
    {
        // "Type" and "DeviceStoreKey" are written out, but on reading they come from the record's
        // class, so "Forged" and "Other" are ignored. Names match by exact case: "VibrationOn"
        // with false comes last and would win if case did not count.
        Host.Runtime.Preferences.SetString(DeviceSettings.Key,
            "{\"k\":{\"id\":\"k\",\"Type\":\"Forged\",\"DeviceStoreKey\":\"Other\",\"vibrationOn\":true,\"VibrationOn\":false}}");

        var read = Unseeded().Get("k");

        Assert.Equal(("DeviceSettings", DeviceSettings.Key, true), (read.Type, read.DeviceStoreKey, read.VibrationOn));
    }
}
