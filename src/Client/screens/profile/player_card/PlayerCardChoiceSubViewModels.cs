/*
 * Supplies the language and graphics popups with their entries and the player's current choice,
 * and passes a confirmed choice to an action. UpdateDataAsync reads the repositories and publishes
 * the list before the current entry, because the views select that entry within the list. The
 * language model also follows repository changes between SubscribeToDataChanges and
 * UnsubscribeFromDataChanges. The graphics model adds no such handlers, so its values change only
 * when UpdateDataAsync runs again.
 */
using BackendAPI.Domain.Entities;
using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The language choice: the offered languages by name and the player's own (or "EN").</summary>
public class PlayerCardSelectLanguageSubViewModel : SubViewModel
{
    private readonly IRepository<LanguageData> _languageDataRepository;
    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly ChangeLanguageAction _changeLanguageAction;

    public PlayerCardSelectLanguageSubViewModel(IRepositoryFactory repositoryFactory, ChangeLanguageAction changeLanguageAction)
    {
        _languageDataRepository = repositoryFactory.RepositoryOf<LanguageData>();
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _changeLanguageAction = changeLanguageAction;
    }

    /// <summary>
    /// Filled in ordinal name order, which ignores the device's culture and puts capitals before
    /// small letters: "Zulu" comes before "català".
    /// </summary>
    public BindableList<LanguageData> SupportedLanguages { get; } = new();

    public Bindable<LanguageData> CurrentLanguage { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // A stable sort: languages of the same name keep their stored order.
        var languages = (await _languageDataRepository.GetAsync(_ => true)).OrderBy(language => language.LanguageName, StringComparer.Ordinal).ToList();
        // Must precede SetCurrentLanguageAsync, or the view would be asked to select a language
        // its list does not hold yet.
        SupportedLanguages.UpdateList(languages);
        // Single throws unless exactly one account record exists; by then the language list has
        // already been published.
        var account = (await _userAccountInfoRepository.GetAsync(_ => true)).Single();
        await SetCurrentLanguageAsync(account.LanguageCode);
    }

    public async Task SetCurrentLanguageAsync(string? languageCode)
    {
        // When the lookup finds no language, CurrentLanguage keeps its previous value instead of
        // being cleared.
        if (await PlayerCardSettingsSubViewModel.LanguageOfAsync(_languageDataRepository, languageCode) is { } language)
        {
            CurrentLanguage.SetPropertyValue(language);
        }
    }

    /// <summary>Sends the language, the current one too; the game's texts switch once the backend has stored it.</summary>
    public async Task<string> ChangeLanguageAsync(string languageCode)
    {
        // CurrentLanguage is not set here; it follows when the account repository reports the
        // changed record to OnAccountChanged. A failure passes to the caller, and the code is then
        // not returned.
        await _changeLanguageAction.ExecuteAsync(languageCode);
        return languageCode;
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        // Each call needs one matching UnsubscribeFromDataChanges. A second subscription would run
        // the handlers twice per change, and a missing removal would keep this model referenced by
        // the repositories' events.
        _languageDataRepository.ItemChanged += OnLanguageChanged;
        _userAccountInfoRepository.ItemChanged += OnAccountChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _languageDataRepository.ItemChanged -= OnLanguageChanged;
        _userAccountInfoRepository.ItemChanged -= OnAccountChanged;
    }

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

    /// <summary>
    /// Passes on just the changed entry. The sort in UpdateDataAsync is not repeated, so this
    /// handler does not reorder the list after a rename.
    /// </summary>
    private void OnLanguageChanged(LanguageData language) => SupportedLanguages.UpdateElement(language);

    /// <summary>
    /// The event cannot await the language lookup, so it is started here and handed to Forget with
    /// the logger.
    /// </summary>
    private void OnAccountChanged(UserAccountInfo account) => SetCurrentLanguageAsync(account.LanguageCode).Forget(Logger, "PlayerCardSelectLanguageSubViewModel.SetCurrentLanguageAsync");
}

/// <summary>The graphics choice: the presets by priority and the stored one.</summary>
public class PlayerCardSelectGraphicsConfigSubViewModel : SubViewModel
{
    /// <summary>
    /// Holds the presets on offer, while the settings repository below holds the one record of what
    /// the player has stored.
    /// </summary>
    private readonly IRepository<GraphicsConfiguration> _graphicsConfigurationRepository;
    private readonly IRepository<GraphicsSettings> _graphicsSettingsRepository;
    private readonly UpdateGraphicsSettingsAction _updateGraphicsSettingsAction;

    public PlayerCardSelectGraphicsConfigSubViewModel(IRepositoryFactory repositoryFactory, UpdateGraphicsSettingsAction updateGraphicsSettingsAction)
    {
        _graphicsConfigurationRepository = repositoryFactory.RepositoryOf<GraphicsConfiguration>();
        _graphicsSettingsRepository = repositoryFactory.RepositoryOf<GraphicsSettings>();
        _updateGraphicsSettingsAction = updateGraphicsSettingsAction;
    }

    public BindableList<GraphicsConfiguration> GraphicsConfigurations { get; } = new();

    public Bindable<GraphicsSettings> GraphicsSettings { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // Ascending priority, with equal priorities left in stored order: 2, 0, 1 is shown as 0,
        // 1, 2. The list goes out before the settings because the view finds the stored preset by
        // its id in GraphicsConfigurations, and an empty list would give no match.
        GraphicsConfigurations.UpdateList((await _graphicsConfigurationRepository.GetAsync(_ => true)).OrderBy(config => config.Priority).ToList());
        // Throws unless exactly one settings record exists, after the presets have already been
        // published.
        GraphicsSettings.SetPropertyValue((await _graphicsSettingsRepository.GetAsync(_ => true)).Single());
    }

    /// <summary>Stores the preset of the name; the settings page applies it.</summary>
    public Task ChangeLocalGraphicsSettingsAsync(string graphicsSettingsName) => _updateGraphicsSettingsAction.ExecuteAsync(graphicsSettingsName);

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
}
