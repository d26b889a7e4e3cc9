using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The full-screen fade with its spinner that screens raise while they work. The first panel created in a game is
/// that game's <see cref="Instance"/>. It catches every tap from the start of a show to the end of a hide.
/// </summary>
public sealed class FadePanel : Behaviour
{
    // One per game: games side by side in one process (the tests run several) never reach each other's panel.
    private static readonly RuntimeLocal<FadePanel> s_instances = new();

    [Authored]
    internal CanvasGroup? _canvasGroup;

    [Authored(Optional = true)]
    internal Loader? _loader;

    internal float _fadeDuration = 0.3f;

    // A panel that veils one part of a screen (the catch panel's collect button) must never become the
    // screen-wide panel that others reach through Instance.
    internal bool _registersAsInstance = true;

    private readonly Fade _fade = new();

    /// <summary>The first screen-wide fade panel created in the game whose frame runs on this thread, while it lives.</summary>
    public static FadePanel? Instance => EngineRuntime.Current is { } runtime ? InstanceIn(runtime) : null;

    /// <summary>The first screen-wide fade panel created in <paramref name="runtime"/>, while it lives.</summary>
    public static FadePanel? InstanceIn(EngineRuntime runtime) => s_instances.In(runtime) is { IsDestroyed: false } panel ? panel : null;

    protected override void Awake()
    {
        if (_registersAsInstance && InstanceIn(Runtime) == null)
        {
            s_instances.Set(Runtime, this);
        }
    }

    public void InstantShowFadePanel()
    {
        _fade.InstantShow(_canvasGroup);
        _loader?.EnableLoader();
    }

    public void InstantHideFadePanel()
    {
        _fade.InstantHide(_canvasGroup);
        _loader?.DisableLoader();
    }

    public Task ShowFadePanelAsync() => ShowFadePanelAsync(0f);

    /// <summary>Fades in, then waits <paramref name="additionalFadePanelTime"/> seconds more.</summary>
    public async Task ShowFadePanelAsync(float additionalFadePanelTime)
    {
        _loader?.EnableLoader();
        await _fade.ShowAsync(this, _canvasGroup, _fadeDuration);
        await Fade.ExtraTimeAsync(this, additionalFadePanelTime);
    }

    public Task HideFadePanelAsync() => HideFadePanelAsync(0f);

    /// <summary>Waits <paramref name="additionalFadePanelTime"/> seconds, then fades out.</summary>
    public async Task HideFadePanelAsync(float additionalFadePanelTime)
    {
        await Fade.ExtraTimeAsync(this, additionalFadePanelTime);
        await _fade.HideAsync(this, _canvasGroup, _fadeDuration);
        _loader?.DisableLoader();
    }
}

/// <summary>A full-screen fade without spinner.</summary>
public sealed class FadeOverlay : Behaviour
{
    [Authored]
    internal CanvasGroup? _canvasGroup;

    internal float _fadeDuration = 0.3f;

    private readonly Fade _fade = new();

    public Task ShowAsync() => _fade.ShowAsync(this, _canvasGroup, _fadeDuration);

    public Task HideAsync() => _fade.HideAsync(this, _canvasGroup, _fadeDuration);

    public void InstantShow() => _fade.InstantShow(_canvasGroup);

    public void InstantHide() => _fade.InstantHide(_canvasGroup);
}

/// <summary>
/// The fade both panels share: one elapsed time, advanced by the frame time once per frame, clamped to the
/// duration. Hiding keeps the alpha it found for the first quarter of the fade, then falls from 0.75 to 0.
/// </summary>
internal sealed class Fade
{
    internal const float MaxAlpha = 1f;
    internal const float FadeOutThreshold = 0.25f;

    private float _elapsedTime;

    public async Task ShowAsync(Behaviour owner, CanvasGroup? group, float duration)
    {
        if (group != null)
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
        while (_elapsedTime < duration)
        {
            _elapsedTime = Math.Clamp(_elapsedTime + owner.Time.DeltaTime, 0f, duration);
            if (group != null)
            {
                group.Alpha = _elapsedTime / duration;
            }
            await owner.Runtime.Frames.NextFrame();
        }
        _elapsedTime = 0f;
    }

    public async Task HideAsync(Behaviour owner, CanvasGroup? group, float duration)
    {
        while (_elapsedTime < duration)
        {
            _elapsedTime = Math.Clamp(_elapsedTime + owner.Time.DeltaTime, 0f, duration);
            float share = _elapsedTime / duration;
            if (group != null && share >= FadeOutThreshold)
            {
                group.Alpha = MaxAlpha - share;
            }
            await owner.Runtime.Frames.NextFrame();
        }
        _elapsedTime = 0f;
        if (group != null)
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
    }

    public void InstantShow(CanvasGroup? group)
    {
        if (group != null)
        {
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
            group.Interactable = true;
        }
    }

    public void InstantHide(CanvasGroup? group)
    {
        if (group != null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
    }

    /// <summary>The extra wait of the fade panel: whole milliseconds, halves to even, in game time.</summary>
    public static Task ExtraTimeAsync(Behaviour owner, float seconds)
    {
        double milliseconds = Math.Round(seconds * 1000.0, MidpointRounding.ToEven);
        return milliseconds > 0 ? owner.Runtime.Frames.Delay((float)(milliseconds / 1000.0)) : Task.CompletedTask;
    }
}
