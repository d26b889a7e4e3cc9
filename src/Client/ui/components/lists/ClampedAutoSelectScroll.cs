/*
 * Moves a carousel from release to rest in two stages. OnPointerDown starts the ScrollUpdate
 * routine, which only tracks the highlight while _isDraging is true; OnPointerUp then chooses a
 * target and a starting velocity, and the routine calls FollowTarget on each pass until the
 * content arrives. Here _maxDragPosition is the target content x and _minDragPosition the x where
 * slowing starts, whichever is larger. An item is centred when the content's x is the negative of
 * the item's x, so targets further right in the list are more negative.
 */
using System.Collections;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.Tasks;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// A horizontal carousel with ends that always comes to rest with one item in the centre. Its items lie in the
/// content's horizontal layout group; after a release it picks a target content position, drives the scroll view's
/// velocity toward it, slows down linearly over the last stretch and places the content exactly, never past the
/// first or the last item. Sits on the scroll view's object and takes the pointer's press, drag and release.
/// </summary>
public sealed class ClampedAutoSelectScroll : AutoSelectScroll
{
    [Authored]
    internal ScrollView? _scrollArea;

    /// <summary>
    /// The speed used for taps, slow releases and short drags, and the lower limit for a fling.
    /// </summary>
    [Authored(Optional = true)]
    internal float _minDragVelocity = 1500f;

    [Authored(Optional = true)]
    internal float _maxDragVelocity = 4000f;

    /// <summary>
    /// The two borders mark the highlight zone by their world x.
    /// </summary>
    [Authored]
    internal RectTransform? _leftScaleBorder;

    [Authored]
    internal RectTransform? _rightScaleBorder;

    [Authored]
    internal Image? _scrollBlocker;

    internal readonly List<RectTransform> _items = [];
    private RectTransform? _contentParent;
    private Routine? _currentScrollUpdate;

    public ClampedAutoSelectScroll()
    {
        // True also stands for "at rest": the routine does not follow a target until a release
        // sets it to false.
        _isDraging = true;
    }

    public override IReadOnlyList<RectTransform> Items => _items;

    /// <summary>True while the carousel moves toward a target on its own.</summary>
    public bool IsMoving => _currentScrollUpdate is { IsRunning: true } && !_isDraging;

    protected override void Awake()
    {
        _contentParent = _scrollArea!.Content;
        if (_contentParent?.GameObject.GetComponent<HorizontalLayoutGroup>() is { } layout)
        {
            // The layout must use the same spacing as the target arithmetic, which takes one step
            // as item width plus spacing.
            layout.Spacing = _itemSpacing;
        }
        SetBlocker(false);
    }

    /// <summary>Takes the items: re-parents them under the content, makes the viewport one item wide and rests where the content is.</summary>
    public void PrepareScrollContet<T>(IReadOnlyList<T> items) where T : Component
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count == _items.Count)
        {
            return;
        }
        var content = _contentParent!;
        _items.Clear();
        foreach (var item in items)
        {
            var rect = item.GameObject.GetRectTransform();
            rect.SetParent(content, worldPositionStays: false);
            _items.Add(rect);
        }
        if (_items.Count > 0)
        {
            // The first item's width stands for all of them in the step, the tolerance and the
            // targets.
            _childWidth = _items[0].Width;
            var viewport = _scrollArea!.Viewport;
            viewport.SizeDelta = viewport.SizeDelta with { X = _childWidth };
        }
        // Positions the items now, since later calculations read their anchored x.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        _minDragPosition = content.AnchoredPosition.X;
        _maxDragPosition = content.AnchoredPosition.X;
    }

    /// <summary>
    /// Stops the earlier routine before starting another, so a press during a motion catches the
    /// content and two routines never drive it together.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        _isDraging = true;
        _lastDragPosition = eventData.Position;
        _contentStartPos = _contentParent!.AnchoredPosition;
        _startVelocityDrag = Vector3.Zero;
        StopRoutine(_currentScrollUpdate);
        _currentScrollUpdate = StartRoutine(ScrollUpdate());
    }

    public override void OnDrag(PointerEventData eventData)
    {
        _positiveDrag = CarouselMotion.DirectionOf(eventData.Position.X, _prevEventDataPosX);
        _prevEventDataPosX = eventData.Position.X;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        _isDraging = false;
        var scroll = _scrollArea!;
        float contentX = _contentParent!.AnchoredPosition.X;
        float velocityX = scroll.Velocity.X;
        float step = _childWidth + _itemSpacing;
        var velocity = Vector2.Zero;
        bool slows = true;
        // Still neutral means no drag since the last rest, so this release is a tap. One that hits
        // no item, or falls exactly on the middle, starts no motion.
        if (_positiveDrag == DragType.Neutral)
        {
            int tapped = CarouselMotion.TappedItem(_items, eventData);
            int side = tapped < 0 ? 0 : CarouselMotion.SideOfMiddle(Runtime, eventData);
            if (side != 0)
            {
                _minDragPosition = contentX;
                _maxDragPosition = -_items[tapped].AnchoredPosition.X;
                velocity = CarouselMotion.Horizontal(side < 0 ? _minDragVelocity : -_minDragVelocity);
                _positiveDrag = side < 0 ? DragType.Positive : DragType.Negative;
                // Blocks from the tap until FollowTarget reports arrival.
                SetBlocker(true);
            }
            else
            {
                SetBlocker(false);
            }
        }
        else if (MathF.Abs(velocityX) <= _maxStillSpeed)
        {
            // Almost still: settle on the highlighted item, or stay put when there is none.
            _minDragPosition = contentX;
            _maxDragPosition = _highlightedItem != null ? -_highlightedItem.AnchoredPosition.X : contentX;
            _positiveDrag = _maxDragPosition > contentX ? DragType.Positive : DragType.Negative;
            velocity = CarouselMotion.Horizontal(_positiveDrag == DragType.Positive ? _minDragVelocity : -_minDragVelocity);
            // Leaves the slowing start at the release point, so the speed falls from the first
            // pass instead of after part of the way.
            slows = false;
        }
        else if (MathF.Abs(contentX - _contentStartPos.X) <= step && MathF.Abs(velocityX) <= _minDragVelocity)
        {
            // A short, gentle drag moves one item on from the former target. With width 400 and
            // spacing 40 the step is 440 and items rest at -200, -640, -1080. From -640, r is 200:
            // leftward gives -640 - 240 - 200 = -1080, rightward -640 + 200 + 200 + 40 = -200.
            float from = _maxDragPosition;
            float r = MathF.Abs(from % step);
            _minDragPosition = from;
            if (_positiveDrag == DragType.Negative)
            {
                _maxDragPosition = from - MathF.Abs(step - r) - _childWidth / 2f;
                velocity = CarouselMotion.Horizontal(-_minDragVelocity);
            }
            else
            {
                _maxDragPosition = from + r + _childWidth / 2f + _itemSpacing;
                velocity = CarouselMotion.Horizontal(_minDragVelocity);
            }
        }
        else
        {
            // A fling aims at the item beyond the point reached in a tenth of a second. With width
            // 400 and spacing 40, content at -700 and velocity -2000 project to -900; r is 20, so
            // the target is -900 - 420 - 200 = -1520, the fourth item.
            float projected = velocityX * 0.1f + contentX;
            float r = MathF.Abs(projected % step);
            _minDragPosition = contentX;
            _maxDragPosition = _positiveDrag == DragType.Positive
                ? projected + r + _childWidth / 2f + _itemSpacing
                : projected - MathF.Abs(step - r) - _childWidth / 2f;
            float speed = Math.Clamp(MathF.Abs(velocityX), _minDragVelocity, _maxDragVelocity);
            velocity = CarouselMotion.Horizontal(CarouselMotion.SignOf(velocityX) * speed);
        }
        if (slows && velocity != Vector2.Zero)
        {
            // From -640 to -1080 with the default factor 0.6, slowing starts at -640 - 264 = -904.
            _minDragPosition += _slowDragFactor * (_maxDragPosition - _minDragPosition);
        }
        _startVelocityDrag = new Vector3(velocity, 0f);
        // Must follow the assignment of _startVelocityDrag and precede its use, because clamping
        // may turn the velocity round.
        ClampTarget();
        scroll.Velocity = new Vector2(_startVelocityDrag.X, _startVelocityDrag.Y);
    }

    private IEnumerator ScrollUpdate()
    {
        while (true)
        {
            UpdateHighlight();
            if (!_isDraging && FollowTarget())
            {
                // Clears the handle of the finished routine; the next press starts a new one.
                _currentScrollUpdate = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>One pass of the motion after a release; true once the content is placed and the item reported.</summary>
    private bool FollowTarget()
    {
        var scroll = _scrollArea!;
        var content = _contentParent!;
        ClampTarget();
        float contentX = content.AnchoredPosition.X;
        // The tolerance ends the motion before the slowing factor reaches 0, where the content
        // would creep without arriving. An item 400 wide gives 400 * 0.02 = 8 units.
        if (!CarouselMotion.HasArrived(contentX, _minDragPosition, _maxDragPosition, _childWidth * _stopDragDelimeter))
        {
            float factor = CarouselMotion.SlowingFactor(contentX, _minDragPosition, _maxDragPosition);
            scroll.Velocity = new Vector2(_startVelocityDrag.X, _startVelocityDrag.Y) * factor;
            return false;
        }
        SetBlocker(false);
        if (_items.Count > 0)
        {
            float first = _items[0].AnchoredPosition.X;
            float last = _items[^1].AnchoredPosition.X;
            float target = MathF.Abs(_maxDragPosition);
            // Closes the gap left by the tolerance. This has to come before the search below,
            // which compares positions exactly.
            CarouselMotion.SetX(content, target >= first && target <= last ? _maxDragPosition : target < first ? -first : -last);
        }
        scroll.StopMovement();
        // Set before the notice goes out, so a listener already sees IsMoving as false.
        _isDraging = true;
        _positiveDrag = DragType.Neutral;
        float restX = MathF.Abs(content.AnchoredPosition.X);
        int selected = _items.FindIndex(item => MathF.Abs(item.AnchoredPosition.X) == restX);
        if (selected >= 0)
        {
            OnItemSelect?.Invoke(new SelectAndHighlightItemOnScrollEventArgs(selected, _items[selected]));
        }
        return true;
    }

    /// <summary>
    /// Keeps the target on the first or the last item and the motion pointed at it. A target past an end would
    /// otherwise leave the content running away from it, never to come to rest.
    /// </summary>
    private void ClampTarget()
    {
        if (_items.Count == 0)
        {
            return;
        }
        float contentX = _contentParent!.AnchoredPosition.X;
        float start = -_items[0].AnchoredPosition.X;
        float end = -_items[^1].AnchoredPosition.X;
        // The last item's position is the lower bound because content x falls toward the end of
        // the list; the items must therefore run from left to right.
        float clamped = Math.Clamp(_maxDragPosition, end, start);
        if (clamped == _maxDragPosition)
        {
            return;
        }
        _maxDragPosition = clamped;
        float toward = MathF.Sign(clamped - contentX);
        // Turns the motion only if it points away from the clamped target. For example, content at
        // -150 moving right with its target clamped to -200 gets a negative velocity of at least
        // the minimum speed.
        if (toward != 0f && MathF.Sign(_startVelocityDrag.X) != toward)
        {
            _minDragPosition = contentX;
            _startVelocityDrag = _startVelocityDrag with { X = toward * MathF.Max(MathF.Abs(_startVelocityDrag.X), _minDragVelocity) };
            _positiveDrag = toward > 0f ? DragType.Positive : DragType.Negative;
        }
    }

    /// <summary>
    /// Raises the notice only on a change. When no item is in the zone the former one stays
    /// highlighted, and a slow release returns to it.
    /// </summary>
    private void UpdateHighlight()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item != _highlightedItem && CarouselMotion.IsInZone(item, _leftScaleBorder!, _rightScaleBorder!))
            {
                _highlightedItem = item;
                OnItemHighlight?.Invoke(new SelectAndHighlightItemOnScrollEventArgs(i, item));
            }
        }
    }

    private void SetBlocker(bool blocking)
    {
        if (_scrollBlocker != null)
        {
            _scrollBlocker.RaycastTarget = blocking;
        }
    }
}
