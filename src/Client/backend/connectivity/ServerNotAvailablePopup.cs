using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Backend.Connectivity;

/// <summary>
/// The full-screen overlay that tells the player the server is not available: shown, and taking every tap,
/// while the connectivity probe finds the device offline; hidden when it is back, which also lowers the input
/// blocker that a call cut off by the outage may have left up. It survives scene loads, and ending it ends the
/// repeating probe.
/// </summary>
public sealed class ServerNotAvailablePopup : Behaviour
{
    /// <summary>The overlay's group: its opacity, touch blocking and interactivity are switched together.</summary>
    [UI.MVVM.Authored]
    internal CanvasGroup? _serverNotAvailablePopup;

    /// <summary>The probe listened to: the game's own, unless another is set before the object comes to life.</summary>
    public ConnectivityProbe Probe { get; set; } = InternetChecker.Probe;

    /// <summary>True while the overlay covers the screen.</summary>
    public bool IsShown => _serverNotAvailablePopup is { Alpha: > 0f };

    protected override void Awake()
    {
        Runtime.Scenes.KeepAcrossLoads(Transform.Root.GameObject);
    }

    protected override void OnEnable()
    {
        Probe.OnInternetConnectionChanged += OnInternetConnectionChanged;
        // An overlay made after the probe has answered (a new start-up while offline) shows that answer at once
        // rather than waiting for a change that may never come.
        if (Probe.Status != InternetStatus.NOT_DETERMINED)
        {
            Show(!Probe.HasInternet);
        }
    }

    protected override void OnDisable() => Probe.OnInternetConnectionChanged -= OnInternetConnectionChanged;

    protected override void OnDestroy() => Probe.CancleRepeatCheck();

    private void OnInternetConnectionChanged(InternetStatus status)
    {
        // The probe answers on the thread that asked; the overlay and the blocker change only on this game's own.
        if (GameObject.Runtime is { } runtime && EngineRuntime.Current != runtime)
        {
            runtime.MainThread.Post(_ =>
            {
                if (!IsDestroyed)
                {
                    OnInternetConnectionChanged(status);
                }
            }, null);
            return;
        }
        bool offline = !Probe.HasInternet;
        Show(offline);
        if (!offline)
        {
            UIBlocker.InstanceIn(Runtime)?.DeactivateBlocker();
        }
    }

    private void Show(bool shown)
    {
        if (_serverNotAvailablePopup == null)
        {
            return;
        }
        _serverNotAvailablePopup.Alpha = shown ? 1f : 0f;
        _serverNotAvailablePopup.BlocksRaycasts = shown;
        _serverNotAvailablePopup.Interactable = shown;
    }
}
