using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Benchmarks.Engine;

/// <summary>
/// One headless frame of a scene of 500 objects, each with a behaviour that moves it and reads its world
/// position back, beside the plain loop it stands for: 500 virtual <c>Update</c> calls on plain objects doing
/// the same arithmetic. Both add what they read into a sum they return, so neither can be left out.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HeadlessFrameBenchmark
{
    private const int Objects = 500;

    private HeadlessHost _host = null!;
    private PlainObject[] _plain = null!;

    /// <summary>What every behaviour's LateUpdate reads, summed, so that the read is kept.</summary>
    private static float _positionSum;

    private sealed class Spinner : Behaviour
    {
        protected override void Update() =>
            Transform.LocalPosition += new Vector3(Time.DeltaTime, 0f, 0f);

        protected override void LateUpdate() => _positionSum += Transform.Position.X;
    }

    private abstract class PlainUpdatable
    {
        public abstract float Update(float deltaTime);
    }

    private sealed class PlainObject : PlainUpdatable
    {
        private Vector3 _position;

        public override float Update(float deltaTime)
        {
            _position += new Vector3(deltaTime, 0f, 0f);
            return _position.X;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = _host.Runtime.Scenes.CreateScene("Bench");
        for (int group = 0; group < Objects / 10; group++)
        {
            var root = scene.CreateObject($"group{group}");
            root.AddComponent<Spinner>();
            for (int i = 0; i < 9; i++)
            {
                root.CreateChild($"item{i}").AddComponent<Spinner>();
            }
        }
        _host.Step();
        _plain = new PlainObject[Objects];
        for (int i = 0; i < Objects; i++)
        {
            _plain[i] = new PlainObject();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>500 virtual calls, each moving a position and handing back what it read: the floor of a frame.</summary>
    [Benchmark(Baseline = true)]
    public float PlainLoopOf500VirtualUpdates()
    {
        PlainUpdatable[] objects = _plain;
        var sum = 0f;
        for (int i = 0; i < objects.Length; i++)
        {
            sum += objects[i].Update(1f / 60f);
        }
        return sum;
    }

    [Benchmark]
    public float StepOneFrame()
    {
        _host.Step();
        return _positionSum;
    }
}
