namespace Tidecall.Engine.Audio;

/// <summary>
/// Named sounds grouped in categories with their own volumes and fades. Delays and fades run on
/// unscaled frame time, so slow motion does not stretch them.
/// </summary>
public interface IAudioToolkit
{
    /// <summary>Tells the toolkit how long a clip lasts; a sound whose clip it does not know plays until stopped.</summary>
    void RegisterClip(AudioClip clip);

    void RegisterSound(SoundItem sound);

    bool HasSound(string soundName);

    /// <summary>Plays a named sound from its start; an unknown name is logged and ignored.</summary>
    void Play(string soundName);

    /// <summary>Plays a named sound at a volume factor (0 to 1) after a delay in seconds.</summary>
    void Play(string soundName, float volume, float delaySeconds);

    /// <summary>Stops every voice of a named sound, delayed ones included.</summary>
    void Stop(string soundName);

    bool IsPlaying(string soundName);

    /// <summary>Volume of a category, 0 to 1 (1 for a category never set).</summary>
    float GetCategoryVolume(string category);

    void SetCategoryVolume(string category, float volume);

    /// <summary>
    /// Raises a category from silence to its volume over <paramref name="seconds"/>. With
    /// <paramref name="stopCurrentFadeOut"/>, a fade-out of the category in progress is cancelled; without it,
    /// that fade-out goes on and still stops the category's sounds when it ends.
    /// </summary>
    void FadeInCategory(string category, float seconds, bool stopCurrentFadeOut);

    /// <summary>Lowers a category to silence over <paramref name="seconds"/>, then stops its sounds. With
    /// <paramref name="stopCurrentFadeIn"/>, a fade-in in progress is cancelled first (the category stays at its
    /// current level until the fade-out takes it down).</summary>
    void FadeOutCategory(string category, float seconds, bool stopCurrentFadeIn);

    /// <summary>Cancels both fades of a category; it returns to its full volume.</summary>
    void CancelFades(string category);

    /// <summary>The level (0 to 1) that fades currently apply to a category.</summary>
    float GetCategoryFadeLevel(string category);
}

/// <summary>The audio toolkit of the engine, playing through an <see cref="IAudioOutput"/>.</summary>
public sealed class AudioToolkit : EngineSystem, IAudioToolkit
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundItem> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingSoundsReported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CategoryState> _categories = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();

    public AudioToolkit(IAudioOutput? output = null)
    {
        Output = output ?? new SilentAudioOutput();
    }

    public IAudioOutput Output { get; }

    private sealed class CategoryState
    {
        public float Volume = 1f;
        public float FadeIn = 1f;
        public float FadeInRate;
        public float FadeOut = 1f;
        public float FadeOutRate;

        public float Level => FadeIn * FadeOut;
    }

    private sealed class Voice(SoundItem sound, float volume, float delay)
    {
        public SoundItem Sound { get; } = sound;
        public float PlayVolume { get; } = volume;
        public float Delay { get; set; } = delay;
        public float Elapsed { get; set; }
        public int? Id { get; set; }
        public float LastVolume { get; set; } = -1f;
    }

    public void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public void RegisterSound(SoundItem sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        _sounds[sound.Name] = sound;
    }

    public bool HasSound(string soundName) => _sounds.ContainsKey(soundName);

    public void Play(string soundName) => Play(soundName, 1f, 0f);

    public void Play(string soundName, float volume, float delaySeconds)
    {
        if (!_sounds.TryGetValue(soundName, out var sound))
        {
            // Said once per name: a button without its sound would otherwise say so at every press.
            if (_missingSoundsReported.Add(soundName))
            {
                Runtime.Log.Warning($"[Audio] No sound is named \"{soundName}\".");
            }
            return;
        }
        var voice = new Voice(sound, Math.Clamp(volume, 0f, 1f), MathF.Max(0f, delaySeconds));
        _voices.Add(voice);
        if (voice.Delay <= 0f)
        {
            Start(voice);
        }
    }

    public void Stop(string soundName)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Sound.Name == soundName)
            {
                End(i);
            }
        }
    }

    public bool IsPlaying(string soundName) => _voices.Any(v => v.Sound.Name == soundName && v.Id != null);

    public float GetCategoryVolume(string category) => _categories.TryGetValue(category, out var state) ? state.Volume : 1f;

    public void SetCategoryVolume(string category, float volume)
    {
        Category(category).Volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        ApplyVolumes();
    }

    public void FadeInCategory(string category, float seconds, bool stopCurrentFadeOut)
    {
        var state = Category(category);
        if (stopCurrentFadeOut)
        {
            state.FadeOut = 1f;
            state.FadeOutRate = 0f;
        }
        if (seconds <= 0f)
        {
            state.FadeIn = 1f;
            state.FadeInRate = 0f;
        }
        else
        {
            state.FadeIn = 0f;
            state.FadeInRate = 1f / seconds;
        }
        ApplyVolumes();
    }

    public void FadeOutCategory(string category, float seconds, bool stopCurrentFadeIn)
    {
        var state = Category(category);
        if (stopCurrentFadeIn)
        {
            state.FadeInRate = 0f;
        }
        if (seconds <= 0f)
        {
            FinishFadeOut(category, state);
        }
        else
        {
            state.FadeOutRate = state.FadeOut / seconds;
        }
        ApplyVolumes();
    }

    public void CancelFades(string category)
    {
        var state = Category(category);
        state.FadeIn = state.FadeOut = 1f;
        state.FadeInRate = state.FadeOutRate = 0f;
        ApplyVolumes();
    }

    public float GetCategoryFadeLevel(string category) => _categories.TryGetValue(category, out var state) ? state.Level : 1f;

    /// <summary>Number of voices playing or waiting for their delay.</summary>
    public int VoiceCount => _voices.Count;

    protected internal override void OnUpdate()
    {
        float delta = Runtime.Time.UnscaledDeltaTime;
        foreach (var (name, state) in _categories)
        {
            if (state.FadeInRate > 0f)
            {
                state.FadeIn = MathF.Min(1f, state.FadeIn + state.FadeInRate * delta);
                if (state.FadeIn >= 1f)
                {
                    state.FadeInRate = 0f;
                }
            }
            if (state.FadeOutRate > 0f)
            {
                state.FadeOut = MathF.Max(0f, state.FadeOut - state.FadeOutRate * delta);
                if (state.FadeOut <= 0f)
                {
                    FinishFadeOut(name, state);
                }
            }
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Id == null)
            {
                voice.Delay -= delta;
                if (voice.Delay <= 0f)
                {
                    Start(voice);
                }
                continue;
            }
            voice.Elapsed += delta;
            if (!voice.Sound.Loop && _clips.TryGetValue(voice.Sound.ClipName, out var clip) && voice.Elapsed >= clip.LengthSeconds)
            {
                // The output has finished the clip on its own; only forget the voice.
                _voices.RemoveAt(i);
            }
        }
        ApplyVolumes();
    }

    protected internal override void OnShutdown()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            End(i);
        }
    }

    private void FinishFadeOut(string category, CategoryState state)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Sound.Category == category)
            {
                End(i);
            }
        }
        // Silence was reached and the sounds are gone; the next sound of the category plays at full level.
        state.FadeOut = 1f;
        state.FadeOutRate = 0f;
    }

    private CategoryState Category(string category)
    {
        ArgumentNullException.ThrowIfNull(category);
        if (!_categories.TryGetValue(category, out var state))
        {
            state = new CategoryState();
            _categories[category] = state;
        }
        return state;
    }

    private float EffectiveVolume(Voice voice)
    {
        var state = _categories.GetValueOrDefault(voice.Sound.Category);
        float category = state == null ? 1f : state.Volume * state.Level;
        return Math.Clamp(voice.Sound.Volume * voice.PlayVolume * category, 0f, 1f);
    }

    private void Start(Voice voice)
    {
        float volume = EffectiveVolume(voice);
        voice.Id = Output.Play(voice.Sound.ClipName, volume, voice.Sound.Loop);
        voice.LastVolume = volume;
    }

    private void End(int index)
    {
        var voice = _voices[index];
        _voices.RemoveAt(index);
        if (voice.Id is { } id)
        {
            Output.Stop(id);
        }
    }

    private void ApplyVolumes()
    {
        foreach (var voice in _voices)
        {
            if (voice.Id is not { } id)
            {
                continue;
            }
            float volume = EffectiveVolume(voice);
            if (MathF.Abs(volume - voice.LastVolume) > 1e-6f)
            {
                Output.SetVolume(id, volume);
                voice.LastVolume = volume;
            }
        }
    }
}
