using System.Runtime.CompilerServices;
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

    // One manager per engine: games running side by side in one process (tests, a new game after a hard
    // restart) never share a language. A soft reload keeps its engine, so it keeps its manager.
    private static readonly ConditionalWeakTable<EngineRuntime, LocalizationManager> s_managers = new();
    private static EngineRuntime? s_defaultRuntime;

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
    /// The manager of the engine whose frame runs on this thread; outside any frame, the one of the engine last
    /// named by <see cref="UseEngine"/>. Created on first access over that engine's resources and device store.
    /// </summary>
    public static LocalizationManager Instance => InstanceIn(EngineRuntime.Current ?? s_defaultRuntime
        ?? throw new InvalidOperationException(
            "The localization manager needs the engine: call LocalizationManager.UseEngine(runtime) at start-up."));

    /// <summary>The manager of one engine, created on first access over its resources and device store.</summary>
    public static LocalizationManager InstanceIn(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_managers.GetValue(runtime, engine => new LocalizationManager(engine.Content, engine.Preferences, engine.Log));
    }

    /// <summary>
    /// Names the engine whose manager <see cref="Instance"/> gives outside a frame. Each engine keeps its own
    /// manager through soft reloads, so a new game never reads or writes the language of one that has ended.
    /// </summary>
    public static void UseEngine(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        s_defaultRuntime = runtime;
    }

    /// <summary>The engine log that helpers without a scene object of their own write their errors to.</summary>
    internal static EngineLog? ErrorLog => (EngineRuntime.Current ?? s_defaultRuntime)?.Log;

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
