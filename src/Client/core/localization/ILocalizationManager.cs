namespace Kavel.Localization.Runtime;

/// <summary>Translates localization keys into the player's language.</summary>
public interface ILocalizationManager
{
    /// <summary>
    /// The text of a key in the given language, or "Error: " followed by the key when the key or
    /// the language has no entry. There is no fallback language.
    /// </summary>
    string GetTranslationForLanguage(string localizationKey, string languageCode);

    /// <summary>The text of a key in the current language.</summary>
    string GetTranslation(string localizationKey);

    /// <summary>Switches to a language, stores it on the device and announces the change.</summary>
    void ChangeLanguage(string languageCode);
}
