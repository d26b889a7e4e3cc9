namespace Tidecall.Engine.Rendering;

/// <summary>
/// Everything a renderer draws, in the order it became active: cameras, renderers (meshes, skinned
/// meshes, lines, trails) and particle systems. It also advances particles after the frame's updates
/// and records trails after the late updates, on scaled frame time.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>How the window host renders the 3D pass (scale, multisampling, the water's extra textures).</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>The first active camera tagged <see cref="Camera.MainCameraTag"/>, or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.GameObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }
            }
            return null;
        }
    }

    internal void Register(Camera camera) => AddOnce(_cameras, camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Renderer renderer) => AddOnce(_renderers, renderer);

    internal void Unregister(Renderer renderer) => _renderers.Remove(renderer);

    internal void Register(ParticleSystem system) => AddOnce(_particleSystems, system);

    internal void Unregister(ParticleSystem system) => _particleSystems.Remove(system);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    protected internal override void OnUpdate()
    {
        float delta = Runtime.Time.DeltaTime;
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            _particleSystems[i].Simulate(delta);
        }
    }

    protected internal override void OnLateUpdate()
    {
        float delta = Runtime.Time.DeltaTime;
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is TrailRenderer trail)
            {
                trail.Advance(delta);
            }
        }
    }
}
