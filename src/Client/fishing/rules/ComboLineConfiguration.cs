namespace FishingLogic;

/// <summary>
/// Tuning of the combo bar, authored with the scene: the content "ComboLineConfiguration" for ordinary casts
/// and "ComboLineBigHookConfiguration" for big-hook casts. No code defaults.
/// </summary>
public sealed class ComboLineConfiguration
{
    /// <summary>Lower end of the combo range of the tension (excluded).</summary>
    public float MinRange { get; init; }

    /// <summary>Upper end of the combo range of the tension (excluded).</summary>
    public float MaxRange { get; init; }

    /// <summary>Fill speed on entering the range.</summary>
    public float LowSpeed { get; init; }

    /// <summary>Fill speed approached while the tension stays in the range.</summary>
    public float HighSpeed { get; init; }

    /// <summary>How fast the fill speed moves towards the high speed, per second.</summary>
    public float SpeedUpFactor { get; init; }

    /// <summary>Seconds before the bar may start.</summary>
    public float DelayForStart { get; init; }

    /// <summary>Not used by the rules.</summary>
    public float NormalizeSpeedUpFactor { get; init; }

    /// <summary>Scale of the fill.</summary>
    public float NormalizeSpeedUpFactorControlC { get; init; }
}
