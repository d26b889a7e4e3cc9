using System.Numerics;
using Kavel.Extensions;
using Tidecall.Engine.Jobs;

namespace KavelUtility;

/// <summary>
/// One frame of a <see cref="CatenaryParallel"/> wire: point i lies r · i along the straight line from the
/// start, lowered along the world's vertical by cosh(−d/2 / C) − cosh((r · i − d/2) / C). Each index writes
/// only its own entry of the shared buffer.
/// </summary>
public readonly struct CatenaryParallelJob : IJobParallelFor, IEquatable<CatenaryParallelJob>
{
    private readonly Vector3[] _result;
    private readonly float _wireResolution;
    private readonly float _wireCatenary;
    private readonly float _distance;
    private readonly Vector3 _startPosition;
    private readonly Vector3 _endPosition;
    private readonly int _numberOfPoints;

    public CatenaryParallelJob(Vector3[] result, float wireResolution, float wireCatenary, float distance,
        Vector3 startPosition, Vector3 endPosition, int numberOfPoints)
    {
        _result = result;
        _wireResolution = wireResolution;
        _wireCatenary = wireCatenary;
        _distance = distance;
        _startPosition = startPosition;
        _endPosition = endPosition;
        _numberOfPoints = numberOfPoints;
    }

    public void Execute(int index)
    {
        if (_distance <= 0f)
        {
            _result[index] = _startPosition;
            return;
        }
        var direction = (_endPosition - _startPosition) / _distance;
        float along = _wireResolution * index;
        float half = _distance / 2f;
        float sag = CalculateCatenary(_wireCatenary, -half) - CalculateCatenary(_wireCatenary, along - half);
        var point = _startPosition + direction * along;
        _result[index] = new Vector3(point.X, point.Y - sag, point.Z);
    }

    /// <summary>cosh(x / a): the quotient in single precision, the cosine in double, rounded to single.</summary>
    public static float CalculateCatenary(float a, float x) => (float)Math.Cosh(x / a);

    /// <summary>Nearly equal spacing, curve and distance (1e-4), equal counts and ends; the buffers are not compared.</summary>
    public bool Equals(CatenaryParallelJob other) =>
        _wireResolution.NearlyEqual(other._wireResolution, 1e-4f)
        && _wireCatenary.NearlyEqual(other._wireCatenary, 1e-4f)
        && _distance.NearlyEqual(other._distance, 1e-4f)
        && _numberOfPoints == other._numberOfPoints
        && _startPosition.Equals(other._startPosition)
        && _endPosition.Equals(other._endPosition);

    public override bool Equals(object? obj) => obj is CatenaryParallelJob other && Equals(other);

    // Nearly-equal fields can not share a finer hash than the exact ones do.
    public override int GetHashCode() => HashCode.Combine(_numberOfPoints, _startPosition, _endPosition);
}
