namespace Tidecall.Engine.Scenes;

/// <summary>Builds the objects of a scene. It may load content before it returns.</summary>
public delegate Task SceneBuilder(Scene scene, CancellationToken cancellationToken);

/// <summary>The scenes the game knows, by name, registered in code.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);

    public void Register(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    /// <summary>Registers a scene whose objects are built synchronously.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Register(name, (scene, _) =>
        {
            build(scene);
            return Task.CompletedTask;
        });
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal bool TryGet(string name, out SceneBuilder builder) => _builders.TryGetValue(name, out builder!);
}
