/*
 * Checks which default record a device-stored type gets on its first read from an empty data
 * folder, and that this same read writes it under the expected preference key. Each case hands a
 * seeder to a fixture repository and reads; FirstRead then compares the record with the raw stored
 * JSON. Further tests cover a seeder that depends on an account record held in memory, and a
 * deletion that must outlive a restart. xUnit creates a new instance for each case, so no case
 * sees another's fixture, data folder or records.
 */
using System.Text.Json.Nodes;
using Actions.Initialize;
using Assets.Scripts.Actions.Initialize;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Entities;
using Configs.Region;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Player;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace Tidecall.Client.Tests.Actions.Initialize;

public sealed class DeviceStoreSeedersTests : IDisposable
{
    private readonly SeedingFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Takes a function instead of a finished seeder so that T is inferred from the lambda's result
    /// and the current factory is supplied here. The stored text must be a JSON object with exactly
    /// one property named after the record's id; an empty object or a second record fails.
    /// </summary>
    private T FirstRead<T>(Func<IRepositoryFactory, IInitializeAction<T>> seeder, string key)
        where T : class, IItem, IDeviceStoreItem, new()
    {
        var repository = _fixture.Device(seeder(_fixture.Factory));
        var record = Assert.Single(repository.Get(_ => true));
        // Read straight after Get with no save or flush between them, so a repository that
        // postponed its write would fail here.
        var stored = JsonNode.Parse(_fixture.Stored(key))!.AsObject();
        Assert.Equal(record.Id, Assert.Single(stored).Key);
        Assert.True(Guid.TryParse(record.Id, out _));
        return record;
    }

    /// <summary>
    /// Each string is both the preference key and the selector of the switch below. A key added
    /// here without its own case falls into the default branch and is checked as a SessionInfo.
    /// </summary>
    public static TheoryData<string> Seeders => new()
    {
        "AudioSettings", "LocalGameData", "GraphicsSettings", "MapSelectionData", "ClientInfo",
        "LastPlayedGameDataV2", "MaintenanceTimerData", "CasualCheckpointDataV2", "SessionInfo",
    };

    [Theory]
    [MemberData(nameof(Seeders))]
    public void A_fresh_device_gets_the_default_record_stored_at_once_under_its_key(string key)
    {
        switch (key)
        {
            case "AudioSettings":
                var audio = FirstRead(factory => new InitializeAudioSettingsAction(factory), key);
                Assert.Equal(new Dictionary<string, float> { ["Ambient"] = 1f, ["Sound"] = 1f }, audio.CategoryVolumes);
                Assert.Equal(new Dictionary<string, bool> { ["Ambient"] = true, ["Sound"] = true }, audio.CategoryStatus);
                Assert.True(audio.VibrationOn);
                break;
            case "LocalGameData":
                var local = FirstRead(factory => new InitializeLocalGameDataAction(factory, _fixture.Host.Runtime), key);
                Assert.False(local.TermsOfServiceAccepted);
                Assert.Equal(NotificationPermissionStatus.Undetermined, local.NotificationPermissionsGranted);
                // An exact match is possible because the fake clock stands still until a test
                // advances it.
                Assert.Equal(_fixture.Time.GetLocalNow().LocalDateTime, local.InstallTime);
                // DateTime equality compares ticks only, so the line above would also accept a UTC
                // kind; the kind needs its own check.
                Assert.Equal(DateTimeKind.Local, local.InstallTime.Kind);
                // Stricter than Guid.TryParse, which would let upper case, braces or a missing
                // hyphen through.
                Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", local.DeviceUniqueIdentifier);
                Assert.NotEqual(local.Id, local.DeviceUniqueIdentifier);
                Assert.False(local.PayingUser);
                Assert.Equal("not_determined", local.AttStatus);
                Assert.Equal(_fixture.Host.Runtime.Application.Version, local.ApplicationVersion);
                Assert.Empty(local.LoadGameTimeRecords!);
                Assert.Equal(0, local.StartLoadGameTimeInMilliseconds);
                break;
            case "GraphicsSettings":
                Assert.Null(FirstRead(factory => new InitializeGraphicsSettingsAction(factory), key).CurrentConfig);
                break;
            case "MapSelectionData":
                var map = FirstRead(factory => new InitializeMapSelectionDataAction(factory), key);
                Assert.Equal(1, map.SelectedRegionNumber);
                Assert.Equal(new Dictionary<int, int> { [1] = 0 }, map.SelectedLocationPerRegion);
                break;
            case "ClientInfo":
                var client = FirstRead(factory => new InitializeClientInfoDataAction(factory), key);
                Assert.Equal(ClientInfo.AuthStatus.NotDetermined, client.AuthorizationStatus);
                Assert.Null(client.AdvertisingId);
                break;
            case "LastPlayedGameDataV2":
                var played = FirstRead(factory => new InitializeLastPlayedGameModeDataAction(factory), key);
                Assert.Equal((GameMode.None, ""), (played.GameMode, played.LocationId));
                break;
            case "MaintenanceTimerData":
                var timer = FirstRead(factory => new InitializeMaintenanceTimerDataAction(factory), key);
                Assert.Equal((DateTime.UnixEpoch, DateTime.UnixEpoch), (timer.DuelFixedAt, timer.EventFixedAt));
                break;
            case "CasualCheckpointDataV2":
                var checkpoint = FirstRead(factory => new InitializeCasualCheckpointDataAction(factory), key);
                // The cast gives the null a type; without it the compiler could not infer the type
                // of the expected tuple.
                Assert.Equal(("", DateTime.UnixEpoch, (string?)null), (checkpoint.LocationId, checkpoint.GameClosedTime, checkpoint.ActiveEventId));
                break;
            default:
                var session = FirstRead(factory => new InitializeSessionInfoDataAction(factory), key);
                Assert.Equal(default, session.SessionStart);
                Assert.Equal(default, session.LastSessionEnd);
                break;
        }
    }

    /// <summary>
    /// The lower-case row pins a case-sensitive comparison: "US" gives imperial units, "us" gives
    /// metric ones just as "GB" does.
    /// </summary>
    public static TheoryData<string, bool> CountryCodes => new()
    {
        { "US", true },
        { "us", false },
        { "GB", false },
    };

    [Theory]
    [MemberData(nameof(CountryCodes))]
    public void Units_start_imperial_only_for_the_exact_country_code_US(string countryCode, bool imperial)
    {
        // The account has to be in memory before the settings are read, because the seeder takes
        // the country code from it.
        _fixture.Memory<UserAccountInfo>().CreateAsync(new UserAccountInfo("account-1", "player-1", "Angler", countryCode, "EN")).AsTask().Wait();

        var settings = _fixture.Device(new InitializeMetricSettingsAction(_fixture.Factory));

        Assert.Equal(imperial, Assert.Single(settings.Get(_ => true)).UseImperialSystem);
    }

    [Fact]
    public void Units_seeded_before_the_account_is_loaded_fail_and_succeed_on_a_later_read()
    {
        var accounts = _fixture.Memory<UserAccountInfo>();
        // Building the repository with no account present does not throw; the failure surfaces
        // only at the read below.
        var settings = _fixture.Device(new InitializeMetricSettingsAction(_fixture.Factory));

        // ToList forces the enumeration, so the exception is caught even if the query is evaluated
        // lazily.
        Assert.Throws<InvalidOperationException>(() => settings.Get(_ => true).ToList());
        Assert.Equal(string.Empty, _fixture.Stored("MetricSettings"));

        // The same settings repository and seeder are used again after this, so the success below
        // shows that the failed attempt is not remembered.
        accounts.CreateAsync(new UserAccountInfo("account-1", "player-1", "Angler", "US", "EN")).AsTask().Wait();

        Assert.True(Assert.Single(settings.Get(_ => true)).UseImperialSystem);
    }

    [Fact]
    public void A_default_record_deleted_by_the_player_does_not_come_back_after_a_restart()
    {
        var checkpoints = _fixture.Device(new InitializeCasualCheckpointDataAction(_fixture.Factory));
        var seeded = Assert.Single(checkpoints.Get(_ => true));
        checkpoints.DeleteAsync(seeded).AsTask().Wait();

        // Restart replaces the host and the factory, so both the repository and its seeder are
        // built anew below; the old ones still belong to the disposed host.
        _fixture.Restart();
        var afterRestart = _fixture.Device(new InitializeCasualCheckpointDataAction(_fixture.Factory));

        Assert.Empty(afterRestart.Get(_ => true));
        // The entry remains as an object without records instead of vanishing. That is what sets
        // this device apart from a fresh one, where the same seeder would add its default.
        Assert.Equal("{}", _fixture.Stored("CasualCheckpointDataV2"));
    }
}
