using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Watches the primary pointer (the mouse on a desktop, the first finger on a touchscreen) once per frame and
/// announces presses, releases and drags through static events, so that popups and headers can react to a tap
/// anywhere. One detector runs for each game: it survives scene loads, and a second one removes itself.
/// Subscribers of the static events must unsubscribe when they go away.
/// </summary>
/// <remarks>
/// Within a frame the events come in the order: clicked, then drag ended (on a release) or drag started and drag
/// in progress (while pressed). Positions are screen pixels from the lower-left corner (Y up). Games running
/// side by side in one process (the tests run several) each have their own detector, and a subscriber that is a
/// scene object hears only the detector of its own game, on its own game's main thread.
/// </remarks>
public sealed class TouchDetector : Behaviour
{
    /// <summary>How far in pixels the finger must be from where it pressed for the press to count as a drag.</summary>
    public const float DragStartDistance = 0.5f;

    private bool _isPressed;
    private Vector2 _initialPosition;
    private bool _dragStarted;

    private static readonly RuntimeLocal<TouchDetector> s_instances = new();

    /// <summary>Raised with true when the screen is pressed and false when it is released.</summary>
    public static event Action<bool>? OnScreenClicked;

    /// <summary>Raised once per press, the first frame the finger is away from where it pressed.</summary>
    public static event Action<DragInfoData>? OnDragStarted;

    /// <summary>Raised at every release, whether a drag began or not.</summary>
    public static event Action<DragInfoData>? OnDragEnded;

    /// <summary>Raised every frame the finger is held away from where it pressed.</summary>
    public static event Action? OnDragInProgress;

    /// <summary>The detector that runs in the game whose frame runs on this thread; none before its first frame, none off the main thread.</summary>
    public static TouchDetector? Instance => EngineRuntime.Current is { } runtime ? InstanceIn(runtime) : null;

    /// <summary>The detector that runs in <paramref name="runtime"/>; none before its first frame.</summary>
    public static TouchDetector? InstanceIn(EngineRuntime runtime) => s_instances.In(runtime) is { IsDestroyed: false } detector ? detector : null;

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
        // One detector per game: a later one, from another load of the first scene, gives way.
        if (InstanceIn(Runtime) is { } other && other != this)
        {
            GameObject.Destroy(this);
            return;
        }
        s_instances.Set(Runtime, this);
        Runtime.Scenes.KeepAcrossLoads(Transform.Root.GameObject);
    }

    protected override void Update()
    {
        if (InstanceIn(Runtime) != this)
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
                Announce(OnDragEnded, DragInfoAt(position));
            }
            _isPressed = pressed;
            Announce(OnScreenClicked, pressed);
        }
        if (_isPressed && Vector2.Distance(_initialPosition, position) >= DragStartDistance)
        {
            if (!_dragStarted)
            {
                _dragStarted = true;
                Announce(OnDragStarted, DragInfoAt(position));
            }
            foreach (var handler in HandlersOfThisGame(OnDragInProgress))
            {
                ((Action)handler)();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (GameObject.Runtime is { } runtime)
        {
            s_instances.Clear(runtime, this);
        }
    }

    private void Announce<T>(Action<T>? handlers, T argument)
    {
        foreach (var handler in HandlersOfThisGame(handlers))
        {
            ((Action<T>)handler)(argument);
        }
    }

    // A scene object of another game (tests run several side by side) hears its own game's detector, never this one.
    private IEnumerable<Delegate> HandlersOfThisGame(Delegate? handlers) =>
        handlers?.GetInvocationList().Where(handler =>
            handler.Target is not Component { IsDestroyed: false } component || component.GameObject.Runtime is not { } runtime || runtime == Runtime) ?? [];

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
