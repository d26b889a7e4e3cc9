using Helpers.Audio;
using Tidecall.Engine.Audio;

namespace Tidecall.Client.Art;

/// <summary>
/// Sounds made in code where the game has no sound file: a button click, a splash, the reel's ratchet, the
/// rod's swish, the lure's plop, the line snapping taut, coins, the water's ambience, and the screens' chime,
/// fail tone, combo blip and level-up fanfare. Each is mono samples in -1..1 at <see cref="SampleRate"/>, the
/// same on every run; <see cref="Sounds"/> names the clip each sound plays.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 44100;

    /// <summary>Every sound made in code, by the clip name the game plays it under.</summary>
    public static IReadOnlyList<(string ClipName, Func<float[]> Make)> All { get; } =
    [
        ("Click", Click),
        ("Splash", Splash),
        ("Reel", Reel),
        ("Chime", Chime),
        ("FailTone", FailTone),
        ("Blip", Blip),
        ("Fanfare", Fanfare),
        ("Swish", Swish),
        ("Plop", Plop),
        ("LineTaut", LineTaut),
        ("Coins", Coins),
        ("WaterAmbience", WaterAmbience),
    ];

    /// <summary>The looping sound of a location's water, played by the location scene's ambient tracks.</summary>
    public const string AmbientWater = "AmbientWater";

    /// <summary>
    /// Every sound the game plays by name (<see cref="SoundEffect"/> and the location scenes' ambient tracks): the clip
    /// made here that it plays, its category, and whether it loops.
    /// </summary>
    public static IReadOnlyList<SoundItem> Sounds { get; } =
    [
        Effect(SoundEffect.ButtonClick, "Click"),
        Effect(SoundEffect.NewFish, "Chime"),
        Effect(SoundEffect.FailScreen, "FailTone"),
        Effect(SoundEffect.ComboBar, "Blip"),
        Effect(SoundEffect.Rewards, "Chime"),
        Effect(SoundEffect.PackHit, "Splash"),
        Effect(SoundEffect.PackOpen, "Reel"),
        Effect(SoundEffect.RevealCard, "Click"),
        Effect(SoundEffect.RevealCardHit, "Blip"),
        Effect(SoundEffect.CardSummary, "Click"),
        Effect(SoundEffect.SummaryCardWin, "Chime"),
        Effect(SoundEffect.LeaderboardTick, "Click"),
        Effect(SoundEffect.LevelUp, "Fanfare"),
        Effect(SoundEffect.Cast, "Swish"),
        Effect(SoundEffect.LureHitWater, "Plop"),
        Effect(SoundEffect.HookOut, "LineTaut"),
        Effect(SoundEffect.ReelShort, "Reel"),
        new SoundItem(SoundEffect.Reeling, "Reel", AudioCategory.SoundEffects, Loop: true),
        Effect(SoundEffect.FishOutOfWater, "Splash"),
        Effect(SoundEffect.CatchWin, "Chime"),
        Effect(SoundEffect.CoinsSound, "Coins"),
        Effect(SoundEffect.StarsSound, "Blip"),
        Effect(SoundEffect.UpgradeFish, "Chime"),
        Effect(SoundEffect.EventWin, "Fanfare"),
        Effect(SoundEffect.EventWinLightning, "Splash"),
        Effect(SoundEffect.DuelStart, "Fanfare"),
        Effect(SoundEffect.DuelFinishHit, "Blip"),
        new SoundItem(AmbientWater, "WaterAmbience", AudioCategory.AmbientSound, Volume: 0.6f, Loop: true),
    ];

    private static SoundItem Effect(string name, string clipName) => new(name, clipName, AudioCategory.SoundEffects);

    /// <summary>The rod cutting the air: a band of noise that rises and falls in pitch and loudness.</summary>
    public static float[] Swish()
    {
        var samples = new float[SampleRate * 450 / 1000];
        var noise = new Random(41);
        float low = 0f, band = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float shape = MathF.Sin(MathF.PI * t / 0.45f);
            // The filter opens as the rod speeds up, so the hiss brightens at the middle of the stroke.
            float opening = 0.04f + 0.3f * shape;
            low += ((float)(noise.NextDouble() * 2 - 1) - low) * opening;
            band += (low - band) * 0.03f;
            samples[i] = Math.Clamp((low - band) * 2.2f * shape * shape, -1f, 1f) * 0.8f;
        }
        return samples;
    }

    /// <summary>A small lure dropping into water: a quick falling tone with a short wet tail.</summary>
    public static float[] Plop()
    {
        var samples = new float[SampleRate * 350 / 1000];
        var noise = new Random(53);
        float low = 0f;
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * MathF.PI * (520f - 380f * MathF.Min(t / 0.06f, 1f)) / SampleRate;
            float tone = MathF.Sin(phase) * MathF.Exp(-t * 30f) * MathF.Min(1f, t / 0.002f);
            low += ((float)(noise.NextDouble() * 2 - 1) - low) * 0.2f;
            float tail = low * MathF.Exp(-t * 14f) * MathF.Min(1f, t / 0.01f);
            samples[i] = Math.Clamp(tone * 0.8f + tail * 0.9f, -1f, 1f);
        }
        return samples;
    }

    /// <summary>The line snapping taut as the fish takes the hook: a plucked, quickly damped low string.</summary>
    public static float[] LineTaut()
    {
        var samples = new float[SampleRate * 300 / 1000];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float frequency = 180f + 60f * MathF.Exp(-t * 40f);
            float body = MathF.Sin(2 * MathF.PI * frequency * t) + 0.5f * MathF.Sin(4 * MathF.PI * frequency * t) + 0.25f * MathF.Sin(6 * MathF.PI * frequency * t);
            samples[i] = Math.Clamp(body * MathF.Exp(-t * 16f) * MathF.Min(1f, t / 0.002f) * 0.45f, -1f, 1f);
        }
        return samples;
    }

    /// <summary>A few coins landing one after another: short bright metallic pings.</summary>
    public static float[] Coins() =>
        Tones(520, [(2093f, 0f), (2637f, 0.07f), (2349.3f, 0.15f), (3136f, 0.24f)], decay: 18f, volume: 0.35f);

    /// <summary>
    /// Water lapping at the bank: low noise whose loudness swells in slow waves. The waves fit the length a whole
    /// number of times and the noise is cross-faded over its start, so the loop joins without a click.
    /// </summary>
    public static float[] WaterAmbience()
    {
        const float seconds = 6f;
        int length = (int)(SampleRate * seconds);
        int joint = SampleRate / 2;
        var noise = new Random(61);
        var raw = new float[length + joint];
        float low = 0f, lower = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            low += ((float)(noise.NextDouble() * 2 - 1) - low) * 0.08f;
            lower += (low - lower) * 0.01f;
            raw[i] = low - lower * 0.5f;
        }
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float sample = raw[i];
            if (i < joint)
            {
                // The end of the loop runs on past its length; its overhang fades into the start.
                float mix = i / (float)joint;
                sample = raw[i] * mix + raw[length + i] * (1f - mix);
            }
            float swell = 0.55f + 0.3f * MathF.Sin(2 * MathF.PI * 3f * t / seconds) + 0.15f * MathF.Sin(2 * MathF.PI * 5f * t / seconds + 1f);
            samples[i] = Math.Clamp(sample * 2.4f * swell, -1f, 1f);
        }
        return samples;
    }

    /// <summary>A bright rising arpeggio of three bell tones: a fish worth a banner.</summary>
    public static float[] Chime() => Tones(620, [(659.25f, 0f), (830.61f, 0.09f), (987.77f, 0.18f)], decay: 7f, volume: 0.45f);

    /// <summary>A rising major arpeggio that rings out on its octave: a new level.</summary>
    public static float[] Fanfare() =>
        Tones(1300, [(523.25f, 0f), (659.25f, 0.12f), (783.99f, 0.24f), (1046.5f, 0.38f), (783.99f, 0.38f)], decay: 3.2f, volume: 0.3f);

    /// <summary>Two falling, soft tones: the fish got away.</summary>
    public static float[] FailTone() => Tones(700, [(392f, 0f), (311.13f, 0.22f)], decay: 5f, volume: 0.4f);

    /// <summary>A short upward blip as the combo bar earns a praise.</summary>
    public static float[] Blip()
    {
        var samples = new float[SampleRate * 120 / 1000];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * MathF.PI * (700f + 900f * t / 0.12f) / SampleRate;
            samples[i] = MathF.Sin(phase) * MathF.Exp(-t * 22f) * MathF.Min(1f, t / 0.004f) * 0.5f;
        }
        return samples;
    }

    /// <summary>Bell-like notes (a tone and its octave) starting at their offsets in seconds, summed and clamped.</summary>
    private static float[] Tones(int milliseconds, (float Frequency, float Start)[] notes, float decay, float volume)
    {
        var samples = new float[SampleRate * milliseconds / 1000];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0f;
            foreach (var (frequency, start) in notes)
            {
                float local = t - start;
                if (local < 0f)
                {
                    continue;
                }
                float envelope = MathF.Min(1f, local / 0.005f) * MathF.Exp(-local * decay);
                sum += (MathF.Sin(2 * MathF.PI * frequency * local) + 0.3f * MathF.Sin(4 * MathF.PI * frequency * local)) * envelope;
            }
            samples[i] = Math.Clamp(sum * volume, -1f, 1f);
        }
        return samples;
    }

    /// <summary>A short, soft tick: a decaying high tone with a little noise at the attack.</summary>
    public static float[] Click()
    {
        var samples = new float[SampleRate * 40 / 1000];
        var noise = new Random(11);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Exp(-t * 160f);
            float tone = MathF.Sin(2 * MathF.PI * 1850f * t) * 0.6f + MathF.Sin(2 * MathF.PI * 3700f * t) * 0.2f;
            float attack = i < 90 ? (float)(noise.NextDouble() * 2 - 1) * 0.4f : 0f;
            samples[i] = (tone + attack) * envelope * 0.7f;
        }
        return samples;
    }

    /// <summary>Water breaking and settling: filtered noise with a quick rise and a long tail, and a low plop.</summary>
    public static float[] Splash()
    {
        var samples = new float[SampleRate * 900 / 1000];
        var noise = new Random(23);
        float low = 0f, band = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)(noise.NextDouble() * 2 - 1);
            // Two one-pole filters: the difference keeps the hiss of water without the harsh top.
            low += (white - low) * 0.35f;
            band += (low - band) * 0.05f;
            float rise = MathF.Min(1f, t / 0.012f);
            float envelope = rise * MathF.Exp(-t * 5.5f);
            float plop = MathF.Sin(2 * MathF.PI * (180f - 120f * MathF.Min(t * 8f, 1f)) * t) * MathF.Exp(-t * 18f);
            samples[i] = Math.Clamp(((low - band) * 1.6f * envelope) + plop * 0.5f, -1f, 1f) * 0.8f;
        }
        return samples;
    }

    /// <summary>One turn of the reel: a train of ratchet clicks, loopable.</summary>
    public static float[] Reel()
    {
        const int clicks = 8;
        var samples = new float[SampleRate * 400 / 1000];
        int spacing = samples.Length / clicks;
        var noise = new Random(37);
        for (int i = 0; i < samples.Length; i++)
        {
            int sinceClick = i % spacing;
            float t = sinceClick / (float)SampleRate;
            float envelope = MathF.Exp(-t * 300f);
            float body = MathF.Sin(2 * MathF.PI * 2400f * t) * 0.5f + (float)(noise.NextDouble() * 2 - 1) * 0.35f;
            samples[i] = body * envelope * 0.55f;
        }
        return samples;
    }
}
