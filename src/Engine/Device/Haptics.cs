namespace Tidecall.Engine.Device;

/// <summary>Strength of one vibration pulse.</summary>
public enum HapticStrength
{
    Light,
    Medium,
    Heavy,
}

/// <summary>The device's vibration: a global on/off switch and single pulses.</summary>
public interface IHaptics
{
    /// <summary>While false, pulses are ignored.</summary>
    bool Enabled { get; set; }

    void Pulse(HapticStrength strength);
}

/// <summary>Desktop machines cannot vibrate: the switch is kept and pulses have no effect.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;

    public void Pulse(HapticStrength strength)
    {
    }
}
