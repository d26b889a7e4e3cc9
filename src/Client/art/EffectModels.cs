using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Art;

/// <summary>
/// The water effects of a fishing attempt, made in code: the splash when the fish takes the hook, the wake while
/// it swims on the line, and the thrashing while it is pulled in. They are sized to read from the bank, 5 to 30
/// units away.
/// </summary>
public static class EffectModels
{
    public const string ReelPullHookKey = "FX_Fish_Reel_Pull_Hook";
    public const string FishMovingKey = "FX_Fish_Moving";
    public const string FishPullingKey = "FX_Fish_Pulling";

    private static readonly Color Spray = new(0.92f, 0.97f, 1f, 0.9f);
    private static readonly Color Foam = new(0.85f, 0.93f, 0.96f, 0.7f);

    public static IReadOnlyList<(string Key, Func<GameObject> Make)> All { get; } =
    [
        (ReelPullHookKey, ReelPullHook),
        (FishMovingKey, FishMoving),
        (FishPullingKey, FishPulling),
    ];

    /// <summary>One burst of spray thrown up and falling back.</summary>
    public static GameObject ReelPullHook() => Effect(ReelPullHookKey, system =>
    {
        system.Looping = false;
        system.StopAction = ParticleSystemStopAction.Destroy;
        system.Duration = 1.2f;
        system.RateOverTime = 0f;
        system.Bursts.Add(new ParticleBurst(0f, 40));
        system.StartSpeed = 3.5f;
        system.StartLifetime = 0.9f;
        system.StartSize = 0.22f;
        system.ConeAngle = 35f;
        system.GravityModifier = 1f;
    });

    /// <summary>A steady, low wake of foam.</summary>
    public static GameObject FishMoving() => Effect(FishMovingKey, system =>
    {
        system.RateOverTime = 24f;
        system.StartSpeed = 0.4f;
        system.StartLifetime = 1.4f;
        system.StartSize = 0.4f;
        system.ConeAngle = 80f;
        system.StartColor = Foam;
    });

    /// <summary>Heavy, continuous splashing.</summary>
    public static GameObject FishPulling() => Effect(FishPullingKey, system =>
    {
        system.RateOverTime = 45f;
        system.StartSpeed = 2.5f;
        system.StartLifetime = 0.7f;
        system.StartSize = 0.28f;
        system.ConeAngle = 40f;
        system.GravityModifier = 1f;
    });

    private static GameObject Effect(string name, Action<ParticleSystem> tune)
    {
        var obj = new GameObject(name);
        var system = obj.AddComponent<ParticleSystem>();
        system.StartColor = Spray;
        system.EndColor = Spray.WithAlpha(0f);
        system.MaxParticles = 200;
        tune(system);
        return obj;
    }
}
