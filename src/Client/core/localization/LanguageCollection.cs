using BackendAPI.Domain.Entities;

namespace Localization;

/// <summary>The languages the game offers, kept in the build under the content key "SupportedLanguages".</summary>
public sealed class LanguageCollection
{
    public List<LanguageData>? Languages { get; set; }
}
