using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Lists;

/// <summary>
/// A vertical list (or a grid of <see cref="ItemsPerRow"/> cells per row) of any number of items over the
/// <see cref="ScrollView"/> on the same object, with views only for the items in sight: items that scroll out
/// give their holders back to a pool, and items that scroll in take them (or new ones from
/// <see cref="CreateViewsHolder"/>), filled by <see cref="UpdateViewsHolder"/>. Items are
/// <see cref="DefaultItemSize"/> high until <see cref="ScheduleRemeasure"/> measures them: every item in a first
/// pass (those out of sight through a spare holder filled for each in turn), then the holders in sight again.
/// </summary>
public abstract class RecyclingListAdapter<THolder> : Behaviour where THolder : ItemHolder
{
    private readonly List<float> _sizes = new();
    private readonly Dictionary<int, THolder> _visible = new();
    private readonly List<THolder> _visibleInOrder = new();
    private readonly Stack<THolder> _pool = new();
    private readonly List<float> _rowOffsets = new();
    private readonly List<THolder> _measuring = new();
    private readonly List<THolder> _leaving = new();
    private bool _offsetsDirty = true;
    private bool _remeasureScheduled;
    private bool _remeasuring;
    private bool _updating;
    private float _lastScroll = float.NaN;
    private Vector2 _lastViewSize;
    private float _lastContentWidth = float.NaN;
    private ScrollView? _scrollView;

    /// <summary>Height of an item until it is measured.</summary>
    public float DefaultItemSize { get; set; } = 100f;

    /// <summary>Space between rows (and between the cells of a row).</summary>
    public float Spacing { get; set; }

    public RectOffset Padding { get; set; } = new();

    /// <summary>Cells per row: 1 for a list, more for a grid.</summary>
    public int ItemsPerRow { get; set; } = 1;

    public bool IsInitialized { get; private set; }

    public int ItemsCount => _sizes.Count;

    /// <summary>Holders in sight plus pooled ones: every holder the adapter keeps alive.</summary>
    public int LiveHolderCount => _visible.Count + _pool.Count;

    /// <summary>How many holders <see cref="CreateViewsHolder"/> has made so far.</summary>
    public int CreatedHolderCount { get; private set; }

    public int VisibleHolderCount => _visibleInOrder.Count;

    public ScrollView ScrollView => _scrollView ??= GameObject.GetComponent<ScrollView>() ?? GameObject.AddComponent<ScrollView>();

    /// <summary>The rectangle holders are placed in; made under the viewport when the scroll view has none.</summary>
    public RectTransform Content
    {
        get
        {
            var scroll = ScrollView;
            if (scroll.Content == null)
            {
                var content = UIObject.Create("Content", scroll.Viewport).GetRectTransform();
                content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
                scroll.Content = content;
            }
            return scroll.Content;
        }
    }

    /// <summary>Prepares the adapter (done at Start when not called before).</summary>
    public void Init()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        var scroll = ScrollView;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        _ = Content;
        scroll.OnValueChanged.AddListener(_ => Refresh());
        Refresh();
        OnInitialized();
    }

    /// <summary>Replaces all items by <paramref name="count"/> unmeasured ones.</summary>
    public void ResetItems(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        foreach (var holder in _visible.Values.ToList())
        {
            Recycle(holder);
        }
        _visible.Clear();
        _sizes.Clear();
        _sizes.AddRange(Enumerable.Repeat(DefaultItemSize, count));
        _offsetsDirty = true;
        Refresh(force: true);
    }

    /// <summary>Inserts <paramref name="count"/> items before <paramref name="index"/>; holders in sight keep their items.</summary>
    public void InsertItems(int index, int count)
    {
        if (index < 0 || index > _sizes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Insert position must be within 0 and {_sizes.Count}.");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _sizes.InsertRange(index, Enumerable.Repeat(DefaultItemSize, count));
        Reindex(holder => holder.ItemIndex >= index ? holder.ItemIndex + count : holder.ItemIndex);
        _offsetsDirty = true;
        Refresh(force: true);
    }

    /// <summary>Removes <paramref name="count"/> items from <paramref name="index"/> on.</summary>
    public void RemoveItems(int index, int count)
    {
        if (index < 0 || count < 0 || index + count > _sizes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"Can not remove {count} items at {index} of {_sizes.Count}.");
        }
        foreach (var holder in _visible.Values.Where(h => h.ItemIndex >= index && h.ItemIndex < index + count).ToList())
        {
            _visible.Remove(holder.ItemIndex);
            Recycle(holder);
        }
        _sizes.RemoveRange(index, count);
        Reindex(holder => holder.ItemIndex >= index + count ? holder.ItemIndex - count : holder.ItemIndex);
        _offsetsDirty = true;
        Refresh(force: true);
    }

    /// <summary>Fills the holder of an item again when the item is in sight.</summary>
    public void RefreshIfVisible(int itemIndex)
    {
        if (_visible.TryGetValue(itemIndex, out var holder))
        {
            UpdateViewsHolder(holder);
        }
    }

    public THolder? GetHolderIfVisible(int itemIndex) => _visible.GetValueOrDefault(itemIndex);

    /// <summary>The k-th holder in sight, in item order.</summary>
    public THolder GetVisibleHolder(int k) => _visibleInOrder[k];

    /// <summary>
    /// Measures all items at the end of this frame, in two passes. Asked for while a measurement runs (a holder
    /// that reports a height change as it is filled for measuring), it is not scheduled again: that measurement
    /// reads every item anyway.
    /// </summary>
    public void ScheduleRemeasure()
    {
        if (!_remeasuring)
        {
            _remeasureScheduled = true;
        }
    }

    /// <summary>
    /// Measures all items now: the first pass measures every item, the second the holders in sight once the
    /// new sizes have placed them (their layout may depend on where they now sit).
    /// </summary>
    public void RemeasureNow()
    {
        _remeasureScheduled = false;
        if (!IsInitialized)
        {
            return;
        }
        _remeasuring = true;
        try
        {
            MeasureAll();
        }
        finally
        {
            _remeasuring = false;
        }
    }

    private void MeasureAll()
    {
        MeasureVisible();
        if (_sizes.Count > _visible.Count)
        {
            EnsureOffsets();
            THolder? spare = null;
            for (int index = 0; index < _sizes.Count; index++)
            {
                if (_visible.ContainsKey(index))
                {
                    continue;
                }
                if (spare == null)
                {
                    spare = Acquire(index);
                }
                else
                {
                    OnBeforeRecycleOrDisableViewsHolder(spare, index);
                    spare.ItemIndex = index;
                }
                Place(spare);
                UpdateViewsHolder(spare);
                Measure(spare);
            }
            if (spare != null)
            {
                Recycle(spare);
            }
        }
        _offsetsDirty = true;
        Refresh(force: true);
        MeasureVisible();
        _offsetsDirty = true;
        Refresh(force: true);
    }

    /// <summary>The height an item has now.</summary>
    public float GetItemSize(int itemIndex) => _sizes[itemIndex];

    /// <summary>Scrolls so that an item's row is at the top of the view (as far as the content allows).</summary>
    public void ScrollToItem(int itemIndex)
    {
        EnsureOffsets();
        int row = Math.Clamp(itemIndex / RowWidth, 0, Math.Max(0, _rowOffsets.Count - 1));
        float target = _rowOffsets.Count == 0 ? 0f : _rowOffsets[row];
        float max = MathF.Max(0f, Content.Height - ScrollView.Viewport.Height);
        ScrollView.StopMovement();
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(target, 0f, max));
        Refresh(force: true);
    }

    /// <summary>
    /// The scroll position (the content's offset from its top) that puts the point <paramref name="itemPivot"/> of
    /// an item (0 its top, 1 its bottom) at <paramref name="viewportOffset"/> of the view (0 its top, 1 its bottom),
    /// as far as the content allows.
    /// </summary>
    public float ScrollPositionOf(int itemIndex, float viewportOffset, float itemPivot)
    {
        EnsureOffsets();
        if (_rowOffsets.Count == 0)
        {
            return 0f;
        }
        int row = Math.Clamp(itemIndex / RowWidth, 0, _rowOffsets.Count - 1);
        float target = _rowOffsets[row] + RowHeight(row) * itemPivot - ScrollView.Viewport.Height * viewportOffset;
        return Math.Clamp(target, 0f, MathF.Max(0f, Content.Height - ScrollView.Viewport.Height));
    }

    /// <summary>Sets the scroll position at once, stopping any glide, and fills the holders for it.</summary>
    public void SetScrollPosition(float position)
    {
        ScrollView.StopMovement();
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, position);
        Refresh(force: true);
    }

    /// <summary>
    /// Scrolls so that the point <paramref name="itemPivot"/> down an item's row (0 its top, 1 its bottom) sits at
    /// <paramref name="normalizedOffset"/> down the view, as far as the content allows.
    /// </summary>
    public void ScrollToItem(int itemIndex, float normalizedOffset, float itemPivot)
    {
        EnsureOffsets();
        if (_rowOffsets.Count == 0)
        {
            ScrollToItem(itemIndex);
            return;
        }
        SetScrollPosition(ScrollPositionOf(itemIndex, normalizedOffset, itemPivot));
    }

    /// <summary>Makes the holder for an item; it is then placed and filled by the adapter.</summary>
    protected abstract THolder CreateViewsHolder(int itemIndex);

    /// <summary>Fills a new or reused holder for its <see cref="ItemHolder.ItemIndex"/>.</summary>
    protected abstract void UpdateViewsHolder(THolder holder);

    /// <summary>Called for each holder before its height is read while measuring; the default lays it out.</summary>
    protected virtual void OnItemHeightChangedBeforeMeasure(THolder holder) =>
        LayoutRebuilder.ForceRebuildLayoutImmediate(holder.Root);

    /// <summary>Called before a holder is reused for another item or pooled.</summary>
    protected virtual void OnBeforeRecycleOrDisableViewsHolder(THolder holder, int newItemIndex) =>
        holder.OnBeforeRecycleOrDisable(newItemIndex);

    /// <summary>Called once the adapter is ready.</summary>
    protected virtual void OnInitialized()
    {
    }

    protected internal override void Start() => Init();

    protected internal override void LateUpdate()
    {
        if (!IsInitialized)
        {
            return;
        }
        if (_remeasureScheduled)
        {
            RemeasureNow();
        }
        Refresh();
    }

    private int RowWidth => Math.Max(1, ItemsPerRow);

    private void MeasureVisible()
    {
        _measuring.Clear();
        _measuring.AddRange(_visibleInOrder);
        foreach (var holder in _measuring)
        {
            Measure(holder);
        }
        _measuring.Clear();
    }

    private void Measure(THolder holder)
    {
        holder.MarkForRebuild();
        OnItemHeightChangedBeforeMeasure(holder);
        _sizes[holder.ItemIndex] = MathF.Max(0f, holder.Root.Height);
        holder.UnmarkForRebuild();
    }

    private void Reindex(Func<THolder, int> newIndex)
    {
        var holders = _visible.Values.ToList();
        _visible.Clear();
        foreach (var holder in holders)
        {
            holder.ItemIndex = newIndex(holder);
            _visible[holder.ItemIndex] = holder;
        }
    }

    private void EnsureOffsets()
    {
        if (!_offsetsDirty)
        {
            return;
        }
        _offsetsDirty = false;
        _rowOffsets.Clear();
        float offset = Padding.Top;
        int rows = (_sizes.Count + RowWidth - 1) / RowWidth;
        for (int row = 0; row < rows; row++)
        {
            _rowOffsets.Add(offset);
            offset += RowHeight(row) + Spacing;
        }
        float height = rows == 0 ? Padding.Vertical : offset - Spacing + Padding.Bottom;
        var content = Content;
        if (content.SizeDelta.Y != height)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        }
    }

    private float RowHeight(int row)
    {
        float height = 0f;
        int end = Math.Min(_sizes.Count, (row + 1) * RowWidth);
        for (int i = row * RowWidth; i < end; i++)
        {
            height = MathF.Max(height, _sizes[i]);
        }
        return height;
    }

    /// <summary>Binds holders to the items in sight and places them.</summary>
    private void Refresh(bool force = false)
    {
        if (!IsInitialized || _updating)
        {
            return;
        }
        var content = Content;
        var view = ScrollView.Viewport;
        float scroll = content.AnchoredPosition.Y;
        var viewSize = view.Size;
        if (!force && !_offsetsDirty && scroll == _lastScroll && viewSize == _lastViewSize && content.Width == _lastContentWidth)
        {
            return;
        }
        _updating = true;
        try
        {
            EnsureOffsets();
            _lastScroll = scroll;
            _lastViewSize = viewSize;
            _lastContentWidth = content.Width;
            var (first, last) = VisibleItemRange(scroll, scroll + viewSize.Y);

            _leaving.Clear();
            foreach (var holder in _visible.Values)
            {
                if (holder.ItemIndex < first || holder.ItemIndex > last)
                {
                    _leaving.Add(holder);
                }
            }
            foreach (var holder in _leaving)
            {
                _visible.Remove(holder.ItemIndex);
                Recycle(holder);
            }
            _leaving.Clear();
            for (int index = first; index <= last; index++)
            {
                if (!_visible.TryGetValue(index, out var holder))
                {
                    holder = Acquire(index);
                    _visible[index] = holder;
                    Place(holder);
                    UpdateViewsHolder(holder);
                }
                else
                {
                    Place(holder);
                }
            }
            // The holders in sight are now exactly those of first to last.
            _visibleInOrder.Clear();
            for (int index = first; index <= last; index++)
            {
                _visibleInOrder.Add(_visible[index]);
            }
        }
        finally
        {
            _updating = false;
        }
    }

    private (int First, int Last) VisibleItemRange(float top, float bottom)
    {
        int rows = _rowOffsets.Count;
        if (rows == 0)
        {
            return (0, -1);
        }
        // First row whose bottom edge is below the top of the view.
        int low = 0;
        int high = rows - 1;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (_rowOffsets[mid] + RowHeight(mid) <= top)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        int firstRow = low;
        if (_rowOffsets[firstRow] >= bottom)
        {
            return (0, -1);
        }
        int lastRow = firstRow;
        while (lastRow + 1 < rows && _rowOffsets[lastRow + 1] < bottom)
        {
            lastRow++;
        }
        return (firstRow * RowWidth, Math.Min(_sizes.Count - 1, (lastRow + 1) * RowWidth - 1));
    }

    private THolder Acquire(int index)
    {
        if (_pool.Count > 0)
        {
            var reused = _pool.Pop();
            OnBeforeRecycleOrDisableViewsHolder(reused, index);
            reused.ItemIndex = index;
            reused.Root.GameObject.SetActive(true);
            return reused;
        }
        var holder = CreateViewsHolder(index);
        CreatedHolderCount++;
        if (holder.Root == null)
        {
            holder.Init(holder.GameObject.GetRectTransform(), Content, index);
        }
        else if (holder.Root.Parent != Content)
        {
            holder.Root.SetParent(Content, worldPositionStays: false);
        }
        holder.ItemIndex = index;
        return holder;
    }

    private void Recycle(THolder holder)
    {
        OnBeforeRecycleOrDisableViewsHolder(holder, -1);
        holder.ItemIndex = -1;
        holder.Root.GameObject.SetActive(false);
        _pool.Push(holder);
    }

    private void Place(THolder holder)
    {
        int row = holder.ItemIndex / RowWidth;
        int column = holder.ItemIndex % RowWidth;
        float innerWidth = Content.Width - Padding.Horizontal;
        float cellWidth = (innerWidth - Spacing * (RowWidth - 1)) / RowWidth;
        var anchor = new Vector2(0f, 1f);
        var position = new Vector2(Padding.Left + column * (cellWidth + Spacing), -_rowOffsets[row]);
        var size = new Vector2(cellWidth, _sizes[holder.ItemIndex]);
        var root = holder.Root;
        if (root.AnchorMin != anchor || root.AnchorMax != anchor || root.Pivot != anchor || root.AnchoredPosition != position ||
            root.SizeDelta != size)
        {
            root.Set(anchor, anchor, anchor, position, size);
        }
    }
}
