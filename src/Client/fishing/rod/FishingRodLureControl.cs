using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>Moves the lure through the water before the bite.</summary>
public sealed class FishingRodLureControl : Behaviour
{
    /// <summary>Units per second along the world forward axis.</summary>
    public float FastSpeed { get; set; }

    /// <summary>One frame's move along +z.</summary>
    public void Move() => Transform.Position += EngineMath.Forward * (FastSpeed * Time.DeltaTime);
}
