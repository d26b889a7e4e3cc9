/*
 * Drives the reward screen through a fixture and checks how reward records are presented,
 * summarised, deleted and closed. Most tests store a record, open the screen through the router,
 * and then use Until or Step to let the screen reach the state they assert on. Tap and Next play
 * the part of the player, and two helpers walk that path for a presentation with one card. xUnit
 * builds a new instance of the class for each test, so no record or sound carries over through the
 * fixture field.
 */
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Tests.Ui.Framework;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Store.Rewards;

public sealed class RewardScreenViewTests : IDisposable
{
    private readonly RewardFixture _rewards = new();

    public void Dispose() => _rewards.Dispose();

    /// <summary>
    /// Callers drop the task and wait with Until for the state they need, because showing the
    /// screen is only the start of a presentation that still needs taps.
    /// </summary>
    private Task<IRewardScreenView?> OpenThroughRouter() =>
        _rewards.Run(() => _rewards.Router.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance));

    /// <summary>
    /// Destroyed cards can still be listed as children of the holder, so they are left out: 1 means
    /// one live card, and a second live one would raise the count.
    /// </summary>
    private int Cards => _rewards.Sequence.cardsHolder!.Children.Count(card => !card.GameObject.IsDestroyed);

    /// <summary>One single reward from its drop to its summary's next button.</summary>
    private void CollectSingleReward()
    {
        RevealSingleReward();
        _rewards.Next();
    }

    /// <summary>
    /// Needs a presentation with exactly one card that waits for its first tap, since Single()
    /// throws on none or several. It stops with the summary open and its next button waiting.
    /// </summary>
    private void RevealSingleReward()
    {
        _rewards.Tap();
        // The second tap has to wait for the end of the count-up. The fish test comes first, so
        // currencyAmount is not read for a fish card.
        _rewards.Until(() => _rewards.Sequence.Processor!.Cards.Values.Single().IsFishItem || CountedUp());
        _rewards.Tap();
        _rewards.Until(() => RewardFixture.AwaitsPress(_rewards.Summary.nextButton));
    }

    /// <summary>
    /// Tied to the coin reward of these tests, which gains 250 and ends at 1250. A reward with
    /// another total, such as the gems ending at 15, would keep RevealSingleReward waiting, so it
    /// needs its own condition.
    /// </summary>
    private bool CountedUp() => _rewards.Sequence.Processor!.Cards.Values.Single().currencyAmount!.Text == "1250";

    [Fact]
    public void A_stored_coin_reward_is_revealed_counted_up_and_summarised_then_deleted_and_the_router_goes_back()
    {
        _rewards.Store(_rewards.Record(_rewards.Item("currency_coins", 250, 1250)));
        OpenThroughRouter();
        _rewards.Until(() => RewardFixture.AwaitsPress(_rewards.Sequence.tapToOpenButton));
        Assert.Equal(1, Cards);
        Assert.Contains("PackHit", _rewards.Audio.Played);

        // Used in place of CollectSingleReward so that the summary's texts can be read before Next
        // closes it.
        RevealSingleReward();

        var summaryCard = _rewards.Summary.Cards.Single();
        // The item was made with 250 and 1250: the total is shown as plain digits, the gain with a
        // plus sign.
        Assert.Equal("1250", summaryCard.currencyAmount!.Text);
        Assert.Equal("+250", summaryCard.rewardGainedAmount!.Text);
        Assert.Equal(PackSummaryViewComponent.RewardsTitleKey, _rewards.Summary.packNameLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        _rewards.Next();
        _rewards.Until(() => !_rewards.View.IsVisible());
        Assert.Empty(_rewards.Records.Get(_ => true));
        Assert.True(_rewards.Home.IsVisible());
        // The prefix filter leaves out other sounds such as PackHit. What remains must be these
        // two, once each and in this order.
        Assert.Equal(["RevealCard", "RevealCardHit"], _rewards.Audio.Played.Where(sound => sound.StartsWith("RevealCard", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_empty_record_closes_at_once_and_the_waiting_caller_goes_on()
    {
        // A record without items gives the player nothing to tap, so the test sends no input and
        // the screen has to close by itself.
        _rewards.Store(_rewards.Record());
        var collected = _rewards.Run(async () =>
        {
            var screen = await _rewards.Router.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance);
            await screen!.AwaitRewardsCollectedAsync();
            return true;
        });

        _rewards.Until(() => collected.IsCompleted);
        _rewards.Until(() => !_rewards.View.IsVisible());
        Assert.Empty(_rewards.Records.Get(_ => true));
        Assert.True(_rewards.Home.IsVisible());
        Assert.Empty(_rewards.Logger.UnhandledExceptions);
    }

    [Fact]
    public void A_refresh_of_the_visible_screens_during_a_presentation_does_not_start_it_again()
    {
        _rewards.Store(_rewards.Record(_rewards.Item("currency_coins", 250, 1250)));
        OpenThroughRouter();
        _rewards.Until(() => RewardFixture.AwaitsPress(_rewards.Sequence.tapToOpenButton));
        // Counted after the drop, so that the later comparison shows only what the refresh adds.
        var played = _rewards.Audio.Played.Count(sound => sound == "PackHit");

        _rewards.Run(() =>
        {
            _rewards.Router.UpdateActiveViews();
            return Task.FromResult(true);
        });
        // Gives a wrongly restarted presentation time to add a card or play its sound before the
        // counts are compared.
        _rewards.Step(60);

        Assert.Equal(1, Cards);
        Assert.Equal(played, _rewards.Audio.Played.Count(sound => sound == "PackHit"));
        // The presentation that was interrupted by the refresh must still take its taps and close.
        CollectSingleReward();
        _rewards.Until(() => !_rewards.View.IsVisible());
    }

    [Fact]
    public void A_record_stored_during_a_presentation_waits_and_is_presented_next_and_only_the_presented_one_is_deleted()
    {
        var first = _rewards.Record(_rewards.Item("currency_coins", 250, 1250));
        var second = _rewards.Record(_rewards.Item("currency_gems", 5, 15));
        _rewards.Store(first);
        OpenThroughRouter();
        _rewards.Until(() => RewardFixture.AwaitsPress(_rewards.Sequence.tapToOpenButton));

        _rewards.Store(second);
        _rewards.Step(10);
        Assert.Equal(1, Cards);
        CollectSingleReward();

        // SingleOrDefault and the null check let this be polled while no card exists between the
        // two presentations; Single() would throw there.
        _rewards.Until(() => _rewards.Sequence.Processor!.Cards.Keys.SingleOrDefault()?.RewardItem.VirtualItemId == "currency_gems");
        // With the second card up, only the second record is still stored, so the first was
        // deleted without waiting for the screen to close.
        Assert.Equal([second.Id], _rewards.Records.Get(_ => true).Select(record => record.Id));
        Assert.True(_rewards.View.IsVisible());
        _rewards.Tap();
        _rewards.Until(() => _rewards.Sequence.Processor!.Cards.Values.Single().currencyAmount!.Text == "15");
        _rewards.Tap();
        _rewards.Until(() => _rewards.SummaryShows);
        _rewards.Next();

        _rewards.Until(() => !_rewards.View.IsVisible());
        Assert.Empty(_rewards.Records.Get(_ => true));
    }

    [Fact]
    public void Cancelling_while_a_reward_waits_for_a_tap_logs_it_deletes_the_record_and_closes()
    {
        // Two items, so that the cancel comes while rewards are still outstanding.
        _rewards.Store(_rewards.Record(_rewards.Item("currency_coins", 250, 1250), _rewards.Item("currency_gems", 5, 15)));
        OpenThroughRouter();
        _rewards.Until(() => RewardFixture.AwaitsPress(_rewards.Sequence.tapToOpenButton));

        _rewards.Run(() =>
        {
            _rewards.View.CancelRewardSequence();
            return Task.FromResult(true);
        });

        _rewards.Until(() => !_rewards.View.IsVisible());
        Assert.Contains("Log " + RewardScreenView.CancelledMessage, _rewards.Logger.Lines);
        Assert.Empty(_rewards.Logger.UnhandledExceptions);
        Assert.Empty(_rewards.Records.Get(_ => true));
        Assert.True(_rewards.Home.IsVisible());
    }

    [Fact]
    public void The_direct_path_presents_its_record_without_the_router_and_keeps_a_record_another_grant_stored()
    {
        var direct = _rewards.Run(async () =>
        {
            // This record is passed in and not stored, so the only record in the repository later
            // is the one stored by the test.
            await _rewards.View.ShowAndAwaitRewardsCollectedAsync(_rewards.Record(_rewards.Item("currency_coins", 250, 1250)));
            return true;
        });
        _rewards.Until(() => RewardFixture.AwaitsPress(_rewards.Sequence.tapToOpenButton));
        var stored = _rewards.Record(_rewards.Item("currency_gems", 5, 15));
        _rewards.Store(stored);

        // The player leaves before the stored record's turn: it must stay for the next showing.
        _rewards.Run(() =>
        {
            _rewards.View.CancelRewardSequence();
            return Task.FromResult(true);
        });

        _rewards.Until(() => direct.IsCompleted);
        _rewards.Until(() => !_rewards.View.IsVisible());
        Assert.Equal([stored.Id], _rewards.Records.Get(_ => true).Select(record => record.Id));
        Assert.False(_rewards.View.ViewModelForTests.IsRewardSequenceInProgress);
        // The home screen was never hidden: the direct path leaves the router alone.
        Assert.True(_rewards.Home.IsVisible());
    }

    [Fact]
    public void Waiting_for_collected_rewards_before_any_showing_completes_at_once()
    {
        // Nothing has been shown yet, so there is no presentation to wait for and the task must be
        // complete already, without a step of the fixture.
        Assert.True(_rewards.View.AwaitRewardsCollectedAsync().IsCompleted);
        var direct = _rewards.Run(async () =>
        {
            // A null record must complete without a tap, and must leave nothing behind that a
            // later waiter would hang on.
            await _rewards.View.ShowAndAwaitRewardsCollectedAsync(null);
            return true;
        });
        _rewards.Until(() => direct.IsCompleted);
        Assert.True(_rewards.View.AwaitRewardsCollectedAsync().IsCompleted);
    }
}
