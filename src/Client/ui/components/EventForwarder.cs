using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Passes the drags of a scrollable element on to the objects above it, for drags in the direction the element
/// does not keep: a drag that begins mainly horizontal while vertical events are not routed, or mainly vertical
/// while horizontal events are not routed, goes to every ancestor, each taking it directly (it bubbles no further).
/// A begin with equal movement on both axes is never passed on.
/// </summary>
public sealed class EventForwarder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Authored(Optional = true)]
    internal bool _routeVerticalEvents;

    [Authored(Optional = true)]
    internal bool _routeHorizontalEvents;

    private readonly List<GameObject?> _targets = [];

    /// <summary>True while the current drag is passed on; the next drag begin decides again.</summary>
    public bool routeToParent { get; private set; }

    /// <summary>The objects that receive passed-on events: every ancestor, the nearest first.</summary>
    public IReadOnlyList<GameObject?> Targets => _targets;

    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        ForwardEventToTargets(eventData, PointerEvents.InitializePotentialDrag);

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        float dx = MathF.Abs(eventData.Delta.X);
        float dy = MathF.Abs(eventData.Delta.Y);
        if ((!_routeVerticalEvents && dx > dy) || (!_routeHorizontalEvents && dx < dy))
        {
            routeToParent = true;
            ForwardEventToTargets(eventData, PointerEvents.BeginDrag);
        }
        else
        {
            routeToParent = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            ForwardEventToTargets(eventData, PointerEvents.Drag);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent)
        {
            ForwardEventToTargets(eventData, PointerEvents.EndDrag);
        }
    }

    /// <summary>Delivers one kind of pointer event to each target's own handlers of that kind, in order.</summary>
    public void ForwardEventToTargets<T>(PointerEventData eventData, Action<T, PointerEventData> eventFunction)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventFunction);
        if (_targets.Count == 0)
        {
            throw new InvalidOperationException("No targets found to forward event to");
        }
        foreach (var target in _targets)
        {
            if (target != null)
            {
                PointerEvents.Execute(target, eventData, eventFunction);
            }
        }
    }

    protected override void Awake()
    {
        for (var ancestor = Transform.Parent; ancestor != null; ancestor = ancestor.Parent)
        {
            _targets.Add(ancestor.GameObject);
        }
    }
}
