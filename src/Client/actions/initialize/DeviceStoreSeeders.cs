using Assets.Scripts.Configs.LocalGameData;
using Configs.Region;
using Gameplay.Domain.Model;
using Helpers.Audio;
using Kavel.Repository.Client;
using Player;
using Tidecall.Engine;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace Actions.Initialize;

/// <summary>First-start audio settings: ambient sound and sound effects at full volume and on, vibration on.</summary>
public class InitializeAudioSettingsAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<AudioSettings>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<AudioSettings>().CreateAsync(new AudioSettings
        {
            CategoryVolumes = new Dictionary<string, float> { [AudioCategory.AmbientSound] = 1f, [AudioCategory.SoundEffects] = 1f },
            CategoryStatus = new Dictionary<string, bool> { [AudioCategory.AmbientSound] = true, [AudioCategory.SoundEffects] = true },
            VibrationOn = true,
        });
}

/// <summary>
/// The device's local game data at first start: install time, a new device identifier, the version that
/// created it, nothing accepted or granted yet and no load times recorded.
/// </summary>
public class InitializeLocalGameDataAction : InitializeDefaultPlayerPrefsRepositoryAction<LocalGameData>
{
    private readonly EngineRuntime _runtime;

    public InitializeLocalGameDataAction(IRepositoryFactory repositoryFactory, EngineRuntime runtime)
        : base(repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<LocalGameData>().CreateAsync(new LocalGameData
        {
            TermsOfServiceAccepted = false,
            NotificationPermissionsGranted = NotificationPermissionStatus.Undetermined,
            InstallTime = _runtime.TimeProvider.GetLocalNow().LocalDateTime,
            DeviceUniqueIdentifier = Guid.NewGuid().ToString("D"),
            PayingUser = false,
            AttStatus = "not_determined",
            ApplicationVersion = _runtime.Application.Version,
            LoadGameTimeRecords = new List<float>(),
            StartLoadGameTimeInMilliseconds = 0,
        });
}

/// <summary>First-start graphics settings: no configuration chosen yet.</summary>
public class InitializeGraphicsSettingsAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<GraphicsSettings>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<GraphicsSettings>().CreateAsync(new GraphicsSettings { CurrentConfig = null });
}

/// <summary>First-start map selection: the first location of region 1.</summary>
public class InitializeMapSelectionDataAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<MapSelectionData>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<MapSelectionData>().CreateAsync(new MapSelectionData
        {
            SelectedRegionNumber = 1,
            SelectedLocationPerRegion = new Dictionary<int, int> { [1] = 0 },
        });
}

/// <summary>
/// First-start units: imperial when the player's country uses them. The player's account record must be
/// loaded; until it is, the seeding fails and the next read of the settings tries again.
/// </summary>
public class InitializeMetricSettingsAction : InitializeDefaultPlayerPrefsRepositoryAction<MetricSettings>
{
    private readonly List<string> _imperialCountryCodes;

    public InitializeMetricSettingsAction(IRepositoryFactory repositoryFactory)
        : base(repositoryFactory)
    {
        _imperialCountryCodes = new List<string> { "US" };
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var accounts = await RepositoryFactory.RepositoryOf<UserAccountInfo>().GetAsync(_ => true);
        var account = accounts.Single();
        var useImperialSystem = _imperialCountryCodes.Contains(account.CountryCode, StringComparer.Ordinal);
        await RepositoryFactory.RepositoryOf<MetricSettings>().CreateAsync(new MetricSettings { UseImperialSystem = useImperialSystem });
    }
}

/// <summary>First start: no game mode played yet, at no location.</summary>
public class InitializeLastPlayedGameModeDataAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<LastPlayedGameData>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<LastPlayedGameData>().CreateAsync(new LastPlayedGameData
        {
            GameMode = GameMode.None,
            LocationId = string.Empty,
        });
}

/// <summary>First start: both maintenance timers at the Unix epoch.</summary>
public class InitializeMaintenanceTimerDataAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<MaintenanceTimerData>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<MaintenanceTimerData>().CreateAsync(new MaintenanceTimerData
        {
            DuelFixedAt = DateTime.UnixEpoch,
            EventFixedAt = DateTime.UnixEpoch,
        });
}

/// <summary>First start: an empty casual checkpoint, closed at the Unix epoch, with no event.</summary>
public class InitializeCasualCheckpointDataAction(IRepositoryFactory repositoryFactory)
    : InitializeDefaultPlayerPrefsRepositoryAction<CasualCheckpointData>(repositoryFactory)
{
    protected override async Task InitializeRepositoryAsync() =>
        await RepositoryFactory.RepositoryOf<CasualCheckpointData>().CreateAsync(new CasualCheckpointData
        {
            LocationId = string.Empty,
            GameClosedTime = DateTime.UnixEpoch,
            ActiveEventId = null,
        });
}
