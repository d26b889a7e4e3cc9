using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Fishing.Effects;

/// <summary>
/// Keeps the splash templates of a scene, plays them on request and removes the spawned effects once their
/// particles have stopped; one effect at a time can instead be removed after a set time.
/// </summary>
public class ParticleSystemHelper : Behaviour
{
    private static readonly Vector3 DefaultParentOffset = new(0f, 0.5f, 0f);

    private readonly Dictionary<SplashEffects, SceneObjectTemplate?> _splashEffects = new();
    private readonly List<(GameObject Effect, ParticleSystem? System)> _currentActiveObjs = new();
    private GameObject? _timerObj;
    private float _timer = -1f;
    private bool _timerCounts;

    public SceneObjectTemplate? HookLanding { get; set; }

    public SceneObjectTemplate? FishHooked { get; set; }

    public SceneObjectTemplate? JumpingStart { get; set; }

    public SceneObjectTemplate? JumpingEnd { get; set; }

    public SceneObjectTemplate? Splash { get; set; }

    public SceneObjectTemplate? End { get; set; }

    public SceneObjectTemplate? EndSloMo { get; set; }

    /// <summary>Effects spawned by the untimed operations that are still playing.</summary>
    public int ActiveEffectCount => _currentActiveObjs.Count;

    /// <summary>The effect of the timed slot, if one is alive.</summary>
    public GameObject? TimedEffect => _timerObj;

    protected override void Start()
    {
        _splashEffects[SplashEffects.HookLanding] = HookLanding;
        _splashEffects[SplashEffects.FishHooked] = FishHooked;
        _splashEffects[SplashEffects.JumpingStart] = JumpingStart;
        _splashEffects[SplashEffects.JumpingEnd] = JumpingEnd;
        _splashEffects[SplashEffects.Splash] = Splash;
        _splashEffects[SplashEffects.End] = End;
        _splashEffects[SplashEffects.EndSloMo] = EndSloMo;
    }

    public GameObject PlayEffect(SplashEffects effect, Transform parent) => PlayEffect(effect, parent, DefaultParentOffset);

    public GameObject PlayEffect(SplashEffects effect, Transform parent, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = Build(effect);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = offset;
        return Track(obj);
    }

    public GameObject PlayEffect(Vector3 position, SplashEffects effect) => Track(Spawn(effect, position));

    public GameObject PlayEffectWithOffset(Vector3 position, Vector3 offset, SplashEffects effect) => Track(Spawn(effect, position + offset));

    /// <summary>Plays the effect and removes it once <paramref name="time"/> seconds have passed; ignored while a timed effect lives.</summary>
    public void PlayEffectOnTimer(Vector3 position, float time, SplashEffects effect) => PlayTimed(position, time, effect);

    public void PlayEfectWithTimerAndOffset(Vector3 position, Vector3 offset, float time, SplashEffects effect) =>
        PlayTimed(position + offset, time, effect);

    protected override void Update()
    {
        // Counting goes on through zero: a time that is a whole number of frames lands on 0 exactly and must still end.
        if (_timerObj != null && _timerCounts)
        {
            _timer -= Time.DeltaTime;
            if (_timer < 0f)
            {
                FirstSystem(_timerObj)?.Stop(withChildren: true);
                _timer = -1f;
                _timerCounts = false;
                _timerObj.Destroy();
                _timerObj = null;
            }
        }
        for (int i = _currentActiveObjs.Count - 1; i >= 0; i--)
        {
            var (obj, system) = _currentActiveObjs[i];
            if (system == null || system.IsStopped || obj.IsDestroyed)
            {
                obj.Destroy();
                _currentActiveObjs.RemoveAt(i);
            }
        }
    }

    private void PlayTimed(Vector3 position, float time, SplashEffects effect)
    {
        if (_timerObj != null)
        {
            return;
        }
        var obj = Spawn(effect, position);
        FirstSystem(obj)?.Play(withChildren: true);
        _timerObj = obj;
        _timer = time;
        // A timed effect started without time is never removed by the timer and keeps the slot.
        _timerCounts = time > 0f;
    }

    private GameObject Build(SplashEffects effect)
    {
        var template = _splashEffects.GetValueOrDefault(effect) ??
                       throw new InvalidOperationException($"[{nameof(ParticleSystemHelper)}] No template is set for {effect}.");
        return template.Build();
    }

    private GameObject Spawn(SplashEffects effect, Vector3 position)
    {
        var obj = Build(effect);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Quaternion.Identity;
        GameObject.Scene!.Add(obj);
        return obj;
    }

    private GameObject Track(GameObject obj)
    {
        var system = FirstSystem(obj);
        system?.Play(withChildren: true);
        _currentActiveObjs.Add((obj, system));
        return obj;
    }

    private static ParticleSystem? FirstSystem(GameObject obj) => obj.GetComponentInChildren<ParticleSystem>(includeInactive: true);
}
