using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Tests.Lists;
using UI.MVVM;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// Inserting a record at the head of a full group of a grouped grid that holds 2,000 records in 10 groups of
/// 200 (four cells per row): every one of the group's 50 rows passes its last cell on and a new row opens at the
/// group's end. The record is taken out again in the same operation, which pulls the cells back, so each
/// invocation starts from the same grid; the insert alone costs at most the figure.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GroupedGridInsertBenchmark
{
    private GroupedGridBench _bench = null!;
    private Card _head = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new GroupedGridBench();
        _head = new Card("head", 0, -1);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public int InsertAtHeadOfFullGroupAndRemoveIt()
    {
        var grid = _bench.Grid;
        grid.UpdateContent(CollectionChange<Card>.Added(_head, GroupedGridBench.Records));
        int rows = grid.GridRows.Count;
        grid.UpdateContent(CollectionChange<Card>.Removed(_head, GroupedGridBench.Records));
        return rows;
    }
}

/// <summary>
/// One headless frame of the same grid while a fling carries it down: rows that leave the view give their holders
/// to the rows that come in (header rows and data rows alike), which are filled with their cells. When the fling
/// dies down or reaches the end it starts again from the top.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GroupedGridScrollFrameBenchmark
{
    private const float FlingSpeed = 6000f;

    private GroupedGridBench _bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new GroupedGridBench();
        for (int frame = 0; frame < 30; frame++)
        {
            StepOneScrollingFrame();
        }
        if (_bench.Grid.GetVisibleHolder(0).ItemIndex < 5)
        {
            throw new InvalidOperationException($"The fling did not carry the grid: row {_bench.Grid.GetVisibleHolder(0).ItemIndex} is at the top.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void StepOneScrollingFrame()
    {
        var scroll = _bench.Grid.ScrollView;
        if (scroll.VerticalNormalizedPosition <= 0.01f || MathF.Abs(scroll.Velocity.Y) < FlingSpeed / 4f)
        {
            if (scroll.VerticalNormalizedPosition <= 0.01f)
            {
                scroll.VerticalNormalizedPosition = 1f;
            }
            scroll.Velocity = new Vector2(0f, FlingSpeed);
        }
        _bench.Host.Step();
    }
}

/// <summary>A headless host whose menu scene shows a card grid of 2,000 records in 10 groups of 200, measured and at rest.</summary>
internal sealed class GroupedGridBench : IDisposable
{
    public const int Records = 2000;

    public GroupedGridBench()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        ArtContent.Register(Host.Runtime.Content);
        SceneObjectInjector.Install(Host.Runtime, () => [new Bindings()]);
        var scene = Host.Runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        scene.Add(new GameObject("SceneContext")).AddComponent<SceneContext>();
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        scene.Add(canvas);
        Grid = new CardGridLayout().Build(Host.Runtime.Content);
        Grid.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        Host.Step();
        Grid.Configure();
        var bound = new BindableList<Card>();
        bound.BindTo(Grid.UpdateContent);
        bound.UpdateList(Enumerable.Range(0, Records).Select(i => new Card("c" + i, i % 10, i)).ToList());
        Host.Step(3);
        if (Grid.GridRows.Count != 10 * (1 + 50) || Grid.ItemsCount != Grid.GridRows.Count)
        {
            throw new InvalidOperationException($"The grid holds {Grid.GridRows.Count} rows.");
        }
    }

    public HeadlessHost Host { get; }

    public CardGridView Grid { get; }

    public void Dispose() => Host.Dispose();

    private sealed class Bindings : Installer
    {
        public override void InstallBindings() =>
            Container.BindInterfacesAndSelfTo<ContainerInstantiationService>().AsSingle();
    }
}
