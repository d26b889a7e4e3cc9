using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Ui.Components;

/// <summary>The look of one rarity: its gradients, its plain colour and its background picture.</summary>
public sealed class RarityGradientColorInfo
{
    private readonly FishRarity _rarity;
    private readonly Gradient? _gradientColor;
    private readonly Gradient? _lureBackgroundGradientColor;
    private readonly Gradient? _lurePackGradientColor;
    private readonly GradientEffect? _lureOverlayGradientColor;
    private readonly Color _singleColor;
    private readonly Sprite? _backgroundRarity;
    private readonly bool _isDefault;

    public RarityGradientColorInfo(FishRarity rarity, Gradient? gradientColor, Gradient? lureBackgroundGradientColor,
        Gradient? lurePackGradientColor, GradientEffect? lureOverlayGradientColor, Color singleColor, Sprite? backgroundRarity,
        bool isDefault)
    {
        _rarity = rarity;
        _gradientColor = gradientColor;
        _lureBackgroundGradientColor = lureBackgroundGradientColor;
        _lurePackGradientColor = lurePackGradientColor;
        _lureOverlayGradientColor = lureOverlayGradientColor;
        _singleColor = singleColor;
        _backgroundRarity = backgroundRarity;
        _isDefault = isDefault;
    }

    public FishRarity Rarity => _rarity;

    public Gradient? GradientColor => _gradientColor;

    public Gradient? LureBackgroundGradientColor => _lureBackgroundGradientColor;

    public Gradient? LurePackGradientColor => _lurePackGradientColor;

    /// <summary>The overlay effect of a lure card; its gradient is what the lookups hand out.</summary>
    public GradientEffect? LureOverlayGradientColor => _lureOverlayGradientColor;

    public Color SingleColor => _singleColor;

    public Sprite? BackgroundRarity => _backgroundRarity;

    public bool IsDefault => _isDefault;
}

/// <summary>
/// The per-rarity looks of fish and lures. Each lookup takes the first entry of the list with the rarity asked
/// for; several entries of one rarity are not merged.
/// </summary>
public sealed class RarityColorData
{
    /// <summary>The content key of the game's table.</summary>
    public const string ContentKey = "RarityColorData";

    private static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);

    private readonly List<RarityGradientColorInfo> _allRarityGradients;

    public RarityColorData(IEnumerable<RarityGradientColorInfo> allRarityGradients)
    {
        ArgumentNullException.ThrowIfNull(allRarityGradients);
        _allRarityGradients = allRarityGradients.ToList();
    }

    public IReadOnlyList<RarityGradientColorInfo> AllRarityGradients => _allRarityGradients;

    public Gradient? GetGradientColor(FishRarity rarity) => Find(rarity)?.GradientColor;

    public Gradient? GetLureBackgroundGradientColor(FishRarity rarity) => Find(rarity)?.LureBackgroundGradientColor;

    public Gradient? GetLurePackGradientColor(FishRarity rarity) => Find(rarity)?.LurePackGradientColor;

    /// <summary>The linear gradient of the rarity's overlay effect.</summary>
    public Gradient? GetLureOverlayGradientColor(FishRarity rarity) => Find(rarity)?.LureOverlayGradientColor?.Gradient;

    /// <summary>The rarity's plain colour; opaque black when no entry has the rarity.</summary>
    public Color GetSingleColor(FishRarity rarity) => Find(rarity)?.SingleColor ?? OpaqueBlack;

    public Sprite? GetBackgroundSpriteRarity(FishRarity rarity) => Find(rarity)?.BackgroundRarity;

    /// <summary>The plain colour of the first entry marked default; opaque black when none is.</summary>
    public Color GetDefaultSingleColor() => Default()?.SingleColor ?? OpaqueBlack;

    public Sprite? GetDefaultBackgroundSprite() => Default()?.BackgroundRarity;

    private RarityGradientColorInfo? Find(FishRarity rarity) => _allRarityGradients.FirstOrDefault(entry => entry.Rarity == rarity);

    private RarityGradientColorInfo? Default() => _allRarityGradients.FirstOrDefault(entry => entry.IsDefault);
}
