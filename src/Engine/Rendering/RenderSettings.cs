namespace Tidecall.Engine.Rendering;

/// <summary>
/// The render pipeline's settings, applied by the window host each frame: the 3D pass is drawn at the window's
/// size times <see cref="RenderScale"/> (the canvas stays at full size), with or without multisampling; the two
/// camera textures give the full water shader the scene behind its surface and its depth.
/// </summary>
public sealed class RenderSettings
{
    public const float MinRenderScale = 0.1f, MaxRenderScale = 2f;

    private float _renderScale = 1f;

    /// <summary>Scale of the 3D pass, kept between <see cref="MinRenderScale"/> and <see cref="MaxRenderScale"/>.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : 1f;
    }

    /// <summary>The opaque scene is copied before the water is drawn, so the water can show what lies behind it.</summary>
    public bool RequireOpaqueTexture { get; set; }

    /// <summary>The scene's depth is kept for the water, which fades out where it meets the shore.</summary>
    public bool RequireDepthTexture { get; set; }

    /// <summary>4x multisampling of the 3D pass.</summary>
    public bool Multisampling { get; set; } = true;
}
