/*
 * Measures the cost of one frame while a long, uniform list scrolls quickly. Setup composes a
 * minimal menu scene, feeds 2,000 generated countries through a bindable list into the view, and
 * checks that the rows arrived and that the fling moves them. Each benchmark call then renews the
 * fling if needed and steps the host once. Scroll state lives in the shared list, so calls
 * continue from one another.
 */
using System.Numerics;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Player;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One headless frame of the country picker holding 2,000 rows while a fling carries it down: the scroll view's
/// inertia moves the content, rows that leave the view give their holders to the rows that come in, and those
/// are filled with their flag and name. When the fling dies down or reaches the end it starts again from the top.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ListFlingFrameBenchmark
{
    private const float FlingSpeed = 6000f;

    private HeadlessHost _host = null!;
    private SelectCountryListView _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        ArtContent.Register(_host.Runtime.Content);
        SceneObjectInjector.Install(_host.Runtime, () => [new Bindings()]);
        var scene = _host.Runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        scene.Add(new GameObject("SceneContext")).AddComponent<SceneContext>();
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        scene.Add(canvas);
        _list = new SelectCountryListLayout().Build(_host.Runtime.Content);
        _list.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        _host.Step();

        // The sprite is loaded once and shared by all rows, so filling a row never waits for a
        // picture of its own.
        var flag = _host.Runtime.Content.Load<Sprite>("Flag_FR").Result;
        var bound = new BindableList<FlagInfo>();
        // The view is bound first, so the single update below delivers all the rows to it. Ids run
        // from C0 to C1999 without duplicates.
        bound.BindTo(_list.UpdateContent);
        bound.UpdateList(Enumerable.Range(0, 2000).Select(i => new FlagInfo($"Country {i}", flag, $"C{i}") { Id = $"C{i}" }).ToList());
        _host.Step();
        if (_list.ItemsCount != 2000 || _list.VisibleHolderCount == 0)
        {
            throw new InvalidOperationException("The list did not take its 2,000 rows.");
        }
        for (int frame = 0; frame < 30; frame++)
        {
            StepOneFlingingFrame();
        }
        // After 30 frames the first visible row must be at least row 10, otherwise the benchmark
        // would be timing an almost still list.
        if (_list.GetVisibleHolder(0).ItemIndex < 10)
        {
            throw new InvalidOperationException($"The fling did not carry the list: row {_list.GetVisibleHolder(0).ItemIndex} is at the top.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepOneFlingingFrame()
    {
        // Here position 1 is the top and 0 the end, so a positive velocity carries the list down.
        // At the end it jumps back to the top, while a fling slower than 1500 midway only regains
        // its speed and keeps its place.
        var scroll = _list.ScrollView;
        if (scroll.VerticalNormalizedPosition <= 0.01f || MathF.Abs(scroll.Velocity.Y) < FlingSpeed / 4f)
        {
            if (scroll.VerticalNormalizedPosition <= 0.01f)
            {
                scroll.VerticalNormalizedPosition = 1f;
            }
            scroll.Velocity = new Vector2(0f, FlingSpeed);
        }
        _host.Step();
    }

    private sealed class Bindings : Installer
    {
        public override void InstallBindings()
        {
            Container.BindInterfacesAndSelfTo<ContainerInstantiationService>().AsSingle();
            Container.Bind<ITimeSynchronizationService>().FromInstance(new StillClock());
        }
    }

    /// <summary>
    /// A constant clock, so time-dependent code sees the same moment in every frame.
    /// </summary>
    private sealed class StillClock : ITimeSynchronizationService
    {
        public void InitializeTime(long serverTime)
        {
        }

        public long CurrentTimeStamp => 0;

        public DateTime CurrentDateTimeUtc => DateTime.UnixEpoch;

        public Action<long>? OnTimerTick { get; set; }
    }
}
