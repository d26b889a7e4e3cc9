using Kavel.Localization.Runtime;
using Kavel.Utilities;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>The summary of one reward on the reward screen.</summary>
public interface IPackSummaryViewComponent : IViewComponent, IDisplayable
{
    /// <summary>Shows the reward's title and cards; completes when the next button has been pressed.</summary>
    Task ShowAndAwaitNextButton(RewardScreenItem item);
}

/// <summary>
/// Lists what one reward brought, one card per granted item (the items inside a pack, and inside a bundle in a
/// pack, each on a card of its own), under the pack's name and picture or the title "Rewards", and waits for next.
/// </summary>
public class PackSummaryViewComponent : ViewComponent, IPackSummaryViewComponent
{
    public const string PackTitleState = "SummaryScreenTittle";
    public const string RewardsTitleState = "SummaryScreenTittleRewards";
    public const string RewardsTitleKey = "Rewards";

    [Authored]
    internal Image? packBackground;

    [Authored]
    internal TextLabel? packNameLabel;

    [Authored]
    internal RectTransform? cardsHolder;

    [Authored]
    internal SceneObjectTemplate<UpgradableCard>? cardTemplate;

    [Authored]
    internal UIButton? nextButton;

    [Authored]
    internal Animator? showTitleAnimation;

    private readonly List<UpgradableCard> upgradableCards = [];
    private readonly int packTitleHash = Animator.StringToHash(PackTitleState);
    private readonly int rewardsTitleHash = Animator.StringToHash(RewardsTitleState);

    /// <summary>The cards of the summary on display.</summary>
    internal IReadOnlyList<UpgradableCard> Cards => upgradableCards;

    public async Task ShowAndAwaitNextButton(RewardScreenItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Show();
        ClearOldItems();
        if (item.IsCardPack)
        {
            packBackground!.Sprite = await SpriteLoader.LoadSizedSpriteAsync(item.ContentKey ?? item.RewardItem.VirtualItemId, SpriteSizes.M);
            packBackground.Enabled = true;
            packNameLabel.SetLocalizationKey(item.LocalizationKey ?? item.RewardItem.VirtualItemId);
            showTitleAnimation!.Play(packTitleHash, 0, 0f);
        }
        else
        {
            packBackground!.Sprite = null;
            packBackground.Enabled = false;
            packNameLabel.SetLocalizationKey(RewardsTitleKey);
            showTitleAnimation!.Play(rewardsTitleHash, 0, 0f);
        }
        await HandleRewardScreenDataAsync([item]);
        await ButtonUtils.AwaitButtonPressed(nextButton!);
    }

    protected override void Initialize()
    {
    }

    protected override void HideComponent() => ClearOldItems();

    /// <summary>One card per leaf of the reward tree, depth first in list order, each brought in before the next.</summary>
    internal async Task HandleRewardScreenDataAsync(IEnumerable<RewardScreenItem> rewards)
    {
        foreach (var reward in rewards)
        {
            if (reward.SubItems != null)
            {
                await HandleRewardScreenDataAsync(reward.SubItems);
            }
            else if (!reward.IsCardPack)
            {
                await InstantiateAndPlayCardAnimation(reward);
            }
        }
    }

    private async Task InstantiateAndPlayCardAnimation(RewardScreenItem item)
    {
        var root = cardTemplate!.Build();
        root.Transform.SetParent(cardsHolder!, worldPositionStays: false);
        var card = root.GetComponent<UpgradableCard>()!;
        upgradableCards.Add(card);
        // The row the new card joins is centred again.
        int rowStart = (upgradableCards.Count - 1) / CardsPerRow * CardsPerRow;
        for (int i = rowStart; i < upgradableCards.Count; i++)
        {
            PlaceCard(upgradableCards[i], i);
        }
        FitCards(upgradableCards.Count);
        await card.SetRewardElementsAsync(item);
        await card.PlayAnimationAsync();
    }

    /// <summary>Cards sit in rows of <see cref="CardsPerRow"/>, left to right, top to bottom, from the holder's top centre.</summary>
    internal const int CardsPerRow = 3;

    /// <summary>A row that is not full (the last one) is centred, so a single card stands in the middle.</summary>
    private void PlaceCard(UpgradableCard card, int index)
    {
        var rect = card.GameObject.GetRectTransform();
        var size = rect.SizeDelta;
        int count = Math.Max(index + 1, upgradableCards.Count);
        int column = index % CardsPerRow, row = index / CardsPerRow;
        int inRow = Math.Min(CardsPerRow, count - row * CardsPerRow);
        const float gap = 24f;
        rect.AnchoredPosition = new System.Numerics.Vector2((column - (inRow - 1) / 2f) * (size.X + gap), -row * (size.Y + gap));
    }

    /// <summary>
    /// Shrinks the rows as one when there are more than fit between the holder's top and the "Next" button, so a big
    /// pack stays in the window and the button never covers a card.
    /// </summary>
    private void FitCards(int count)
    {
        if (cardsHolder!.ParentRect is not { } area || count == 0)
        {
            return;
        }
        const float gap = 24f;
        int rows = (count + CardsPerRow - 1) / CardsPerRow;
        float needed = rows * (cardsHolder.SizeDelta.Y + gap) - gap;
        // Heights from the area's bottom edge; both are pinned at one height of it.
        float Top(RectTransform rect) => area.Height * rect.AnchorMin.Y + rect.AnchoredPosition.Y + rect.SizeDelta.Y * (1f - rect.Pivot.Y);
        float holderTop = Top(cardsHolder);
        float buttonTop = nextButton == null ? 0f : Top(nextButton.GameObject.GetRectTransform());
        float available = holderTop - buttonTop - gap;
        float scale = needed > available && available > 0f ? available / needed : 1f;
        cardsHolder.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    private void ClearOldItems()
    {
        cardsHolder!.LocalScale = System.Numerics.Vector3.One;
        upgradableCards.Clear();
        foreach (var child in cardsHolder!.Children.ToList())
        {
            child.GameObject.Destroy();
        }
    }
}
