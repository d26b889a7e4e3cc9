/*
 * Checks the rows of the reward track on screen: which parts each one shows, its texts, and what
 * its claim and get-pass buttons do. Show stores the season and the pass, then the track fixture
 * builds the tab; Describe turns a row into a string of its active parts for comparison. The
 * button tests replace the backend's answer or the stored pass, press, and let the fixture settle
 * so that the row reads the records again. The journal is emptied before a press, so what it holds
 * afterwards comes from that press.
 */
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>
/// The rows of a six-tier season 100 tokens apart from 0, asking for Free, Pro, Free, Champion, Pro and Free
/// passes, with the bank after them (steps of 50 tokens paying 20, or 60 with a paid pass); tier i pays i + 1 coins.
/// </summary>
public sealed class SeasonPassRewardSubViewTests : IDisposable
{
    private static readonly int[] Track = [0, 100, 200, 300, 400, 500];
    private readonly SeasonPassRewardTrackFixture _track = new();

    public void Dispose() => _track.Dispose();

    private void Show(SeasonPassType pass, int tokens, string claimed)
    {
        _track.Screens.Season.Season("s", Track, requires: SeasonPassRewardTrackFixture.Passes("FPFCPF"));
        _track.Screens.Season.Pass("s", pass, tokens, claimed.Select(letter => letter == 'T').ToArray());
        _track.Show();
    }

    /// <summary>
    /// A row's state follows from three checks. With a Free pass and 250 tokens, tier 0 is claimed
    /// (check), tier 1 is reached but asks for Pro (pass, without the status part), tier 2 is
    /// reached (claim), and tier 3 at 300 is the one in progress (now). In the last case 650 tokens
    /// are 150 past 500, three full bank steps, so the bank offers its claim.
    /// </summary>
    public static TheoryData<SeasonPassType, int, string, string[]> Rows => new()
    {
        // pass, tokens, claimed tiers, what rows 0 to 6 show (6 being the bank)
        {
            SeasonPassType.Free, 250, "T",
            [
                "RegularReward status check", "RegularReward lock pass", "RegularReward status claim", "ChampionReward status lock now",
                "RegularReward status lock", "RegularReward status lock", "BankReward status lock",
            ]
        },
        {
            SeasonPassType.Pro, 100, "",
            [
                "RegularReward status claim", "RegularReward status claim", "RegularReward status lock now", "ChampionReward status lock",
                "RegularReward status lock", "RegularReward status lock", "BankReward status lock",
            ]
        },
        {
            SeasonPassType.Champion, 650, "TTFTTT",
            [
                "RegularReward status check", "RegularReward status check", "RegularReward status claim", "ChampionReward status check",
                "RegularReward status check", "RegularReward status check", "BankReward status claim",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_shows_its_state_from_the_token_totals_the_pass_and_the_claims(SeasonPassType pass, int tokens, string claimed, string[] rows)
    {
        Show(pass, tokens, claimed);

        Assert.Equal(rows, Enumerable.Range(0, rows.Length).Select(_track.Describe));
        // Heights differ by kind of row, which matters to the list's scroll positions: 330 for the
        // bank, 250 for the Champion tier and 220 for the others.
        Assert.All(Enumerable.Range(0, rows.Length), slot => Assert.Equal(slot == 6 ? 330f : slot == 3 ? 250f : 220f, _track.List.GetItemSize(slot)));
    }

    [Fact]
    public void A_row_shows_its_tier_from_one_the_amount_from_two_on_and_which_pass_it_asks_for()
    {
        Show(SeasonPassType.Free, 250, "T");

        var first = _track.Row(0).ActiveWidget!;
        var pro = _track.Row(1).ActiveWidget!;
        // Tier 0 pays a single coin, and an amount of 1 is left blank rather than shown as "x1".
        Assert.Equal(("1", "", true, false), (first.rewardTierLabel!.Text, first.rewardAmountLabel!.Text, first.freeLabelGo!.ActiveSelf, first.seasonPassTypeGo!.ActiveSelf));
        Assert.Equal(("2", "x2", false, true), (pro.rewardTierLabel!.Text, pro.rewardAmountLabel!.Text, pro.freeLabelGo!.ActiveSelf, pro.seasonPassTypeGo!.ActiveSelf));
        Assert.False(first.rewardContentInfoButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "x2")]
    [InlineData(12500, "x12 500")]
    public void A_rows_amount_is_shown_with_digit_groups_from_two_on(int amount, string text) =>
        Assert.Equal(text, SeasonPassRewardRowState.AmountText(amount));

    [Fact]
    public void The_bank_row_says_what_a_step_pays_for_how_many_tokens_and_what_the_bank_holds_of_its_most()
    {
        Show(SeasonPassType.Pro, 600, "TTTTTT");

        var bank = (SeasonPassBankRewardSubView)_track.Row(6).ActiveWidget!;

        Assert.Equal("After the last tier, every 50 tokens add 60 coins to the bank.", bank.bankDescriptionLabel!.Text);
        // 600 tokens are 100 past the last threshold, two steps of 50 at the paid rate: 2 * 60 =
        // 120 of the 180 that three steps allow.
        Assert.Equal(("120", "180"), (bank.bankRewardAmountLabel!.Text, bank.maxAmountLabel!.Text));
    }

    [Fact]
    public void A_claim_turns_the_button_off_claims_once_for_two_quick_taps_shows_the_reward_screen_and_updates_the_row()
    {
        Show(SeasonPassType.Free, 250, "T");
        // Keeps the backend's answer open, so that the second tap lands while the first claim is
        // still running. An immediate answer would not test the double tap.
        var answer = new TaskCompletionSource();
        _track.Screens.Actions.Backend.AnswerAsync<ClaimSeasonPassRewardRequest>("ClaimSeasonPassReward", async request =>
        {
            _track.Claims.Add($"claim {request.TierIndex} {request.SeasonStatus}");
            await answer.Task;
            // What the reload after the claim brings: the tier claimed on the pass.
            _track.Screens.Season.Subscriptions.DeleteAsync(_track.Screens.Season.Subscriptions.Get(_ => true).Single()).AsTask().Wait();
            // The old pass is deleted first, so the store again holds a single one. Tier 2 is now
            // claimed, which is what turns the row to a check mark once it updates.
            _track.Screens.Season.Pass("s", SeasonPassType.Free, 250, [true, false, true]);
            return new ClaimSeasonPassRewardResponse(new ClaimedRewardDataDto([]));
        });
        var claim = _track.Row(2).ActiveWidget!.claimButton!;
        _track.Screens.Journal.Take();

        _track.Press(claim);
        _track.Press(claim);
        Assert.False(claim.Interactable);
        answer.SetResult();
        _track.Settle();

        // One entry for two presses: the second did not reach the backend. This answer stands in
        // place of the fixture's own, which is why it has to add to Claims itself.
        Assert.Equal(["claim 2 Active"], _track.Claims);
        // The count is 0 because the response carries an empty reward list; the reward screen is
        // opened all the same.
        Assert.Equal(["reward screen 0"], _track.Screens.Journal.Take().Where(line => line.StartsWith("reward", StringComparison.Ordinal)));
        Assert.True(claim.Interactable);
        Assert.Equal("RegularReward status check", _track.Describe(2));
        Assert.Equal(["reload True"], _track.Screens.Reloads);
    }

    [Fact]
    public void A_refused_claim_is_logged_leaves_the_row_as_it_was_and_turns_the_button_back_on()
    {
        Show(SeasonPassType.Free, 250, "T");
        // Thrown inside the backend's answer, so the claim fails before any reward or record
        // change exists. The row must therefore still offer the claim, with its button usable for
        // another try.
        _track.Screens.Actions.Backend.Answer<ClaimSeasonPassRewardRequest>("ClaimSeasonPassReward",
            _ => throw new InvalidRequestException());
        var claim = _track.Row(2).ActiveWidget!.claimButton!;
        _track.Screens.Journal.Take();

        _track.Press(claim);
        _track.Settle();

        Assert.Contains(_track.Screens.Screen.Logger.UnhandledExceptions, error => error is InvalidRequestException);
        Assert.DoesNotContain(_track.Screens.Journal.Take(), line => line.StartsWith("reward", StringComparison.Ordinal));
        Assert.True(claim.Interactable);
        Assert.Equal("RegularReward status claim", _track.Describe(2));
    }

    [Fact]
    public void Get_pass_opens_the_purchase_popup_running_the_purchase_and_then_updates_the_row()
    {
        Show(SeasonPassType.Free, 250, "T");
        _track.Screens.Journal.Take();

        // The popup answers at once; the pass the purchase brought is what the update then reads.
        _track.Screens.Season.Subscriptions.DeleteAsync(_track.Screens.Season.Subscriptions.Get(_ => true).Single()).AsTask().Wait();
        // The new pass has to be stored before the press, because the recording popup completes at
        // once and the row updates straight after it. With Pro and 250 tokens, tier 1 at 100 goes
        // from "lock pass" to claimable.
        _track.Screens.Season.Pass("s", SeasonPassType.Pro, 250, [true]);
        _track.Press(_track.Row(1).ActiveWidget!.getPassToClaimButton!);
        _track.Settle();

        Assert.Equal(["purchase popup run=True"], _track.Screens.Journal.Take().Where(line => line.StartsWith("purchase", StringComparison.Ordinal)));
        Assert.Equal("RegularReward status claim", _track.Describe(1));
    }
}
