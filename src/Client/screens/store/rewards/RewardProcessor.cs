using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UIKit;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>
/// Lays a reward's cards face down in a pile, in the order given, and reveals them one by one: each card comes
/// to the centre, is revealed and counts up; tap-to-open sends it away and goes on, skip ends the reveal with
/// the remaining cards left face down.
/// </summary>
public class RewardProcessor
{
    private readonly SceneObjectTemplate<RevealingCard> cardTemplate;
    private readonly Transform cardsHolder;
    private readonly UIButton tapToOpenButton;
    private readonly UIButton skipAnimationsButton;
    private readonly Dictionary<RewardScreenItem, RevealingCard> cards = new(ReferenceEqualityComparer.Instance);

    public RewardProcessor(SceneObjectTemplate<RevealingCard> cardTemplate, Transform cardsHolder, UIButton tapToOpenButton, UIButton skipAnimationsButton)
    {
        this.cardTemplate = cardTemplate ?? throw new ArgumentNullException(nameof(cardTemplate));
        this.cardsHolder = cardsHolder ?? throw new ArgumentNullException(nameof(cardsHolder));
        this.tapToOpenButton = tapToOpenButton ?? throw new ArgumentNullException(nameof(tapToOpenButton));
        this.skipAnimationsButton = skipAnimationsButton ?? throw new ArgumentNullException(nameof(skipAnimationsButton));
    }

    /// <summary>The cards of the last pile, by the reward each shows.</summary>
    public IReadOnlyDictionary<RewardScreenItem, RevealingCard> Cards => cards;

    /// <summary>Builds the face-down pile, one card after the other; the cards of an earlier pile are left to their holder.</summary>
    public async Task InstantiateHiddenCardsAsync(IReadOnlyList<RewardScreenItem> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        cards.Clear();
        for (int i = 0; i < rewards.Count; i++)
        {
            cards[rewards[i]] = await InstantiateHiddenCardAsync(rewards[i], i);
        }
    }

    public async Task<RevealingCard> InstantiateHiddenCardAsync(RewardScreenItem reward, int index)
    {
        var root = cardTemplate.Build();
        root.Transform.SetParent(cardsHolder, worldPositionStays: false);
        var card = root.GetComponent<RevealingCard>()!;
        card.SetPositionRotationAndScale(index);
        await card.SetRewardElementsAsync(reward);
        return card;
    }

    /// <summary>Reveals the cards of <paramref name="rewards"/> in order; every one must belong to the last pile.</summary>
    public async Task ProcessRewardsAsync(IEnumerable<RewardScreenItem> rewards, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (var reward in rewards)
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (!cards.TryGetValue(reward, out var card))
            {
                throw new KeyNotFoundException($"The reward \"{reward.RewardItem.VirtualItemId}\" has no card in the pile.");
            }
            await card.RotateInPlaceAsync();
            await card.RevealAsync();
            using var countUp = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            var progress = card.PlayProgressAnimationAsync(countUp.Token);
            var pressed = ButtonUtils.AwaitAnyButtonPressed(cancellationToken, tapToOpenButton, skipAnimationsButton);
            await Task.WhenAny(progress, pressed);
            // A count-up still running stops where it is: a tap means the player has seen enough.
            countUp.Cancel();
            cancellationToken.ThrowIfCancellationRequested();
            var button = await pressed;
            if (ReferenceEquals(button, skipAnimationsButton))
            {
                return;
            }
            await card.FlyAwayAsync();
        }
    }
}
