/*
 * Covers the reveal of rewards as a pile of cards: how the pile is laid out, what the card faces
 * show, how amounts count up and how taps or a skip cut the reveal short. Pile has the processor
 * build the hidden cards, and ProcessRewardsAsync then reveals them, looking each reward up among
 * those cards. That order is required, and the same reward objects have to be passed to both. The
 * reveal runs on the fixture's host, so it advances only while the test steps frames.
 */
using System.Numerics;
using Tidecall.Client.Screens.Store.Rewards;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Tests.Screens.Store.Rewards;

public sealed class RewardProcessorTests : IDisposable
{
    private readonly RewardFixture _rewards = new();

    /// <summary>
    /// The processor is reached through the sequence part, so that part is put on display before a
    /// test uses it.
    /// </summary>
    public RewardProcessorTests() => _rewards.ShowPart(_rewards.Sequence);

    public void Dispose() => _rewards.Dispose();

    private RewardProcessor Processor => _rewards.Sequence.Processor!;

    /// <summary>
    /// Builds the hidden cards and returns them in the order of the rewards, not in the order in
    /// which they are drawn.
    /// </summary>
    private IReadOnlyList<RevealingCard> Pile(params RewardScreenItem[] rewards)
    {
        var built = _rewards.Run(async () =>
        {
            await Processor.InstantiateHiddenCardsAsync(rewards);
            return true;
        });
        _rewards.Until(() => built.IsCompleted);
        // Reading the result rethrows a failure of the build, which waiting for IsCompleted alone
        // would let pass.
        _ = built.Result;
        return rewards.Select(reward => Processor.Cards[reward]).ToList();
    }

    private RewardScreenItem Coins(int gained, int current = 1000) => _rewards.Item("currency_coins", gained, current);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_card_lies_behind_the_earlier_ones_shifted_smaller_and_turned_five_degrees_more(int index)
    {
        var cards = Pile(Coins(1), Coins(2), Coins(3), Coins(4));
        var card = cards[index].Transform;

        // Each step back adds 25 to the right, 15 down and takes 0.05 off the scale: the card at
        // index 3 lies at (75, -45) with scale 0.85 and a turn of -15 degrees.
        Assert.Equal(new Vector3(25f * index, -15f * index, 0f), card.LocalPosition);
        Assert.Equal(new Vector3(1f - 0.05f * index), card.LocalScale);
        Assert.Equal(-5f * index, NormalizedZ(card.LocalEulerAngles.Z), 3);
        // The holder draws its children in order: the first card is drawn last, on top of the pile.
        Assert.Equal(cards.Count - 1 - index, card.Parent!.Children.ToList().IndexOf(card));
    }

    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(20, 0.4f)]
    [InlineData(200, 1.0f)]
    public void The_count_up_lasts_longer_for_a_larger_gain_and_ticks_once_per_changed_value_at_most_once_a_frame(int gained, float seconds)
    {
        var card = Pile(Coins(gained, current: 1000))[0];
        // Drops the sounds made while the pile was built, so that only those of the count-up are
        // counted.
        _rewards.Audio.Played.Clear();
        var frames = 0;
        var countUp = _rewards.Run(async () =>
        {
            await card.PlayProgressAnimationAsync(CancellationToken.None);
            return true;
        });
        // Steps one frame at a time because the number of frames is the measure of how long the
        // animation took.
        while (!countUp.IsCompleted)
        {
            _rewards.Step();
            frames++;
        }

        // Two frames of leeway either way allow for the frames in which the task starts and its
        // end is noticed.
        Assert.InRange(frames * RewardFixture.Frame, seconds - 2 * RewardFixture.Frame, seconds + 2 * RewardFixture.Frame);
        var ticks = _rewards.Audio.Played.Count(sound => sound == "LeaderboardTick");
        Assert.Equal("1000", card.currencyAmount!.Text);
        if (gained == 0)
        {
            Assert.Equal(0, ticks);
        }
        else
        {
            // A gain of 20 can tick 20 times at most, as only that many values change. A gain of
            // 200 has about 60 frames in its one second, so there the frames set the limit.
            Assert.InRange(ticks, 1, Math.Min(gained, frames + 1));
        }
    }

    [Fact]
    public void A_tap_during_the_count_up_stops_it_where_it_is_and_the_card_flies_away()
    {
        var reward = Coins(200, current: 1000);
        var card = Pile(reward)[0];
        var reveal = _rewards.Run(async () =>
        {
            await Processor.ProcessRewardsAsync([reward], CancellationToken.None);
            return true;
        });
        // Tap waits until the reveal listens to the button, so the press cannot come too early.
        _rewards.Tap();
        _rewards.Until(() => reveal.IsCompleted);

        Assert.True(reveal.Result);
        var shown = int.Parse(card.currencyAmount!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The count runs from 800, the amount before the gain, to 1000. Ending below 1000 shows
        // that the tap stopped it instead of jumping to the final value.
        Assert.InRange(shown, 800, 999);
        Assert.True(card.rewardGainedAmount!.GameObject.ActiveSelf);
        Assert.Equal("+200", card.rewardGainedAmount.Text);
    }

    [Fact]
    public void Skip_on_the_first_of_five_cards_ends_the_reveal_with_the_other_four_face_down()
    {
        var rewards = Enumerable.Range(1, 5).Select(gained => Coins(gained)).ToArray();
        var cards = Pile(rewards);
        var reveal = _rewards.Run(async () =>
        {
            await Processor.ProcessRewardsAsync(rewards, CancellationToken.None);
            return true;
        });
        // Comes before any tap to open, so the first card is the only one the reveal has turned
        // over.
        _rewards.Press(_rewards.Sequence.skipAnimationsButton);
        _rewards.Until(() => reveal.IsCompleted);

        Assert.False(cards[0].cardBack!.ActiveSelf);
        // The remaining cards still show their backs, so skipping ends the reveal without turning
        // them.
        Assert.All(cards.Skip(1), card => Assert.True(card.cardBack!.ActiveSelf));
    }

    [Fact]
    public void A_reward_that_gained_nothing_shows_the_max_mark_instead_of_an_amount()
    {
        // A gain of zero stands for a reward that could not grow any further, so the card has no
        // gained amount to show.
        var card = Pile(Coins(0))[0];

        Assert.True(card.maxCardsHolder!.ActiveSelf);
        Assert.False(card.rewardGainedAmount!.GameObject.ActiveSelf);
        Assert.True(card.progressCurrencyHolder!.ActiveSelf);
        Assert.False(card.lockedOverlayGo!.ActiveSelf);
    }

    /// <summary>
    /// The three rows are locked with a gain, locked without one and unlocked with one. Only the
    /// first meets both conditions for the overlay.
    /// </summary>
    [Theory]
    [InlineData(false, 3, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, 3, false)]
    public void Fish_cards_show_level_and_progress_and_the_locked_overlay_only_for_a_locked_fish_with_a_gain(bool unlocked, int gained, bool overlay)
    {
        var card = Pile(_rewards.FishCards(unlocked, gained, current: 7))[0];
        _rewards.Step(2);

        Assert.True(card.progressFishHolder!.ActiveSelf);
        Assert.False(card.progressCurrencyHolder!.ActiveSelf);
        Assert.Equal("2", card.fishLevel!.Text);
        // Before the count-up the card shows the state without the gain: 7 owned after gaining 3
        // reads 4/10, and with no gain it reads 7/10.
        Assert.Equal((7 - gained).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/10", card.fishProgress!.Text);
        Assert.Equal((7 - gained) / 10f, card.cardProgressFillImage!.FillAmount, 3);
        Assert.Equal(overlay, card.lockedOverlayGo!.ActiveSelf);
    }

    [Fact]
    public void A_reward_that_is_not_in_the_last_pile_fails_the_reveal()
    {
        // The pile holds another reward than the one revealed below, so the lookup of its card has
        // to fail.
        Pile(Coins(1));
        var reveal = _rewards.Run(async () =>
        {
            await Processor.ProcessRewardsAsync([Coins(2)], CancellationToken.None);
            return true;
        });
        _rewards.Until(() => reveal.IsCompleted);

        // The task wraps its failure in an AggregateException, so the actual one is the inner
        // exception.
        Assert.IsType<KeyNotFoundException>(reveal.Exception!.InnerException);
    }

    /// <summary>
    /// The clamp belongs to the test, so Fill may return more than 1, as for 12 of 10 cards. Zero
    /// cards to the next level means the top level. The row with 0 and 0 matters because a plain
    /// float division would give NaN there, which a clamp does not repair.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0.3f)]
    [InlineData(12, 10, 1f)]
    [InlineData(0, 0, 1f)]
    [InlineData(7, 0, 1f)]
    public void The_card_progress_fill_is_the_share_of_the_next_level_and_full_at_the_top_level(int cards, int cardsToNextLevel, float fill) =>
        Assert.Equal(fill, Math.Clamp(RewardCardFaces.Fill(cards, cardsToNextLevel), 0f, 1f), 3);

    /// <summary>
    /// Euler angles can come back in the range from 0 to 360, so a turn of -5 may read as 355. This
    /// maps it back to -5 for the comparison.
    /// </summary>
    private static float NormalizedZ(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
