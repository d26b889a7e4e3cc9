using System.Runtime.CompilerServices;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The blinking no-connection symbol. Screens show it for a while when a backend call has failed; repeated
/// calls extend the display, so only the last scheduled hide runs.
/// </summary>
public sealed class NoWifiSymbol : Behaviour
{
    private const float _defaultShowTime = 2.2f;

    [Authored]
    internal UIContainer? _uiViewComponent;

    [Authored]
    internal Animator? _animator;

    internal string _animationName = "BasicWiFiAnimation";

    private Routine? _scheduledHide;

    // One symbol per engine: games side by side in one process (tests) each blink their own.
    private static readonly ConditionalWeakTable<EngineRuntime, NoWifiSymbol> s_instances = new();

    /// <summary>
    /// The first symbol created in the engine whose frame runs on this thread; later ones do not replace it while
    /// it exists in a live scene. None outside a frame.
    /// </summary>
    public static NoWifiSymbol? Instance => EngineRuntime.Current is { } runtime ? InstanceIn(runtime) : null;

    /// <summary>The symbol of one engine, or none.</summary>
    public static NoWifiSymbol? InstanceIn(EngineRuntime runtime) =>
        s_instances.TryGetValue(runtime, out var symbol) && !symbol.IsDestroyed ? symbol : null;

    public bool IsVisible() => _uiViewComponent?.IsVisible ?? false;

    public void Show()
    {
        if (IsVisible())
        {
            return;
        }
        _uiViewComponent?.Show();
        if (_animator != null)
        {
            _animator.Enabled = true;
            _animator.Play(_animationName, 0, 0f);
        }
    }

    public void Hide()
    {
        if (!IsVisible())
        {
            return;
        }
        _uiViewComponent?.Hide();
        if (_animator != null)
        {
            _animator.Enabled = false;
        }
    }

    /// <summary>Shows the symbol and hides it <paramref name="seconds"/> of game time after the last such call.</summary>
    public void ShowAndBlink(float seconds = _defaultShowTime)
    {
        Show();
        StopRoutine(_scheduledHide);
        _scheduledHide = Invoke(Hide, seconds);
    }

    protected override void Awake()
    {
        // A symbol left behind in a scene that is no longer live is gone for the game.
        var current = InstanceIn(Runtime);
        if (current == null || current.GameObject.Scene is not { IsLive: true })
        {
            s_instances.AddOrUpdate(Runtime, this);
        }
    }

    protected override void OnDestroy()
    {
        if (GameObject.Runtime is { } runtime && s_instances.TryGetValue(runtime, out var symbol) && symbol == this)
        {
            s_instances.Remove(runtime);
        }
    }
}
