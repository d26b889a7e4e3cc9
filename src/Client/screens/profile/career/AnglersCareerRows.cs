/*
 * Binds one level of the career track to the parts of a list row. The holder's SetData writes
 * level, opacity, region tile and connecting lines, then passes each reward to a reward element,
 * which sets its own caption, rarity frame and icon. Both classes load pictures asynchronously and
 * keep the cancellation source of the newest load, so that binding new data stops the previous
 * load from writing its picture. Construct has to run before a row with a region is bound, since
 * the holder translates the region's texts through the manager it receives there.
 */
using System.Globalization;
using System.Numerics;
using AnglersCareerScreen;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;

namespace UI.MVVM.AnglersCareerScreen;

/// <summary>One reward of a career row: its icon, its rarity frame for a fish, and its name or amount.</summary>
public class AnglersCareerSingleRewardElement : Behaviour
{
    [Authored]
    internal TextLabel? rewardName;

    [Authored]
    internal Image? rewardIcon;

    [Authored]
    internal RectTransform? iconRT;

    [Authored]
    internal Image? lureRarity;

    /// <summary>
    /// The row layout sets this to an object shared by the row's elements; while it is null, the
    /// rarity frame keeps the colour it has.
    /// </summary>
    internal RarityColorData? rarityColorData;

    internal Vector2 rewardIconOffset = new(8f, -2f);

    internal ILocalizationManager? localizationManager;

    private CancellationTokenSource? _iconTokenSource;

    /// <summary>The last icon load started; tests wait for it.</summary>
    internal Task LastIconLoad { get; private set; } = Task.CompletedTask;

    public void SetElement(VirtualItemReference reward)
    {
        // An element is filled again and again. Without this, a slow icon of the former reward
        // could arrive late and replace the newer one.
        _iconTokenSource?.Cancel();
        _iconTokenSource = null;
        switch (reward.Config)
        {
            case VirtualItemFish fish:
                // Only a fish shifts its icon, to sit with the visible rarity frame; the other
                // cases reset the position and hide the frame, because the element may have shown
                // a fish before.
                iconRT!.AnchoredPosition = rewardIconOffset;
                lureRarity!.GameObject.SetActive(true);
                if (rarityColorData != null)
                {
                    lureRarity.Color = rarityColorData.GetSingleColor(fish.Rarity);
                }
                rewardName!.Text = Translate(reward.ContentKey);
                break;
            case VirtualItemLurePack:
                iconRT!.AnchoredPosition = Vector2.Zero;
                lureRarity!.GameObject.SetActive(false);
                // A pack shows one general caption, not a name of its own.
                rewardName!.Text = Translate("Level_Up_Pack");
                break;
            case VirtualItemCurrency:
                iconRT!.AnchoredPosition = Vector2.Zero;
                lureRarity!.GameObject.SetActive(false);
                // For a currency the amount stands in place of a name, so 12500 reads "12 500".
                rewardName!.Text = SpacedThousands(reward.Amount);
                break;
            case VirtualItemItemBundle:
                iconRT!.AnchoredPosition = Vector2.Zero;
                lureRarity!.GameObject.SetActive(false);
                rewardName!.Text = Translate(reward.LocalizationKey ?? string.Empty);
                break;
        }
        var source = new CancellationTokenSource();
        _iconTokenSource = source;
        (LastIconLoad = LoadIconAsync(reward.ContentKey, source.Token)).Forget(GameObject.Runtime?.Log, "AnglersCareerSingleRewardElement.LoadIconAsync");
        // Sizes the icon to the sprite it holds at this moment; LoadIconAsync does it again once
        // the new sprite is in place.
        rewardIcon!.SetNativeSize();
    }

    /// <summary>An amount in groups of three digits split by one space, as 12 500.</summary>
    public static string SpacedThousands(int amount)
    {
        // The invariant culture's format is read-only and shared, so the separator is changed on a
        // clone. "N0" drops decimals: 999 stays "999" and 1234567 becomes "1 234 567".
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberGroupSeparator = " ";
        format.NumberGroupSizes = [3];
        return amount.ToString("N0", format);
    }

    /// <summary>
    /// A cancelled load is logged and ends normally, as it is the usual result of rebinding; any
    /// other failure stays in the task for Forget to deal with.
    /// </summary>
    private async Task LoadIconAsync(string contentKey, CancellationToken cancellation)
    {
        try
        {
            var sprite = await SpriteLoader.LoadSizedSpriteAsync(contentKey, SpriteSizes.S, cancellation);
            cancellation.ThrowIfCancellationRequested();
            rewardIcon!.Sprite = sprite;
            rewardIcon.SetNativeSize();
        }
        catch (OperationCanceledException)
        {
            Runtime.Log.Info("Operation canceled");
        }
    }

    /// <summary>
    /// Falls back to the key itself when no manager is set or the translation is null.
    /// </summary>
    private string Translate(string key) => localizationManager?.GetTranslation(key) ?? key;
}

/// <summary>One player level of the career: its level, its rewards and, where a region opens there, the region tile.</summary>
public class AnglersCareerRewardViewHolder : ListItemViewHolder<LevelContent>
{
    /// <summary>
    /// Placeholder in the translated region text: a template "Region #NUMBER#" with region number 3
    /// becomes "Region 3".
    /// </summary>
    public const string NumberToken = "#NUMBER#";

    [Authored]
    internal TextLabel? levelLabel;

    [Authored]
    internal TextLabel? regionNameLabel;

    [Authored]
    internal TextLabel? regionNumberLabel;

    [Authored]
    internal Image? regionBackground;

    [Authored]
    internal List<AnglersCareerSingleRewardElement> anglersCareerAllRewards = [];

    [Authored]
    internal CanvasGroup? canvasGroup;

    [Authored]
    internal GameObject? tailContainer;

    [Authored]
    internal GameObject? upperConnectionContainer;

    [Authored]
    internal GameObject? regionTile;

    internal float lowOpacity = 0.3f;
    internal float fullOpacity = 1f;
    internal string regionNumberTemplateKey = "Region_Number";

    private CancellationTokenSource? _backgroundTokenSource;
    private ILocalizationManager _localizationManager = null!;

    /// <summary>
    /// Passes the manager on to the elements present now, so the reward list must be filled first;
    /// an element added later would show bare keys.
    /// </summary>
    public void Construct(ILocalizationManager localizationManager)
    {
        _localizationManager = localizationManager;
        foreach (var element in anglersCareerAllRewards)
        {
            element.localizationManager = localizationManager;
        }
    }

    /// <summary>The last background load started; tests wait for it.</summary>
    internal Task LastBackgroundLoad { get; private set; } = Task.CompletedTask;

    public override void SetData(LevelContent data)
    {
        // Runs for a row without a region too, as the former row's background may still be
        // loading.
        _backgroundTokenSource?.Cancel();
        _backgroundTokenSource = null;
        levelLabel!.Text = data.Level.ToString(CultureInfo.InvariantCulture);
        canvasGroup!.Alpha = data.LevelIsUnlocked ? fullOpacity : lowOpacity;
        // Level 1 shows no tile even if a region is attached to it.
        bool hasRegion = data.UnlockedRegion != null && data.Level > 1;
        if (hasRegion)
        {
            regionNameLabel!.Text = _localizationManager.GetTranslation(data.RegionLocalizationKey ?? string.Empty);
            regionNumberLabel!.Text = _localizationManager.GetTranslation(regionNumberTemplateKey)
                .Replace(NumberToken, data.RegionNumber.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            // The old row's picture must never show on the new one, so the image is emptied until the load ends.
            regionBackground!.Sprite = null;
            var source = new CancellationTokenSource();
            _backgroundTokenSource = source;
            (LastBackgroundLoad = LoadBackgroundAsync(data.RegionBackgroundAddressableKey, source.Token)).Forget(GameObject.Runtime?.Log, "AnglersCareerRewardViewHolder.LoadBackgroundAsync");
        }
        regionTile!.SetActive(hasRegion);
        // Uses the rewards directly when they already are an indexable list; otherwise they are
        // copied once, as the code below needs both count and index.
        var rewards = data.LevelUpRewards as IReadOnlyList<VirtualItemReference> ?? data.LevelUpRewards.ToList();
        // Goes over the cards, not the rewards: with two rewards the third card is hidden, and
        // with five only the first three appear.
        for (int i = 0; i < anglersCareerAllRewards.Count; i++)
        {
            bool shown = i < rewards.Count;
            anglersCareerAllRewards[i].GameObject.SetActive(shown);
            if (shown)
            {
                anglersCareerAllRewards[i].SetElement(rewards[i]);
            }
        }
        // The level-1 row that the view model adds last has neither rewards nor a region, so both
        // line parts are off there.
        upperConnectionContainer!.SetActive(rewards.Count > 0 || data.UnlockedRegion != null);
        tailContainer!.SetActive(data.Level > 1);
        NotifyHeightChanged();
    }

    private async Task LoadBackgroundAsync(string? key, CancellationToken cancellation)
    {
        // Without a key the tile keeps the empty picture that SetData has just set.
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        try
        {
            // The loader is given no token here, so cancelling ends only the wait, not the load
            // itself.
            var sprite = await SpriteLoader.LoadSpriteAsync(key).WaitAsync(cancellation);
            // A load that had already finished passes WaitAsync even when the token is cancelled,
            // so this check keeps an outdated picture off the row.
            cancellation.ThrowIfCancellationRequested();
            regionBackground!.Sprite = sprite;
        }
        catch (OperationCanceledException)
        {
            Runtime.Log.Info("Operation canceled");
        }
    }
}
