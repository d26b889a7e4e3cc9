/*
 * Fills one summary card from a reward and plays its entrance. SetRewardElementsAsync writes the
 * gained amount and name at once, waits for the picture, then fills either the fish half or the
 * currency half of the same layout. PlayAnimationAsync is a separate call, so the caller decides
 * when the filled card comes in. Number formatting, the progress fill and the fish lock overlay
 * come from RewardCardFaces.
 */
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Utilities;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>
/// One card of a reward's summary: what was gained and what is owned now; a fish card shows its level and its
/// cards towards the next level, anything else its amount owned with its icon.
/// </summary>
public class UpgradableCard : Behaviour
{
    public const string SummaryShowState = "SummaryShow";

    /// <summary>The share of "SummaryShow" after which the next card of the summary comes in.</summary>
    internal const float NextCardAt = 0.3f;

    [Authored]
    internal TextLabel? rewardName;

    [Authored]
    internal Image? rewardImage;

    [Authored]
    internal Image? currencyIcon;

    [Authored]
    internal TextLabel? rewardGainedAmount;

    [Authored]
    internal TextLabel? currencyAmount;

    [Authored]
    internal TextLabel? fishLevel;

    [Authored]
    internal TextLabel? fishProgress;

    [Authored]
    internal GameObject? progressFishHolder;

    [Authored]
    internal GameObject? progressCurrencyHolder;

    /// <summary>
    /// Takes the place of a gained amount. The code only turns it on, so it has to start inactive.
    /// </summary>
    [Authored]
    internal GameObject? maxCardsHolder;

    [Authored]
    internal RarityColorData? rarityColorData;

    [Authored]
    internal CurrencyIconSprites? currencyIconSprites;

    [Authored]
    internal Image? cardProgressFillImage;

    [Authored]
    internal Image? headerBackground;

    [Authored]
    internal Image? bodyBackground;

    [Authored]
    internal AsyncAnimator? asynAnimator;

    [Authored]
    internal GameObject? lockedOverlayGo;

    [Authored]
    internal TextLabel? lockedOverlayText;

    public async Task SetRewardElementsAsync(RewardScreenItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // A gain of 0 shows the holder and leaves the amount label untouched; a gain of 1 or more
        // writes the label with a leading plus.
        if (item.GainedAmount < 1)
        {
            maxCardsHolder!.SetActive(true);
        }
        else
        {
            rewardGainedAmount!.Text = "+" + RewardCardFaces.Whole(item.GainedAmount);
        }
        rewardName.SetLocalizationKey(item.LocalizationKey ?? item.RewardItem.VirtualItemId);
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(item.ContentKey ?? item.RewardItem.VirtualItemId, SpriteSizes.M);
        // The card can be destroyed while its sprite loads; stopping here keeps the rest from
        // touching dead objects.
        if (IsDestroyed)
        {
            return;
        }
        rewardImage!.Sprite = sprite;
        var fish = item.FishItem;
        // The two holders get opposite values, so exactly one of them is active, whatever the card
        // showed before.
        progressFishHolder!.SetActive(fish != null);
        progressCurrencyHolder!.SetActive(fish == null);
        currencyIcon!.GameObject.SetActive(fish == null);
        if (fish != null)
        {
            int cardsToNextLevel = fish.NextLevelConfig.CardsToNextLevel;
            fishLevel!.Text = RewardCardFaces.Whole(fish.Level);
            // Label and bar take the same pair of numbers, so they agree: 30 owned with 50 needed
            // gives a bold 30 before "/50", and the fill is worked out from 30 and 50.
            fishProgress!.Text = "<b>" + RewardCardFaces.Whole(item.CurrentAmount) + "</b>/" + RewardCardFaces.Whole(cardsToNextLevel);
            cardProgressFillImage!.FillAmount = RewardCardFaces.Fill(item.CurrentAmount, cardsToNextLevel);
            // A fish without a config gets the default rarity, so its colour and background can
            // still be looked up.
            var rarity = fish.Config?.Rarity ?? default;
            headerBackground!.Color = rarityColorData!.GetSingleColor(rarity);
            bodyBackground!.Sprite = rarityColorData.GetBackgroundSpriteRarity(rarity);
            RewardCardFaces.SetLockedOverlay(item, lockedOverlayGo, lockedOverlayText);
            return;
        }
        // Only fish can appear locked, so the overlay is switched off explicitly for other
        // rewards.
        lockedOverlayGo!.SetActive(false);
        currencyIcon.Sprite = currencyIconSprites!.GetIconSprite(item.RewardItem.VirtualItem);
        currencyAmount!.Text = RewardCardFaces.Whole(item.CurrentAmount);
        // The same header and body that rarity styles for a fish get the neutral look here.
        headerBackground!.Color = rarityColorData!.GetDefaultSingleColor();
        bodyBackground!.Sprite = rarityColorData.GetDefaultBackgroundSprite();
    }

    /// <summary>The card's two sounds, then "SummaryShow" until the point where the next card may come in.</summary>
    public Task PlayAnimationAsync()
    {
        PlaySound();
        // The task ends before the animation does: with a one-second state the caller goes on
        // after 0.3 seconds while this card is still moving.
        return asynAnimator!.PlayAndAwaitUntilTimeAsync(SummaryShowState, NextCardAt);
    }

    public void PlaySound()
    {
        AudioManager.Play("CardSummary");
        AudioManager.Play("SummaryCardWin");
    }
}
