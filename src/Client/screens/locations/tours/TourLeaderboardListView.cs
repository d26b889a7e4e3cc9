using System.Numerics;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>
/// The tour leaderboard: a recycling list of rows with a copy of the player's own row pinned to its top or bottom
/// edge whenever the real own row is not fully in view. A pinned row beside the list (not inside it) takes its
/// strip from the list, so it never lies over a row of the standings.
/// </summary>
public class TourLeaderboardListView : ListView<LeaderboardItemBase>
{
    [Authored(Optional = true)]
    internal RectTransform? _stickyItem;

    private (Vector2 Min, Vector2 Max)? _ownOffsets;

    /// <summary>The index of the own row in the list, -1 when the player has none; read at the next report of visible rows.</summary>
    public int StickyIndex { get; set; } = -1;

    protected override void OnVisibleItemsChange(IReadOnlyList<int> visibleIndexes)
    {
        base.OnVisibleItemsChange(visibleIndexes);
        UpdateStickyItem(visibleIndexes);
    }

    /// <summary>
    /// Hides the sticky row while the own row is one of the inner visible rows; otherwise shows it at the bottom
    /// when the own row lies below the first visible one, else at the top.
    /// </summary>
    public void UpdateStickyItem(IReadOnlyList<int> visibleIndexes)
    {
        ArgumentNullException.ThrowIfNull(visibleIndexes);
        if (_stickyItem == null)
        {
            return;
        }
        for (int i = 1; i < visibleIndexes.Count - 1; i++)
        {
            if (visibleIndexes[i] == StickyIndex)
            {
                _stickyItem.GameObject.SetActive(false);
                LeaveRoom(0f, 0f);
                return;
            }
        }
        _stickyItem.GameObject.SetActive(true);
        if (visibleIndexes.Count > 0 && visibleIndexes[0] < StickyIndex)
        {
            AttachStickyToBottom();
        }
        else
        {
            AttchStickyToTop();
        }
    }

    /// <summary>Spans the list's width at its lower edge, keeping the row's height.</summary>
    public void AttachStickyToBottom() => Attach(0f);

    /// <summary>Spans the list's width at its upper edge, keeping the row's height.</summary>
    public void AttchStickyToTop() => Attach(1f);

    /// <summary>Whether the sticky row shows, and at which edge (for the page's tests and the window).</summary>
    internal bool IsStickyShown => _stickyItem?.GameObject.ActiveSelf == true;

    internal bool IsStickyAtBottom => _stickyItem?.AnchorMin.Y == 0f;

    private void Attach(float edge)
    {
        var sticky = _stickyItem!;
        float height = sticky.Size.Y;
        sticky.Set(new Vector2(0f, edge), new Vector2(1f, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0f, height));
        LeaveRoom(edge == 0f ? height : 0f, edge == 1f ? height : 0f);
    }

    /// <summary>
    /// Ends the list's rectangle that far short of its authored lower and upper edges. Only a pinned row beside the
    /// list needs it; the list measures its rows afresh once its size changes. Taking the strip never brings the own row
    /// into the inner rows, and giving it back never takes it out of them, so the pinned row does not flicker.
    /// </summary>
    private void LeaveRoom(float bottom, float top)
    {
        if (_stickyItem == null || _stickyItem.Parent != Transform.Parent || Transform is not RectTransform rect)
        {
            return;
        }
        _ownOffsets ??= (rect.OffsetMin, rect.OffsetMax);
        var min = _ownOffsets.Value.Min + new Vector2(0f, bottom);
        var max = _ownOffsets.Value.Max - new Vector2(0f, top);
        if (rect.OffsetMin != min)
        {
            rect.OffsetMin = min;
        }
        if (rect.OffsetMax != max)
        {
            rect.OffsetMax = max;
        }
    }
}

/// <summary>A row of the tour leaderboard: one child view per row kind, of which the row's kind is shown.</summary>
public class TourLeaderboardItemViewHolder : ListItemViewHolder<LeaderboardItemBase>
{
    [Authored]
    internal GameObject? _headerView;

    [Authored]
    internal LeaderboardItemViewRecord? _placeholderView;

    [Authored]
    internal LeaderboardItemViewPrize? _prizeView;

    [Authored]
    internal LeaderboardItemViewRecord? _recordView;

    [Authored]
    internal LeaderboardItemViewRecordOwn? _recordOwnView;

    [Authored]
    internal LeaderboardItemViewRecord? _recordOwnShortView;

    /// <summary>The height the holder takes: that of the child it shows.</summary>
    internal float PreferredHeight { get; private set; }

    public override void SetData(LeaderboardItemBase data)
    {
        foreach (var child in Children())
        {
            child.SetActive(false);
        }
        switch (data)
        {
            case null:
                throw new InvalidDataException("A tour leaderboard row is missing.");
            case LeaderboardItemHeader:
                ActivateChild(_headerView!);
                break;
            case LeaderboardItemPlaceholder:
                ActivateChild(_placeholderView!.GameObject);
                _placeholderView.SetPlaceholderValues();
                break;
            case LeaderboardItemPrize prize:
                ActivateChild(_prizeView!.GameObject);
                _prizeView.SetData(prize);
                break;
            case LeaderboardItemRecordOwn own:
                ActivateChild(_recordOwnView!.GameObject);
                _recordOwnView.SetData(own);
                break;
            case LeaderboardItemRecordOwnShort ownShort:
                ActivateChild(_recordOwnShortView!.GameObject);
                _recordOwnShortView.SetData(ownShort);
                break;
            case LeaderboardItemRecord record:
                ActivateChild(_recordView!.GameObject);
                _recordView.SetData(record);
                break;
            default:
                throw new InvalidDataException($"A tour leaderboard row of the kind {data.GetType().Name} can not be shown.");
        }
        NotifyHeightChanged();
    }

    /// <summary>The list measures the row: it takes the height of the child it shows.</summary>
    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        Root.SetSizeWithCurrentAnchors(1, PreferredHeight);
    }

    private void ActivateChild(GameObject child)
    {
        child.SetActive(true);
        PreferredHeight = child.GetRectTransform().Size.Y;
    }

    private IEnumerable<GameObject> Children() =>
    [
        _headerView!, _placeholderView!.GameObject, _prizeView!.GameObject, _recordView!.GameObject, _recordOwnView!.GameObject,
        _recordOwnShortView!.GameObject,
    ];
}

/// <summary>A row of a prize list; its height is the template's.</summary>
public class TourLeaderboardPrizeViewHolder : ListItemViewHolder<LeaderboardItemPrize>
{
    [Authored]
    internal LeaderboardItemViewPrize? _prizeView;

    public override void SetData(LeaderboardItemPrize data) => _prizeView!.SetData(data);
}

/// <summary>The list of a tour's prizes.</summary>
public class TourRewardsListView : ListView<LeaderboardItemPrize>
{
}
