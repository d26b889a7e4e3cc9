/*
 * Shows a splash where a collider crosses the trigger volume. Both trigger callbacks go through
 * Splash, each with its own template and pool, so enter and exit effects do not mix. A pool grows
 * only when it holds no live, stopped system; otherwise that system is moved and replayed.
 */
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Physics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Fishing.Effects;

/// <summary>
/// Plays a splash where another collider enters or leaves this object's trigger volume. Spawned splashes are
/// pooled per side and reused once they have stopped playing; they are never destroyed.
/// </summary>
public class PlayParticleEffect : Behaviour, ITriggerHandler
{
    private List<ParticleSystem> _onEnterSystems = new();
    private List<ParticleSystem> _onExitSystems = new();

    public SceneObjectTemplate? OnEnterParticleSystemTemplate { get; set; }

    public SceneObjectTemplate? OnExitParticleSystemTemplate { get; set; }

    public IReadOnlyList<ParticleSystem> OnEnterSystems => _onEnterSystems;

    public IReadOnlyList<ParticleSystem> OnExitSystems => _onExitSystems;

    protected override void Start()
    {
        _onEnterSystems = new List<ParticleSystem>();
        _onExitSystems = new List<ParticleSystem>();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
    }

    public void OnTriggerEnter(Collider other) => Splash(other, OnEnterParticleSystemTemplate, _onEnterSystems);

    public void OnTriggerExit(Collider other) => Splash(other, OnExitParticleSystemTemplate, _onExitSystems);

    private void Splash(Collider other, SceneObjectTemplate? template, List<ParticleSystem> pool)
    {
        if (template == null)
        {
            return;
        }
        // Destroyed systems stay in the list and are passed over here. While two splashes are
        // still playing, a third contact finds none free and builds a third.
        var system = pool.FirstOrDefault(s => !s.IsPlaying && !s.IsDestroyed);
        if (system == null)
        {
            var obj = template.Build();
            GameObject.Scene!.Add(obj);
            system = obj.GetComponent<ParticleSystem>() ?? obj.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            if (system == null)
            {
                Runtime.Log.Error($"[{nameof(PlayParticleEffect)}] The template \"{template.Name}\" has no particle system.");
                // Nothing was pooled, so without this each further contact would leave another
                // useless object in the scene.
                obj.Destroy();
                return;
            }
            pool.Add(system);
        }
        // Moved before playing, so the effect starts at the point of the other collider nearest
        // this object's origin.
        system.Transform.Position = other.ClosestPoint(Transform.Position);
        system.Play(withChildren: true);
    }
}
