using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Input;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>
/// The device's back key (Escape on a desktop). It presses the way back that is on top and in reach of a tap: the
/// close or cancel control of the topmost popup, or else the back arrow of the screen (the screen's own, or the
/// navigation bar's), exactly as a tap on it would, with its sound and its handler. Where nothing on display offers
/// a way back, it goes back through the router's back stack, unless something that offers none (the terms, a loader,
/// a popup that must be answered) covers the screen; at the root of the back stack it does nothing. A text field
/// being typed in keeps the key to itself.
/// </summary>
public sealed class BackKey : EngineSystem
{
    /// <summary>The names the layouts give the controls that lead back: close and cancel buttons, back arrows.</summary>
    public static readonly IReadOnlySet<string> WayBackNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "Back", "BackButton", "SafeButton", "Close", "CloseButton", "Cancel", "CancelButton", "DeclineButton",
    };

    /// <summary>The router whose back stack the key falls back on; the latest one built (a reload builds another).</summary>
    public ViewManager? Router { get; set; }

    /// <summary>The runtime's back key, added when missing.</summary>
    public static BackKey Get(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem<BackKey>() ?? runtime.AddSystem(new BackKey());
    }

    protected override void OnUpdate()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape))
        {
            GoBack();
        }
    }

    /// <summary>Does what the back key does; true when it pressed a control or went back.</summary>
    public bool GoBack()
    {
        if (Runtime.FindObjectsByType<TextInput>().Any(field => field.IsFocused))
        {
            return false;
        }
        var events = EventSystem.Get(Runtime);
        if (TopmostWayBack(events) is { } control)
        {
            Press(control);
            return true;
        }
        if (Router is not { } router || router.Backstack.Count <= 1 || router.ActiveView is not Component screen || !router.ActiveView.IsVisible())
        {
            return false;
        }
        // A popup without a way back of its own (one that must be answered, a loader) keeps the screen where it is.
        var centre = new Vector2(Runtime.Screen.Width / 2f, Runtime.Screen.Height / 2f);
        if (events.Raycast(centre)?.GameObject is { } hit && !IsUnder(hit, screen.GameObject))
        {
            return false;
        }
        router.GoBack();
        // The screen gone back to may be one of the navigation bar's: the bar shows it as its button would have.
        Runtime.FindFirstObjectByType<NavigationView>()?.SelectButtonOf(router.Backstack.Peek());
        return true;
    }

    /// <summary>The way-back control drawn last among those a tap at their centre would reach.</summary>
    private UIButton? TopmostWayBack(EventSystem events)
    {
        var candidates = Runtime.FindObjectsByType<UIButton>()
            .Where(button => WayBackNames.Contains(button.GameObject.Name) && button.IsActiveAndEnabled && button.IsInteractable)
            .ToList();
        if (candidates.Count == 0)
        {
            return null;
        }
        UIButton? topmost = null;
        int topmostOrder = -1;
        var drawOrder = DrawOrder();
        foreach (var button in candidates)
        {
            var centre = button.GameObject.GetRectTransform().WorldRect.Center;
            if (events.Raycast(centre)?.GameObject is not { } hit || !IsUnder(hit, button.GameObject))
            {
                continue;
            }
            int order = drawOrder.GetValueOrDefault(hit, -1);
            if (order > topmostOrder)
            {
                topmost = button;
                topmostOrder = order;
            }
        }
        return topmost;
    }

    private Dictionary<GameObject, int> DrawOrder()
    {
        var order = new Dictionary<GameObject, int>();
        var graphics = new List<Graphic>();
        foreach (var canvas in CanvasSystem.Get(Runtime).RootCanvasesInDrawOrder())
        {
            graphics.Clear();
            canvas.CollectGraphics(graphics);
            foreach (var graphic in graphics)
            {
                order[graphic.GameObject] = order.Count;
            }
        }
        return order;
    }

    private static void Press(UIButton control)
    {
        var press = new PointerEventData { EligibleForClick = true };
        PointerEvents.Execute(control.GameObject, press, PointerEvents.PointerDown);
        PointerEvents.Execute(control.GameObject, press, PointerEvents.PointerUp);
        PointerEvents.Execute(control.GameObject, press, PointerEvents.PointerClick);
    }

    private static bool IsUnder(GameObject obj, GameObject ancestor)
    {
        for (var current = obj.Transform; current != null; current = current.Parent)
        {
            if (current.GameObject == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
