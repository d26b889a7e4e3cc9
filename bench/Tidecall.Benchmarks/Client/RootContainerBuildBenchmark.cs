using BenchmarkDotNet.Attributes;
using Tidecall.Client.App.Installers;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// Building the project-wide container as the game does at start-up and after a full reload: every
/// installer, then every eager instance, over a fresh headless engine each time.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RootContainerBuildBenchmark
{
    private HeadlessHost _host = null!;
    private SceneObjectInjector _injector = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        _injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public InjectionContainer BuildRootContainer() => _injector.ProjectContainer;
}
