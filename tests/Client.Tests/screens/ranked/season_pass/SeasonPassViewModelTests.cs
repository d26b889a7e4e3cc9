/*
 * Checks two view models, one for the season pass screen and one for its header, against seasons
 * and passes held by a shared fixture. Screen and Header each build a model and pass its four
 * bindables to Record, which appends each published value to a list, so the tests can check how
 * often something was published as well as what. A test stores its seasons before it calls
 * UpdateDataAsync, because the update picks the running season from what is stored. The last test
 * takes the other path, where a subscribed header reacts to a deletion.
 */
using Kavel.Actions;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Tests.Actions;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Models;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>The screen's and the header's view models publish the same progress; both are pinned here.</summary>
public sealed class SeasonPassViewModelTests : IDisposable
{
    /// <summary>
    /// Token counts at which each tier begins; tiers are counted from 1 in the published data, so
    /// 180 tokens lie in tier 2, which runs from 150 to 300.
    /// </summary>
    private static readonly int[] Track = { 0, 150, 300, 450 };

    private readonly SeasonPassFixture _fixture = new();
    private readonly ActionFixture _actions = new();

    public void Dispose() => _actions.Dispose();

    private sealed record Published(List<DateTimeOffset> EndDates, List<SeasonPassType> Passes, List<int> Numbers, List<TierData> Tiers);

    /// <summary>
    /// Must be called before the first update. The counts expected below also depend on binding
    /// itself adding nothing to the lists.
    /// </summary>
    private static Published Record(Bindable<DateTimeOffset> end, Bindable<SeasonPassType> pass, Bindable<int> number, Bindable<TierData> tier)
    {
        var published = new Published(new(), new(), new(), new());
        end.BindTo(published.EndDates.Add);
        pass.BindTo(published.Passes.Add);
        number.BindTo(published.Numbers.Add);
        tier.BindTo(published.Tiers.Add);
        return published;
    }

    private (ViewModel Model, Published Values) Screen()
    {
        var model = new SeasonPassViewModel(_fixture.Subscriptions, _fixture.Seasons, _fixture.Service(),
            new ClaimSeasonPassRewardAction(_actions.Backend, _actions.Factory, _actions.Reload(), _actions.Conversion));
        return (model, Record(model.EndDate, model.SeasonPassSubscriptionType, model.SeasonPassNumber, model.TierDataInfo));
    }

    private (SeasonPassSubViewModel Model, Published Values) Header()
    {
        var model = new SeasonPassSubViewModel(_fixture.Subscriptions, _fixture.Seasons, _fixture.Service());
        return (model, Record(model.EndDate, model.SeasonPassSubscriptionType, model.SeasonPassNumber, model.TierDataInfo));
    }

    /// <summary>
    /// For 330 tokens: tier 3 begins at 300, so 30 are in the tier, and its span is 450 - 300 =
    /// 150. At 450 the last tier is reached and no threshold follows, so the span of 50 does not
    /// come from the track. A null pass type stores no pass and must read as Free with no tokens.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0, SeasonPassType.Free, 1, 0, 150)]
    [InlineData(false, SeasonPassType.Champion, 180, SeasonPassType.Champion, 2, 30, 150)]
    [InlineData(true, SeasonPassType.Pro, 330, SeasonPassType.Pro, 3, 30, 150)]
    [InlineData(true, SeasonPassType.Free, 450, SeasonPassType.Free, 4, 0, 50)]
    public void Update_publishes_the_running_seasons_end_number_pass_and_tier_every_time(
        bool screen, SeasonPassType? owned, int tokens, SeasonPassType pass, int tier, int inTier, int span)
    {
        _fixture.Season("past", Track, LiveOpBase.LiveOpState.Finished);
        _fixture.Season("s", Track);
        if (owned is { } type)
        {
            _fixture.Pass("s", type, tokens);
        }
        var (model, values) = screen ? Screen() : Header();

        model.UpdateDataAsync().GetAwaiter().GetResult();
        // Nothing changed since the first update, yet each bindable must publish again, hence two
        // equal entries per list.
        model.UpdateDataAsync().GetAwaiter().GetResult();

        Assert.Equal(new[] { pass, pass }, values.Passes);
        // The 3, like the end on day 30 below, is what the fixture gives a season when the test
        // passes no value.
        Assert.Equal(new[] { 3, 3 }, values.Numbers);
        Assert.Equal(DateTimeOffset.UnixEpoch.AddDays(30), values.EndDates.Distinct().Single());
        Assert.Equal(2, values.Tiers.Count);
        Assert.Equal((tier, inTier, span), (values.Tiers[1].UserCurrentTierIndex, values.Tiers[1].UserTokens, values.Tiers[1].TokensRequired));
    }

    [Fact]
    public void Without_a_running_season_nothing_is_published_and_the_header_is_inactive()
    {
        _fixture.Season("past", Track, LiveOpBase.LiveOpState.Finished);
        var (screen, screenValues) = Screen();
        var (header, headerValues) = Header();

        screen.UpdateDataAsync().GetAwaiter().GetResult();
        header.UpdateDataAsync().GetAwaiter().GetResult();

        Assert.Empty(screenValues.Tiers.Concat(headerValues.Tiers));
        Assert.Empty(screenValues.Passes.Concat(headerValues.Passes));
        Assert.False(header.GetCurrentLifecycleStatusAsync().Result);
        // No update runs between the two status checks, so the answer must follow the stored
        // seasons at the time of the call.
        _fixture.Season("s", Track);
        Assert.True(header.GetCurrentLifecycleStatusAsync().Result);
    }

    [Fact]
    public void A_season_removed_while_the_header_listens_ends_the_season()
    {
        _fixture.Season("s", Track);
        _fixture.Season("other", Track, LiveOpBase.LiveOpState.Finished);
        var (header, _) = Header();
        var ended = 0;
        header.SeasonEnded.BindTo(() => ended++);

        header.SubscribeToDataChanges();
        _fixture.Seasons.DeleteAsync("s").AsTask().Wait();
        header.UnsubscribeFromDataChanges();
        // This deletion comes after unsubscribing, so the count must stay at the one raised by
        // deleting "s".
        _fixture.Seasons.DeleteAsync("other").AsTask().Wait();

        Assert.Equal(1, ended);
    }
}
