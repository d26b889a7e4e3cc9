using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>
/// Turns the hooked fish's place in the play area into the rod's lean: left of the centre leans one way,
/// right the other, each side's edge counting as 1. The fishing states feed it the line tension and update
/// it every frame while a fish is on.
/// </summary>
public sealed class FishingArea : Behaviour
{
    private const float _fishInputZWeight = -0.75f;
    private const float _lineTensionWeight = 0.5f;
    private const float _lineTensionLerpSpeed = 5.0f;
    private const float _lineTensionValueTreshold = 0.5f;

    private FishingRodControl? _fishingRod;
    private GameObject? _fish;
    private Vector2 _fishInputSmooth;
    private Vector2 _fishVelocity;
    private float _lineTension;
    private float _lineCurrentTension;
    private float _smoothVelocity;
    private bool _smoothVelocitySet;

    /// <summary>Left and near corner of the play area.</summary>
    public Transform? Min { get; set; }

    public Transform? Center { get; set; }

    /// <summary>Right and far corner of the play area.</summary>
    public Transform? Max { get; set; }

    /// <summary>Smoothing time, in seconds, of the fish's place; read from the rod rig's content at start unless set.</summary>
    public float SmoothVelocity
    {
        get => _smoothVelocity;
        set
        {
            _smoothVelocity = value;
            _smoothVelocitySet = true;
        }
    }

    /// <summary>The smoothed place of the fish: x from −1 (left edge) to 1 (right edge), z weighted by −0.75.</summary>
    public Vector2 FishInputSmooth => _fishInputSmooth;

    /// <summary>The tension share that rides on the depth lean.</summary>
    public float LineCurrentTension => _lineCurrentTension;

    protected override void Start()
    {
        if (!_smoothVelocitySet && ConfigurationAsset.TryLoad<FishingRodSettings>(Runtime, FishingRodSettings.ContentName, out var settings))
        {
            SmoothVelocity = settings.AreaSmoothVelocity;
        }
    }

    public void SetFish(GameObject? fish) => _fish = fish;

    public void SetFishingRod(FishingRodControl? fishingRod) => _fishingRod = fishingRod;

    /// <summary>Stores how far the tension lies from the middle: |t − 0.5| × 2.</summary>
    public void SetLineTension(float lineTension) => _lineTension = MathF.Abs(lineTension - _lineTensionValueTreshold) * 2f;

    /// <summary>One frame: the fish's place, smoothed, becomes the rod's lean. Nothing happens without a fish.</summary>
    public void UpdateFishingArea()
    {
        if (_fish == null || _fish.IsDestroyed || Min == null || Center == null || Max == null)
        {
            return;
        }
        var fish = _fish.Transform.Position;
        var min = Min.Position;
        var center = Center.Position;
        var max = Max.Position;
        float xInput = SideRatio(fish.X, center.X, min.X, max.X);
        float zInput = _fishInputZWeight * SideRatio(fish.Z, center.Z, min.Z, max.Z);
        _fishInputSmooth = EngineMath.SmoothDamp(_fishInputSmooth, new Vector2(xInput, zInput), ref _fishVelocity,
            _smoothVelocity, Time.DeltaTime);
        float lean = zInput < 0f ? -_lineTensionWeight : _lineTensionWeight;
        _lineCurrentTension = EngineMath.Lerp(_lineCurrentTension, _lineTension * lean, _lineTensionLerpSpeed * Time.DeltaTime);
        if (_fishingRod != null)
        {
            _fishingRod.LeftRightAngleWeight = _fishInputSmooth.X;
            _fishingRod.PullAnglesWeight = _fishInputSmooth.Y + _lineCurrentTension;
        }
    }

    // Below the centre the ratio is negative, measured against the low edge; above it against the high edge.
    // An edge on the centre would divide by zero: the fish then counts as at that edge.
    private static float SideRatio(float value, float center, float low, float high)
    {
        if (value < center)
        {
            float span = MathF.Abs(low - center);
            return -(span == 0f ? 1f : MathF.Min(MathF.Abs(value - center) / span, 1f));
        }
        float highSpan = MathF.Abs(high - center);
        if (highSpan == 0f)
        {
            return value == center ? 0f : 1f;
        }
        return MathF.Min(MathF.Abs(value - center) / highSpan, 1f);
    }
}
