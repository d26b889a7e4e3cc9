/*
 * Checks how graphics presets reach the engine's settings and the water's material, and how the
 * benchmark picks a preset. The constructor fills a region repository and creates the service over
 * a headless runtime; the tests then apply presets and read back the runtime's settings. Water
 * adds the tagged renderer whose material the service swaps, and tests that leave it out cover the
 * path without water. Benchmark tests run through Stepped, where time moves by a fixed frame
 * length, so the measured rate does not depend on the machine.
 */
using Configs.Region;
using Tidecall.Client.App;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;
using TidecallClient.Data.Meta.GameConfig;

namespace Tidecall.Client.Tests.App;

public sealed class GraphicsControllerServiceTests : IDisposable
{
    // A power of two, so that the measured frame rate is exactly 64.
    private const float FrameDelta = 1f / 64f;

    /// <summary>
    /// The host steps by the same constant the thresholds below are chosen against; changing it
    /// moves the measured rate and breaks the 64 and 65 cases.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = FrameDelta });
    private readonly RecordingRepositories _repositories = new();
    private readonly GraphicsControllerService _service;
    private readonly Material _full = new(SceneRendererShaders.Water, "full");
    private readonly Material _flat = new("Standard", "flat");
    /// <summary>
    /// Points at region number 2 and, counting from zero, its location 1, which is "skerries". That
    /// is the one sub-region below with materials, so a wrong lookup would find null for both.
    /// </summary>
    private readonly MapSelectionData _selection = new() { SelectedRegionNumber = 2, SelectedLocationPerRegion = new() { [2] = 1 } };

    public GraphicsControllerServiceTests()
    {
        _service = new GraphicsControllerService(_repositories, _host.Runtime);
        // Waits for the write to end, as a constructor cannot await and the tests need the regions
        // in place.
        _repositories.RepositoryOf<RegionConfiguration>().CreateAsync([
            new RegionConfiguration(1, "meadow", [new SubregionConfiguration("pond", "pond_scene", null, null)]),
            new RegionConfiguration(2, "fjord", [
                new SubregionConfiguration("harbour", "harbour_scene", null, null),
                new SubregionConfiguration("skerries", "skerries_scene", _flat, _full)]),
        ]).AsTask().Wait();
    }

    public void Dispose() => _host.Dispose();

    private RenderSettings Settings => _host.Runtime.Graphics.Settings;

    /// <summary>Runs the work on the stepped clock without waiting for the wall clock between frames.</summary>
    private T Stepped<T>(Func<Task<T>> work)
    {
        // The work is queued on the main thread and moves on only as frames are stepped. The cap
        // of 10,000 frames is 156.25 seconds of stepped time at 1/64 second each. GetResult
        // rethrows the work's own exception instead of an AggregateException.
        var task = _host.Runtime.RunOnMainThread(work);
        for (int frame = 0; frame < 10_000 && !task.IsCompleted; frame++)
        {
            _host.Step();
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The default threshold of 30 lies below the stepped rate of 64, so a benchmark test that
    /// wants a preset to fail must raise it. The name matters as well: "Ultra" is the one that
    /// switches the pipeline features on in these tests.
    /// </summary>
    private static GraphicsConfiguration Preset(string name, float scale = 1f, int fps = 60, int threshold = 30, int priority = 0, bool multisampling = true) =>
        new(Guid.NewGuid().ToString(), name, "Graphics_" + name, scale, fps, threshold, 0.25f, priority, multisampling);

    /// <summary>
    /// The scene bears the name the selected sub-region gives, and the object bears the tag the
    /// service looks for. The renderer starts with a third material, so either swap can be seen.
    /// </summary>
    private MeshRenderer Water()
    {
        var water = _host.Runtime.Scenes.CreateScene("skerries_scene").CreateObject("Water");
        water.Tag = GraphicsControllerService.WaterTag;
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Standard", "scene's own");
        return renderer;
    }

    [Fact]
    public void Ultra_turns_both_pipeline_features_on_with_the_full_water_and_another_preset_turns_them_off_with_the_flat_water()
    {
        var water = Water();

        _host.Run(() => _service.SetGraphicQualityAsync(Preset("Ultra", fps: 60), _selection));

        Assert.Equal((60, 1f, true, true, true), (_host.Runtime.Application.TargetFrameRate, Settings.RenderScale, Settings.Multisampling,
            Settings.RequireOpaqueTexture, Settings.RequireDepthTexture));
        Assert.Equal("full", water.SharedMaterial!.Name);
        // The names match but the instances differ: the renderer does not hold the material object
        // from the configuration, so changes made to it on the renderer stay out of the shared
        // one.
        Assert.NotSame(_full, water.SharedMaterial);

        _host.Run(() => _service.SetGraphicQualityAsync(Preset("Low", scale: 0.6f, fps: 30, multisampling: false), _selection));

        Assert.Equal((30, 0.6f, false, false, false), (_host.Runtime.Application.TargetFrameRate, Settings.RenderScale, Settings.Multisampling,
            Settings.RequireOpaqueTexture, Settings.RequireDepthTexture));
        Assert.Equal("flat", water.SharedMaterial!.Name);
        Assert.NotSame(_flat, water.SharedMaterial);

        // Here the preset is given by name and the scene directly, with no selection. Coming after
        // "Low", it must bring the full water back.
        _host.Run(() => _service.UpdateShadersForSceneAsync("skerries_scene", "Ultra"));
        Assert.Equal("full", water.SharedMaterial!.Name);
    }

    [Fact]
    public void Without_a_water_object_a_preset_sets_only_frame_rate_scale_and_pipeline_features()
    {
        // Region 9 is not configured, yet nothing throws: with no tagged water present, the
        // selection does not get to fail. The next test uses the same selection with water and
        // does fail.
        _host.Run(() => _service.SetGraphicQualityAsync(Preset("Ultra", scale: 0.8f, fps: 45), new MapSelectionData { SelectedRegionNumber = 9 }));

        Assert.Equal((45, 0.8f, true), (_host.Runtime.Application.TargetFrameRate, Settings.RenderScale, Settings.RequireDepthTexture));
    }

    [Fact]
    public void A_selected_region_that_does_not_match_once_fails_and_leaves_the_pipeline_features_as_they_were()
    {
        Water();

        Assert.Throws<InvalidOperationException>(() => _host.Run(() => _service.SetGraphicQualityAsync(Preset("Ultra", fps: 45), new MapSelectionData { SelectedRegionNumber = 9 })));

        // Shows the order of work inside the service. The frame rate of 45 was set before the
        // region lookup threw, while the opaque texture flag, which comes after it, still has its
        // old value.
        Assert.Equal((45, false), (_host.Runtime.Application.TargetFrameRate, Settings.RequireOpaqueTexture));
    }

    /// <summary>
    /// With frames of 1/64 second the mean rate is exactly 64. A threshold of 64 is met by
    /// equality, and 65 is missed by one, which leaves the fallback.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void A_preset_whose_mean_frame_rate_equals_its_threshold_passes(int threshold, bool chosen)
    {
        var measured = Preset("High", threshold: threshold, priority: 1);
        var fallback = Preset("Low", threshold: 1000, priority: 2);
        // The fallback is stored first although its priority is later, so a benchmark that
        // followed storage order would measure it first. Its threshold of 1000 is out of reach, so
        // it can win only as the last one left.
        _repositories.RepositoryOf<GraphicsConfiguration>().CreateAsync([fallback, measured]).AsTask().Wait();

        var result = Stepped(() => _service.ExecuteGraphicsBenchmarkAsync(_selection));

        Assert.Same(chosen ? measured : fallback, result);
    }

    [Fact]
    public void The_benchmark_measures_by_ascending_priority_at_300_frames_a_second_and_applies_the_last_when_none_passes()
    {
        Water();
        // Stored as A, B, C but ranked B, C, A, with scales 0.1, 0.2 and 0.3 in rank order. The
        // scale seen in a frame thus tells which preset was being measured.
        var presets = new[] { Preset("A", scale: 0.3f, fps: 30, threshold: 1000, priority: 3), Preset("B", scale: 0.1f, threshold: 1000, priority: 1),
            Preset("C", scale: 0.2f, threshold: 1000, priority: 2) };
        _repositories.RepositoryOf<GraphicsConfiguration>().CreateAsync(presets).AsTask().Wait();
        var seen = new List<(float Scale, int FrameRate)>();
        var probe = _host.Runtime.Scenes.CreateScene("Probe").CreateObject("Probe").AddComponent<SettingsProbe>();
        probe.Seen = seen;

        var result = Stepped(() => _service.ExecuteGraphicsBenchmarkAsync(_selection));

        Assert.Same(presets[0], result);
        // Drops the frames before the benchmark rate appears, then keeps the unbroken run at that
        // rate. What follows that run must already have the chosen preset's 0.3 and 30, so going
        // back to an earlier setting in between would fail.
        var measuring = seen.SkipWhile(frame => frame.FrameRate != GraphicsControllerService.BenchmarkFrameRate).ToList();
        var during = measuring.TakeWhile(frame => frame.FrameRate == GraphicsControllerService.BenchmarkFrameRate).ToList();
        Assert.Equal([0.1f, 0.2f, 0.3f], during.Select(frame => frame.Scale).Distinct());
        Assert.All(measuring.Skip(during.Count), frame => Assert.Equal((0.3f, 30), frame));
        Assert.Equal(30, _host.Runtime.Application.TargetFrameRate);
    }

    /// <summary>Notes the render scale and target frame rate of every frame.</summary>
    private sealed class SettingsProbe : Behaviour
    {
        /// <summary>
        /// Set after AddComponent has made the probe, so it is null until then and Update records
        /// nothing.
        /// </summary>
        public List<(float Scale, int FrameRate)>? Seen { get; set; }

        protected override void Update() => Seen?.Add((Runtime.Graphics.Settings.RenderScale, Runtime.Application.TargetFrameRate));
    }

    private static class SceneRendererShaders
    {
        public const string Water = "Water";
    }
}
