/*
 * Checks the season header as a live view: values set on the fixture's header model must reach its
 * labels, fill image, buy button and countdown. Shown builds and shows the header, and each test
 * then changes the model or raises a click on the main thread. The popup double and the timers
 * write to the fixture's one journal, so tests filter its lines by prefix and compare their order.
 */
using Assets.Scripts.Helpers.Timers;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Services.Models;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public sealed class SeasonInfoSubViewTests : IDisposable
{
    private static readonly int[] Track = { 0, 150, 300, 450 };
    private readonly SeasonPassScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The popup is assigned in the callback given to Add, before the header is first shown. The
    /// journal is emptied last, so a test starts with no lines left from the setup.
    /// </summary>
    private SeasonInfoSubView Shown(bool withPopup = true)
    {
        var header = _fixture.Add(new SeasonInfoLayout(), view =>
        {
            if (withPopup)
            {
                view.seasonPassProductInfoPopup = new RecordingPurchasePopup(_fixture.Journal);
            }
        });
        _fixture.OnMain(() =>
        {
            header.InstantShow();
            return Task.CompletedTask;
        });
        _fixture.Journal.Take();
        return header;
    }

    [Theory]
    [InlineData(0, 150, 0, SeasonPassType.Free, 0f, "0/150", "1", true)]
    [InlineData(30, 150, 2, SeasonPassType.Pro, 0.2f, "30/150", "3", true)]
    [InlineData(50, 50, 20, SeasonPassType.Champion, 1f, "50/50", "21", false)]
    [InlineData(0, 0, 20, SeasonPassType.Free, 1f, "0/0", "21", true)]
    public void The_header_shows_the_tier_from_one_its_tokens_and_the_buy_button_for_every_pass_but_the_champions(
        int tokens, int required, int tierIndex, SeasonPassType pass, float fill, string progress, string tier, bool buys)
    {
        var header = Shown();

        // The values change after the header is shown, so this proves that it follows the
        // properties and does not just read them once on showing.
        _fixture.OnMain(() =>
        {
            _fixture.Header.SeasonPassSubscriptionType.SetPropertyValue(pass);
            _fixture.Header.TierDataInfo.SetPropertyValue(new TierData(20, tierIndex, tokens, required, tierIndex));
            _fixture.Header.SeasonPassNumber.SetPropertyValue(14);
            return Task.CompletedTask;
        });

        // Compared to three decimals because the fill is a float quotient, such as 30 / 150 = 0.2.
        Assert.Equal(fill, header.progressFillImage!.FillAmount, 3);
        Assert.Equal((progress, tier, buys), (header.progressLabel!.Text, header.tierNumberLabel!.Text, header.buySeasonPassButton!.GameObject.ActiveSelf));
        Assert.Equal("Season 14", header.seasonNumberLabel!.Text);
    }

    [Fact]
    public void The_buy_button_runs_the_purchase_in_the_popup_and_a_removed_season_closes_the_popup_at_once()
    {
        _fixture.Season.Season("s", Track);
        var header = Shown();

        header.buySeasonPassButton!.Raise(ButtonBehaviourType.PointerClick);
        _fixture.Step(3);
        // Deleting the season while the popup is open must hide that popup; the journal has to
        // show the run first and the hiding second.
        _fixture.OnMain(async () => await _fixture.Season.Seasons.DeleteAsync("s"));

        Assert.Equal(["purchase popup run=True", "purchase popup hidden"], _fixture.Journal.Take().Where(line => line.StartsWith("purchase", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_purchase_popup_the_buy_button_stays_hidden_rather_than_do_nothing()
    {
        var header = Shown(withPopup: false);

        _fixture.OnMain(() =>
        {
            // A free player would otherwise see the button, as the first theory row shows, so the
            // missing popup is what keeps it hidden here.
            _fixture.Header.SeasonPassSubscriptionType.SetPropertyValue(SeasonPassType.Free);
            return Task.CompletedTask;
        });

        Assert.False(header.buySeasonPassButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_end_date_replaces_the_countdown_which_writes_the_time_left_each_minute_and_rests_while_the_header_is_hidden()
    {
        var header = Shown();
        var end = new DateTimeOffset(2026, 3, 14, 0, 0, 0, TimeSpan.Zero);

        _fixture.OnMain(() =>
        {
            // Two end dates in a row make two countdowns: the first is started and then disposed
            // when the second takes its place.
            _fixture.Header.EndDate.SetPropertyValue(end);
            _fixture.Header.EndDate.SetPropertyValue(end.AddDays(1));
            return Task.CompletedTask;
        });
        // Picks the newest timer, the one for the second end date, since the first has already
        // been disposed.
        var countdown = _fixture.Timers.Made[^1];
        countdown.Tick(TimeSpan.FromHours(51));
        // The text is read before the header is hidden and shown again, so it is the one written
        // by the tick of 51 hours.
        var shown = header.endsInLabel!.Text;
        _fixture.OnMain(() =>
        {
            header.InstantHide();
            header.InstantShow();
            return Task.CompletedTask;
        });

        // The final stop and start come from hiding and showing the header. No third "countdown
        // to" line appears, so the same countdown is resumed rather than made again.
        Assert.Equal([$"countdown to {end.UtcDateTime:O} every 60s", "countdown start", "countdown dispose",
            $"countdown to {end.AddDays(1).UtcDateTime:O} every 60s", "countdown start", "countdown stop", "countdown start"],
            _fixture.Journal.Take().Where(line => line.StartsWith("countdown", StringComparison.Ordinal)));
        Assert.Equal("Ends in " + TimerHelper.FormatTime(TimeSpan.FromHours(51)), shown);
    }
}
