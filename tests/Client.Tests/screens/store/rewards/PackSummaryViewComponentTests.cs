/*
 * Checks the summary that ends a reward presentation: which cards it lists, under what title,
 * where they lie and what they show. The constructor puts the summary part on display, and
 * Summarise starts one showing and returns once its next button waits for a press. Each test then
 * inspects the cards while that showing is still open, and finally presses next and waits for the
 * task to complete. A second showing in the same test may start only after the first has ended
 * that way.
 */
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.UI;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Tests.Screens.Store.Rewards;

public sealed class PackSummaryViewComponentTests : IDisposable
{
    private readonly RewardFixture _rewards = new();

    public PackSummaryViewComponentTests() => _rewards.ShowPart(_rewards.Summary);

    public void Dispose() => _rewards.Dispose();

    /// <summary>Shows the summary of <paramref name="item"/> and hands back the granted items of its cards, in order.</summary>
    private (Task Shown, List<string> Cards) Summarise(RewardScreenItem item)
    {
        // The task stays open until next is pressed, so callers get it back unfinished and have to
        // end it themselves.
        var shown = _rewards.Run(async () =>
        {
            await _rewards.Summary.ShowAndAwaitNextButton(item);
            return true;
        });
        // Waits until the button is active and has a listener. The fault check ends the wait early
        // if the showing throws, since the button would then never be ready.
        _rewards.Until(() => RewardFixture.AwaitsPress(_rewards.Summary.nextButton) || shown.IsFaulted);
        Assert.False(shown.IsFaulted, shown.Exception?.ToString());
        // ToList copies the keys at this moment, so the list stays as it was when the summary
        // closes or shows something else.
        return (shown, _rewards.Summary.Cards.Select(card => card.rewardName!.GetComponent<LocalizedText>()!.LocalizationKey).ToList());
    }

    private string TitleKey => _rewards.Summary.packNameLabel!.GetComponent<LocalizedText>()!.LocalizationKey;

    [Fact]
    public void A_bundle_inside_a_pack_contributes_its_own_items_and_the_title_is_the_packs()
    {
        // The bundle gets no card of its own. Its gems and coins follow the pack's coins, which
        // makes three cards, and the two coin rewards are not merged into one.
        var bundle = _rewards.Item("bundle_starter", 1, 1, _rewards.Item("currency_gems", 5, 15), _rewards.Item("currency_coins", 100, 600));
        var pack = _rewards.Item("lure_pack_basic", 1, 1, _rewards.Item("currency_coins", 50, 500), bundle);

        var (shown, cards) = Summarise(pack);

        Assert.Equal(["currency_coins_Name", "currency_gems_Name", "currency_coins_Name"], cards);
        Assert.Equal("lure_pack_basic_Name", TitleKey);
        Assert.True(_rewards.Summary.packBackground!.Enabled);
        _rewards.Next();
        _rewards.Until(() => shown.IsCompleted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(13)]
    public void The_cards_stay_in_the_window_clear_of_the_next_button_with_the_last_row_centred(int count)
    {
        // The reward screen as the portrait canvas gives it.
        _rewards.Summary.GameObject.GetRectTransform().SizeDelta = new System.Numerics.Vector2(1080f, 1920f);
        // Alternates two currencies with differing amounts, so that neighbouring cards are not the
        // same reward.
        var items = Enumerable.Range(0, count).Select(i => _rewards.Item(i % 2 == 0 ? "currency_coins" : "currency_gems", 10 + i, 100 + i)).ToArray();
        var (shown, cards) = Summarise(_rewards.Item("lure_pack_basic", 1, 1, items));

        Assert.Equal(count, cards.Count);
        _rewards.Step(120); // the cards' pop-in ends
        var button = _rewards.Summary.nextButton!.GameObject.GetRectTransform().WorldRect;
        var window = _rewards.Summary.GameObject.GetRectTransform().WorldRect;
        Assert.All(_rewards.Summary.Cards, card =>
        {
            var rect = card.GameObject.GetRectTransform().WorldRect;
            // Y grows upwards here, so a card clears the button when its lower edge is at or above
            // the button's upper edge.
            Assert.True(rect.YMin >= button.YMax && rect.XMin >= window.XMin && rect.XMax <= window.XMax && rect.YMax <= window.YMax,
                $"A card at {rect} leaves the window {window} or meets the button at {button}.");
        });
        // Integer division finds the first card of the last row. With three to a row, 6 cards
        // would give 5 / 3 * 3 = 3 and keep the last three, where 6 / 3 * 3 would skip them all.
        var lastRow = _rewards.Summary.Cards.Skip((count - 1) / PackSummaryViewComponent.CardsPerRow * PackSummaryViewComponent.CardsPerRow)
            .Select(card => card.GameObject.GetRectTransform().WorldRect.Center.X).ToList();
        // A row spread evenly about the window's middle has its average centre there, whether it
        // is full or not. The comparison is to one decimal place.
        Assert.Equal(window.Center.X, lastRow.Average(), 1);
        _rewards.Next();
        _rewards.Until(() => shown.IsCompleted);
    }

    [Fact]
    public void A_pack_whose_contents_are_present_but_empty_or_missing_gives_its_title_and_no_cards()
    {
        // Built with WithContents because Item turns an empty list into null, which would make
        // both packs the same case.
        foreach (var pack in new[] { _rewards.WithContents("lure_pack_basic", 1, 1, []), _rewards.WithContents("lure_pack_basic", 1, 1, null) })
        {
            var (shown, cards) = Summarise(pack);

            Assert.Empty(cards);
            Assert.Equal("lure_pack_basic_Name", TitleKey);
            _rewards.Next();
            _rewards.Until(() => shown.IsCompleted);
        }
    }

    [Fact]
    public void A_single_reward_is_summarised_under_the_rewards_title_with_the_amount_now_owned_and_a_new_showing_starts_afresh()
    {
        // This first showing exists to leave something behind: a gems card that must not turn up
        // in the second.
        var (first, _) = Summarise(_rewards.Item("currency_gems", 5, 15));
        _rewards.Next();
        _rewards.Until(() => first.IsCompleted);

        var (second, cards) = Summarise(_rewards.Item("currency_coins", 250, 1250));

        Assert.Equal(["currency_coins_Name"], cards);
        Assert.Equal(PackSummaryViewComponent.RewardsTitleKey, TitleKey);
        Assert.False(_rewards.Summary.packBackground!.Enabled);
        // The item gained 250 and now stands at 1250, and the card shows the total, not the gain.
        Assert.Equal("1250", _rewards.Summary.Cards.Single().currencyAmount!.Text);
        // The first showing's sounds are still in the list, so only the last two of the summary's
        // sounds are compared.
        Assert.Equal(["CardSummary", "SummaryCardWin"], _rewards.Audio.Played.Where(sound => sound.StartsWith("Summary", StringComparison.Ordinal) || sound == "CardSummary").TakeLast(2));
        _rewards.Next();
        _rewards.Until(() => second.IsCompleted);
    }

    [Fact]
    public void A_fish_card_shows_the_cards_now_owned_in_bold_over_those_the_next_level_needs()
    {
        // Seven cards are owned after a gain of three and the next level needs ten, hence 7/10 and
        // a fill of 0.7. The fish is locked because the licence is at level 1 and it needs 3.
        var (shown, _) = Summarise(_rewards.FishCards(unlocked: false, gained: 3, current: 7));

        var card = _rewards.Summary.Cards.Single();
        Assert.Equal("<b>7</b>/10", card.fishProgress!.Text);
        Assert.Equal(0.7f, card.cardProgressFillImage!.FillAmount, 3);
        Assert.True(card.lockedOverlayGo!.ActiveSelf);
        _rewards.Next();
        _rewards.Until(() => shown.IsCompleted);
    }
}
