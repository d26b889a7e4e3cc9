using Kavel.Utilities.UI;
using Tidecall.Engine;

namespace Kavel.Utilities;

/// <summary>
/// Counts an integer from <see cref="StartValue"/> to <see cref="EndValue"/> over <see cref="Duration"/> seconds of
/// game time, one value per frame of the runtime that drives it.
/// </summary>
public sealed class TweenValueInt
{
    private readonly EngineRuntime _runtime;

    public TweenValueInt(EngineRuntime runtime, int startValue, int endValue, float duration, Func<float, float>? easeFunction = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        StartValue = startValue;
        EndValue = endValue;
        Duration = duration;
        EaseFunction = easeFunction ?? Ease.Linear;
    }

    public int StartValue { get; }

    public int EndValue { get; }

    /// <summary>Seconds of scaled game time, so slow motion slows the count.</summary>
    public float Duration { get; }

    public Func<float, float> EaseFunction { get; }

    /// <summary>
    /// Reports the values as they change (every frame's value, repeats included, when <paramref name="onlyOnChange"/>
    /// is false), ending with <see cref="EndValue"/>. A cancellation stops the reports, the end value included.
    /// </summary>
    public async Task RunAsync(Action<int>? onValueChanged, bool onlyOnChange = true, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }
        if (Duration <= 0f)
        {
            onValueChanged?.Invoke(EndValue);
            return;
        }
        float elapsed = 0f;
        int last = StartValue;
        while (elapsed < Duration)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
            elapsed += _runtime.Time.DeltaTime;
            float progress = Math.Clamp(elapsed / Duration, 0f, 1f);
            float eased = Math.Clamp(EaseFunction(progress), 0f, 1f);
            int value = (int)(StartValue + eased * (EndValue - StartValue));
            if (!onlyOnChange || value != last)
            {
                onValueChanged?.Invoke(value);
                last = value;
            }
            await NextFrame();
        }
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }
        if (!onlyOnChange || last != EndValue)
        {
            onValueChanged?.Invoke(EndValue);
        }
    }

    // A cancellation is noticed at the top of the next pass rather than by failing the wait, so it ends the run quietly.
    private Task NextFrame() => _runtime.Frames.NextFrame();
}

/// <summary>Makes value tweens driven by a runtime's frames.</summary>
public static class ValueTweenExtensions
{
    public static TweenValueInt TweenToInt(this EngineRuntime runtime, int startValue, int endValue, float duration,
        Func<float, float>? ease = null) => new(runtime, startValue, endValue, duration, ease);
}
