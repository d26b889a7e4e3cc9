using System.Numerics;

namespace Tidecall.Engine.Device;

/// <summary>The device's gyroscope: whether it exists, a switch, and the turn rate while switched on.</summary>
public interface IGyroscope
{
    /// <summary>False on machines without a gyroscope; switching it on then has no effect.</summary>
    bool IsSupported { get; }

    bool Enabled { get; set; }

    /// <summary>Turn rate about the device's axes in radians per second; zero while off or unsupported.</summary>
    Vector3 RotationRateUnbiased { get; }
}

/// <summary>Desktop machines have no gyroscope: it stays off and reports no turn.</summary>
public sealed class DesktopGyroscope : IGyroscope
{
    public static DesktopGyroscope Instance { get; } = new();

    public bool IsSupported => false;

    public bool Enabled
    {
        get => false;
        set
        {
        }
    }

    public Vector3 RotationRateUnbiased => Vector3.Zero;
}
