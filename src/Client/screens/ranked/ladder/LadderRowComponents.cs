using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM.RankedModeScreen.DataModels;

namespace UI.MVVM.RankedModeScreen.PlayModeTab;

/// <summary>
/// What the ladder's rows show, from the bound row alone: s is the row's step, T the player's trophies, C whether
/// nothing can be collected on it. A row is greyed when it is collected and the player stands at or above it.
/// </summary>
internal static class LadderRowRules
{
    public static bool IsGreyed(RankedModeLadderItem row) => row.RewardCollected && row.PlayerTrophies >= row.Trophies;

    /// <summary>The step number with at least two digits.</summary>
    public static string StepText(RankedModeLadderItem row) => row.Trophies.ToString("D2", CultureInfo.InvariantCulture);

    public static RankedModeLadderItemMyPositionViewComponent.PositionType PositionTypeOf(RankedModeLadderItem row)
    {
        var checkpoint = row.Trophies == row.SoloRankCheckpointTrophies + 1;
        var player = row.Trophies == row.PlayerTrophies + 1;
        return checkpoint && player ? RankedModeLadderItemMyPositionViewComponent.PositionType.BothCurrentPositionAndCheckpoint
            : checkpoint ? RankedModeLadderItemMyPositionViewComponent.PositionType.CheckPoint
            : RankedModeLadderItemMyPositionViewComponent.PositionType.CurrentPosition;
    }

    /// <summary>Lure packs and bundles say what they hold themselves: their amount is not shown.</summary>
    public static bool HidesAmount(VirtualItemReference? reward) => reward?.Config is VirtualItemLurePack or VirtualItemItemBundle;

    /// <summary>A rank milestone's amount of one of its rewards: "x" and the amount, as every count beside it reads, or nothing for a pack or bundle.</summary>
    public static string AmountText(VirtualItemReference reward) =>
        HidesAmount(reward) ? string.Empty : "x" + reward.Amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The reward point's count: nothing once collected below the player, nothing for a pack or bundle, else "x" and
    /// the amount.
    /// </summary>
    public static string RewardCountText(RankedModeLadderItem row)
    {
        if (row.RewardCollected && row.Trophies <= row.PlayerTrophies)
        {
            return string.Empty;
        }
        if (HidesAmount(row.AchievementReward) || HidesAmount(row.RegularReward) || row.RegularReward is null)
        {
            return string.Empty;
        }
        return "x" + row.RegularReward.Amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A plain step: its bar lit once the player stands on or above it.</summary>
public class RankedModeLadderItemStepViewComponent : ViewComponent
{
    [Authored] internal Image? _barFillImage;
    internal Color _activeColor = Color.White;
    internal Color _inactiveColor = Color.White;

    public void SetData(RankedModeLadderItem ladderItem)
    {
        ArgumentNullException.ThrowIfNull(ladderItem);
        _barFillImage!.Color = ladderItem.PlayerTrophies < ladderItem.Trophies ? _inactiveColor : _activeColor;
    }

    protected override void Initialize()
    {
    }
}

/// <summary>The player's step, the checkpoint step, or both: the bar with the step number, the checkpoint mark.</summary>
public class RankedModeLadderItemMyPositionViewComponent : ViewComponent
{
    [Authored] internal Image? _background;
    [Authored] internal Image? _barBackground;
    [Authored] internal Image? _barFill;
    [Authored] internal Image? _arrow;
    [Authored] internal TextLabel? _medalsText;
    [Authored] internal GameObject? _checkpointObj;
    internal RankedModeLadderItem? ladderItem;

    public enum PositionType
    {
        CurrentPosition = 0,
        CheckPoint = 1,
        BothCurrentPositionAndCheckpoint = 2,
    }

    public void SetData(RankedModeLadderItem ladderItem)
    {
        ArgumentNullException.ThrowIfNull(ladderItem);
        this.ladderItem = ladderItem;
        var type = LadderRowRules.PositionTypeOf(ladderItem);
        var atCheckpoint = type != PositionType.CurrentPosition;
        var atPlayer = type != PositionType.CheckPoint;
        _background!.Color = _background.Color.WithAlpha(atCheckpoint ? 1f : 0f);
        _barBackground!.Enabled = atPlayer;
        _barFill!.Enabled = atPlayer;
        _arrow!.Enabled = atPlayer;
        _medalsText!.Enabled = atPlayer;
        _checkpointObj!.SetActive(atCheckpoint);
        if (atPlayer)
        {
            _barFill.FillAmount = 0.5f;
            _medalsText.SetLiteralText(LadderRowRules.StepText(ladderItem));
        }
    }

    protected override void Initialize()
    {
    }
}

/// <summary>The ladder's locked rows: nothing but their look.</summary>
public class RankedModeLadderItemLockViewComponent : ViewComponent
{
    protected override void Initialize()
    {
    }
}
