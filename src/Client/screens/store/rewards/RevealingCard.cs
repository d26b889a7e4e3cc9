using System.Numerics;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Utilities;
using ParticleHelper;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using UI.MVVM;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>
/// One card of a reward's face-down pile: it is filled and placed in the pile, turned upright to the centre,
/// revealed by its "RevealCard" animation, counts its number up from before the grant to after it, and flies
/// away. A reward with a fish record shows the fish face (level and card progress), every other the amount face.
/// </summary>
public class RevealingCard : Behaviour
{
    public const string RevealCardState = "RevealCard";
    public const string FlyAwayState = "FlyAway";
    public const string PlayRevealSoundEvent = "PlayRevealSound";
    public const string PlayRevealHitSoundEvent = "PlayRevealHitSound";
    public const string InstantiateParticlesEvent = "InstantiateParticles";
    public const string CardRevealEffect = "UIParticle-FX_CardReveal";

    /// <summary>Seconds of each movement that brings a card from the pile to the centre.</summary>
    internal const float RotateInPlaceSeconds = 0.2f;

    [Authored]
    internal AsyncAnimator? asyncAnimator;

    [Authored]
    internal TextLabel? rewardName;

    [Authored]
    internal Image? rewardImage;

    [Authored]
    internal TextLabel? rewardGainedAmount;

    [Authored]
    internal GameObject? maxCardsHolder;

    [Authored]
    internal GameObject? progressFishHolder;

    [Authored]
    internal TextLabel? fishLevel;

    [Authored]
    internal TextLabel? fishProgress;

    [Authored]
    internal Image? cardProgressFillImage;

    [Authored]
    internal GameObject? progressCurrencyHolder;

    [Authored]
    internal Image? currencyIcon;

    [Authored]
    internal TextLabel? currencyAmount;

    [Authored]
    internal Image? headerBackground;

    [Authored]
    internal Image? bodyBackground;

    [Authored]
    internal GameObject? lockedOverlayGo;

    [Authored]
    internal TextLabel? lockedOverlayText;

    [Authored]
    internal RectTransform? particleParent;

    [Authored]
    internal RectTransform? cardRect;

    /// <summary>The card's back, over its face until the reveal turns it.</summary>
    [Authored(Optional = true)]
    internal GameObject? cardBack;

    [Authored]
    internal RarityColorData? rarityColorData;

    [Authored]
    internal CurrencyIconSprites? currencyIconSprites;

    private readonly int revealCardAnimHash = Animator.StringToHash(RevealCardState);
    private readonly int flyAwayAnimHash = Animator.StringToHash(FlyAwayState);
    private bool isFishItem;
    private int previousAmount;
    private int gainedAmount;
    private int newAmount;
    private int cardsToNextLevel;

    /// <summary>Whether the card shows the fish face.</summary>
    public bool IsFishItem => isFishItem;

    /// <summary>Fills the card face down: gained amount, name, picture and the face of the reward's kind.</summary>
    public async Task SetRewardElementsAsync(RewardScreenItem rewardItem)
    {
        ArgumentNullException.ThrowIfNull(rewardItem);
        cardBack?.SetActive(true);
        if (rewardItem.GainedAmount < 1)
        {
            gainedAmount = 0;
            rewardGainedAmount!.GameObject.SetActive(false);
            maxCardsHolder!.SetActive(true);
        }
        else
        {
            gainedAmount = rewardItem.GainedAmount;
            rewardGainedAmount!.Text = "+" + RewardCardFaces.Whole(gainedAmount);
            maxCardsHolder!.SetActive(false);
            rewardGainedAmount.GameObject.SetActive(true);
        }
        isFishItem = rewardItem.FishItem != null;
        newAmount = rewardItem.CurrentAmount;
        previousAmount = rewardItem.PreviousAmount;
        if (isFishItem)
        {
            cardsToNextLevel = rewardItem.FishItem!.NextLevelConfig.CardsToNextLevel;
            RewardCardFaces.SetLockedOverlay(rewardItem, lockedOverlayGo, lockedOverlayText);
        }
        else
        {
            cardsToNextLevel = 0;
            lockedOverlayGo!.SetActive(false);
        }
        rewardName.SetLocalizationKey(rewardItem.LocalizationKey ?? rewardItem.RewardItem.VirtualItemId);
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(rewardItem.ContentKey ?? rewardItem.RewardItem.VirtualItemId, SpriteSizes.M);
        if (!IsDestroyed)
        {
            rewardImage!.Sprite = sprite;
        }
        UpdateUIForRewardType(rewardItem);
    }

    /// <summary>Places the card in the pile: behind the cards made before it, shifted, smaller and turned a little more.</summary>
    public void SetPositionRotationAndScale(int index)
    {
        Transform.SetAsFirstSibling();
        Transform.LocalPosition = new Vector3(25f * index, -15f * index, 0f);
        Transform.LocalScale = new Vector3(1f - 0.05f * index);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -5f * index * MathF.PI / 180f);
    }

    /// <summary>Brings the card to the centre, full size and upright, in three movements at once.</summary>
    public Task RotateInPlaceAsync()
    {
        var tweens = Runtime.Tweens();
        var rect = cardRect!;
        var scale = Transform.LocalScale;
        var rotation = Transform.LocalRotation;
        var move = tweens.Vector2(rect.AnchoredPosition, Vector2.Zero, RotateInPlaceSeconds, value => rect.AnchoredPosition = value, Ease.OutQuad, this);
        var grow = tweens.Vector3(scale, Vector3.One, RotateInPlaceSeconds, value => Transform.LocalScale = value, Ease.OutQuad, this);
        var turn = tweens.Run(RotateInPlaceSeconds, t => Transform.LocalRotation = Quaternion.Slerp(rotation, Quaternion.Identity, t), Ease.OutQuad, this);
        return Task.WhenAll(move.Task, grow.Task, turn.Task);
    }

    /// <summary>Plays "RevealCard" with its sounds and burst at the animation's own moments, until the state ends.</summary>
    public async Task RevealAsync()
    {
        var animator = asyncAnimator!;
        await animator.PlayAsyncAwaitEvent(revealCardAnimHash, PlayRevealSoundEvent);
        AudioManager.Play("RevealCard");
        await animator.AwaitEvent(PlayRevealHitSoundEvent);
        AudioManager.Play("RevealCardHit");
        await animator.AwaitEvent(InstantiateParticlesEvent);
        ParticleManager.Instance.InstantiateAndParentParticleEffect(CardRevealEffect, Vector3.Zero, particleParent, true);
        await animator.AwaitEnd(revealCardAnimHash, 0);
    }

    /// <summary>Animation moment of "RevealCard": the card, edge-on, shows its face from now on.</summary>
    public void TurnFaceUp() => cardBack?.SetActive(false);

    public Task FlyAwayAsync() => asyncAnimator!.PlayAsync(flyAwayAnimHash);

    /// <summary>Counts the card's number up from before the grant to after it, one tick per changed value; a cancellation stops it where it is.</summary>
    public Task PlayProgressAnimationAsync(CancellationToken cancellationToken)
    {
        var tween = Runtime.TweenToInt(previousAmount, newAmount, CalculateProgressDuration());
        return tween.RunAsync(isFishItem ? ShowFishProgress : ShowCurrencyAmount, onlyOnChange: true, cancellationToken);
    }

    /// <summary>Seconds of the count-up: longer for a larger gain, 0.1 to 1.</summary>
    internal float CalculateProgressDuration() => Math.Clamp(0.2f + 0.01f * gainedAmount, 0.1f, 1f);

    private void UpdateUIForRewardType(RewardScreenItem rewardItem)
    {
        if (isFishItem)
        {
            UpdateFishUI(rewardItem);
        }
        else
        {
            UpdateCurrencyUI(rewardItem);
        }
    }

    private void UpdateFishUI(RewardScreenItem rewardItem)
    {
        var fish = rewardItem.FishItem!;
        progressFishHolder!.SetActive(true);
        progressCurrencyHolder!.SetActive(false);
        currencyIcon!.GameObject.SetActive(false);
        fishLevel!.Text = RewardCardFaces.Whole(fish.Level);
        SetFishProgress(previousAmount);
        var rarity = fish.Config?.Rarity ?? default;
        headerBackground!.Color = rarityColorData!.GetSingleColor(rarity);
        bodyBackground!.Sprite = rarityColorData.GetBackgroundSpriteRarity(rarity);
    }

    private void UpdateCurrencyUI(RewardScreenItem rewardItem)
    {
        progressFishHolder!.SetActive(false);
        progressCurrencyHolder!.SetActive(true);
        currencyIcon!.GameObject.SetActive(true);
        currencyIcon.Sprite = currencyIconSprites!.GetIconSprite(rewardItem.RewardItem.VirtualItem);
        currencyAmount!.Text = RewardCardFaces.Whole(previousAmount);
        headerBackground!.Color = rarityColorData!.GetDefaultSingleColor();
        bodyBackground!.Sprite = rarityColorData.GetDefaultBackgroundSprite();
    }

    private void ShowFishProgress(int value)
    {
        AudioManager.Play("LeaderboardTick");
        SetFishProgress(value);
    }

    private void ShowCurrencyAmount(int value)
    {
        AudioManager.Play("LeaderboardTick");
        currencyAmount!.Text = RewardCardFaces.Whole(value);
    }

    private void SetFishProgress(int value)
    {
        fishProgress!.Text = RewardCardFaces.Whole(value) + "/" + RewardCardFaces.Whole(cardsToNextLevel);
        cardProgressFillImage!.FillAmount = RewardCardFaces.Fill(value, cardsToNextLevel);
    }
}
