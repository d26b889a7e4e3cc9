using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>
/// One press of the primary pointer as the UI sees it. Positions are in UI space: screen pixels from the
/// lower-left corner, Y-up. <see cref="Delta"/> is the movement since the previous pointer event.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the raycast hit at the press.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }

    /// <summary>The object the raycast hits now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that handled the press (pointer down, or else click), if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that handles drags of this press, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The click handler found at the press; a release over the same handler clicks it.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold and a drag began.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once something (a drag on another object) took the press away from the click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Mouse wheel steps of a scroll event (positive Y: towards the top of the content).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Time of the press, in unscaled game seconds.</summary>
    public double PressTime { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>Marks the pointer handler interfaces.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Takes the mouse wheel's steps while the pointer is over it.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Told at the press, before the drag threshold is crossed, that a drag may follow.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
