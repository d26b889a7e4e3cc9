/*
 * Checks how the reward track picks its featured Champion reward and where it scrolls. Each test
 * calls Show, which stores a season and a pass and then has the track fixture put the rewards tab
 * on screen; the test then reads the list or presses its button and steps frames. The records must
 * exist before the tab is shown, because the rows and the first scroll position come from them.
 * xUnit makes a new instance per test, so no track is shared.
 */
using Tidecall.Client.Screens.Ranked.SeasonPass;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>A thirty-tier season 100 tokens apart with Champion tiers 3, 16 and 25 (tier numbers 4, 17 and 26).</summary>
public sealed class SeasonPassRewardListViewTests : IDisposable
{
    private readonly SeasonPassRewardTrackFixture _track = new();

    public void Dispose() => _track.Dispose();

    /// <summary>
    /// Letter i of claimed belongs to tier i, with 'T' for claimed; tiers past the end of the
    /// string count as unclaimed. The default 150 tokens reach tiers 0 and 1, which leaves Champion
    /// tier 3 among the first rows on screen.
    /// </summary>
    private void Show(string claimed = "", int tokens = 150)
    {
        var requires = Enumerable.Repeat(SeasonPassType.Free, 30).ToArray();
        requires[3] = requires[16] = requires[25] = SeasonPassType.Champion;
        _track.Screens.Season.Season("s", Enumerable.Range(0, 30).Select(tier => tier * 100).ToArray(), requires: requires);
        _track.Screens.Season.Pass("s", SeasonPassType.Free, tokens, claimed.Select(letter => letter == 'T').ToArray());
        _track.Show();
    }

    private List<int> OnScreen() =>
        Enumerable.Range(0, _track.List.VisibleHolderCount).Select(k => _track.List.GetVisibleHolder(k).ItemIndex).ToList();

    [Fact]
    public void The_featured_panel_names_the_first_unclaimed_champion_reward_beyond_the_rows_on_screen()
    {
        Show();

        var featured = _track.List.featuredRewardViewComponent!;
        Assert.DoesNotContain(16, OnScreen());
        Assert.Contains(3, OnScreen());
        Assert.True(featured.GameObject.ActiveSelf);
        Assert.Equal(16, featured.ViewModel!.SlotIndex);
        Assert.Equal("x17", featured.rewardAmountLabel!.Text);
        Assert.Equal(31, _track.List.ItemsCount);
        Assert.Equal((SeasonPassType.Champion, SeasonPassType.Free, SeasonPassType.Free),
            (_track.List.GetSeasonPassTypeRequired(3), _track.List.GetSeasonPassTypeRequired(4), _track.List.GetSeasonPassTypeRequired(30)));
    }

    /// <summary>
    /// Row 0 already yields 16 and not 3, so the argument is not a plain "first index above it"
    /// bound. After the last Champion tier, 25, the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(16, 25)]
    [InlineData(25, -1)]
    public void The_featured_tier_lies_beyond_the_given_row(int lastRow, int featured)
    {
        Show();

        Assert.Equal(featured, _track.List.GetFeaturedRewardIndex(lastRow));
    }

    [Fact]
    public void With_every_champion_reward_claimed_the_panel_is_hidden_from_the_first_load_on()
    {
        var claimed = new string('F', 30).ToCharArray();
        claimed[3] = claimed[16] = claimed[25] = 'T';

        Show(new string(claimed));

        Assert.False(_track.List.featuredRewardViewComponent!.GameObject.ActiveSelf);
        Assert.Equal(-1, _track.List.GetFeaturedRewardIndex(0));
    }

    [Fact]
    public void Pressing_the_featured_tier_17_glides_in_three_tenths_of_a_second_to_row_16_centred()
    {
        Show();
        var list = _track.List;
        float start = list.Content.AnchoredPosition.Y;
        float target = list.ScrollPositionOf(16, 0.5f, 0.5f);

        _track.Press(list.featuredRewardViewComponent!.scrollToButton!);
        // Press itself steps three frames, so this reads the position after at least 11 frames of
        // 1/60 s, about 0.18 s into the glide. The 12 frames that follow take it past 0.3 s.
        _track.Screens.Step(8);
        float halfway = list.Content.AnchoredPosition.Y;
        _track.Screens.Step(12);

        Assert.InRange(halfway, start + 1f, target - 1f);
        Assert.Equal(list.ScrollPositionOf(16, 0.5f, 0.5f), list.Content.AnchoredPosition.Y, 1);
        Assert.Contains(16, OnScreen());
    }

    [Fact]
    public void The_rewards_tab_lands_on_the_next_claimable_row_centred()
    {
        // Tiers 0 and 1 claimed: tier 2 is the first to claim.
        Show("TT", tokens: 1250);

        Assert.Equal(_track.List.ScrollPositionOf(2, 0.5f, 0.5f), _track.List.Content.AnchoredPosition.Y, 1);
    }
}
