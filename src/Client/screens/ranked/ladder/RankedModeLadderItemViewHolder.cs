/*
 * Binds one recycled list row to a ladder item. SetData drops the loading of the previous item,
 * opens a new cancellation source and passes it with the item to EnableParts, which switches on
 * the one part matching the row's kind, fills it and resizes the row. The milestone parts alone
 * receive the source and the collect callback, and they receive the callback while binding, so
 * SetupActionCallbacks has to run before SetData. Recycling, disabling and destroying end in
 * CancelLoading too.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.RankedModeScreen.DataModels;
using LadderItemType = UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType;

namespace UI.MVVM.RankedModeScreen.PlayModeTab;

/// <summary>
/// One ladder row: the component of the row's kind shown, the others off, the row as tall as its kind. The
/// pictures a milestone loads are cancelled when the row is bound again, recycled, disabled or destroyed.
/// </summary>
public class RankedModeLadderItemViewHolder : ListItemViewHolder<RankedModeLadderItem>
{
    public const float StepHeight = 48f, MyPositionHeight = 112f, RankRewardHeight = 336f, RegularRewardHeight = 256f, LockHeight = 228f;

    [Authored] internal RankedModeLadderItemStepViewComponent? _step;
    [Authored] internal RankedModeLadderItemMyPositionViewComponent? _myPosition;
    [Authored] internal RankedModeLadderItemRewardMilestoneViewComponent? _rewardMilestone;
    [Authored] internal RankedModeLadderItemRankMilestoneViewComponent? _rankMilestone;
    [Authored] internal RankedModeLadderItemLockViewComponent? _lock;
    internal Action<List<string>>? onCollectRewardClick;
    internal CancellationTokenSource? cancellationTokenSource;

    public void SetupActionCallbacks(Action<List<string>>? onCollectRewardClick) => this.onCollectRewardClick = onCollectRewardClick;

    public static float HeightOf(LadderItemType type) => type switch
    {
        LadderItemType.Step => StepHeight,
        LadderItemType.MyPosition => MyPositionHeight,
        LadderItemType.RankReward => RankRewardHeight,
        LadderItemType.RegularReward => RegularRewardHeight,
        LadderItemType.Lock => LockHeight,
        _ => throw new NotSupportedException($"Unsupported ladder item type: {type}"),
    };

    public override void SetData(RankedModeLadderItem data)
    {
        // Checked before CancelLoading, so a null item leaves the current part and its loading as
        // they are.
        ArgumentNullException.ThrowIfNull(data);
        CancelLoading();
        cancellationTokenSource = new CancellationTokenSource();
        EnableParts(data, cancellationTokenSource);
    }

    public override void OnBeforeRecycleOrDisable(int newItemIndex)
    {
        CancelLoading();
        base.OnBeforeRecycleOrDisable(newItemIndex);
    }

    protected override void OnDisable()
    {
        CancelLoading();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        CancelLoading();
        base.OnDestroy();
    }

    private void EnableParts(RankedModeLadderItem row, CancellationTokenSource cancellation)
    {
        // Read before any part is touched: an undefined kind throws here while the row still shows
        // its old part, so the last arm below only ever means Lock.
        var height = HeightOf(row.ItemType);
        ViewComponent active = row.ItemType switch
        {
            LadderItemType.Step => _step!,
            LadderItemType.MyPosition => _myPosition!,
            LadderItemType.RankReward => _rankMilestone!,
            LadderItemType.RegularReward => _rewardMilestone!,
            _ => _lock!,
        };
        foreach (var part in new ViewComponent[] { _step!, _myPosition!, _rankMilestone!, _rewardMilestone!, _lock! })
        {
            part.GameObject.SetActive(part == active);
        }
        active.InstantShow();
        // Lock has no case, because its part takes nothing from the row.
        switch (row.ItemType)
        {
            case LadderItemType.Step:
                _step!.SetData(row);
                break;
            case LadderItemType.MyPosition:
                _myPosition!.SetData(row);
                break;
            case LadderItemType.RankReward:
                _rankMilestone!.SetupActionCallbacks(onCollectRewardClick);
                // The load is not awaited, so the row gets its height below without waiting for
                // the pictures.
                _rankMilestone.SetDataAsync(row, cancellation).Forget(GameObject.Runtime?.Log, "RankedModeLadderItemViewHolder.SetDataAsync");
                break;
            case LadderItemType.RegularReward:
                _rewardMilestone!.SetupActionCallbacks(onCollectRewardClick);
                _rewardMilestone.SetDataAsync(row, cancellation).Forget(GameObject.Runtime?.Log, "RankedModeLadderItemViewHolder.SetDataAsync");
                break;
        }
        var rect = Root ?? GameObject.GetRectTransform();
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        // The list places every row at the height it measured last; it measures through the row's preferred height.
        if (GameObject.GetComponent<LayoutElement>() is { } element)
        {
            element.PreferredHeight = height;
        }
        // Comes after both heights are written, so the list measures the new one: a holder rebound
        // from a step to a rank milestone goes from 48 to 336.
        NotifyHeightChanged();
    }

    private void CancelLoading()
    {
        if (cancellationTokenSource is { } source)
        {
            // Cleared first, so a later call, such as a disable after a recycle, finds null and
            // does nothing. The source is cancelled before it is disposed because Cancel on a
            // disposed source throws.
            cancellationTokenSource = null;
            if (!source.IsCancellationRequested)
            {
                source.Cancel();
            }
            source.Dispose();
        }
    }
}
