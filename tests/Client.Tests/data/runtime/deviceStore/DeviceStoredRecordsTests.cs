/*
 * Checks the records kept in the device's preferences: their store keys, their JSON form and what
 * survives a restart. Each test case gets its own headless host over a fresh temporary folder,
 * which is removed afterwards. RoundTrip writes a record through one repository and reads it
 * through another, and StoredEntry looks at the raw JSON left behind. Further tests cover the
 * volume rule, cloning and equality of the audio settings.
 */
using System.Text.Json.Nodes;
using Assets.Scripts.Configs.LocalGameData;
using Configs.Region;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Player;
using Repository.Repositories;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.DeviceStore;

namespace Tidecall.Client.Tests.Data.Runtime.DeviceStore;

public sealed class DeviceStoredRecordsTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each case, so the fresh GUID
    /// keeps one case's stored data out of the next.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "tidecall-device-records", Guid.NewGuid().ToString("N"));
    private readonly SerializationService _serialization = new();
    private readonly HeadlessHost _host;

    public DeviceStoredRecordsTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _dataRoot });
    }

    public void Dispose()
    {
        // The host goes first, because files it still holds open could block the deletion of its
        // data folder.
        _host.Dispose();
        if (Directory.Exists(_dataRoot))
        {
            Directory.Delete(_dataRoot, recursive: true);
        }
    }

    /// <summary>
    /// The flag tells whether the key is also written into the record's JSON; the two records built
    /// from just an id leave it out. Two keys end in V2 and so differ from their type names. Data
    /// already on a device is found by these strings, so changing one orphans what was stored under
    /// it.
    /// </summary>
    public static TheoryData<IDeviceStoreItem, string, bool> Keys => new()
    {
        { new AudioSettings(), "AudioSettings", true },
        { new MetricSettings(), "MetricSettings", true },
        { new GraphicsSettings(), "GraphicsSettings", true },
        { new EquippedPowerUp("powerupbait"), "EquippedPowerUp", false },
        { new LocalChallengeData("daily_1"), "LocalChallengeData", false },
        { new CasualCheckpointData(), "CasualCheckpointDataV2", true },
        { new LastPlayedGameData(), "LastPlayedGameDataV2", true },
        { new MaintenanceTimerData(), "MaintenanceTimerData", true },
        { new MapSelectionData(), "MapSelectionData", true },
        { new LocalGameData(), "LocalGameData", true },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_record_type_has_its_fixed_key_and_writes_it_unless_it_is_an_id_only_record(IDeviceStoreItem record, string key, bool written)
    {
        var json = JsonNode.Parse(_serialization.Serialize<object>(record))!.AsObject();

        Assert.Equal(key, record.DeviceStoreKey);
        Assert.Equal(written, json.ContainsKey("DeviceStoreKey"));
        if (written)
        {
            Assert.Equal(key, (string)json["DeviceStoreKey"]!);
        }
    }

    /// <summary>Stores the record in one repository and reads it back through a new one over the same store, as after a restart.</summary>
    private T RoundTrip<T>(T record) where T : class, IItem, IDeviceStoreItem, new()
    {
        // The second repository is a new object, so the value has to come from the preferences and
        // not from anything the first one holds in memory. Blocking on the tasks keeps the helper
        // synchronous for its callers.
        new DeviceStoreRepository<T>(_host.Runtime.Preferences, _serialization, _host.Runtime.Log).CreateAsync(record).AsTask().Wait();
        return new DeviceStoreRepository<T>(_host.Runtime.Preferences, _serialization, _host.Runtime.Log).GetAsync(record.Id).AsTask().Result;
    }

    /// <summary>
    /// All records of a type share one preferences string under the type's key. It holds a JSON
    /// object whose properties are the record ids, hence the second index.
    /// </summary>
    private JsonObject StoredEntry(string key, string id) => JsonNode.Parse(_host.Runtime.Preferences.GetString(key))![id]!.AsObject();

    [Fact]
    public void Chosen_graphics_preset_is_read_back_whole_and_still_matches_its_preset()
    {
        var ultra = new GraphicsConfiguration("run-1", "Ultra", "ultra_key", 0.8f, 120, 90, 5f, 3);

        var back = RoundTrip(new GraphicsSettings { Id = "graphics", CurrentConfig = ultra }).CurrentConfig!;

        Assert.Equal(("Ultra", "ultra_key", 0.8f, 120, 90, 5f, 3),
            (back.GraphicConfigName, back.LocalizationKey, back.CanvasScaleFactor, back.TargetFps, back.ThresholdFps, back.DurationOfTesting, back.Priority));
        // The first constructor argument differs, run-1 against run-2, yet the two are equal: that
        // value takes no part in equality.
        Assert.Equal(new GraphicsConfiguration("run-2", "Ultra", "ultra_key", 0.8f, 120, 90, 5f, 3), back);
        // A record saved without a preset reads back with null, not with a default preset.
        Assert.Null(RoundTrip(new GraphicsSettings { Id = "none" }).CurrentConfig);
    }

    [Fact]
    public void Audio_settings_are_stored_under_their_names_and_read_back()
    {
        var settings = new AudioSettings
        {
            Id = "audio",
            VibrationOn = true,
            CategoryVolumes = new() { ["Ambient"] = 0.25f, ["Sound"] = 1f },
            CategoryStatus = new() { ["Ambient"] = true, ["Sound"] = false },
        };

        var back = RoundTrip(settings);
        var entry = StoredEntry("AudioSettings", "audio");

        Assert.True(back.VibrationOn);
        // Sound reads as 0 although its stored volume is 1, because its status is off. The indexer
        // applies the status; the stored volume stays as it was.
        Assert.Equal((0.25f, 0f), (back["Ambient"], back["Sound"]));
        // Property names are written in camel case, but the category names are dictionary keys and
        // keep their capital letter.
        Assert.Equal(0.25f, (float)entry["categoryVolumes"]!["Ambient"]!);
        Assert.False((bool)entry["categoryStatus"]!["Sound"]!);
        Assert.True((bool)entry["vibrationOn"]!);
    }

    [Fact]
    public void Id_only_records_and_checkpoints_read_back()
    {
        Assert.Equal("powerupbait", RoundTrip(new EquippedPowerUp("powerupbait")).Id);
        Assert.Equal("daily_1", RoundTrip(new LocalChallengeData("daily_1")).Id);
        var checkpoint = RoundTrip(new CasualCheckpointData { Id = "c", LocationId = "lake", GameClosedTime = DateTime.UnixEpoch, ActiveEventId = "event_1" });
        // The time is compared in UTC, so the result does not depend on the time zone of the
        // machine running the test.
        Assert.Equal(("lake", DateTime.UnixEpoch, "event_1"), (checkpoint.LocationId, checkpoint.GameClosedTime.ToUniversalTime(), checkpoint.ActiveEventId));
        Assert.True(RoundTrip(new MetricSettings { Id = "m", UseImperialSystem = true }).UseImperialSystem);
        var played = RoundTrip(new LastPlayedGameData { Id = "p", GameMode = GameMode.Tour, LocationId = "bay" });
        Assert.Equal((GameMode.Tour, "bay"), (played.GameMode, played.LocationId));
        // The mode is stored as its number, so renumbering the enum would change the meaning of
        // saved data. This record's property names keep their capital, unlike the camel case of
        // the metric settings below.
        Assert.Equal(4, (int)StoredEntry("LastPlayedGameDataV2", "p")["GameMode"]!);
        Assert.True((bool)StoredEntry("MetricSettings", "m")["useImperialSystem"]!);
    }

    [Theory]
    [InlineData(true, 0.6f, 0.6f)]
    [InlineData(false, 0.6f, 0f)]
    public void Category_volume_counts_only_while_the_category_is_on(bool on, float volume, float heard)
    {
        var settings = new AudioSettings { CategoryVolumes = new() { ["Sound"] = volume }, CategoryStatus = new() { ["Sound"] = on } };

        Assert.Equal(heard, settings["Sound"]);
        // A category missing from the maps throws; it does not read as silent.
        Assert.Throws<KeyNotFoundException>(() => settings["Music"]);
    }

    [Fact]
    public void Audio_settings_clone_has_maps_of_its_own_and_equals_by_id()
    {
        var settings = new AudioSettings { Id = "audio", CategoryVolumes = new() { ["Sound"] = 1f }, CategoryStatus = new() { ["Sound"] = true } };

        var clone = (AudioSettings)settings.Clone();
        // These writes go to the clone. If the maps were shared, the original would lose its
        // volume of 1 and its true status.
        clone.CategoryVolumes!["Sound"] = 0.1f;
        clone.CategoryStatus!["Sound"] = false;

        Assert.Equal((1f, true), (settings.CategoryVolumes["Sound"], settings.CategoryStatus["Sound"]));
        // The maps now differ, but equality looks at the id alone.
        Assert.True(settings.Equals(clone));
        Assert.False(settings.Equals(new AudioSettings { Id = "other" }));
    }
}
