namespace Tidecall.Engine.Scenes;

/// <summary>A loaded (or loading) scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(EngineRuntime runtime, string name, bool isSurvivorScene = false)
    {
        Runtime = runtime;
        Name = name;
        IsSurvivorScene = isSurvivorScene;
    }

    public string Name { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>True from activation until the scene is unloaded; only live scenes run callbacks.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>False once unloaded: a kept handle to an unloaded scene is no longer valid.</summary>
    public bool IsValid => !IsUnloaded;

    public bool IsUnloaded { get; internal set; }

    /// <summary>The scene that holds the objects that survive scene loads.</summary>
    public bool IsSurvivorScene { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Adds a detached object tree as a root of this scene (bringing it to life when the scene is live).</summary>
    public GameObject Add(GameObject root)
    {
        if (root.Parent != null)
        {
            throw new InvalidOperationException($"\"{root.Name}\" has a parent; only a root object can be added to a scene.");
        }
        if (root.Scene == this)
        {
            return root;
        }
        if (root.Scene != null)
        {
            throw new InvalidOperationException($"\"{root.Name}\" already belongs to scene \"{root.Scene.Name}\".");
        }
        AddRootEntry(root);
        root.SetSceneRecursive(this);
        if (IsLive)
        {
            Runtime.BringToLife(root);
        }
        return root;
    }

    /// <summary>Creates an empty root object in this scene.</summary>
    public GameObject CreateObject(string name) => Add(new GameObject(name));

    internal void AddRootEntry(GameObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    internal int IndexOfRoot(GameObject root) => _roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        if (_roots.Remove(root))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }

    /// <summary>Moves a root object of another scene into this one, keeping it live.</summary>
    internal void Adopt(GameObject root)
    {
        root.Scene?.RemoveRoot(root);
        AddRootEntry(root);
        root.SetSceneRecursive(this);
    }

    public override string ToString() => Name;
}
