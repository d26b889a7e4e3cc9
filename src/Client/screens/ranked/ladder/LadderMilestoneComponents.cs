/*
 * Fills the two kinds of milestone row on the ranked ladder and reports presses on their collect
 * buttons. A shared base keeps the current row and handles colours, medals, blocked presses and
 * failed loads; each subclass adds its own pictures and texts. Setting data stores the row and the
 * button state at once, then waits for sprites, so a press during loading already acts on the new
 * row. Initialize has to run before the first data arrives, because it captures the normal
 * materials that greyed rows are later restored to.
 */
using System.Globalization;
using System.Text;
using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Helpers.Audio;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.RankedModeScreen.DataModels;

namespace UI.MVVM.RankedModeScreen.PlayModeTab;

/// <summary>What both milestone rows share: the colours by collection, greying, the collect button.</summary>
public abstract class LadderMilestoneViewComponent : ViewComponent
{
    internal const string RankKeyPrefix = "Rank_";
    internal const string BadgeKeyPrefix = "SP_Rank_";

    [Authored] internal GradientEffect? _background;
    [Authored] internal Image? _stripes;
    [Authored] internal Image? _badge;
    [Authored] internal TextLabel? _medalsText;
    [Authored] internal RankedModeColorHelper? _colorHelper;
    internal string _grayscaleMaterial = UIMaterials.Greyscale;
    /// <summary>
    /// Captured in each subclass's Initialize, before a row can grey the badge; captured later, it
    /// could hold the greyscale material and the badge would stay grey.
    /// </summary>
    internal string? normalBadgeMaterial;
    /// <summary>
    /// Read by the click handlers at the moment of the press, so it must be set before the first
    /// await of a fill.
    /// </summary>
    internal RankedModeLadderItem? ladderItem;

    private protected readonly StringBuilder Text = new();
    /// <summary>
    /// Stays null until Construct is called; until then a failed fill passes without a log entry.
    /// </summary>
    private ILogger? _logger;

    public void Construct(ILogger logger) => _logger = logger;

    private protected Color TextColor(bool collected) => collected ? _colorHelper!.CollectedTextCollor : _colorHelper!.UncollectedTextCollor;

    private protected void SetCommon(RankedModeLadderItem row)
    {
        ladderItem = row;
        _background!.Gradient = row.RewardCollected
            ? new Gradient(_colorHelper!.CollectedGradientColor1, _colorHelper.CollectedGradientColor2)
            : new Gradient(_colorHelper!.UncollectedGradientColor1, _colorHelper.UncollectedGradientColor2);
        // The stripes mark rows still to be collected, the opposite of the bar pieces in the
        // reward row.
        _stripes!.Enabled = !row.RewardCollected;
    }

    private protected void SetMedals(RankedModeLadderItem row)
    {
        _medalsText!.SetLiteralText(LadderRowRules.StepText(row));
        _medalsText.Color = TextColor(row.RewardCollected);
    }

    private protected string Greyed(RankedModeLadderItem row, string? normal) => LadderRowRules.IsGreyed(row) ? _grayscaleMaterial : normal ?? string.Empty;

    /// <summary>
    /// The digits become part of sprite and translation keys, so they must not vary with the
    /// device's culture: rank 7 gives "SP_Rank_7" and "Rank_7".
    /// </summary>
    private protected static string RankOf(RankedModeLadderItem row) => row.Rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>A recycled row's loading ends quietly; any other failure is logged and the row keeps what it shows.</summary>
    private protected async Task FillLoggedAsync(Func<Task> fill)
    {
        try
        {
            // The delegate is invoked inside the try, so errors thrown before its first await are
            // handled here too.
            await fill();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception failure)
        {
            _logger?.LogUnhandledException(failure);
        }
    }

    /// <summary>A button that cannot collect takes no presses and is not shown, so no row offers what it cannot give.</summary>
    private protected static void SetCollectable(UIButton button, bool collectable)
    {
        button.Interactable = collectable;
        button.GameObject.SetActive(collectable);
    }

    private protected static void RunBlocked(Action action)
    {
        // Held in a local so that the blocker that was activated is also the one released, even if
        // the instance changes while the action runs.
        var blocker = UIBlocker.Instance;
        blocker?.ActivateBlocker();
        try
        {
            action();
        }
        finally
        {
            // Released even when the action throws, since input would otherwise stay blocked.
            // Asynchronous work the action starts is not covered once the action returns.
            blocker?.DeactivateBlocker();
        }
    }
}

/// <summary>A rank's first step: its badge and name, its reward and the rank's one-time achievement reward, each with its amount.</summary>
public class RankedModeLadderItemRankMilestoneViewComponent : LadderMilestoneViewComponent
{
    [Authored] internal Image? _regularRewardIcon;
    [Authored] internal Image? _achievementRewardIcon;
    [Authored] internal TextLabel? _rankNameText;
    [Authored] internal TextLabel? _achievementRewardAmmountText;
    [Authored] internal TextLabel? _regularRewardAmountText;
    [Authored] internal UIButton? _collectRewardButon;
    internal string? normalRewardMaterial;
    internal Action<List<string>>? onCollectClicked;

    public void SetupActionCallbacks(Action<List<string>>? onCollect) => onCollectClicked = onCollect;

    public Task SetDataAsync(RankedModeLadderItem row, CancellationTokenSource cancellation)
    {
        // This method is not async, so a null argument throws straight at the caller instead of
        // being caught and logged with the loading failures.
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(cancellation);
        return FillLoggedAsync(() => FillAsync(row, cancellation.Token));
    }

    protected override void Initialize()
    {
        // The regular icon's material serves as the normal one for the achievement icon as well.
        normalRewardMaterial = _regularRewardIcon!.Material;
        normalBadgeMaterial = _badge!.Material;
        _collectRewardButon!.OnClickBehaviour.Event.AddListener(OnCollectRewardClicked);
    }

    internal void OnCollectRewardClicked() => RunBlocked(() =>
    {
        if (ladderItem is not { } row)
        {
            return;
        }
        // The achievement id goes first and missing ids are left out: with only a regular reward
        // the list has one entry, with neither it is empty and the callback still runs.
        var ids = new List<string>();
        if (!string.IsNullOrEmpty(row.AchievementRewardID))
        {
            ids.Add(row.AchievementRewardID);
        }
        if (!string.IsNullOrEmpty(row.RegularRewardID))
        {
            ids.Add(row.RegularRewardID);
        }
        AudioManager.Play(SoundEffect.ButtonClick);
        onCollectClicked?.Invoke(ids);
    });

    private async Task FillAsync(RankedModeLadderItem row, CancellationToken cancellation)
    {
        SetCommon(row);
        // The collect button follows the kept row at once: while the pictures load, the previous row's button would
        // otherwise send this row's ids.
        SetCollectable(_collectRewardButon!, !row.RewardCollected);
        var rank = RankOf(row);
        var greyed = LadderRowRules.IsGreyed(row);
        if (row.AchievementReward is { } achievement)
        {
            _achievementRewardAmmountText!.SetLiteralText(LadderRowRules.AmountText(achievement));
            // Where the rules hide the amount, the label's colour is left as it was.
            if (!LadderRowRules.HidesAmount(achievement))
            {
                _achievementRewardAmmountText.Color = TextColor(row.RewardCollected);
            }
            // Hidden only for a collected step below the player's count. With 500 player trophies,
            // a collected step at 300 hides the icon, while a collected one at 500 or an
            // uncollected one at 300 shows it.
            _achievementRewardIcon!.Enabled = !row.RewardCollected || row.Trophies >= row.PlayerTrophies;
            _achievementRewardIcon.Material = greyed ? _grayscaleMaterial : normalRewardMaterial;
        }
        else
        {
            _achievementRewardIcon!.Enabled = false;
        }
        // The step's own reward reads its amount as the reward points' counts do.
        _regularRewardAmountText!.SetLiteralText(row.RegularReward is { } stepReward ? LadderRowRules.AmountText(stepReward) : string.Empty);
        _regularRewardAmountText.Color = TextColor(row.RewardCollected);

        // The three loads start before anything is awaited, so they overlap; a missing reward
        // contributes a finished task with a null sprite.
        var badge = SpriteLoader.LoadSizedSpriteAsync(BadgeKeyPrefix + rank, SpriteSizes.M, cancellation);
        var regular = row.RegularReward is { } reward ? SpriteLoader.LoadSizedSpriteAsync(reward.ContentKey, SpriteSizes.M, cancellation) : Task.FromResult<Sprite?>(null);
        var achievementIcon = row.AchievementReward is { } shown
            ? SpriteLoader.LoadSizedSpriteAsync(shown.ContentKey, SpriteSizes.M, cancellation)
            : Task.FromResult<Sprite?>(null);
        // If a load fails or is cancelled, nothing below runs: the old pictures, medals and rank
        // name stay, although the colours, amounts and button above already belong to the new row.
        // After this await, reading Result does not block.
        await Task.WhenAll(badge, regular, achievementIcon);
        _badge!.Sprite = badge.Result;
        _regularRewardIcon!.Sprite = regular.Result;
        if (row.AchievementReward != null)
        {
            _achievementRewardIcon.Sprite = achievementIcon.Result;
        }
        // Changed together with the sprites, so the previous row's badge is not greyed or restored
        // while the new one loads.
        _badge.Material = greyed ? _grayscaleMaterial : normalBadgeMaterial;
        _regularRewardIcon.Material = greyed ? _grayscaleMaterial : normalRewardMaterial;
        SetMedals(row);
        _rankNameText!.SetLocalizationKey(RankKeyPrefix + rank);
        _rankNameText!.Color = TextColor(row.RewardCollected);
    }
}

/// <summary>A reward point on the ladder: the rank's small badge, the reward and its count, and the collect button.</summary>
public class RankedModeLadderItemRewardMilestoneViewComponent : LadderMilestoneViewComponent
{
    [Authored] internal Image? _strippedLine;
    [Authored] internal Image? _barBackground;
    [Authored] internal Image? _barFill;
    [Authored] internal Image? _rewardIcon;
    [Authored] internal TextLabel? _rewardCountText;
    [Authored] internal UIButton? _collectRewardButton;
    internal Color _barFillActiveColor = Color.White;
    internal Color _barFillInactiveColor = Color.White;
    internal string? normalRewardMaterial;
    internal Action<List<string>>? onRewardCollected;

    public void SetupActionCallbacks(Action<List<string>>? onCollect) => onRewardCollected = onCollect;

    public Task SetDataAsync(RankedModeLadderItem row, CancellationTokenSource cancellation)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(cancellation);
        return FillLoggedAsync(() => FillAsync(row, cancellation.Token));
    }

    protected override void Initialize()
    {
        // Both materials are read while the icons still have their authored look, before any fill
        // can replace them.
        normalRewardMaterial = _rewardIcon!.Material;
        normalBadgeMaterial = _badge!.Material;
        _collectRewardButton!.OnClickBehaviour.Event.AddListener(OnRewardCollected);
    }

    internal void OnRewardCollected() => RunBlocked(() =>
    {
        // The sound plays on each press, even when no callback or row is set and nothing is
        // reported.
        AudioManager.Play(SoundEffect.ButtonClick);
        if (onRewardCollected != null && ladderItem is { } row)
        {
            onRewardCollected([row.RegularRewardID ?? string.Empty]);
        }
    });

    private async Task FillAsync(RankedModeLadderItem row, CancellationToken cancellation)
    {
        SetCommon(row);
        var collected = row.RewardCollected;
        // Set before the first await, so the button matches the kept row while the sprites load.
        SetCollectable(_collectRewardButton!, !collected);
        _strippedLine!.Enabled = collected;
        _barBackground!.Enabled = collected;
        _barFill!.Enabled = collected;
        // The active colour reaches one trophy past the player's count: at 500, a collected row at
        // 501 is active and one at 502 is not.
        _barFill.Color = collected && row.Trophies <= row.PlayerTrophies + 1 ? _barFillActiveColor : _barFillInactiveColor;
        var greyed = LadderRowRules.IsGreyed(row);

        // Loads run one after the other here, so a cancellation during the reward's load leaves
        // the new badge beside the previous reward picture.
        _badge!.Sprite = await SpriteLoader.LoadSizedSpriteAsync(BadgeKeyPrefix + RankOf(row), SpriteSizes.S, cancellation);
        _badge.Material = greyed ? _grayscaleMaterial : normalBadgeMaterial;
        if (row.RegularReward is { } reward)
        {
            _rewardIcon!.Sprite = await SpriteLoader.LoadSizedSpriteAsync(reward.ContentKey, SpriteSizes.M, cancellation);
        }
        _rewardIcon!.Material = greyed ? _grayscaleMaterial : normalRewardMaterial;
        SetMedals(row);
        var count = LadderRowRules.RewardCountText(row);
        _rewardCountText!.SetLiteralText(count);
        // An empty count draws nothing, so its colour is left alone.
        if (count.Length > 0)
        {
            _rewardCountText.Color = TextColor(collected);
        }
    }
}
