/*
 * Plays one reward's reveal from drop-in to last card, before the screen moves on to that reward's
 * summary. Initialize builds the RewardProcessor, so it has to run before a reveal starts; showing
 * resets the pack art and buttons, and hiding destroys the cards left in the holder. Animator and
 * code take turns: the code starts a state, then waits for its named events to time sounds,
 * particles and the first button wait. Both buttons are shared with the processor, which waits on
 * them itself while it reveals cards.
 */
using System.Numerics;
using Helpers.Audio;
using Kavel.Utilities;
using Kavel.Utilities.UI;
using ParticleHelper;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>The reveal of one reward on the reward screen.</summary>
public interface IRewardSequenceViewComponent : IViewComponent, IDisplayable
{
    /// <summary>Plays the reward's reveal; true when it has ended, by reveal or by skip. Failures and cancellation throw.</summary>
    Task<bool> StartRewardSequenceAndAwaitCompletion(RewardScreenItem rewardScreenItem, CancellationToken cancellationToken);
}

/// <summary>
/// The reveal of one reward: a pack (a reward with contents) drops in, opens and its cards are revealed one by
/// one; a single reward drops in as one card and is revealed. Tap-to-open goes on, skip stops revealing.
/// </summary>
public class RewardSequenceViewComponent : ViewComponent, IRewardSequenceViewComponent
{
    /// <summary>
    /// State names are hashed below and event names are awaited during the reveal, so both must
    /// match the names used in the animation assets.
    /// </summary>
    public const string ShowPackState = "ShowPack";
    public const string ShowCardsState = "ShowCards";
    public const string PackOpeningState = "PackOpening";
    public const string PlayPackHitSoundEvent = "PlayPackHitSound";
    public const string PlayPackParticlesEvent = "PlayPackParticles";
    public const string PackImpactEffect = "UIParticle-FX_PackImpact";
    public const string PackImpactBackgroundEffect = "UIParticle-FX_PackImpactBackground";

    /// <summary>Where the pack's impact bursts sit, below the pack's centre.</summary>
    internal const float ParticleAnchorY = -400f;

    [Authored]
    internal AsyncAnimator? asyncAnimator;

    [Authored]
    internal Image? packBackground;

    [Authored]
    internal Image? packBackgroundTop;

    [Authored]
    internal CanvasGroup? tapToOpenLabelOpacity;

    [Authored]
    internal UIButton? tapToOpenButton;

    [Authored]
    internal UIButton? skipAnimationsButton;

    [Authored]
    internal SceneObjectTemplate<RevealingCard>? cardTemplate;

    /// <summary>
    /// Parent of the pile's cards. Hiding destroys all its children, so nothing lasting may be
    /// placed under it.
    /// </summary>
    [Authored]
    internal RectTransform? cardsHolder;

    [Authored]
    internal RectTransform? particleParent;

    [Authored]
    internal RectTransform? particleParentBackground;

    [Authored]
    internal GameObject? shadows;

    private readonly int packOpeningHash = Animator.StringToHash(PackOpeningState);
    private readonly int showPack = Animator.StringToHash(ShowPackState);
    private readonly int showCards = Animator.StringToHash(ShowCardsState);
    private RewardProcessor? rewardProcessor;

    /// <summary>The processor of the piles, made at the set-up.</summary>
    internal RewardProcessor? Processor => rewardProcessor;

    /// <summary>
    /// Each normal exit returns true, skips included, so the caller goes on to the summary;
    /// cancellation and failures leave only as exceptions.
    /// </summary>
    public async Task<bool> StartRewardSequenceAndAwaitCompletion(RewardScreenItem rewardScreenItem, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(rewardScreenItem);
        var animator = asyncAnimator!;
        var processor = rewardProcessor!;
        SetButtonsEnabledAndActiveState(true);
        // The test is for null, not for contents: an empty list still counts as a pack, which
        // drops in and opens but has no card to reveal.
        bool isPack = rewardScreenItem.SubItems != null;
        if (isPack)
        {
            // Awaited before the state starts, so the pack drops in with its own art already
            // loaded.
            await SetupCardpackAsync(rewardScreenItem);
            AudioManager.Play("Rewards");
            await animator.PlayAsyncAwaitEvent(showPack, PlayPackHitSoundEvent);
        }
        else
        {
            // The pile is keyed by object reference, so the later ProcessRewardsAsync call finds
            // this card although it passes a new list around the same item.
            await processor.InstantiateHiddenCardsAsync([rewardScreenItem]);
            await animator.PlayAsyncAwaitEvent(showCards, PlayPackHitSoundEvent);
        }
        AudioManager.Play("PackHit");
        await animator.AwaitEvent(PlayPackParticlesEvent);
        PlayParticle();

        // The animator waits above take no token, so a cancellation during the drop-in is noticed
        // here.
        cancellationToken.ThrowIfCancellationRequested();
        var first = await ButtonUtils.AwaitAnyButtonPressed(cancellationToken, tapToOpenButton!, skipAnimationsButton!);
        // The hint stays hidden for the rest of this reveal, while the buttons stay active for the
        // waits that follow.
        tapToOpenLabelOpacity!.Alpha = 0f;
        // Skipping here leaves a single card face down, and a pack unopened with none of its cards
        // built.
        if (ReferenceEquals(first, skipAnimationsButton))
        {
            return true;
        }
        if (!isPack)
        {
            await processor.ProcessRewardsAsync([rewardScreenItem], cancellationToken);
            return true;
        }

        AudioManager.Play("OpenPack");
        var subItems = rewardScreenItem.SubItems!;
        // Cards are built behind the opening animation. Both must finish first, because the
        // processor throws for a reward without a card in the pile.
        await Task.WhenAll(processor.InstantiateHiddenCardsAsync(subItems), animator.PlayAsync(packOpeningHash));
        cancellationToken.ThrowIfCancellationRequested();
        // A pack of three cards therefore takes five taps without skipping: one opens it, one
        // starts the first card, and one sends away each card.
        var second = await ButtonUtils.AwaitAnyButtonPressed(cancellationToken, tapToOpenButton!, skipAnimationsButton!);
        if (ReferenceEquals(second, tapToOpenButton))
        {
            await processor.ProcessRewardsAsync(subItems, cancellationToken);
        }
        return true;
    }

    protected override void Initialize()
    {
        // The processor's constructor rejects null, so a missing template, holder or button fails
        // at set-up and not in the middle of a reveal.
        rewardProcessor = new RewardProcessor(cardTemplate!, cardsHolder!, tapToOpenButton!, skipAnimationsButton!);
        SetButtonsEnabledAndActiveState(false);
    }

    /// <summary>
    /// Pack art starts hidden because only SetupCardpackAsync turns it on; a single reward never
    /// shows it.
    /// </summary>
    protected override void ShowComponent()
    {
        tapToOpenButton!.GameObject.SetActive(false);
        skipAnimationsButton!.GameObject.SetActive(false);
        packBackground!.Enabled = false;
        packBackgroundTop!.Enabled = false;
        shadows!.SetActive(false);
        asyncAnimator!.SetEnabled(true);
    }

    /// <summary>
    /// The processor's dictionary keeps its entries for the destroyed cards until the next pile is
    /// built.
    /// </summary>
    protected override void HideComponent()
    {
        DestroyCardHolders();
        asyncAnimator!.SetEnabled(false);
    }

    /// <summary>The pack's art, its shadows and the anchors of its impact bursts.</summary>
    internal async Task SetupCardpackAsync(RewardScreenItem item)
    {
        packBackground!.Enabled = true;
        packBackgroundTop!.Enabled = true;
        shadows!.SetActive(true);
        tapToOpenLabelOpacity!.Alpha = 1f;
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(item.ContentKey ?? item.RewardItem.VirtualItemId, SpriteSizes.L);
        packBackground.Sprite = sprite;
        packBackgroundTop.Sprite = sprite;
        // Only Y is replaced: an anchor at (12, 30) moves to (12, -400).
        particleParent!.AnchoredPosition = particleParent.AnchoredPosition with { Y = ParticleAnchorY };
        particleParentBackground!.AnchoredPosition = particleParentBackground.AnchoredPosition with { Y = ParticleAnchorY };
    }

    /// <summary>Animation moment: the pack's impact bursts, each in front of and behind the pack.</summary>
    internal void PlayParticle()
    {
        ParticleManager.Instance.InstantiateAndParentParticleEffect(PackImpactEffect, Vector3.Zero, particleParent, true);
        ParticleManager.Instance.InstantiateAndParentParticleEffect(PackImpactBackgroundEffect, Vector3.Zero, particleParentBackground, true);
    }

    private void SetButtonsEnabledAndActiveState(bool enabled)
    {
        skipAnimationsButton!.GameObject.SetActive(enabled);
        tapToOpenButton!.GameObject.SetActive(enabled);
        tapToOpenLabelOpacity!.Alpha = enabled ? 1f : 0f;
    }

    private void DestroyCardHolders()
    {
        // Iterates over a copy, so destroying a child can't disturb the enumeration.
        foreach (var child in cardsHolder!.Children.ToList())
        {
            child.GameObject.Destroy();
        }
    }
}
