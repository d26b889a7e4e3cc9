using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs.Meta;

/// <summary>A graphics preset.</summary>
public class GraphicsConfigDto
{
    public GraphicsConfigDto(
        string graphicConfigName,
        string localizationKey,
        float canvasScaleFactor,
        int targetFPS,
        int thresholdFPS,
        float durationOfTesting,
        int priority,
        bool multisampling = true)
    {
        GraphicConfigName = graphicConfigName;
        LocalizationKey = localizationKey;
        CanvasScaleFactor = canvasScaleFactor;
        TargetFPS = targetFPS;
        ThresholdFPS = thresholdFPS;
        DurationOfTesting = durationOfTesting;
        Priority = priority;
        Multisampling = multisampling;
    }

    /// <summary>Preset name.</summary>
    [Required]
    public string GraphicConfigName { get; }

    /// <summary>Preset's text key.</summary>
    [Required]
    public string LocalizationKey { get; }

    /// <summary>Interface scale.</summary>
    public float CanvasScaleFactor { get; }

    /// <summary>Target frame rate.</summary>
    public int TargetFPS { get; }

    /// <summary>Average frame rate the preset must reach in the frame-rate test.</summary>
    public int ThresholdFPS { get; }

    /// <summary>Length of the frame-rate test in seconds.</summary>
    public float DurationOfTesting { get; }

    /// <summary>The preset's priority.</summary>
    public int Priority { get; }

    /// <summary>Whether the desktop draws the preset with 4x multisampling (true when the field is absent).</summary>
    public bool Multisampling { get; }
}
