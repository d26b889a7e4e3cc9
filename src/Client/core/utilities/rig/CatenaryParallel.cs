using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Jobs;
using Tidecall.Engine.Rendering;

namespace KavelUtility;

/// <summary>
/// Draws a sagging wire between two scene points on the line renderer of its own object. Every frame the
/// points are computed from a hyperbolic-cosine sag on the parallel job system (scheduled in Update,
/// completed and handed to the line renderer in LateUpdate, after every Update of the frame) into a buffer
/// of <see cref="MaxPoints"/> points allocated once.
/// </summary>
public sealed class CatenaryParallel : Behaviour
{
    /// <summary>Size of the point buffer, and so the most points a wire has.</summary>
    public const int MaxPoints = 1000;

    /// <summary>The smallest spacing of the points; a smaller one is raised to it at the next frame.</summary>
    public const float MinWireResolution = 0.01f;

    private const int BatchSize = 64;

    private float _wireCatenary = 10f;
    private float _wireResolution = 0.05f;
    private Transform? _startPosition;
    private Transform? _endPosition;
    private LineRenderer? _lineRenderer;
    private Vector3[]? _linePoints;
    private int _numberOfPoints;
    private JobHandle _jobHandle;
    private bool _scheduled;

    /// <summary>The curve's parameter C (1.5 to 100): the larger, the flatter the wire.</summary>
    public float WireCatenary
    {
        get => _wireCatenary;
        set => _wireCatenary = Math.Clamp(value, 1.5f, 100f);
    }

    /// <summary>Spacing of the points along the straight line, in scene units (0.001 to 10 as set).</summary>
    public float WireResolution
    {
        get => _wireResolution;
        set => _wireResolution = Math.Clamp(value, 0.001f, 10f);
    }

    public Transform? StartPosition
    {
        get => _startPosition;
        set => _startPosition = value;
    }

    public Transform? EndPosition
    {
        get => _endPosition;
        set => _endPosition = value;
    }

    /// <summary>Points of the wire this frame.</summary>
    public int NumberOfPoints => _numberOfPoints;

    protected override void Awake()
    {
        _lineRenderer = GetComponent<LineRenderer>();
        _linePoints = new Vector3[MaxPoints];
    }

    protected override void Update() => Regenerate();

    protected override void LateUpdate()
    {
        if (!_scheduled)
        {
            return;
        }
        _scheduled = false;
        _jobHandle.Complete();
        if (_lineRenderer != null)
        {
            _lineRenderer.PositionCount = _numberOfPoints;
            _lineRenderer.SetPositions(_linePoints.AsSpan(0, _numberOfPoints));
        }
    }

    protected override void OnDestroy()
    {
        // Workers may still write into the buffer; let them finish before it is let go.
        if (_scheduled)
        {
            _scheduled = false;
            _jobHandle.Complete();
        }
        _linePoints = null;
    }

    /// <summary>Computes this frame's point count and schedules the points' job (called once per frame).</summary>
    public void Regenerate()
    {
        if (_startPosition == null || _endPosition == null || _linePoints == null)
        {
            return;
        }
        if (_scheduled)
        {
            // Called again within a frame: the buffer is the job's until it has finished.
            _jobHandle.Complete();
        }
        var start = _startPosition.Position;
        var end = _endPosition.Position;
        float distance = Vector3.Distance(start, end);
        float spacing;
        if (distance <= 0f)
        {
            // Coincident ends have no direction: the wire is the one point where they meet.
            _numberOfPoints = 1;
            _wireResolution = Math.Max(_wireResolution, MinWireResolution);
            spacing = 0f;
        }
        else
        {
            double count = Math.Floor(distance / _wireResolution + 1f);
            _numberOfPoints = count > MaxPoints ? MaxPoints : (int)count;
            _wireResolution = _numberOfPoints > 1
                ? Math.Max(Math.Min(_wireResolution, distance / (_numberOfPoints - 1)), MinWireResolution)
                : Math.Max(_wireResolution, MinWireResolution);
            // Past the buffer the points are spread over the whole wire for this frame only; the wire's own
            // spacing is kept for when its ends come closer again.
            spacing = count > MaxPoints ? distance / (MaxPoints - 1) : _wireResolution;
        }
        var job = new CatenaryParallelJob(_linePoints, spacing, _wireCatenary, distance, start, end, _numberOfPoints);
        _jobHandle = ParallelJobs.Schedule(job, _numberOfPoints, BatchSize);
        _scheduled = true;
    }
}
