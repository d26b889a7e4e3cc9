using Tidecall.Engine.Animation;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>
/// The curve from a catch's length to the factor its model is scaled by, authored with the fish templates
/// (the game's values are the content "GlobalFishScale").
/// </summary>
public sealed class GlobalFishScale
{
    /// <summary>Factor per length of the catch.</summary>
    public AnimationCurve GlobalScale { get; init; } = new();
}
