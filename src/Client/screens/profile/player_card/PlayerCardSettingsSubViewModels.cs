/*
 * Feeds the settings page and its sound block with stored values. UpdateDataAsync reads the
 * records once and publishes them through bindables; between SubscribeToDataChanges and
 * UnsubscribeFromDataChanges the repositories' ItemChanged events keep those bindables current.
 * The views run the exposed toggle actions themselves, so a new value reaches the screen through a
 * stored change and not through the click. Graphics differ from the rest: the first read only
 * publishes the record, while a later change also hands the preset to the graphics service.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.App;
using TidecallClient.Data.Meta.GameConfig;
using Configs.Region;
using Helpers.Audio;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>
/// The settings page's language, graphics preset and units. Every stored change of the graphics record while the
/// page follows it applies the preset to the running game.
/// </summary>
public class PlayerCardSettingsSubViewModel : SubViewModel
{
    /// <summary>The language shown when the account's own is not offered.</summary>
    public const string FallbackLanguageCode = "EN";

    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly IRepository<GraphicsSettings> _graphicsSettingsRepository;
    /// <summary>
    /// Read only while a preset is applied, because the graphics service takes the map selection
    /// along with the preset.
    /// </summary>
    private readonly IRepository<MapSelectionData> _mapSelectionDataRepository;
    private readonly IRepository<MetricSettings> _metricSettingsRepository;
    private readonly IRepository<LanguageData> _languageDataRepository;
    private readonly IUserService _userService;
    private readonly IGraphicsControllerService _graphicsControllerService;

    /// <summary>
    /// Only looks up repositories and stores references; no record is read before UpdateDataAsync.
    /// </summary>
    public PlayerCardSettingsSubViewModel(IRepositoryFactory repositoryFactory, IUserService userService, IGraphicsControllerService graphicsControllerService,
        ToggleUseImperialSystemAction toggleUseImperialSystemAction)
    {
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _graphicsSettingsRepository = repositoryFactory.RepositoryOf<GraphicsSettings>();
        _mapSelectionDataRepository = repositoryFactory.RepositoryOf<MapSelectionData>();
        _metricSettingsRepository = repositoryFactory.RepositoryOf<MetricSettings>();
        _languageDataRepository = repositoryFactory.RepositoryOf<LanguageData>();
        _userService = userService;
        _graphicsControllerService = graphicsControllerService;
        ToggleUseImperialSystemAction = toggleUseImperialSystemAction;
    }

    public Bindable<GraphicsSettings> GraphicsSettings { get; } = new();

    /// <summary>
    /// Keeps its last value when neither the wanted language nor the fallback is found, so a bound
    /// view is not handed a null language.
    /// </summary>
    public Bindable<LanguageData> CurrentLanguage { get; } = new();

    public Bindable<bool> UseImperialSystem { get; } = new();

    /// <summary>
    /// Run by the view on a click; this class only carries it and learns of the result through the
    /// metric settings' ItemChanged.
    /// </summary>
    public ToggleUseImperialSystemAction ToggleUseImperialSystemAction { get; }

    /// <summary>The last application of a preset; tests wait for it.</summary>
    internal Task LastGraphicsApplication { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Publishes in steps, graphics first, then language, then units. A read that fails ends the
    /// method there, and the values published before it stay.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // Null when nobody is signed in. The account filter below then matches only a record whose
        // own UserId is null, and Single throws if there is none.
        var userId = _userService.CurrentUser?.UserId;
        // Single demands exactly one stored graphics record; zero or several throw
        // InvalidOperationException. Setting the bindable here does not call the graphics service,
        // which happens only in ApplyGraphicsAsync.
        GraphicsSettings.SetPropertyValue((await _graphicsSettingsRepository.GetAsync(_ => true)).Single());
        // Unlike the graphics and metric records, accounts are filtered by user, with an ordinal
        // comparison that treats ids differing in case as different.
        var account = (await _userAccountInfoRepository.GetAsync(record => string.Equals(record.UserId, userId, StringComparison.Ordinal))).Single();
        await SetCurrentLanguageAsync(account.LanguageCode);
        UseImperialSystem.SetPropertyValue((await _metricSettingsRepository.GetAsync(_ => true)).Single().UseImperialSystem);
    }

    /// <summary>The offered language of the code (exact), else "EN", else nothing is published.</summary>
    public async Task SetCurrentLanguageAsync(string? languageCode)
    {
        // The match is case-sensitive: a stored "en" does not find "EN" in the first query and
        // arrives there only through the fallback query. Two offered languages with the same code
        // make SingleOrDefault throw instead of picking one.
        if (await LanguageOfAsync(_languageDataRepository, languageCode) is { } language)
        {
            CurrentLanguage.SetPropertyValue(language);
        }
    }

    /// <summary>The one language of the code, else the one of "EN", else none.</summary>
    internal static async Task<LanguageData?> LanguageOfAsync(IRepository<LanguageData> languages, string? languageCode) =>
        (await languages.GetAsync(language => string.Equals(language.LanguageCode, languageCode, StringComparison.Ordinal))).SingleOrDefault()
        ?? (await languages.GetAsync(language => string.Equals(language.LanguageCode, FallbackLanguageCode, StringComparison.Ordinal))).SingleOrDefault();

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        // Each handler added here needs its counterpart in UnsubscribeFromDataChanges. Subscribing
        // twice without unsubscribing would run each handler twice per change.
        _userAccountInfoRepository.ItemChanged += OnAccountChanged;
        _metricSettingsRepository.ItemChanged += OnMetricSettingsChanged;
        _graphicsSettingsRepository.ItemChanged += OnGraphicsSettingsChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        // Removal works because the same instance methods are named as in SubscribeToDataChanges;
        // a lambda in either place would not match and would leave the handler attached.
        _userAccountInfoRepository.ItemChanged -= OnAccountChanged;
        _metricSettingsRepository.ItemChanged -= OnMetricSettingsChanged;
        _graphicsSettingsRepository.ItemChanged -= OnGraphicsSettingsChanged;
    }

    /// <summary>
    /// Runs on a change of any account field, not just the language, and repeats the lookup with
    /// its fallback. The event cannot await, so the task goes to Forget together with the logger.
    /// </summary>
    public void OnAccountChanged(UserAccountInfo record) => SetCurrentLanguageAsync(record.LanguageCode).Forget(Logger, "PlayerCardSettingsSubViewModel.SetCurrentLanguageAsync");

    /// <summary>
    /// Needs no lookup, since the changed record already carries the flag.
    /// </summary>
    public void OnMetricSettingsChanged(MetricSettings record) => UseImperialSystem.SetPropertyValue(record.UseImperialSystem);

    /// <summary>
    /// Stores the task before letting it go, so LastGraphicsApplication refers to the newest change
    /// only; an earlier application still running is neither cancelled nor awaited.
    /// </summary>
    public void OnGraphicsSettingsChanged(GraphicsSettings record) => (LastGraphicsApplication = ApplyGraphicsAsync(record)).Forget(Logger, "PlayerCardSettingsSubViewModel.ApplyGraphicsAsync");

    /// <summary>
    /// A constant: no active state is worked out for this page, and the four listener overrides
    /// below are accordingly empty.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    private async Task ApplyGraphicsAsync(GraphicsSettings record)
    {
        try
        {
            // Published before the preset is applied, so the new record stays published even if
            // the map read or the graphics service fails afterwards.
            GraphicsSettings.SetPropertyValue(record);
            // Read anew for each application, so the preset goes out with the map selection stored
            // at that moment.
            var mapSelection = (await _mapSelectionDataRepository.GetAsync(_ => true)).Single();
            // A missing preset becomes an exception so that it takes the same logged path as other
            // failures and the service is not called with null.
            var configuration = record.CurrentConfig ?? throw new InvalidOperationException("The stored graphics settings hold no preset.");
            await _graphicsControllerService.SetGraphicQualityAsync(configuration, mapSelection);
        }
        catch (Exception error)
        {
            // Nobody waits for the change handler: its failure ends here, logged.
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>The three sound switches: sound effects, ambient sound and vibration, as stored.</summary>
public class PlayerCardSoundSettingsSubViewModel : SubViewModel
{
    private readonly IRepository<AudioSettings> _audioSettingsRepository;

    public PlayerCardSoundSettingsSubViewModel(IRepositoryFactory repositoryFactory, ToggleAmbientSoundAction toggleAmbientSoundAction,
        ToggleSoundEffectsAction toggleSoundEffectsAction, ToggleVibrationAction toggleVibrationAction)
    {
        // One record holds all three switches, so a change of one switch publishes all three
        // again.
        _audioSettingsRepository = repositoryFactory.RepositoryOf<AudioSettings>();
        ToggleAmbientSoundAction = toggleAmbientSoundAction;
        ToggleSoundEffectsAction = toggleSoundEffectsAction;
        ToggleVibrationAction = toggleVibrationAction;
    }

    public Bindable<bool> AmbientSoundOn { get; } = new();

    public Bindable<bool> SoundEffectsOn { get; } = new();

    public Bindable<bool> VibrationOn { get; } = new();

    public ToggleAmbientSoundAction ToggleAmbientSoundAction { get; }

    public ToggleSoundEffectsAction ToggleSoundEffectsAction { get; }

    public ToggleVibrationAction ToggleVibrationAction { get; }

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // Uses the same method as the change event, so the first load and later changes are
        // checked and published alike.
        SetSettingsData((await _audioSettingsRepository.GetAsync(_ => true)).Single());
    }

    /// <summary>Publishes the record; a record without a status of "Sound" or "Ambient" fails with the map's key-not-found error.</summary>
    public void SetSettingsData(AudioSettings settings)
    {
        // A missing map throws the same exception type as a missing category, so callers have one
        // kind of error to expect for incomplete settings.
        var status = settings.CategoryStatus ?? throw new KeyNotFoundException("The audio settings hold no category status.");
        // The two sounds come from the category map, while vibration is a plain field of the
        // record. A category missing from the map throws here and the values after it are not
        // published.
        SoundEffectsOn.SetPropertyValue(status[AudioCategory.SoundEffects]);
        AmbientSoundOn.SetPropertyValue(status[AudioCategory.AmbientSound]);
        VibrationOn.SetPropertyValue(settings.VibrationOn);
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        // SetSettingsData serves directly as the handler, so an incomplete record throws into
        // whoever raises ItemChanged.
        _audioSettingsRepository.ItemChanged += SetSettingsData;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _audioSettingsRepository.ItemChanged -= SetSettingsData;
    }

    /// <summary>
    /// Constantly true, unlike the settings page's view model above, though the listener overrides
    /// here are empty as well.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}
