using System.Numerics;

namespace Tidecall.Engine.Content;

/// <summary>
/// Places object trees made by content factories (<see cref="ContentStore.Register{T}"/> with a
/// <see cref="GameObject"/>) into the running scenes. The pose is set before the tree comes to life, so
/// its Awake and OnEnable already see it where it belongs.
/// </summary>
public static class ContentInstantiation
{
    /// <summary>Creates the content item <paramref name="key"/> as a root of the active scene at a world pose.</summary>
    public static GameObject Instantiate(this EngineRuntime runtime, string key, Vector3 position, Quaternion rotation)
    {
        return Place(runtime, key, Create(runtime, key), position, rotation);
    }

    public static GameObject Instantiate(this EngineRuntime runtime, string key, Vector3 position) =>
        Instantiate(runtime, key, position, Quaternion.Identity);

    /// <summary>Creates the content item <paramref name="key"/> as a root of the active scene, in the pose the item gives itself.</summary>
    public static GameObject Instantiate(this EngineRuntime runtime, string key) => AddToActiveScene(runtime, key, Create(runtime, key));

    /// <summary>
    /// Creates the content item <paramref name="key"/> under <paramref name="parent"/>: keeping the item's own pose as a
    /// world pose when <paramref name="worldPositionStays"/>, else as a pose relative to the parent.
    /// </summary>
    public static GameObject Instantiate(this EngineRuntime runtime, string key, Transform parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = Create(runtime, key);
        obj.Transform.SetParent(parent, worldPositionStays);
        return obj;
    }

    /// <summary>Loads the content item and places it as <see cref="Instantiate(EngineRuntime,string,Vector3,Quaternion)"/> does.</summary>
    public static async Task<GameObject> InstantiateAsync(this EngineRuntime runtime, string key, Vector3 position, Quaternion rotation)
    {
        var obj = await runtime.Content.LoadAsync<GameObject>(key);
        return Place(runtime, key, obj, position, rotation);
    }

    private static GameObject Place(EngineRuntime runtime, string key, GameObject obj, Vector3 position, Quaternion rotation)
    {
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        return AddToActiveScene(runtime, key, obj);
    }

    private static GameObject AddToActiveScene(EngineRuntime runtime, string key, GameObject obj)
    {
        var scene = runtime.Scenes.ActiveScene ??
                    throw new InvalidOperationException($"Can not place \"{key}\": no scene is active.");
        scene.Add(obj);
        return obj;
    }

    private static GameObject Create(EngineRuntime runtime, string key)
    {
        var handle = runtime.Content.Load<GameObject>(key);
        // Content made in code is built synchronously; a failure surfaces here as the loader's own error.
        return handle.Task.GetAwaiter().GetResult();
    }
}
