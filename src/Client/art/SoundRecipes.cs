using Helpers.Audio;

namespace Tidecall.Client.Art;

/// <summary>
/// Sounds made in code where the game has no sound file: a button click, a splash, the reel's ratchet and
/// the fishing screens' chime, fail tone and combo blip, and the level-up fanfare. Each is mono samples in -1..1 at
/// <see cref="SampleRate"/>, the same on every run; <see cref="Sounds"/> names the clip each sound plays.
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
    ];

    /// <summary>The sounds the game plays by name (<see cref="SoundEffect"/>) and the clip made here that each plays.</summary>
    public static IReadOnlyList<(string SoundName, string ClipName)> Sounds { get; } =
    [
        (SoundEffect.ButtonClick, "Click"),
        (SoundEffect.NewFish, "Chime"),
        (SoundEffect.FailScreen, "FailTone"),
        (SoundEffect.ComboBar, "Blip"),
        ("Rewards", "Chime"),
        ("PackHit", "Splash"),
        ("OpenPack", "Reel"),
        ("RevealCard", "Click"),
        ("RevealCardHit", "Blip"),
        ("CardSummary", "Click"),
        ("SummaryCardWin", "Chime"),
        ("LeaderboardTick", "Click"),
        (SoundEffect.LevelUp, "Fanfare"),
    ];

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
