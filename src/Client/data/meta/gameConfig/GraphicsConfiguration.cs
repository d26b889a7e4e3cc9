using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta.GameConfig;

/// <summary>
/// A graphics quality preset. The backend sends the presets anew each start-up, so a preset is the same
/// preset across runs when its name is the same; a preset read back from the device keeps every value it
/// was stored with.
/// </summary>
public class GraphicsConfiguration : Item, IMemoryItem, IEquatable<GraphicsConfiguration>
{
    public GraphicsConfiguration()
    {
        Id = string.Empty;
        GraphicConfigName = "Undefined";
        LocalizationKey = "Undefined";
        CanvasScaleFactor = 1.0f;
        TargetFps = 60;
        ThresholdFps = 30;
        Multisampling = true;
    }

    public GraphicsConfiguration(
        string id,
        string graphicConfigName,
        string localizationKey,
        float canvasScaleFactor,
        int targetFps,
        int thresholdFps,
        float durationOfTesting,
        int priority,
        bool multisampling = true)
    {
        Id = id;
        GraphicConfigName = graphicConfigName;
        LocalizationKey = localizationKey;
        CanvasScaleFactor = canvasScaleFactor;
        TargetFps = targetFps;
        ThresholdFps = thresholdFps;
        DurationOfTesting = durationOfTesting;
        Priority = priority;
        Multisampling = multisampling;
    }

    /// <summary>The preset's name, for example "Ultra"; what makes two presets the same.</summary>
    [JsonInclude]
    public string GraphicConfigName { get; private set; }

    [JsonInclude]
    public string LocalizationKey { get; private set; }

    /// <summary>The render scale the preset applies.</summary>
    [JsonInclude]
    public float CanvasScaleFactor { get; private set; }

    /// <summary>The frame rate the preset asks the platform for.</summary>
    [JsonInclude]
    public int TargetFps { get; private set; }

    /// <summary>The average frame rate the preset's benchmark must reach.</summary>
    [JsonInclude]
    public int ThresholdFps { get; private set; }

    /// <summary>Seconds the benchmark measures.</summary>
    [JsonInclude]
    public float DurationOfTesting { get; private set; }

    /// <summary>The order in which the graphics benchmark tries the presets.</summary>
    [JsonInclude]
    public int Priority { get; private set; }

    /// <summary>Whether the desktop draws with 4x multisampling under this preset.</summary>
    [JsonInclude]
    public bool Multisampling { get; private set; } = true;

    public override object Clone() => this;

    /// <summary>
    /// Whether both are the same preset: equal names (ordinal). The id is not compared, because each
    /// start-up gives the presets new ids and a stored choice must still match its preset.
    /// </summary>
    public virtual bool Equals(GraphicsConfiguration? other) =>
        other is not null && string.Equals(GraphicConfigName, other.GraphicConfigName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as GraphicsConfiguration);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(GraphicConfigName ?? string.Empty);
}
