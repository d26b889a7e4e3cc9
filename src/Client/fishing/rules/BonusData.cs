namespace FishingLogic;

/// <summary>What a combo model reports each frame; one object per model, returned by every call.</summary>
public sealed class BonusData
{
    public float Bonus { get; set; }

    /// <summary>A translation key of the praise text, or empty.</summary>
    public string BonusText { get; set; } = string.Empty;

    public bool IsInBonusRange { get; set; }

    /// <summary>The last range state that the reel state acted on.</summary>
    public bool CurrentIsInBonusRange { get; set; }
}
