/*
 * Opens the season pass screen on one running season and checks how it is put together: two tab
 * headers, a page for each, the rewards page active and the season header visible with its
 * progress. The season and pass are stored before the screen is shown, and a few steps let it load
 * before anything is read.
 */
using Kavel.Actions;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.SeasonPassScreen;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public sealed class SeasonPassViewTests : IDisposable
{
    private static readonly int[] Track = { 0, 150, 300, 450 };
    private readonly SeasonPassScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_screen_holds_the_header_over_the_rewards_and_challenges_tabs_and_opens_on_the_rewards_with_the_header_shown()
    {
        _fixture.Season.Season("s", Track);
        _fixture.Season.Pass("s", TidecallClient.Data.Common.SeasonPassType.Free, 180);
        var screen = _fixture.Add(new SeasonPassLayout());

        _fixture.OnMain(() =>
        {
            screen.InstantShow();
            return Task.CompletedTask;
        });
        _fixture.Step(10);

        var headers = screen.GameObject.GetComponentsInChildren<TabHeaderSubView>().Select(header => header.TabIndex);
        Assert.Equal([0, 1], headers);
        // Pages are looked up by TabIndex, the number that ties a page to its header, so their
        // order in the hierarchy doesn't matter.
        Assert.IsType<SeasonPassRewardsTabSubView>(screen.GameObject.GetComponentsInChildren<ITabSubView>().Single(page => page.TabIndex == 0));
        Assert.IsType<ChallengesTabSubView>(screen.GameObject.GetComponentsInChildren<ITabSubView>().Single(page => page.TabIndex == 1));
        Assert.Equal(0, screen.GetActiveTabIndex());
        Assert.True(screen.SeasonInfo!.IsVisible());
        // 180 tokens are 30 past the tier at 150, and the next begins 150 later, at 300. Counted
        // from 1, that next tier is the 3 on the label.
        Assert.Equal(("30/150", "3"), (screen.SeasonInfo.progressLabel!.Text, screen.SeasonInfo.tierNumberLabel!.Text));
        Assert.Contains("navigation RegisterNavigationScreen", _fixture.Journal.Lines);
        // Builds a challenge row on its own, so changing RewardSlots without the images the layout
        // makes, or the reverse, fails here.
        Assert.Equal(ChallengeInfoViewHolderLayout.RewardSlots, new ChallengeInfoViewHolderLayout().Build(_fixture.Screen.Content).rewardImages!.Count);
    }
}
