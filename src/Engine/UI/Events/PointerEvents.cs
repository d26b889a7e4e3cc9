/*
 * Finds handler components by interface type and calls them. GetEventHandler walks up the parents
 * to the nearest object that can take an event, Execute calls the handlers on one object, and
 * ExecuteHierarchy chains the two. The static delegates are passed as the call argument, and their
 * first parameter fixes T, so the delegate chosen also decides which interface is searched for. No
 * state is kept between calls.
 */
namespace Tidecall.Engine.UI;

/// <summary>Delivers pointer events to the handler components of objects.</summary>
public static class PointerEvents
{
    /// <summary>True when the object has an active handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject obj) where T : class, IEventSystemHandler
    {
        // Looks at components only; whether the object itself is active is left to the caller, as
        // GetEventHandler does.
        foreach (var component in obj.Components)
        {
            if (component is T && IsLiveHandler(component))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first object at or above <paramref name="start"/> with a handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var current = start?.Transform; current != null; current = current.Parent)
        {
            // An inactive object is passed over, but the walk goes on to its parents. With a label
            // inside a button, where only the button handles clicks, a start at the label returns
            // the button.
            if (current.GameObject.ActiveInHierarchy && CanHandle<T>(current.GameObject))
            {
                return current.GameObject;
            }
        }
        return null;
    }

    /// <summary>Calls every handler of <typeparamref name="T"/> on the object itself; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (target == null || !target.ActiveInHierarchy)
        {
            return false;
        }
        bool handled = false;
        // Iterates over a copy, because a handler may add or remove components while it runs.
        foreach (var component in target.Components.ToArray())
        {
            // Liveness is tested just before each call, so a handler destroyed or disabled by an
            // earlier one in this loop is skipped.
            if (component is T handler && IsLiveHandler(component))
            {
                // Set before the call, so a handler that throws still counts as having handled the
                // event.
                handled = true;
                try
                {
                    call(handler, eventData);
                }
                catch (Exception error)
                {
                    // With a runtime the error is logged and the remaining handlers still run;
                    // without one it reaches the caller and ends the loop.
                    if (target.Runtime is { } runtime)
                    {
                        runtime.Log.Unhandled(error, $"{component.GetType().Name} on \"{target.Name}\" failed");
                    }
                    else
                    {
                        throw;
                    }
                }
            }
        }
        return handled;
    }

    /// <summary>Delivers to the first object at or above <paramref name="start"/> that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData eventData,
        Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        // Only the nearest handling object receives the event; its ancestors don't, even if they
        // have handlers of T.
        return target != null && Execute(target, eventData, call) ? target : null;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = (h, e) => h.OnPointerDown(e);

    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = (h, e) => h.OnPointerUp(e);

    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = (h, e) => h.OnPointerClick(e);

    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag =
        (h, e) => h.OnInitializePotentialDrag(e);

    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, e) => h.OnBeginDrag(e);

    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, e) => h.OnDrag(e);

    public static readonly Action<IScrollHandler, PointerEventData> Scroll = (h, e) => h.OnScroll(e);

    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, e) => h.OnEndDrag(e);

    /// <summary>
    /// Components that aren't Behaviours have no Enabled flag to test, so they count as live until
    /// destroyed.
    /// </summary>
    private static bool IsLiveHandler(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.Enabled);
}
