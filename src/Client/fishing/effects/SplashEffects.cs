namespace Tidecall.Client.Fishing.Effects;

/// <summary>The splash effects a <see cref="ParticleSystemHelper"/> keeps a template of.</summary>
public enum SplashEffects
{
    HookLanding = 0,
    FishHooked = 1,
    JumpingStart = 2,
    JumpingEnd = 3,
    Splash = 4,
    End = 5,
    EndSloMo = 6,
}
