using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// A scroll area inside another one: a drag that begins mainly along an axis it does not scroll goes up the
/// hierarchy from its parent (to the first ancestor that handles it) for the whole drag, so that, for example, a
/// horizontal carousel inside a vertical list lets vertical swipes move the list. Other drags scroll the area itself.
/// </summary>
public class ScrollAreaChild : ScrollView
{
    /// <summary>True while the current drag goes to the parent.</summary>
    public bool routeToParent { get; private set; }

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        PointerEvents.ExecuteHierarchy(Transform.Parent?.GameObject, eventData, PointerEvents.InitializePotentialDrag);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        float dx = MathF.Abs(eventData.Delta.X);
        float dy = MathF.Abs(eventData.Delta.Y);
        if ((!Horizontal && dx > dy) || (!Vertical && dx < dy))
        {
            routeToParent = true;
            PointerEvents.ExecuteHierarchy(Transform.Parent?.GameObject, eventData, PointerEvents.BeginDrag);
        }
        else
        {
            routeToParent = false;
            base.OnBeginDrag(eventData);
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            PointerEvents.ExecuteHierarchy(Transform.Parent?.GameObject, eventData, PointerEvents.Drag);
        }
        else
        {
            base.OnDrag(eventData);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            PointerEvents.ExecuteHierarchy(Transform.Parent?.GameObject, eventData, PointerEvents.EndDrag);
        }
        else
        {
            base.OnEndDrag(eventData);
        }
        routeToParent = false;
    }
}
