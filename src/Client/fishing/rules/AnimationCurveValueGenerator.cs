/*
 * The constructor draws the whole curve from the runtime's shared random source, so a later
 * reading uses no random numbers and the same time and strength give the same tension, even after
 * a reset.
 */
using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.Animation;

namespace FishingLogic;

/// <summary>
/// An alternative tension model: a random curve over time, built once, plus the reel strength. Nothing
/// constructs it in the game. Each reading is written to the debug log.
/// </summary>
public sealed class AnimationCurveValueGenerator : ILineTensionValueGenerator
{
    private const int KeyCount = 194;

    private readonly EngineRuntime _runtime;
    private readonly AnimationCurve _animationCurve;

    public AnimationCurveValueGenerator(EngineRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _animationCurve = BuildCurve(runtime);
    }

    /// <summary>
    /// Hands out the live curve, so a key added through it changes later readings.
    /// </summary>
    public AnimationCurve Curve => _animationCurve;

    private static AnimationCurve BuildCurve(EngineRuntime runtime)
    {
        var random = runtime.Random;
        var curve = new AnimationCurve(new Keyframe(0f, -0.5f));
        float time = 0f;
        for (int i = 0; i < KeyCount; i++)
        {
            float low = random.Range(-1.2f, -1.0f);
            float high = random.Range(0f, 0.3f);
            // Both bounds are drawn afresh for each key, which keeps values between -1.2 and 0.3.
            float value = random.Range(low, high);
            // The first pass has time 0, already taken by the opening key, so its value is dropped
            // and the curve starts at -0.5.
            if (!curve.Keys.Any(key => key.Time == time))
            {
                curve.AddKey(time, value);
            }
            time += random.Range(0.5f, 1.0f);
        }
        return curve;
    }

    public float GetLineTension(float reelStrength, float elapsedTime)
    {
        // The sum is not clamped: -0.5 at time 0 with strength 0.7 gives 0.2.
        float tension = _animationCurve.Evaluate(elapsedTime) + reelStrength;
        _runtime.Log.Info("LineTension: " + tension.ToString(CultureInfo.InvariantCulture));
        return tension;
    }

    public void Init()
    {
    }

    public void ResetParameters()
    {
    }
}
