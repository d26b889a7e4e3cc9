/*
 * Runs a wrap-around picker in which taps, drags and flings end with an item centred.
 * PrepareInfinityScroll must come first and PrepareItemsPosition after it; until both have run
 * with at least one item and IsShown is set, Update does nothing. The pointer handlers record the
 * direction, and when the only finger lifts ClassifyRelease picks a target x for the content and a
 * starting velocity. Update then steers the scroll view to that target, wrapping and highlighting
 * items on the way, and Arrive re-bases the positions and raises OnItemSelect. These phases share
 * _isDraging, _initializeRemainingDistance and _maxDragPosition.
 */
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// A horizontal carousel that wraps around: it creates its items itself, moves an item that leaves one side of
/// the view to the other end, makes room around the highlighted item and, when it comes to rest, re-bases every
/// item so that the chosen one stands at x 0. Sits on the scroll view's object and counts the pointers down; a
/// second pointer stops it at once.
/// </summary>
public sealed class InfinityAutoSelectScroll : AutoSelectScroll
{
    [Authored]
    internal RectTransform? _contentRect;

    [Authored]
    internal RectTransform? _leftHighlightBorder;

    [Authored]
    internal RectTransform? _rightHighlightBorder;

    [Authored]
    internal RectTransform? _selectedBox;

    [Authored]
    internal RectTransform? _leftBorder;

    [Authored]
    internal RectTransform? _rightBorder;

    /// <summary>
    /// Fraction of an item's width that forms the slowing zone before the target: 0.04 of a 400
    /// wide item is 16 units.
    /// </summary>
    [Authored(Optional = true)]
    internal float _slowDragDelimeter = 0.04f;

    /// <summary>
    /// Share of the release velocity kept inside the slowing zone, so 1500 becomes 750.
    /// </summary>
    [Authored(Optional = true)]
    internal float _slowDragVelocityDelimeter = 0.5f;

    /// <summary>Seconds of release velocity projected for a fling.</summary>
    [Authored(Optional = true)]
    internal float _fullVelocityDelay = 0.3f;

    /// <summary>
    /// Serves as the speed after a tap, the lowest base speed of a fling, and the fastest release
    /// that can still count as a one-step drag.
    /// </summary>
    [Authored(Optional = true)]
    internal float _minDragSpeed = 1500f;

    [Authored(Optional = true)]
    internal float _swapToNearestSpeed = 1200f;

    [Authored(Optional = true)]
    internal float _velocityMultiplier = 1f;

    [Authored]
    internal CanvasGroup? _scrollBlockerCanvasGroup;

    /// <summary>
    /// Sets up to and including this size are doubled: 3 records give 6 items, while 4 give 4.
    /// </summary>
    [Authored(Optional = true)]
    internal int _minNumberOfNonDuplicatedItems = 3;

    private ScrollView? _scrollArea;
    /// <summary>
    /// Stays in creation order, since wrapping changes only the sibling order. Event indexes refer
    /// to this list, so for a doubled set of 3 they run from 0 to 5.
    /// </summary>
    internal List<RectTransform> _allScrollItemsList = null!;
    private readonly List<Component> _itemComponents = [];
    private bool _isRegionItemsInstantiated;
    private bool _regionItemPositioned;
    internal float _halfWidthDifference;
    internal int _fingerCount;
    private float _slowDownDragVelocity;
    /// <summary>
    /// True from a classified release until Arrive, a new first press or PrepareItemsPosition
    /// clears it. When it is false while _isDraging is also false, Update stops the movement.
    /// </summary>
    internal bool _initializeRemainingDistance;
    private bool _isFinalMaxDistanceSet;
    /// <summary>
    /// Changes only in PrepareItemsPosition and on arrival, whereas _highlightedItem already
    /// changes while items pass between the highlight borders.
    /// </summary>
    internal RectTransform? _chosenItem;
    private RectTransform? _prevHighlightedItem;

    /// <summary>The carousel is on screen; it does nothing per frame while false.</summary>
    public bool IsShown { get; set; }

    /// <summary>The item rectangles, in creation order.</summary>
    public override IReadOnlyList<RectTransform> Items => _allScrollItemsList;

    protected override void Awake()
    {
        _scrollArea = GetComponent<ScrollView>();
        _allScrollItemsList = [];
        BlockScroll(false);
    }

    /// <summary>
    /// Creates the items the first time: twice <paramref name="n"/> copies of the template when the set is this
    /// small, else <paramref name="n"/>; returns the item components of all items.
    /// </summary>
    public List<T> PrepareInfinityScroll<T>(SceneObjectTemplate<T> template, int n, float itemScale) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        // Runs once, even for n = 0. Later calls ignore the template and n and return the existing
        // components, so T must be a type those components can be cast to.
        if (!_isRegionItemsInstantiated)
        {
            int copies = _minNumberOfNonDuplicatedItems >= n ? 2 * n : n;
            for (int i = 0; i < copies; i++)
            {
                var item = template.Build();
                item.Transform.SetParent(_contentRect!, worldPositionStays: false);
                _allScrollItemsList.Add(item.GetRectTransform());
                _itemComponents.Add(item.GetComponent<T>()!);
            }
            _isRegionItemsInstantiated = true;
            if (_allScrollItemsList.Count > 0)
            {
                _childWidth = _allScrollItemsList[0].Width;
                // Extra width on each side of the enlarged item: width 400 at scale 1.2 gives (480
                // - 400) / 2 = 40.
                _halfWidthDifference = (_childWidth * itemScale - _childWidth) / 2f;
                _selectedBox!.SizeDelta = _selectedBox.SizeDelta with { X = _childWidth };
                CarouselMotion.SetX(_leftBorder!, -_childWidth / 2f);
                CarouselMotion.SetX(_rightBorder!, _childWidth / 2f);
                CarouselMotion.SetX(_leftHighlightBorder!, -_itemSpacing / 2f);
                CarouselMotion.SetX(_rightHighlightBorder!, _itemSpacing / 2f);
            }
        }
        // With no highlight, the next PrepareItemsPosition treats its centre item as the first one
        // and opens room on both sides. Laying the items out again without this reset would lose
        // that room.
        _highlightedItem = null;
        _minDragPosition = 0f;
        _maxDragPosition = 0f;
        // True also stands for "at rest": Update then only checks the highlight and leaves the
        // velocity alone until a release sets it to false.
        _isDraging = true;
        return _itemComponents.Cast<T>().ToList();
    }

    /// <summary>Lays the items out one step apart with item <paramref name="index"/> in the centre, and makes it the chosen item.</summary>
    public void PrepareItemsPosition(int index)
    {
        int count = _allScrollItemsList.Count;
        if (count == 0)
        {
            return;
        }
        // The index counts copies too and must lie inside the list, or this throws.
        _chosenItem = _allScrollItemsList[index];
        CarouselMotion.SetX(_contentRect!, 0f);
        _scrollArea!.StopMovement();
        _positiveDrag = DragType.Neutral;
        _initializeRemainingDistance = false;
        float step = Step;
        for (int i = 0; i < count; i++)
        {
            var item = _allScrollItemsList[(index + i) % count];
            item.AnchoredPosition = new Vector2(i * step, _contentRect!.AnchoredPosition.Y);
            // Sibling order has to match left-to-right order, because HandleHorizontalScroll takes
            // the first and last child as the two ends.
            item.SetSiblingIndex(i);
        }
        // A call wraps at most one item, so one call per item is enough. The Neutral direction set
        // above takes the branch that moves items from the right end to the left.
        for (int i = 0; i < count; i++)
        {
            HandleHorizontalScroll();
        }
        HandleHighlightOfItems();
        _regionItemPositioned = true;
    }

    private float Step => _childWidth + _itemSpacing;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Only the first finger starts a gesture. Clearing the flag makes the next Update halt a
        // glide in progress; _maxDragPosition is kept, because a one-step drag counts from it.
        if (_fingerCount == 0)
        {
            _initializeRemainingDistance = false;
            _isFinalMaxDistanceSet = false;
            _lastDragPosition = eventData.Position;
            _contentStartPos = _contentRect!.AnchoredPosition;
            _startVelocityDrag = Vector3.Zero;
        }
        _fingerCount++;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (_fingerCount != 1)
        {
            return;
        }
        // A press made while the carousel moved by itself compares its first drag with the press.
        float reference = _isDraging ? _prevEventDataPosX : _lastDragPosition.X;
        _positiveDrag = CarouselMotion.DirectionOf(eventData.Position.X, reference);
        _prevEventDataPosX = eventData.Position.X;
        _isDraging = true;
        HandleHorizontalScroll();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (_fingerCount == 1)
        {
            _isDraging = false;
            ClassifyRelease(eventData);
        }
        // The clamp keeps an unmatched release from making the count negative, after which a first
        // press would no longer be seen as one.
        _fingerCount = Math.Max(0, _fingerCount - 1);
    }

    private void ClassifyRelease(PointerEventData eventData)
    {
        if (_initializeRemainingDistance)
        {
            return;
        }
        var scroll = _scrollArea!;
        float contentX = _contentRect!.AnchoredPosition.X;
        float velocityX = scroll.Velocity.X;
        float step = Step;
        var velocity = Vector2.Zero;
        // Arrive leaves the direction Neutral, so it is still Neutral here when the press was a
        // tap without a drag.
        if (_positiveDrag == DragType.Neutral)
        {
            int tapped = CarouselMotion.TappedItem(_allScrollItemsList, eventData);
            // There is nowhere to go. _initializeRemainingDistance stays false, so the next Update
            // puts the carousel back to rest.
            if (tapped < 0 || _allScrollItemsList[tapped] == _chosenItem)
            {
                scroll.StopMovement();
                BlockScroll(false);
                return;
            }
            int side = CarouselMotion.SideOfMiddle(Runtime, eventData);
            float itemX = MathF.Abs(_allScrollItemsList[tapped].AnchoredPosition.X);
            if (side != 0)
            {
                _minDragPosition = contentX;
                // The content moves against the item's offset: from content x 0, a tap on the left
                // on an item at -340 gives target 340 and velocity +1500.
                _maxDragPosition = side < 0 ? contentX + itemX : contentX - itemX;
                velocity = CarouselMotion.Horizontal(side < 0 ? _minDragSpeed : -_minDragSpeed);
                _positiveDrag = side < 0 ? DragType.Positive : DragType.Negative;
                _minDragPosition += _slowDragFactor * (_maxDragPosition - _minDragPosition);
            }
            // Of the release cases only a tap raises the blocker; Arrive lowers it again.
            BlockScroll(true);
        }
        else if (MathF.Abs(velocityX) <= _maxStillSpeed)
        {
            // A nearly still release settles on the highlighted item. Content x must be the
            // negative of the item's x to centre it, so an item at -340 needs 340.
            _minDragPosition = contentX;
            _maxDragPosition = _highlightedItem != null ? -_highlightedItem.AnchoredPosition.X : contentX;
            velocity = CarouselMotion.Horizontal(_maxDragPosition >= contentX ? _swapToNearestSpeed : -_swapToNearestSpeed);
        }
        else if (MathF.Abs(contentX - _contentStartPos.X) <= _childWidth && MathF.Abs(velocityX) <= _minDragSpeed)
        {
            // A short, moderate drag goes one step on from the previous target. With step 300, a
            // leftover target of 920 and a push to the right, r is 20 and the candidate 920 + 280
            // = 1200. The candidate is taken only if it lies on the dragged side; otherwise the
            // old target stays.
            float from = _maxDragPosition;
            float r = from % step;
            float direction = CarouselMotion.SignOf(velocityX);
            float candidate = from + direction * CarouselMotion.SignOf(r) * (step - MathF.Abs(r));
            _minDragPosition = from + _slowDragFactor * (candidate - from);
            bool ahead = _positiveDrag == DragType.Negative ? candidate <= _minDragPosition : candidate >= _minDragPosition;
            if (ahead)
            {
                _maxDragPosition = candidate;
            }
            velocity = CarouselMotion.Horizontal(direction * _minDragSpeed);
        }
        else
        {
            // A fling lands on a multiple of the step near the projected point. With step 300,
            // content at 200 and velocity 2000, the projection is 800, r is 200 and end is 900.
            // From 100 at -2000 the projection is -500 and end is -400, no multiple, so the other
            // rounding gives -500 + 200 = -300.
            float projected = contentX + _fullVelocityDelay * velocityX;
            float r = MathF.Abs(projected % step);
            float side = contentX >= 0f ? 1f : -1f;
            float end = projected + side * (step - r);
            _maxDragPosition = end % step == 0f ? end : projected + side * r;
            float speed = MathF.Max(MathF.Abs(velocityX), _minDragSpeed);
            velocity = CarouselMotion.Horizontal(CarouselMotion.SignOf(_maxDragPosition - contentX) * speed * _velocityMultiplier);
            _minDragPosition = contentX + _slowDragFactor * (_maxDragPosition - contentX);
        }
        _startVelocityDrag = new Vector3(velocity, 0f);
        scroll.Velocity = velocity;
        _initializeRemainingDistance = true;
        _slowDownDragVelocity = _startVelocityDrag.X * _slowDragVelocityDelimeter;
    }

    protected override void Update()
    {
        if (!_isRegionItemsInstantiated || !_regionItemPositioned || !IsShown)
        {
            return;
        }
        var scroll = _scrollArea!;
        if (_fingerCount > 1)
        {
            scroll.StopMovement();
            return;
        }
        // Comes before the target logic, because CorrectTarget and Arrive read the item
        // highlighted here.
        HandleHighlightOfItems();
        if (_isDraging)
        {
            return;
        }
        if (scroll.Velocity != Vector2.Zero)
        {
            HandleHorizontalScroll();
        }
        if (!_initializeRemainingDistance)
        {
            scroll.StopMovement();
            _isDraging = true;
            return;
        }
        var content = _contentRect!;
        float contentX = content.AnchoredPosition.X;
        bool movingRight = _minDragPosition < _maxDragPosition;
        float slowing = _childWidth * _slowDragDelimeter;
        if (movingRight ? contentX > _maxDragPosition - slowing : contentX < _maxDragPosition + slowing)
        {
            _startVelocityDrag = new Vector3(_slowDownDragVelocity, 0f, 0f);
            // Done once per glide: when moving against the target's sign, a repeat after the
            // highlight moved on would subtract the room again and shift the target by another
            // step.
            if (!_isFinalMaxDistanceSet)
            {
                CorrectTarget();
                _isFinalMaxDistanceSet = true;
            }
        }
        if (!CarouselMotion.HasArrived(contentX, _minDragPosition, _maxDragPosition, _childWidth * _stopDragDelimeter))
        {
            float factor = CarouselMotion.SlowingFactor(contentX, _minDragPosition, _maxDragPosition);
            // The velocity is rewritten from the starting velocity on each gliding frame, so the
            // factor does not compound.
            scroll.Velocity = new Vector2(_startVelocityDrag.X, _startVelocityDrag.Y) * factor;
            return;
        }
        Arrive();
    }

    /// <summary>Aims the target at the highlighted item once the content is in the slowing zone.</summary>
    private void CorrectTarget()
    {
        float h = _highlightedItem?.AnchoredPosition.X ?? 0f;
        float s = _maxDragPosition >= 0f ? 1f : -1f;
        float room = Step + _halfWidthDifference;
        // With step 300 and half difference 20, room is 320. A target of 900 with the highlight at
        // -600 means the wanted item is one further, so the target becomes 920; with the highlight
        // at -940 it becomes 940.
        _maxDragPosition = h == 0f ? 0f : MathF.Abs(_maxDragPosition) > MathF.Abs(h) ? s * (room + MathF.Abs(h)) : s * MathF.Abs(h);
        // The content is moving back towards 0, so the next item lies nearer the origin: highlight
        // at -620 gives 620 - 320 = 300.
        if ((_positiveDrag == DragType.Negative && s > 0f) || (_positiveDrag == DragType.Positive && s < 0f))
        {
            _maxDragPosition = s * MathF.Abs(h) - s * room;
        }
    }

    /// <summary>Puts the content back at 0 with the highlighted item at the origin and reports it when it is a new choice.</summary>
    private void Arrive()
    {
        var content = _contentRect!;
        CarouselMotion.SetX(content, 0f);
        _positiveDrag = DragType.Neutral;
        BlockScroll(false);
        float target = _maxDragPosition;
        // Moving the items by the target makes up for resetting the content to 0, so the picture
        // stays in place. The second pass removes what is left, putting the highlighted item at
        // exactly 0, which the equality test below depends on.
        foreach (var item in _allScrollItemsList)
        {
            CarouselMotion.SetX(item, item.AnchoredPosition.X + target);
        }
        float highlighted = _highlightedItem?.AnchoredPosition.X ?? 0f;
        foreach (var item in _allScrollItemsList)
        {
            CarouselMotion.SetX(item, item.AnchoredPosition.X - highlighted);
        }
        int chosen = _allScrollItemsList.FindIndex(item => item.AnchoredPosition.X == 0f && item != _chosenItem);
        if (chosen >= 0)
        {
            _chosenItem = _allScrollItemsList[chosen];
            OnItemSelect?.Invoke(new SelectAndHighlightItemOnScrollEventArgs(chosen, _chosenItem));
        }
        HandleHorizontalScroll();
        _maxDragPosition = 0f;
        _initializeRemainingDistance = false;
        _scrollArea!.StopMovement();
        _isDraging = true;
    }

    /// <summary>Moves at most one item that has left the view on the trailing side to the leading end.</summary>
    internal void HandleHorizontalScroll()
    {
        var content = _contentRect!;
        if (content.ChildCount == 0)
        {
            return;
        }
        float step = Step;
        if (_positiveDrag == DragType.Negative)
        {
            // The leftmost item has passed the left border, so it goes one step beyond the
            // rightmost: a last item at 1200 with step 300 puts it at 1500. Making it the last
            // sibling keeps child order equal to screen order.
            var first = (RectTransform)content.GetChild(0);
            if (first.Position.X < _leftBorder!.Position.X)
            {
                var last = (RectTransform)content.GetChild(content.ChildCount - 1);
                first.LocalScale = Vector3.One;
                first.AnchoredPosition = new Vector2(last.AnchoredPosition.X + step, last.AnchoredPosition.Y);
                first.SetAsLastSibling();
            }
        }
        else
        {
            var last = (RectTransform)content.GetChild(content.ChildCount - 1);
            if (last.Position.X > _rightBorder!.Position.X)
            {
                var first = (RectTransform)content.GetChild(0);
                last.LocalScale = Vector3.One;
                last.AnchoredPosition = new Vector2(first.AnchoredPosition.X - step, first.AnchoredPosition.Y);
                last.SetAsFirstSibling();
            }
        }
    }

    /// <summary>Makes the first new item in the zone the highlighted one and moves the others to make room for it.</summary>
    internal void HandleHighlightOfItems()
    {
        for (int i = 0; i < _allScrollItemsList.Count; i++)
        {
            var item = _allScrollItemsList[i];
            if (item == _highlightedItem || !CarouselMotion.IsInZone(item, _leftHighlightBorder!, _rightHighlightBorder!))
            {
                continue;
            }
            _prevHighlightedItem = _highlightedItem;
            _highlightedItem = item;
            OnItemHighlight?.Invoke(new SelectAndHighlightItemOnScrollEventArgs(i, item));
            float newX = item.AnchoredPosition.X;
            foreach (var other in _allScrollItemsList)
            {
                if (other == item || other == _prevHighlightedItem)
                {
                    continue;
                }
                // The gap between the old and new highlight is already wide, so the rest shift to
                // move the room along. With step 300 and half difference 40, items at -640, -340,
                // 0 and 340 moving right become -680, -340, 0 and 300: the item at -340 now has
                // 340 on both sides.
                float shift = _prevHighlightedItem == null
                    ? other.AnchoredPosition.X < newX ? -_halfWidthDifference : _halfWidthDifference
                    : _positiveDrag switch
                    {
                        DragType.Positive => -_halfWidthDifference,
                        DragType.Negative => _halfWidthDifference,
                        _ => 0f,
                    };
                CarouselMotion.SetX(other, other.AnchoredPosition.X + shift);
            }
            return;
        }
    }

    /// <summary>Lets the blocker take input while the carousel moves by itself, and frees it again.</summary>
    private void BlockScroll(bool block)
    {
        if (_scrollBlockerCanvasGroup != null)
        {
            _scrollBlockerCanvasGroup.Interactable = block;
            _scrollBlockerCanvasGroup.BlocksRaycasts = block;
        }
    }
}
