/*
 * Checks how the rewards tab drives its reward list, using a recording list in place of the real
 * track. The test shows the tab, pushes tier data and a pass type through the shared header view
 * model, and compares the journal with the expected calls in order.
 */
using Tidecall.Client.Screens.Ranked.SeasonPass;
using TidecallClient.Data.Common;
using TidecallClient.Services.Models;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public sealed class SeasonPassRewardsTabSubViewTests : IDisposable
{
    private readonly SeasonPassScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_rows_are_made_once_from_the_first_tier_data_and_every_tier_data_scrolls_to_the_next_claimable_row()
    {
        // The list is swapped before the view joins the scene, so the tab meets the recorder from
        // its first frame on.
        var tab = _fixture.Add(new SeasonPassRewardsTabLayout(), view => view.rewardListView = new RecordingRewardList(_fixture.Journal));
        _fixture.OnMain(() =>
        {
            tab.InstantShow();
            return Task.CompletedTask;
        });
        _fixture.Journal.Take();

        _fixture.OnMain(() =>
        {
            _fixture.Header.TierDataInfo.SetPropertyValue(new TierData(30, 4, 20, 150, 1));
            // 31 tiers instead of 30 would need another row if the rows were rebuilt. The journal
            // shows just the scroll to 7, so later tier data leaves the rows alone.
            _fixture.Header.TierDataInfo.SetPropertyValue(new TierData(31, 7, 0, 150, 7));
            _fixture.Header.SeasonPassSubscriptionType.SetPropertyValue(SeasonPassType.Pro);
            _fixture.Header.TierDataInfo.SetPropertyValue(new TierData(30, 30, 10, 50, 30));
            return Task.CompletedTask;
        });

        // Thirty tiers give 31 rows, 0 to 30, as the bank is the last. The pass type refreshes the
        // rows without scrolling, and the final data scrolls to the bank row.
        Assert.Equal(["rows " + string.Join(",", Enumerable.Range(0, 31)), "scroll to 1", "scroll to 7", "refresh rows", "scroll to 30"],
            _fixture.Journal.Take().Where(line => line.StartsWith("rows", StringComparison.Ordinal) || line.StartsWith("scroll", StringComparison.Ordinal)
                || line.StartsWith("refresh", StringComparison.Ordinal)));
    }
}
