using System.Numerics;
using Tidecall.Engine.Input;

namespace Tidecall.Engine.UI;

/// <summary>
/// Turns the primary pointer into UI events. A press raycasts to the topmost raycast-target graphic (canvas
/// groups that let raycasts through and masks are honoured) and delivers pointer down, then initialize-potential-
/// drag, each to the first handler upwards from the hit; moving past <see cref="DragThreshold"/> pixels begins a
/// drag; the release delivers pointer up, end drag, and a click when it lands on the press's click handler. The
/// mouse wheel scrolls the first scroll handler upwards from what lies under the pointer.
/// Added to the runtime by the first canvas; runs in the input phase.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private PointerEventData? _pointer;

    /// <summary>Distance in screen pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The press in progress, or none while the pointer is up.</summary>
    public PointerEventData? CurrentPointer => _pointer;

    /// <summary>The object the raycast hit at the most recent press.</summary>
    public GameObject? LastPressedObject { get; private set; }

    /// <summary>The runtime's event system, added when missing.</summary>
    public static EventSystem Get(EngineRuntime runtime) =>
        runtime.GetSystem<EventSystem>() ?? runtime.AddSystem(new EventSystem());

    /// <summary>Converts host pointer coordinates (pixels from the top-left) to UI space (Y-up).</summary>
    public Vector2 ScreenToUI(Vector2 screenPoint) => new(screenPoint.X, Runtime.Screen.Height - screenPoint.Y);

    /// <summary>The topmost graphic that takes pointer hits at a UI-space point, or none.</summary>
    public Graphic? Raycast(Vector2 uiPoint)
    {
        var canvases = CanvasSystem.Get(Runtime).RootCanvasesInDrawOrder();
        var graphics = new List<Graphic>();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            graphics.Clear();
            canvases[c].CollectGraphics(graphics);
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var graphic = graphics[i];
                if (graphic.RaycastTarget && graphic.Raycast(uiPoint) && CanvasGroup.AllowsRaycasts(graphic.GameObject) &&
                    GraphicRaycaster.AllowsHits(graphic.GameObject))
                {
                    return graphic;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The object of the nearest 3D collider under a UI-space point, on the ray from the main camera through it;
    /// none without a main camera or a collider there. Presses that hit no graphic go to it.
    /// </summary>
    public GameObject? RaycastScene(Vector2 uiPoint)
    {
        if (Runtime.Graphics.MainCamera is not { } camera)
        {
            return null;
        }
        var ray = camera.ScreenPointToRay(uiPoint);
        return Runtime.Physics.Raycast(ray, out _, camera.FarClipPlane)?.GameObject;
    }

    /// <summary>True when a graphic of the UI takes pointer hits at the host pointer position.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(ScreenToUI(screenPoint)) != null;

    protected internal override void OnInput()
    {
        var events = Runtime.Input.EventsThisFrame;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Press(ScreenToUI(e.Position));
                    break;
                case InputEventKind.PointerMove:
                    Move(ScreenToUI(e.Position));
                    break;
                case InputEventKind.PointerUp:
                    Release(ScreenToUI(e.Position));
                    break;
                case InputEventKind.Scroll:
                    Scroll(ScreenToUI(e.Position), e.ScrollDelta);
                    break;
            }
        }
    }

    private void Press(Vector2 position)
    {
        if (_pointer != null)
        {
            Release(position);
        }
        var hit = Raycast(position)?.GameObject ?? RaycastScene(position);
        LastPressedObject = hit;
        var data = new PointerEventData
        {
            Position = position,
            PressPosition = position,
            PointerPressRaycast = hit,
            PointerCurrentRaycast = hit,
            EligibleForClick = true,
            PressTime = Runtime.Time.UnscaledTime,
        };
        _pointer = data;
        data.PointerClick = PointerEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.PointerPress = PointerEvents.ExecuteHierarchy(hit, data, PointerEvents.PointerDown) ?? data.PointerClick;
        data.PointerDrag = PointerEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag != null)
        {
            data.Reset();
            PointerEvents.Execute(data.PointerDrag, data, PointerEvents.InitializePotentialDrag);
        }
    }

    /// <summary>The wheel goes to the first scroll handler at or above what lies under the pointer.</summary>
    private void Scroll(Vector2 position, Vector2 steps)
    {
        var hit = Raycast(position)?.GameObject;
        var data = new PointerEventData
        {
            Position = position,
            PressPosition = position,
            PointerCurrentRaycast = hit,
            ScrollDelta = steps,
            PressTime = Runtime.Time.UnscaledTime,
        };
        PointerEvents.ExecuteHierarchy(hit, data, PointerEvents.Scroll);
    }

    private void Move(Vector2 position)
    {
        if (_pointer is not { } data || position == data.Position)
        {
            return;
        }
        data.Delta = position - data.Position;
        data.Position = position;
        data.PointerCurrentRaycast = Raycast(position)?.GameObject;
        if (data.PointerDrag == null)
        {
            return;
        }
        if (!data.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.Reset();
            PointerEvents.Execute(data.PointerDrag, data, PointerEvents.BeginDrag);
            data.Dragging = true;
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                // The drag takes the press over: whatever was pressed is released and will not be clicked.
                data.Reset();
                PointerEvents.Execute(data.PointerPress, data, PointerEvents.PointerUp);
                data.PointerPress = null;
            }
            if (data.PointerClick != data.PointerDrag)
            {
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging)
        {
            data.Reset();
            PointerEvents.Execute(data.PointerDrag, data, PointerEvents.Drag);
        }
    }

    private void Release(Vector2 position)
    {
        Move(position);
        if (_pointer is not { } data)
        {
            return;
        }
        _pointer = null;
        data.Delta = Vector2.Zero;
        var hit = Raycast(position)?.GameObject;
        data.PointerCurrentRaycast = hit;
        if (data.PointerPress != null)
        {
            data.Reset();
            PointerEvents.Execute(data.PointerPress, data, PointerEvents.PointerUp);
        }
        var clickHandler = PointerEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.EligibleForClick && clickHandler != null && clickHandler == data.PointerClick)
        {
            data.Reset();
            PointerEvents.Execute(clickHandler, data, PointerEvents.PointerClick);
        }
        if (data.Dragging && data.PointerDrag != null)
        {
            data.Reset();
            PointerEvents.Execute(data.PointerDrag, data, PointerEvents.EndDrag);
        }
        data.Dragging = false;
    }
}
