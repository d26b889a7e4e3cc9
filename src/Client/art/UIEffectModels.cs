using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Art;

/// <summary>
/// The bursts of the fishing screens, made in code as canvas particle effects: the sparkle behind the hook
/// banner, the impact of a catch's rarity, the pop of each earned star, the coins of a reward and the duel's
/// intro, win and loss. Each plays once and removes itself; the banner's sparkle stays for its owner to replay.
/// </summary>
public static class UIEffectModels
{
    public const string HookBannerKey = "UIParticle-FX_HookBanner";
    public const string RarityCommonKey = "UIParticle-FX_RarityImpact_Common";
    public const string RarityRareKey = "UIParticle-FX_RarityImpact_Rare";
    public const string RarityEpicKey = "UIParticle-FX_RarityImpact_Epic";
    public const string RarityLegendaryKey = "UIParticle-FX_RarityImpact_Legendary";
    public const string StarKey = "UIParticle-FX_StarImpact";
    public const string StarGreenKey = "UIParticle-FX_StarImpact_Green";
    public const string CoinKey = "UIParticle-FX_CoinImpact";
    public const string DuelIntroKey = "UIParticle-FX_FX_DuelIntroImpact";
    public const string DuelWinKey = "UIParticle-FX_FX_DuelWin";
    public const string DuelLoseKey = "UIParticle-FX_FX_DuelLose";
    public const string CardRevealKey = "UIParticle-FX_CardReveal";
    public const string PackImpactKey = "UIParticle-FX_PackImpact";
    public const string PackImpactBackgroundKey = "UIParticle-FX_PackImpactBackground";

    /// <summary>The picture every spark is drawn with.</summary>
    public const string SparkSpriteKey = "particle_spark_panel_XS";

    private static readonly Color Gold = Theme(Palette.Gold);
    private static readonly Color White = new(1f, 1f, 1f, 0.95f);

    public static IReadOnlyList<(string Key, Func<GameObject> Make)> All { get; } =
    [
        (HookBannerKey, HookBanner),
        (RarityCommonKey, () => Rarity(RarityCommonKey, 0)),
        (RarityRareKey, () => Rarity(RarityRareKey, 1)),
        (RarityEpicKey, () => Rarity(RarityEpicKey, 2)),
        (RarityLegendaryKey, () => Rarity(RarityLegendaryKey, 3)),
        (StarKey, () => Star(StarKey, Gold)),
        (StarGreenKey, () => Star(StarGreenKey, new Color(0.36f, 0.85f, 0.42f, 1f))),
        (CoinKey, Coin),
        (DuelIntroKey, () => Burst(DuelIntroKey, 60, 900f, 1.0f, 30f, [White, Gold, new Color(0.9f, 0.3f, 0.25f, 1f)])),
        (DuelWinKey, () => Burst(DuelWinKey, 90, 1000f, 1.4f, 32f, [Gold, White, new Color(0.4f, 0.8f, 1f, 1f)], gravity: 500f)),
        (DuelLoseKey, () => Burst(DuelLoseKey, 30, 350f, 1.0f, 26f, [new Color(0.55f, 0.6f, 0.68f, 1f), new Color(0.35f, 0.4f, 0.48f, 1f)], gravity: 300f)),
        (CardRevealKey, () => Burst(CardRevealKey, 40, 650f, 0.7f, 22f, [Gold, White])),
        (PackImpactKey, () => Burst(PackImpactKey, 36, 900f, 0.6f, 28f, [White, Gold], spread: 80f, damping: 0.4f)),
        (PackImpactBackgroundKey, () => Burst(PackImpactBackgroundKey, 70, 520f, 1.1f, 36f, [Theme(Palette.WaterShallow), White])),
    ];

    /// <summary>The banner's sparkle: it waits until its owner plays it, and stays for the next banner.</summary>
    public static GameObject HookBanner()
    {
        var effect = Burst(HookBannerKey, 50, 300f, 1.0f, 14f, [Gold, White], stopAction: ParticleSystemStopAction.None);
        effect.GetComponent<UIParticleSystem>()!.PlayOnAwake = false;
        return effect;
    }

    /// <summary>A ring of sparks in the rarity's colours; rarer fish throw more of them, further.</summary>
    public static GameObject Rarity(string key, int rarity)
    {
        var (light, dark) = Ui.Theme.Theme.Colors.Rarity(rarity);
        return Burst(key, 24 + rarity * 16, 500f + rarity * 160f, 0.9f + rarity * 0.15f, 26f, [light, dark, White]);
    }

    public static GameObject Star(string key, Color color) => Burst(key, 18, 420f, 0.6f, 18f, [color, White]);

    /// <summary>Coins thrown up and falling back.</summary>
    public static GameObject Coin() => Burst(CoinKey, 16, 600f, 0.9f, 26f, [Gold, Theme(Palette.Shade(Palette.Gold, 0.8f))],
        gravity: 1400f, spread: 50f, damping: 0.6f);

    private static GameObject Burst(string key, int count, float speed, float lifetime, float size, Color[] colors,
        float gravity = 0f, float spread = 180f, float damping = 0.15f,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Destroy)
    {
        var obj = UIObject.Create(key);
        obj.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var system = obj.AddComponent<UIParticleSystem>();
        system.Duration = 0.1f;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.StartSpeed = speed;
        system.StartLifetime = lifetime;
        system.StartSize = size;
        system.Gravity = gravity;
        system.SpreadAngle = spread;
        system.Damping = damping;
        system.StopAction = stopAction;
        system.Seed = key.Length * 7919 + count;
        // A small white rounded square reads as a soft dot once tinted and shrunk.
        system.Sprite = ArtContent.SpriteOf(SparkSpriteKey);
        foreach (var color in colors)
        {
            system.Colors.Add(color);
        }
        return obj;
    }

    private static Color Theme(Vector4 colour) => Ui.Theme.Theme.Colors.Of(colour);
}
