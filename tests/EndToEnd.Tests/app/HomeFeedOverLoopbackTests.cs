/*
 * Checks what a fresh player's home feed says once the real start-up has finished, and supplies
 * the label check that other screen tests can share. AssertLabelsRead takes its labels from
 * VisibleLabels, which relies on Shown to drop those under a hidden container, and then searches
 * the log for failed translations. The test boots to home, waits for the region tiles, compares
 * the locks and levels, and ends with that shared check.
 */
using Tidecall.Client.Screens.Home;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>The home feed as a fresh player reaches it: the real start-up over loopback, then what the feed's labels say.</summary>
public sealed class HomeFeedOverLoopbackTests
{
    /// <summary>
    /// Placeholders that formatting is expected to replace; one still present in a label means its
    /// value was never filled in.
    /// </summary>
    private static readonly string[] Tokens = ["#TIME#", "#NUMBER#", "#VALUE#", "#VALUE1#", "#VALUE2#"];

    /// <summary>The labels a player can see on a screen: switched on, with every container above them on display.</summary>
    internal static List<TextLabel> VisibleLabels(GameObject screen) =>
        screen.GetComponentsInChildren<TextLabel>()
            .Where(label => label.GameObject.ActiveInHierarchy && label.Text.Length > 0 && Shown(label.GameObject))
            .ToList();

    /// <summary>
    /// An object can be active in the hierarchy and still be out of sight because a UIContainer
    /// above it is not visible, so activity alone does not settle it.
    /// </summary>
    private static bool Shown(GameObject obj)
    {
        // Starts at the object itself and climbs to the root, so a hidden container on the label's
        // own object counts too. Objects without a container are passed over.
        for (Transform? current = obj.Transform; current != null; current = current.Parent)
        {
            if (current.GameObject.GetComponent<UIContainer>() is { } container && !container.IsVisible)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>No label says "Error: ", holds a placeholder token or a raw key, and no translation failed.</summary>
    internal static void AssertLabelsRead(GameObject screen, IEnumerable<string> log)
    {
        var labels = VisibleLabels(screen);
        // Assert.All passes on an empty list, so a screen with no visible labels has to fail here.
        Assert.NotEmpty(labels);
        Assert.All(labels, label =>
        {
            Assert.DoesNotContain("Error: ", label.Text, StringComparison.Ordinal);
            Assert.DoesNotContain(Tokens, token => label.Text.Contains(token, StringComparison.Ordinal));
            // Matches text made up wholly of underscore-joined words: "Region_Meadow_Name" would
            // fail the check, while "Region 1" passes because of its space.
            Assert.DoesNotMatch(@"^[A-Z][A-Za-z]+(_[A-Za-z0-9]+)+$", label.Text);
        });
        Assert.DoesNotContain(log, line => line.Contains("Error getting translation", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fresh_player_lands_on_the_feed_with_ranked_locked_the_first_region_open_and_every_label_reading_as_text()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        // The asserts below index four region tiles, so the wait is for exactly four on display.
        game.RunUntil(() => game.Home!.GameObject.GetComponentsInChildren<RegionTileSubView>().Count(tile => tile.IsVisible()) == 4);
        game.Host.Step(60);

        var home = game.Home!;
        var ranked = home.GameObject.GetComponentsInChildren<GameModesSubView>().Single().GameObject.GetComponentsInChildren<RankedModeTileSubView>().Single();
        Assert.Equal(FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Locked, ranked.Status);
        Assert.Equal("10", ranked._unlocksAtPlayerLevelLabel!.Text);
        var regions = home.GameObject.GetComponentsInChildren<RegionTileSubView>();
        Assert.Equal("Region 1", regions[0]._regionNumberLabel!.Text);
        Assert.True(regions[0]._licenseTypeContainer!.ActiveSelf);
        // The first region is open and shows its licence type; the other three, in feed order,
        // show the player level that opens them.
        Assert.Equal(["6", "14", "22"], regions.Skip(1).Select(region => region._unlockLevelLabel!.Text));
        List<string> lines;
        lock (game.Lines)
        {
            lines = game.Lines.ToList();
        }
        AssertLabelsRead(home.GameObject, lines);
    }
}
