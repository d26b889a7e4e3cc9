using BackendAPI.Services_Abstraction;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Lists;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// A scrolling list that mirrors a bound record list and has item views only for what is in sight: each change
/// of the bound list becomes the insertion, removal or refresh of one item, holders are created from the item
/// template through the instantiation service (so they are injected from the menu scene's container) and
/// recycled while scrolling. A screen binds <see cref="UpdateContent"/> to its view model's list.
/// </summary>
public class ListView<TData> : RecyclingListAdapter<ListItemViewHolder<TData>>
{
    [Authored]
    internal SceneObjectTemplate? _viewHolderTemplate;

    private readonly List<TData> _data = [];
    private readonly List<int> _visibleElementsIndexes = [];
    private ISceneObjectInstantiationService? _instantiationService;
    private Tidecall.Engine.Tasks.Routine? _smoothScroll;

    /// <summary>The server clock, for lists that show countdowns.</summary>
    protected ITimeSynchronizationService TimeSynchronizationService { get; private set; } = null!;

    /// <summary>The list's copy of the bound records; item i shows record i.</summary>
    public IReadOnlyList<TData> Data => _data;

    public void Construct(ITimeSynchronizationService timeSynchronizationService, ISceneObjectInstantiationService instantiationService)
    {
        ArgumentNullException.ThrowIfNull(timeSynchronizationService);
        ArgumentNullException.ThrowIfNull(instantiationService);
        TimeSynchronizationService = timeSynchronizationService;
        _instantiationService = instantiationService;
    }

    /// <summary>Applies one change of the bound list; a move changes nothing, since the bound list never reports one.</summary>
    public virtual void UpdateContent(CollectionChange<TData> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        switch (change.Kind)
        {
            case CollectionChangeKind.Add:
                _data.Insert(change.NewIndex, change.NewItems[0]);
                InsertItems(change.NewIndex, 1);
                break;
            case CollectionChangeKind.Remove:
                _data.RemoveAt(change.OldIndex);
                RemoveItems(change.OldIndex, 1);
                break;
            case CollectionChangeKind.Replace:
                _data[change.OldIndex] = change.NewItems[0];
                RefreshIfVisible(change.OldIndex);
                break;
            case CollectionChangeKind.Reset:
                _data.Clear();
                ResetItems(0);
                break;
        }
    }

    /// <summary>Asks the list to measure all its items again (at the end of the frame).</summary>
    public void RecomputeAllItemsSize() => ScheduleRemeasure();

    /// <summary>
    /// Scrolls at once so that the point <paramref name="normalizedPositionOfItemPivotToUse"/> of the item (0 its
    /// top, 1 its bottom) sits at <paramref name="normalizedOffsetFromViewportStart"/> of the view; 0.5 and 0.5
    /// centre the item.
    /// </summary>
    public void ScrollTo(int itemIndex, float normalizedOffsetFromViewportStart = 0f, float normalizedPositionOfItemPivotToUse = 0f)
    {
        StopRoutine(_smoothScroll);
        _smoothScroll = null;
        SetScrollPosition(ScrollPositionOf(itemIndex, normalizedOffsetFromViewportStart, normalizedPositionOfItemPivotToUse));
    }

    /// <summary>
    /// Glides over <paramref name="duration"/> seconds of game time to where <see cref="ScrollTo"/> would jump.
    /// <paramref name="onProgress"/> gets the progress from 0 to 1 each frame and may stop the glide by answering
    /// false; <paramref name="onDone"/> runs when it arrives. A glide already running is replaced only with
    /// <paramref name="overrideCurrentScrollingAnimation"/>; otherwise the call is ignored and answers false.
    /// </summary>
    public bool SmoothScrollTo(int itemIndex, float duration, float normalizedOffsetFromViewportStart = 0f, float normalizedPositionOfItemPivotToUse = 0f,
        Func<float, bool>? onProgress = null, Action? onDone = null, bool overrideCurrentScrollingAnimation = false)
    {
        if (_smoothScroll is { IsRunning: true } && !overrideCurrentScrollingAnimation)
        {
            return false;
        }
        StopRoutine(_smoothScroll);
        _smoothScroll = StartRoutine(Glide(itemIndex, duration, normalizedOffsetFromViewportStart, normalizedPositionOfItemPivotToUse, onProgress, onDone));
        return true;
    }

    private System.Collections.IEnumerator Glide(int itemIndex, float duration, float viewportOffset, float itemPivot, Func<float, bool>? onProgress,
        Action? onDone)
    {
        float start = Content.AnchoredPosition.Y;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += GameObject.Runtime?.Time.DeltaTime ?? duration;
            float progress = MathF.Min(1f, elapsed / duration);
            // The target is read each frame: rows measured during the glide move it.
            float target = ScrollPositionOf(itemIndex, viewportOffset, itemPivot);
            SetScrollPosition(start + (target - start) * progress);
            if (onProgress != null && !onProgress(progress))
            {
                _smoothScroll = null;
                yield break;
            }
            if (progress < 1f)
            {
                yield return null;
            }
        }
        SetScrollPosition(ScrollPositionOf(itemIndex, viewportOffset, itemPivot));
        _smoothScroll = null;
        onDone?.Invoke();
    }

    /// <summary>Called after each holder fill with the item indexes in sight; for lists that need them.</summary>
    protected virtual void OnVisibleItemsChange(IReadOnlyList<int> indexes)
    {
    }

    protected override ListItemViewHolder<TData> CreateViewsHolder(int itemIndex)
    {
        if (_instantiationService == null || _viewHolderTemplate == null)
        {
            throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no item template or was not injected.");
        }
        var holder = _instantiationService.Instantiate<ListItemViewHolder<TData>>(_viewHolderTemplate, Content);
        holder.Init(holder.GameObject.GetRectTransform(), Content, itemIndex);
        holder.OnItemHeightChanged(RecomputeAllItemsSize);
        return holder;
    }

    protected override void UpdateViewsHolder(ListItemViewHolder<TData> holder)
    {
        holder.SetData(_data[holder.ItemIndex]);
        _visibleElementsIndexes.Clear();
        for (int k = 0; k < VisibleHolderCount; k++)
        {
            _visibleElementsIndexes.Add(GetVisibleHolder(k).ItemIndex);
        }
        OnVisibleItemsChange(_visibleElementsIndexes);
    }

    protected override void OnItemHeightChangedBeforeMeasure(ListItemViewHolder<TData> holder)
    {
        base.OnItemHeightChangedBeforeMeasure(holder);
        holder.DisableContentSizeFitting();
    }
}
