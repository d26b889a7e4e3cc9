using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// What the carousels that come to rest with one item in the centre share: the tuning an author may set, the state
/// of the drag that moves them, and the notices of the item they highlight and the item they select.
/// </summary>
public abstract class AutoSelectScroll : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [Authored(Optional = true)]
    internal float _itemSpacing = 40f;

    /// <summary>Arrival tolerance as a fraction of the item width.</summary>
    [Authored(Optional = true)]
    internal float _stopDragDelimeter = 0.02f;

    /// <summary>Fraction of the way at which slowing starts.</summary>
    [Authored(Optional = true)]
    internal float _slowDragFactor = 0.6f;

    [Authored(Optional = true)]
    internal float _maxStillSpeed = 120f;

    internal DragType _positiveDrag = DragType.Neutral;
    internal bool _isDraging;
    internal float _childWidth;
    internal float _minDragPosition;
    internal float _maxDragPosition;
    internal Vector3 _startVelocityDrag;
    internal RectTransform? _highlightedItem;
    private protected float _prevEventDataPosX;
    private protected Vector2 _lastDragPosition;
    private protected Vector2 _contentStartPos;

    /// <summary>Raised when the carousel comes to rest on an item.</summary>
    public Action<SelectAndHighlightItemOnScrollEventArgs>? OnItemSelect { get; set; }

    /// <summary>Raised whenever another item enters the highlight zone.</summary>
    public Action<SelectAndHighlightItemOnScrollEventArgs>? OnItemHighlight { get; set; }

    /// <summary>The item rectangles, in order.</summary>
    public abstract IReadOnlyList<RectTransform> Items { get; }

    public abstract void OnPointerDown(PointerEventData eventData);

    public abstract void OnDrag(PointerEventData eventData);

    public abstract void OnPointerUp(PointerEventData eventData);
}
