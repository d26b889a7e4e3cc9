using System.Numerics;
using ParticleHelper;
using Tidecall.Engine;
using Tidecall.Engine.Rendering;

namespace Fishing.States;

/// <summary>The visual effects the fishing states play: a missing effect is logged once and the state goes on without it.</summary>
internal static class SceneEffect
{
    // Each game's own: games side by side in one process run their fishing states on their own main threads,
    // and each game logs its missing effects once. Main thread only, as the fishing states are.
    private static readonly RuntimeLocal<HashSet<string>> Missing = new();

    public static GameObject? Play(FishingStateMachine machine, string effectName, Vector3 position)
    {
        try
        {
            return ParticleManager.Instance.PlayEffect(effectName, position);
        }
        catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException)
        {
            // A machine whose controller has left its scene has no game to remember for: it logs each time.
            if (machine.FishingController.GameObject.Runtime is not { } runtime
                || Missing.GetOrCreate(runtime, static _ => new HashSet<string>(StringComparer.Ordinal)).Add(effectName))
            {
                machine.Logger.LogWarning($"[{nameof(FishingState)}] The effect \"{effectName}\" could not be played: {exception.Message}");
            }
            return null;
        }
    }

    public static void Destroy(GameObject? effect)
    {
        if (effect is { IsDestroyed: false })
        {
            effect.Destroy();
        }
    }

    /// <summary>Stops the effect's emission at once (its own and its direct children's) so that what flies can settle.</summary>
    public static void StopEmitting(GameObject effect)
    {
        if (effect.GetComponent<ParticleSystem>() is not { } system)
        {
            return;
        }
        Stop(system);
        foreach (var child in effect.Transform.Children)
        {
            if (child.GameObject.GetComponent<ParticleSystem>() is { } childSystem)
            {
                Stop(childSystem);
            }
        }
    }

    private static void Stop(ParticleSystem system)
    {
        system.Looping = false;
        system.Stop(withChildren: false);
    }
}
