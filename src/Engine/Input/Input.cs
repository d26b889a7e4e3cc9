using System.Numerics;

namespace Tidecall.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Delete,
    Home,
    End,
}

/// <summary>
/// One input event delivered by a host; applied at the start of the next frame. A scroll carries the mouse
/// wheel's steps in <see cref="ScrollDelta"/> (positive Y: away from the player, towards the top of the content;
/// positive X: to the right) at the pointer's position.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, char Character = '\0',
    Vector2 ScrollDelta = default);

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Text,
    Scroll,
}

/// <summary>
/// Input state of the current frame: the primary pointer (mouse or first finger) and the keyboard.
/// Hosts queue events from any thread; the runtime applies them in the input phase.
/// </summary>
public sealed class InputState
{
    private readonly Queue<InputEvent> _queue = new();
    private readonly object _gate = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _releasedThisFrame = new();
    private readonly List<char> _text = new();
    private Vector2 _previousPosition;

    /// <summary>Screen position of the primary pointer, in pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerDownThisFrame { get; private set; }

    public bool PointerUpThisFrame { get; private set; }

    /// <summary>Number of fingers down: the primary pointer counts as one.</summary>
    public int TouchCount => PointerPressed ? 1 : 0;

    public bool KeyboardPresent { get; set; } = true;

    /// <summary>Mouse wheel steps this frame (see <see cref="InputEvent.ScrollDelta"/>).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TextThisFrame => _text;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _pressedThisFrame.Contains(key);

    public bool GetKeyUp(Key key) => _releasedThisFrame.Contains(key);

    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    /// <summary>Events applied in the current frame, in order (the UI event system reads them).</summary>
    public IReadOnlyList<InputEvent> EventsThisFrame => _frameEvents;

    private readonly List<InputEvent> _frameEvents = new();

    public void Enqueue(InputEvent inputEvent)
    {
        lock (_gate)
        {
            _queue.Enqueue(inputEvent);
        }
    }

    internal void BeginFrame()
    {
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _text.Clear();
        _frameEvents.Clear();
        PointerDownThisFrame = false;
        PointerUpThisFrame = false;
        ScrollDelta = Vector2.Zero;
        lock (_gate)
        {
            while (_queue.Count > 0)
            {
                Apply(_queue.Dequeue());
            }
        }
        PointerDelta = PointerPosition - _previousPosition;
        _previousPosition = PointerPosition;
    }

    private void Apply(InputEvent e)
    {
        _frameEvents.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if (!PointerPressed)
                {
                    _previousPosition = e.Position;
                }
                PointerPressed = true;
                PointerDownThisFrame = true;
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                PointerPressed = false;
                PointerUpThisFrame = true;
                break;
            case InputEventKind.KeyDown:
                if (_held.Add(e.Key))
                {
                    _pressedThisFrame.Add(e.Key);
                }
                break;
            case InputEventKind.KeyUp:
                if (_held.Remove(e.Key))
                {
                    _releasedThisFrame.Add(e.Key);
                }
                break;
            case InputEventKind.Text:
                _text.Add(e.Character);
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.ScrollDelta;
                break;
        }
    }
}
