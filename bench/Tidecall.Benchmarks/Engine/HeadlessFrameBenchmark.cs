using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Benchmarks.Engine;

/// <summary>
/// One headless frame of a scene of 500 objects, each with a behaviour that moves it and reads its world
/// position back, beside the plain loop it stands for: 500 virtual <c>Update</c> calls on plain objects doing
/// the same arithmetic. Both add what they read into a sum they return, so neither can be left out. Two more
/// methods split the frame's cost: the same frame with no object in it, and the same behaviours' work in plain code.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HeadlessFrameBenchmark
{
    private const int Objects = 500;

    private HeadlessHost _host = null!;
    private PlainObject[] _plain = null!;
    private HeadlessHost _emptyHost = null!;
    private PlainNode[] _plainNodes = null!;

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

    /// <summary>
    /// A plain object of the same hierarchy: a local position, a parent, and a world matrix kept by an object with
    /// children (rebuilt when it moves): the cheapest plain form of what the behaviours' transforms do.
    /// </summary>
    private abstract class PlainUpdatableNode
    {
        public abstract void Update(float deltaTime);

        public abstract void LateUpdate();
    }

    private sealed class PlainNode : PlainUpdatableNode
    {
        private readonly PlainNode? _parent;
        private readonly bool _hasChildren;
        private Vector3 _localPosition;
        private Matrix4x4 _world = Matrix4x4.Identity;

        public PlainNode(PlainNode? parent, bool hasChildren)
        {
            _parent = parent;
            _hasChildren = hasChildren;
        }

        public override void Update(float deltaTime)
        {
            _localPosition += new Vector3(deltaTime, 0f, 0f);
            if (_hasChildren)
            {
                _world = Matrix4x4.CreateTranslation(_localPosition);
            }
        }

        public override void LateUpdate() =>
            _positionSum += _parent is { } parent ? Vector3.Transform(_localPosition, parent._world).X : _localPosition.X;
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
        _emptyHost = new HeadlessHost();
        _emptyHost.Runtime.Scenes.CreateScene("Empty");
        _plainNodes = new PlainNode[Objects];
        for (int group = 0; group < Objects / 10; group++)
        {
            var root = new PlainNode(null, hasChildren: true);
            _plainNodes[group * 10] = root;
            for (int i = 1; i < 10; i++)
            {
                _plainNodes[group * 10 + i] = new PlainNode(root, hasChildren: false);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _emptyHost.Dispose();
    }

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

    /// <summary>The frame's own cost, with no object: time, input, the systems' phases, the scheduler, routines.</summary>
    [Benchmark]
    public float StepOneFrameOfAnEmptyScene()
    {
        _emptyHost.Step();
        return _positionSum;
    }

    /// <summary>
    /// The behaviours' work in plain code: a virtual Update on each of the 500 objects, then a virtual LateUpdate on
    /// each that reads its world position through its parent's matrix into the same sum.
    /// </summary>
    [Benchmark]
    public float PlainLoopsOfTheSameUpdatesAndReads()
    {
        PlainUpdatableNode[] nodes = _plainNodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].Update(1f / 60f);
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].LateUpdate();
        }
        return _positionSum;
    }
}
