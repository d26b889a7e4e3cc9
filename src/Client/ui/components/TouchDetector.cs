using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Watches the primary pointer (the mouse on a desktop, the first finger on a touchscreen) once per frame and
/// announces presses, releases and drags through static events, so that popups and headers can react to a tap
/// anywhere. One detector runs for the application: it survives scene loads, and a second one removes itself.
/// Subscribers of the static events must unsubscribe when they go away.
/// </summary>
/// <remarks>
/// Within a frame the events come in the order: clicked, then drag ended (on a release) or drag started and drag
/// in progress (while pressed). Positions are screen pixels from the lower-left corner (Y up).
/// </remarks>
public sealed class TouchDetector : Behaviour
{
    /// <summary>How far in pixels the finger must be from where it pressed for the press to count as a drag.</summary>
    public const float DragStartDistance = 0.5f;

    private bool _isPressed;
    private Vector2 _initialPosition;
    private bool _dragStarted;

    /// <summary>Raised with true when the screen is pressed and false when it is released.</summary>
    public static event Action<bool>? OnScreenClicked;

    /// <summary>Raised once per press, the first frame the finger is away from where it pressed.</summary>
    public static event Action<DragInfoData>? OnDragStarted;

    /// <summary>Raised at every release, whether a drag began or not.</summary>
    public static event Action<DragInfoData>? OnDragEnded;

    /// <summary>Raised every frame the finger is held away from where it pressed.</summary>
    public static event Action? OnDragInProgress;

    /// <summary>The detector that runs; none before the first one's first frame.</summary>
    public static TouchDetector? Instance { get; private set; }

    /// <summary>Adds a detector to a scene (the first scene, so that it runs from the start); it then keeps itself across loads.</summary>
    public static TouchDetector AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = new GameObject(nameof(TouchDetector));
        scene.Add(obj);
        return obj.AddComponent<TouchDetector>();
    }

    protected override void Start()
    {
        // One detector per game: a later one, from another load of the first scene, gives way. A detector of another
        // engine runtime (a test's earlier host) is not this game's.
        if (Instance is { IsDestroyed: false } other && other != this && other.Runtime == Runtime)
        {
            GameObject.Destroy(this);
            return;
        }
        Instance = this;
        Runtime.Scenes.KeepAcrossLoads(Transform.Root.GameObject);
    }

    protected override void Update()
    {
        if (Instance != this)
        {
            return;
        }
        var input = Runtime.Input;
        bool pressed = input.PointerPressed;
        var position = new Vector2(input.PointerPosition.X, Runtime.Screen.Height - input.PointerPosition.Y);
        if (pressed != _isPressed)
        {
            if (pressed)
            {
                _initialPosition = position;
            }
            else
            {
                _dragStarted = false;
                OnDragEnded?.Invoke(DragInfoAt(position));
            }
            _isPressed = pressed;
            OnScreenClicked?.Invoke(pressed);
        }
        if (_isPressed && Vector2.Distance(_initialPosition, position) >= DragStartDistance)
        {
            if (!_dragStarted)
            {
                _dragStarted = true;
                OnDragStarted?.Invoke(DragInfoAt(position));
            }
            OnDragInProgress?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private DragInfoData DragInfoAt(Vector2 position)
    {
        var offset = position - _initialPosition;
        var direction = offset.Length() > 0.00001f ? Vector2.Normalize(offset) : Vector2.Zero;
        var dragDirection = MathF.Abs(direction.X) > MathF.Abs(direction.Y)
            ? direction.X > 0f ? DragDirection.Right : DragDirection.Left
            : direction.Y > 0f ? DragDirection.Up : DragDirection.Down;
        return new DragInfoData { Direction = dragDirection, Position = _initialPosition, DragDelta = offset.Length() };
    }

    /// <summary>Raises the click event as a touch would (the screens' tests drive tips with it).</summary>
    internal static void Raise(bool pressed) => OnScreenClicked?.Invoke(pressed);
}
