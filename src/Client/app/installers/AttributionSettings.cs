namespace Tidecall.Client.App.Installers;

/// <summary>The settings of the attribution service that the container hands to the start-up.</summary>
public class AttributionSettings
{
    public const string SETTINGS_PATH = "attribution_settings";

    public string DevKey { get; set; } = string.Empty;

    public string AppId { get; set; } = string.Empty;

    public string AppIdIosDev { get; set; } = string.Empty;

    public string AppIdIosLive { get; set; } = string.Empty;

    public bool IsDebug { get; set; }
}
