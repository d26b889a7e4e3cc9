namespace FishingLogic;

/// <summary>Marker of the combo bar in the scene; it has no behaviour of its own.</summary>
public sealed class BonusBar
{
}
