using System.Numerics;

namespace Tidecall.Engine.Animation;

/// <summary>
/// A value animated from one end to the other over a duration, one step per frame. A tween is cancelled by
/// <see cref="Cancel"/> or when its owner component is destroyed; a cancelled tween applies nothing more and
/// raises no completion.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly TaskCompletionSource<bool> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal Tween(float duration, Ease ease, Action<float> apply, Component? owner, bool ignoreTimeScale, float delay)
    {
        Duration = Math.Max(0f, duration);
        Ease = ease;
        _apply = apply;
        Owner = owner;
        IgnoreTimeScale = ignoreTimeScale;
        Delay = Math.Max(0f, delay);
        _delayLeft = Delay;
    }

    public float Duration { get; }

    public Ease Ease { get; }

    public float Delay { get; }

    public bool IgnoreTimeScale { get; }

    /// <summary>The component whose destruction cancels the tween, if any.</summary>
    public Component? Owner { get; }

    /// <summary>Seconds run so far, after the delay.</summary>
    public float Elapsed { get; private set; }

    public bool IsCompleted { get; private set; }

    public bool IsCancelled { get; private set; }

    public bool IsRunning => !IsCompleted && !IsCancelled;

    /// <summary>Raised once when the tween reached its end value.</summary>
    public event Action? Completed;

    /// <summary>Completes with true at the end, false when cancelled.</summary>
    public Task<bool> Task => _completion.Task;

    public void Cancel()
    {
        if (!IsRunning)
        {
            return;
        }
        IsCancelled = true;
        _completion.TrySetResult(false);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsRunning)
        {
            return;
        }
        Elapsed = Duration;
        _apply(1f);
        Finish();
    }

    internal void Start()
    {
        if (Delay <= 0f)
        {
            _apply(Duration <= 0f ? 1f : Easing.Evaluate(Ease, 0f));
        }
    }

    /// <summary>Advances by one frame; false once the tween is over.</summary>
    internal bool Step(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsRunning)
        {
            return false;
        }
        if (Owner is { IsDestroyed: true })
        {
            Cancel();
            return false;
        }
        float dt = IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (_delayLeft > 0f)
        {
            // The frame that ends the delay runs the tween for the part of its time left over.
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return true;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        Elapsed = Math.Min(Duration, Elapsed + dt);
        float t = Duration <= 0f ? 1f : Elapsed / Duration;
        _apply(Easing.Evaluate(Ease, t));
        if (t >= 1f)
        {
            Finish();
            return false;
        }
        return true;
    }

    private float _delayLeft;

    private void Finish()
    {
        IsCompleted = true;
        _completion.TrySetResult(true);
        Completed?.Invoke();
    }
}

/// <summary>Runs the tweens of a runtime in the update phase, after behaviours' Update.</summary>
public sealed class TweenRunner : EngineSystem
{
    private readonly List<Tween> _tweens = new();

    public int ActiveCount => _tweens.Count;

    /// <summary>The runtime's tween runner, added when missing.</summary>
    public static TweenRunner Get(EngineRuntime runtime) =>
        runtime.GetSystem<TweenRunner>() ?? runtime.AddSystem(new TweenRunner());

    /// <summary>Calls <paramref name="apply"/> with the eased fraction 0..1 each frame for <paramref name="duration"/> seconds.</summary>
    public Tween Run(float duration, Action<float> apply, Ease ease = Ease.Linear, Component? owner = null,
        bool ignoreTimeScale = false, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(apply);
        var tween = new Tween(duration, ease, apply, owner, ignoreTimeScale, delay);
        _tweens.Add(tween);
        tween.Start();
        return tween;
    }

    public Tween Float(float from, float to, float duration, Action<float> apply, Ease ease = Ease.Linear,
        Component? owner = null, bool ignoreTimeScale = false, float delay = 0f) =>
        Run(duration, t => apply(from + (to - from) * t), ease, owner, ignoreTimeScale, delay);

    public Tween Vector2(Vector2 from, Vector2 to, float duration, Action<Vector2> apply, Ease ease = Ease.Linear,
        Component? owner = null, bool ignoreTimeScale = false, float delay = 0f) =>
        Run(duration, t => apply(from + (to - from) * t), ease, owner, ignoreTimeScale, delay);

    public Tween Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> apply, Ease ease = Ease.Linear,
        Component? owner = null, bool ignoreTimeScale = false, float delay = 0f) =>
        Run(duration, t => apply(from + (to - from) * t), ease, owner, ignoreTimeScale, delay);

    public Tween Color(Color from, Color to, float duration, Action<Color> apply, Ease ease = Ease.Linear,
        Component? owner = null, bool ignoreTimeScale = false, float delay = 0f) =>
        Run(duration, t => apply(Engine.Color.LerpUnclamped(from, to, t)), ease, owner, ignoreTimeScale, delay);

    /// <summary>Cancels every running tween owned by <paramref name="owner"/>.</summary>
    public void CancelAll(Component owner)
    {
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.Owner == owner)
            {
                tween.Cancel();
            }
        }
    }

    protected internal override void OnUpdate()
    {
        var time = Runtime.Time;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            bool running;
            try
            {
                running = tween.Step(time.DeltaTime, time.UnscaledDeltaTime);
            }
            catch (Exception error)
            {
                Runtime.Log.Unhandled(error, "A tween failed");
                tween.Cancel();
                running = false;
            }
            if (!running)
            {
                _tweens.RemoveAt(i);
                i--;
            }
        }
    }
}

public static class TweenExtensions
{
    /// <summary>The runtime's tween runner.</summary>
    public static TweenRunner Tweens(this EngineRuntime runtime) => TweenRunner.Get(runtime);
}
