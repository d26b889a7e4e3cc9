using Kavel.Localization.Shared;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;

namespace Kavel.Localization.Runtime;

/// <summary>
/// The process-wide translator: reads the "Localization" resource once, keeps the player's language
/// under the device key "LanguageCode" and announces language changes.
/// </summary>
public sealed class LocalizationManager : ILocalizationManager
{
    public const string DEFAULT_LANGUAGE_CODE = "EN";
    public const string RESOURCE_NAME = "Localization";

    // The device store entry that remembers the player's language.
    private const string LanguageCodeKey = "LanguageCode";

    private static LocalizationManager? _instance;
    private static EngineRuntime? _runtime;

    private readonly IReadOnlyDictionary<string, LocalizationEntry> _localizationData;
    private readonly IPreferenceStore _preferences;
    private readonly EngineLog _log;
    private string _currentLanguageCode = DEFAULT_LANGUAGE_CODE;

    /// <summary>Builds a manager over the build's resources and the device's store, and loads the stored language.</summary>
    public LocalizationManager(ContentStore content, IPreferenceStore preferences, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(content);
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? throw new ArgumentNullException(nameof(log));

        _localizationData = new LocalizationDataReader(content, log).ReadLocalizationDataFromResources(RESOURCE_NAME)
            ?? new Dictionary<string, LocalizationEntry>(StringComparer.Ordinal);
        ChangeLanguage(_preferences.GetString(LanguageCodeKey, DEFAULT_LANGUAGE_CODE));
    }

    /// <summary>
    /// The single manager of the process, created on first access over the engine named by
    /// <see cref="UseEngine"/>.
    /// </summary>
    public static LocalizationManager Instance => _instance ??= new LocalizationManager(
        (_runtime ?? throw new InvalidOperationException(
            "The localization manager needs the engine: call LocalizationManager.UseEngine(runtime) at start-up.")).Content,
        _runtime.Preferences,
        _runtime.Log);

    /// <summary>
    /// Names the engine whose resources and device store the single manager uses when it is created. The
    /// manager keeps its engine through soft reloads; another engine (a new game in the same process) gets a
    /// manager of its own, so it never reads or writes the language of a game that has ended.
    /// </summary>
    public static void UseEngine(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!ReferenceEquals(_runtime, runtime))
        {
            _runtime = runtime;
            _instance = null;
        }
    }

    /// <summary>The engine log that helpers without a scene object of their own write their errors to.</summary>
    internal static EngineLog? ErrorLog => _instance?._log ?? _runtime?.Log;

    public string CurrentLanguageCode => _currentLanguageCode;

    /// <summary>Called after every language change, also when the same code is set again.</summary>
    public Action? OnLanguageChanged { get; set; }

    public string GetTranslationForLanguage(string localizationKey, string languageCode)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(localizationKey);
            if (!_localizationData.TryGetValue(localizationKey, out var entry))
            {
                throw new KeyNotFoundException($"The key \"{localizationKey}\" has no entry.");
            }
            if (languageCode == null || !entry.Translations.TryGetValue(languageCode, out var text) || text == null)
            {
                throw new KeyNotFoundException($"The key \"{localizationKey}\" has no text in \"{languageCode}\".");
            }
            return text;
        }
        catch (Exception error)
        {
            _log.Error("Error getting translation for key: " + localizationKey + " and language: " + languageCode
                + ". Error: " + error.Message);
            return "Error: " + localizationKey;
        }
    }

    public string GetTranslation(string localizationKey) => GetTranslationForLanguage(localizationKey, CurrentLanguageCode);

    public void ChangeLanguage(string languageCode)
    {
        ArgumentNullException.ThrowIfNull(languageCode);
        _currentLanguageCode = languageCode;
        _preferences.SetString(LanguageCodeKey, languageCode);
        _preferences.Save();
        OnLanguageChanged?.Invoke();
    }
}
