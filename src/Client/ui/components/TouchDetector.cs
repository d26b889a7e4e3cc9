using Tidecall.Engine;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Watches the primary touch once per frame and tells any listener when it changes between pressed and
/// released anywhere on the screen, so that bubbles and tips can close on the next touch.
/// </summary>
public sealed class TouchDetector : Behaviour
{
    private bool _isPressed;

    /// <summary>Raised with true when the primary touch goes down and false when it comes up; listeners unsubscribe when they go away.</summary>
    public static event Action<bool>? OnScreenClicked;

    /// <summary>The detector of the running game, none before its first frame.</summary>
    public static TouchDetector? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            GameObject.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void Update()
    {
        bool pressed = Runtime.Input.PointerPressed;
        if (pressed == _isPressed)
        {
            return;
        }
        _isPressed = pressed;
        OnScreenClicked?.Invoke(pressed);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Raises the event as a touch would (the screens' tests drive tips with it).</summary>
    internal static void Raise(bool pressed) => OnScreenClicked?.Invoke(pressed);
}
