/*
 * Builds a tall page of stacked sections under one canvas and times a single pass of the optimizer
 * that shows and hides them. Build registers the sections with the optimizer, adds the canvas to
 * the scene and steps two frames. Each run then moves the content to the other of two positions
 * before the pass, so there is always a change to find.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One pass of <see cref="ScrollContentOptimizer"/> over a page of 100 sections of 200 units on a 1280 x 720
/// canvas, the page scrolled by one section between passes, so each pass hides one section and shows another.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScrollContentWatchBenchmark
{
    private const int Sections = 100;
    private const float SectionHeight = 200f;

    private HeadlessHost _host = null!;
    private ScrollContentOptimizer _optimizer = null!;
    private RectTransform _content = null!;
    private bool _scrolled;

    [GlobalSetup]
    public void Build()
    {
        _host = new HeadlessHost();
        var scene = _host.Runtime.Scenes.CreateScene("Page");
        var canvas = UIObject.Create<Canvas>("Page");
        _content = UIObject.Create("Content", canvas.Transform).GetRectTransform();
        _content.Stretch();
        _optimizer = canvas.AddComponent<ScrollContentOptimizer>();
        _optimizer._mainCanvas = canvas;
        for (int i = 0; i < Sections; i++)
        {
            var rect = UIObject.Create("Section" + i, _content.Transform).GetRectTransform();
            // Sections are stacked downwards from the top: section 0 starts at y 520, section 3 at
            // -80 and section 4 at -280. Unscrolled, sections 0 to 3 reach into the 720 units of
            // height; moved up by 200, sections 1 to 4 do.
            rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40f, 720f - (i + 1) * SectionHeight), new Vector2(1200f, SectionHeight));
            var container = rect.GameObject.AddComponent<UIContainer>();
            container.StartVisibility = VisibilityState.Visible;
            _optimizer.AddContainer(container);
        }
        scene.Add(canvas.GameObject);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Dispose() => _host.Dispose();

    [Benchmark]
    public bool OnePassOverOneHundredSections()
    {
        // Flips between 0 and 200 instead of scrolling on, so the page never runs out however many
        // runs there are.
        _scrolled = !_scrolled;
        _content.AnchoredPosition = new Vector2(0f, _scrolled ? SectionHeight : 0f);
        return _optimizer.RunPass();
    }
}
