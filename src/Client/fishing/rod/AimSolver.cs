using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>
/// Turns the rod tip towards a target position with a weight from 0 (the pose as it stands) to 1 (the tip
/// points straight at the target): a weighted look-at. Each frame after all updates it puts
/// <see cref="AimTransform"/> back in its rest pose, then turns it about its own position by the weighted
/// share of the turn that takes the tip's direction onto the target's. The aimed transform is a joint that
/// nothing else animates, so the rod's own rotation smoothing never reads back the aim.
/// </summary>
public sealed class AimSolver : Behaviour
{
    private float _weight;
    private Quaternion _restLocalRotation = Quaternion.Identity;
    private Transform? _aimTransform;

    /// <summary>The joint that turns; its rest pose is its local rotation when it is assigned.</summary>
    public Transform? AimTransform
    {
        get => _aimTransform;
        set
        {
            _aimTransform = value;
            _restLocalRotation = value?.LocalRotation ?? Quaternion.Identity;
        }
    }

    /// <summary>The rod tip, below <see cref="AimTransform"/>.</summary>
    public Transform? Tip { get; set; }

    /// <summary>Share of the aim applied, kept within 0..1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = EngineMath.Clamp01(value);
    }

    /// <summary>World position the tip is turned towards.</summary>
    public Vector3 TargetPosition { get; set; }

    protected override void LateUpdate() => Solve();

    /// <summary>Applies the aim to the current pose.</summary>
    public void Solve()
    {
        if (_aimTransform == null || Tip == null)
        {
            return;
        }
        _aimTransform.LocalRotation = _restLocalRotation;
        if (_weight <= 0f)
        {
            return;
        }
        var pivot = _aimTransform.Position;
        var turn = EngineMath.FromToRotation(Tip.Position - pivot, TargetPosition - pivot);
        _aimTransform.Rotation = EngineMath.Slerp(Quaternion.Identity, turn, _weight) * _aimTransform.Rotation;
    }
}
