using System.Text.Json;
using Tidecall.Engine.Content;

namespace Tidecall.Client.App.Installers;

/// <summary>
/// The settings of the attribution service: its key and application identifiers. The build's resource holds
/// empty placeholders; the values are never logged.
/// </summary>
public sealed class AttributionSettings
{
    /// <summary>The resource the settings are read from.</summary>
    public const string SETTINGS_PATH = "attribution_settings";

    public string DevKey { get; set; } = string.Empty;

    public string AppId { get; set; } = string.Empty;

    public string AppIdIosDev { get; set; } = string.Empty;

    public string AppIdIosLive { get; set; } = string.Empty;

    public bool IsDebug { get; set; }

    /// <summary>The settings of the build's resource.</summary>
    public static AttributionSettings LoadSettings(ContentStore content) => LoadSettings(content, SETTINGS_PATH);

    /// <summary>The settings of any text resource; a missing or unreadable one fails naming its path, never its content.</summary>
    public static AttributionSettings LoadSettings(ContentStore content, string jsonPath)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(jsonPath);
        if (!content.TryLoadText(jsonPath, out var text))
        {
            throw new ArgumentException("The attribution settings failed to load from " + jsonPath, nameof(jsonPath));
        }
        try
        {
            return JsonSerializer.Deserialize<AttributionSettings>(text) ?? new AttributionSettings();
        }
        catch (JsonException)
        {
            throw new ArgumentException("The attribution settings failed to load from " + jsonPath + ": the resource is not valid JSON.", nameof(jsonPath));
        }
    }

    /// <summary>Says which settings are present without showing any of them.</summary>
    public override string ToString() =>
        $"AttributionSettings (key {(DevKey.Length > 0 ? "set" : "empty")}, debug {IsDebug})";
}
