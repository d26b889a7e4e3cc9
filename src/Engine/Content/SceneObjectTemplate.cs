namespace Tidecall.Engine.Content;

/// <summary>
/// A code-declared object tree that can be built any number of times (what an editor would keep as a
/// prefab). Register it in the content store by key; each <see cref="Build"/> makes a new detached tree.
/// </summary>
public class SceneObjectTemplate
{
    private readonly Action<GameObject> _build;

    /// <param name="name">Name of the root object of every copy.</param>
    /// <param name="build">Adds the components and children to a new, detached root object.</param>
    public SceneObjectTemplate(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Builds a new copy, detached from every scene, so that nothing of its lifecycle has run.</summary>
    public GameObject Build()
    {
        var root = new GameObject(Name);
        _build(root);
        return root;
    }
}

/// <summary>A template whose root object carries the component <typeparamref name="T"/>.</summary>
public class SceneObjectTemplate<T> : SceneObjectTemplate where T : Component
{
    public SceneObjectTemplate(string name, Action<GameObject> build)
        : base(name, build)
    {
    }
}
