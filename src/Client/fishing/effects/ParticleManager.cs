using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;

namespace ParticleHelper;

/// <summary>
/// Spawns visual effects by content name, at a world position or under a parent, into the scenes of the engine
/// whose frame is running. It neither keeps nor destroys what it spawns.
/// </summary>
public class ParticleManager
{
    /// <summary>The process-wide instance; it holds nothing of a game, so the games of one process share it.</summary>
    public static ParticleManager Instance { get; } = new();

    /// <summary>Instantiates the effect at the root of the active scene at <paramref name="effectPosition"/>.</summary>
    public GameObject PlayEffect(string effectName, Vector3 effectPosition)
    {
        var effect = RuntimeFor(effectName, null).Instantiate(effectName);
        effect.Transform.Position = effectPosition;
        return effect;
    }

    /// <summary>
    /// Instantiates the effect and moves it under <paramref name="parent"/> at the local position
    /// <paramref name="effectPosition"/>, keeping its own scale when <paramref name="ignoreParentScale"/> is set.
    /// Without a parent the effect stays where the content put it.
    /// </summary>
    public void InstantiateAndParentParticleEffect(string effectName, Vector3 effectPosition, Transform? parent, bool ignoreParentScale)
    {
        if (parent is RectTransform)
        {
            // A canvas effect is made in its parent's space at once: passing through the 3D scene's root would
            // carry the canvas scale into its own scale, and it draws only under a canvas anyway.
            var placed = RuntimeFor(effectName, parent).Instantiate(effectName, parent, worldPositionStays: false);
            placed.Transform.LocalPosition = effectPosition;
            return;
        }
        var effect = RuntimeFor(effectName, parent).Instantiate(effectName);
        var scale = effect.Transform.LocalScale;
        if (parent == null)
        {
            return;
        }
        effect.Transform.SetParent(parent, worldPositionStays: true);
        if (ignoreParentScale)
        {
            effect.Transform.LocalScale = scale;
        }
        effect.Transform.LocalPosition = effectPosition;
    }

    private static EngineRuntime RuntimeFor(string effectName, Transform? parent) =>
        EngineRuntime.Current ?? parent?.GameObject.Runtime ??
        throw new InvalidOperationException($"Can not spawn the effect \"{effectName}\" outside the engine's main thread.");
}
