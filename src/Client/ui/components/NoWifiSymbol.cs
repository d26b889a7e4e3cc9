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

    /// <summary>The first symbol created; later ones do not replace it while it exists in a live scene.</summary>
    public static NoWifiSymbol? Instance { get; private set; }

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
        if (Instance == null || Instance.IsDestroyed || Instance.GameObject.Scene is not { IsLive: true })
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
