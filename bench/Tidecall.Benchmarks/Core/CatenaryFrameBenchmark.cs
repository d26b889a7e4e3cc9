using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavelUtility;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;

namespace Tidecall.Benchmarks.Core;

/// <summary>
/// One headless frame of a scene that holds a 201-point wire (ends 10 units apart at the default spacing):
/// the points' job scheduled in Update, completed in LateUpdate and copied into the line renderer. The ends
/// move a little every frame so that each frame computes new points. The allocated figure is the job
/// system's bookkeeping (its task and batches); the 201 points live in the wire's buffer and the renderer's
/// array, both made once.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CatenaryFrameBenchmark
{
    private const float Dt = 1f / 60f;

    private readonly FakeTimeProvider _clock = new();
    private HeadlessHost _host = null!;
    private Transform _end = null!;
    private LineRenderer _line = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
        var scene = _host.Runtime.Scenes.CreateScene("Wire");
        var start = scene.CreateObject("PostA").Transform;
        start.Position = new Vector3(0f, 2f, 0f);
        _end = scene.CreateObject("PostB").Transform;
        _end.Position = new Vector3(10f, 2f, 0f);
        var wire = new GameObject("Wire");
        _line = wire.AddComponent<LineRenderer>();
        var catenary = wire.AddComponent<CatenaryParallel>();
        catenary.StartPosition = start;
        catenary.EndPosition = _end;
        scene.Add(wire);
        _host.Step(Dt, 2);
        if (_line.PositionCount != 201)
        {
            throw new InvalidOperationException($"The wire has {_line.PositionCount} points, not 201.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float WireFrame()
    {
        // Between 1.9 and 2.1 units high: the count stays 201, the points change.
        _end.Position = new Vector3(10f, 1.9f + (_frame++ & 15) * 0.0125f, 0f);
        _host.Step(Dt);
        return _line.GetPosition(100).Y;
    }
}
