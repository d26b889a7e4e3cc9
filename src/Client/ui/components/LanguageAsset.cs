namespace Tidecall.Client.Ui.Components;

/// <summary>A language the game offers: its own name and its code.</summary>
public sealed class LanguageParameters
{
    private readonly string _languageName;
    private readonly string _languageKey;

    public LanguageParameters(string languageName, string languageKey)
    {
        _languageName = languageName ?? throw new ArgumentNullException(nameof(languageName));
        _languageKey = languageKey ?? throw new ArgumentNullException(nameof(languageKey));
    }

    public string LanguageName => _languageName;

    public string LanguageKey => _languageKey;
}

/// <summary>The table of the languages the game offers.</summary>
public sealed class LanguageAsset
{
    /// <summary>The content key of the game's table.</summary>
    public const string ContentKey = "LanguageAsset";

    private readonly List<LanguageParameters> _languageParameters;

    public LanguageAsset(IEnumerable<LanguageParameters> languageParameters)
    {
        ArgumentNullException.ThrowIfNull(languageParameters);
        _languageParameters = languageParameters.ToList();
    }

    public IReadOnlyList<LanguageParameters> GetLanguageParametersConfigData() => _languageParameters;
}
