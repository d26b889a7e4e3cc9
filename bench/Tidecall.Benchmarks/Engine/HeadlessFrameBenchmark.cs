using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Benchmarks.Engine;

/// <summary>One headless frame of a scene of 500 objects, each with a behaviour that moves it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class HeadlessFrameBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        protected override void Update() =>
            Transform.LocalPosition += new Vector3(Time.DeltaTime, 0f, 0f);

        protected override void LateUpdate() => _ = Transform.Position;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = _host.Runtime.Scenes.CreateScene("Bench");
        for (int group = 0; group < 50; group++)
        {
            var root = scene.CreateObject($"group{group}");
            root.AddComponent<Spinner>();
            for (int i = 0; i < 9; i++)
            {
                root.CreateChild($"item{i}").AddComponent<Spinner>();
            }
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepOneFrame() => _host.Step();
}
