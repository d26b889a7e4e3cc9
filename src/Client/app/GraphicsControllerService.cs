using Configs.Region;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Rendering;
using TidecallClient.Data.Meta.GameConfig;

namespace Tidecall.Client.App;

/// <summary>Applies graphics presets and picks the best one the machine sustains.</summary>
public interface IGraphicsControllerService
{
    /// <summary>The water of the location whose scene is <paramref name="sceneName"/>, for the preset named <paramref name="selectedGraphic"/>.</summary>
    Task UpdateShadersForSceneAsync(string sceneName, string selectedGraphic);

    /// <summary>Measures the presets in ascending priority and applies the first that reaches its frame rate (else the last).</summary>
    Task<GraphicsConfiguration> ExecuteGraphicsBenchmarkAsync(MapSelectionData mapSelectedData);

    /// <summary>Applies a preset: frame rate, render scale, the selected location's water, then the pipeline features.</summary>
    Task SetGraphicQualityAsync(GraphicsConfiguration graphicsConfig, MapSelectionData mapSelectedData);

    /// <summary>The water of the selected location for the preset.</summary>
    Task UpdateShadersOfSubregionAsync(GraphicsConfiguration graphicsConfiguration, MapSelectionData mapSelectedData);
}

/// <summary>
/// Sets what a preset asks of the engine: the target frame rate, the render scale and multisampling of the 3D pass,
/// the full water (with the scene behind it and its depth) only for "Ultra", and the water material of the shown
/// location, full for "Ultra" and flat otherwise.
/// </summary>
public class GraphicsControllerService : IGraphicsControllerService
{
    public const string UltraConfigName = "Ultra";
    public const string WaterTag = "Water";
    public const int BenchmarkFrameRate = 300;

    private readonly IRepository<GraphicsConfiguration> _graphicsConfigurationRepository;
    private readonly IRepository<RegionConfiguration> _regionConfigurationRepository;
    private readonly EngineRuntime _runtime;

    public GraphicsControllerService(IRepositoryFactory repositoryFactory, EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        ArgumentNullException.ThrowIfNull(runtime);
        _graphicsConfigurationRepository = repositoryFactory.RepositoryOf<GraphicsConfiguration>();
        _regionConfigurationRepository = repositoryFactory.RepositoryOf<RegionConfiguration>();
        _runtime = runtime;
    }

    private RenderSettings Settings => _runtime.Graphics.Settings;

    public async Task UpdateShadersForSceneAsync(string sceneName, string selectedGraphic)
    {
        var renderer = FindWaterRenderer();
        if (renderer == null)
        {
            return;
        }
        var regions = await _regionConfigurationRepository.GetAsync(_ => true);
        var subregion = regions
            .Select(region => region.Subregions.FirstOrDefault(candidate => candidate.SubregionSceneName == sceneName))
            .Where(candidate => candidate != null)
            .Single();
        ApplyWater(renderer, subregion!, selectedGraphic);
    }

    public async Task<GraphicsConfiguration> ExecuteGraphicsBenchmarkAsync(MapSelectionData mapSelectedData)
    {
        _runtime.Application.TargetFrameRate = BenchmarkFrameRate;
        var configurations = (await _graphicsConfigurationRepository.GetAsync(_ => true)).OrderBy(config => config.Priority).ToList();
        if (configurations.Count == 0)
        {
            throw new InvalidOperationException("There are no graphics configurations to measure.");
        }
        foreach (var config in configurations)
        {
            await UpdateShadersOfSubregionAsync(config, mapSelectedData);
            SetRenderPipelineAsset(config.GraphicConfigName);
            if (await IsRequirementMetAsync(config))
            {
                PreparePreset(config);
                return config;
            }
        }
        var last = configurations[^1];
        PreparePreset(last);
        return last;
    }

    public async Task SetGraphicQualityAsync(GraphicsConfiguration graphicsConfig, MapSelectionData mapSelectedData)
    {
        ArgumentNullException.ThrowIfNull(graphicsConfig);
        PreparePreset(graphicsConfig);
        await UpdateShadersOfSubregionAsync(graphicsConfig, mapSelectedData);
        SetRenderPipelineAsset(graphicsConfig.GraphicConfigName);
    }

    public async Task UpdateShadersOfSubregionAsync(GraphicsConfiguration graphicsConfiguration, MapSelectionData mapSelectedData)
    {
        ArgumentNullException.ThrowIfNull(graphicsConfiguration);
        ArgumentNullException.ThrowIfNull(mapSelectedData);
        var renderer = FindWaterRenderer();
        if (renderer == null)
        {
            return;
        }
        var regions = await _regionConfigurationRepository.GetAsync(_ => true);
        var region = regions.Single(candidate => candidate.RegionNumber == mapSelectedData.SelectedRegionNumber);
        int index = (mapSelectedData.SelectedLocationPerRegion ?? throw new KeyNotFoundException(
            $"The map selection has no location for region {mapSelectedData.SelectedRegionNumber}."))[mapSelectedData.SelectedRegionNumber];
        ApplyWater(renderer, region.Subregions[index], graphicsConfiguration.GraphicConfigName);
    }

    private void PreparePreset(GraphicsConfiguration config)
    {
        _runtime.Application.TargetFrameRate = config.TargetFps;
        Settings.RenderScale = config.CanvasScaleFactor;
        Settings.Multisampling = config.Multisampling;
    }

    private void SetRenderPipelineAsset(string graphicsConfigName)
    {
        bool ultra = graphicsConfigName == UltraConfigName;
        Settings.RequireOpaqueTexture = ultra;
        Settings.RequireDepthTexture = ultra;
    }

    private async Task<bool> IsRequirementMetAsync(GraphicsConfiguration config)
    {
        Settings.RenderScale = config.CanvasScaleFactor;
        float sumOfFrameRates = 0f;
        uint frames = 0;
        float elapsed = 0f;
        await _runtime.Frames.Delay(1f, ignoreTimeScale: true);
        while (elapsed < config.DurationOfTesting)
        {
            frames++;
            sumOfFrameRates += 1f / _runtime.Time.UnscaledDeltaTime;
            elapsed += _runtime.Time.DeltaTime;
            await _runtime.Frames.NextFrame();
        }
        return sumOfFrameRates / frames >= config.ThresholdFps;
    }

    private MeshRenderer? FindWaterRenderer() => _runtime.FindWithTag(WaterTag)?.GetComponent<MeshRenderer>();

    private static void ApplyWater(MeshRenderer renderer, SubregionConfiguration subregion, string graphicConfigName)
    {
        var material = graphicConfigName == UltraConfigName ? subregion.DefaultWaterMaterial : subregion.OptimizedWaterMaterial;
        // A sub-region authored without its water keeps the scene's own.
        if (material != null)
        {
            renderer.SharedMaterial = material.Clone();
        }
    }
}
