using Helpers.Audio;
using Kavel.Repository.Client;
using Player;
using Tidecall.Engine.Device;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime.DeviceStore;

namespace Kavel.Actions;

/// <summary>Switches the ambient sound on or off; the audio facade follows the stored change.</summary>
public class ToggleAmbientSoundAction : IAction
{
    private readonly IRepository<AudioSettings> _audioDataRepository;

    public ToggleAmbientSoundAction(IRepositoryFactory repositoryFactory)
    {
        _audioDataRepository = repositoryFactory.RepositoryOf<AudioSettings>();
    }

    public Task ExecuteAsync() => SettingsRecord.ChangeAsync(_audioDataRepository, settings => SettingsRecord.Toggle(settings, AudioCategory.AmbientSound));
}

/// <summary>Switches the sound effects on or off; the audio facade follows the stored change.</summary>
public class ToggleSoundEffectsAction : IAction
{
    private readonly IRepository<AudioSettings> _audioDataRepository;

    public ToggleSoundEffectsAction(IRepositoryFactory repositoryFactory)
    {
        _audioDataRepository = repositoryFactory.RepositoryOf<AudioSettings>();
    }

    public Task ExecuteAsync() => SettingsRecord.ChangeAsync(_audioDataRepository, settings => SettingsRecord.Toggle(settings, AudioCategory.SoundEffects));
}

/// <summary>Switches vibration on or off: the device's haptics at once, then the stored setting.</summary>
public class ToggleVibrationAction : IAction
{
    private readonly IRepository<AudioSettings> _playerSettingsRepository;
    private readonly IHaptics _haptics;

    public ToggleVibrationAction(IRepositoryFactory repositoryFactory, IHaptics haptics)
    {
        _playerSettingsRepository = repositoryFactory.RepositoryOf<AudioSettings>();
        _haptics = haptics;
    }

    public Task ExecuteAsync() => SettingsRecord.ChangeAsync(_playerSettingsRepository, settings =>
    {
        settings.VibrationOn = !settings.VibrationOn;
        _haptics.Enabled = settings.VibrationOn;
    });
}

/// <summary>Switches sizes between metric and imperial units.</summary>
public class ToggleUseImperialSystemAction : IAction
{
    private readonly IRepository<MetricSettings> _metricSettingsRepository;

    public ToggleUseImperialSystemAction(IRepositoryFactory repositoryFactory)
    {
        _metricSettingsRepository = repositoryFactory.RepositoryOf<MetricSettings>();
    }

    public Task ExecuteAsync() => SettingsRecord.ChangeAsync(_metricSettingsRepository, settings => settings.UseImperialSystem = !settings.UseImperialSystem);
}

/// <summary>
/// Stores the graphics preset of the given name (exact, ordinal) as the current one. A name that matches no preset,
/// or several, fails before anything is written. Nothing is applied here: the settings screen follows the record.
/// </summary>
public class UpdateGraphicsSettingsAction : IAction<string>
{
    private readonly IRepository<GraphicsConfiguration> _graphicsConfigurationRepository;
    private readonly IRepository<GraphicsSettings> _graphicsSettingsRepository;

    public UpdateGraphicsSettingsAction(IRepositoryFactory repositoryFactory)
    {
        _graphicsConfigurationRepository = repositoryFactory.RepositoryOf<GraphicsConfiguration>();
        _graphicsSettingsRepository = repositoryFactory.RepositoryOf<GraphicsSettings>();
    }

    public async Task ExecuteAsync(string graphicsConfigName)
    {
        var configuration = (await _graphicsConfigurationRepository.GetAsync(
            config => string.Equals(config.GraphicConfigName, graphicsConfigName, StringComparison.Ordinal))).Single();
        await SettingsRecord.ChangeAsync(_graphicsSettingsRepository, settings => settings.CurrentConfig = configuration);
    }
}

/// <summary>The one way a device-wide settings record changes: the single stored record, changed and written back.</summary>
internal static class SettingsRecord
{
    /// <summary>
    /// Takes the one stored record (none or several fail with the sequence error, and nothing is written), applies the
    /// change to the copy handed out and writes it back.
    /// </summary>
    public static async Task ChangeAsync<T>(IRepository<T> repository, Action<T> change) where T : class, IItem
    {
        var record = (await repository.GetAsync(_ => true)).Single();
        change(record);
        await repository.UpdateAsync(record);
    }

    /// <summary>Flips a category's status; a category the record does not hold fails with the map's key-not-found error.</summary>
    public static void Toggle(AudioSettings settings, string category)
    {
        var status = settings.CategoryStatus ?? throw new KeyNotFoundException($"The audio settings hold no status of \"{category}\".");
        status[category] = !status[category];
    }
}
