/*
 * Builds a single overview row with LicenseOverviewRowLayout on a headless host and compares world
 * rectangles, without a popup or licence data. As no model fills the row, each test activates the
 * part it measures by hand.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>The overview's bonus row as its layout builds it, at the height the overview gives the row.</summary>
public sealed class LicenseOverviewRowLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Registers the art before either test builds a row on the same content.
    /// </summary>
    public LicenseOverviewRowLayoutTests() => ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bonus_block_holds_its_three_comparison_rows_whole_at_the_row_height_of_the_overview()
    {
        var holder = new LicenseOverviewRowLayout().Build(_host.Runtime.Content);
        var root = holder.GameObject.GetRectTransform();
        // Keeps the width and takes the height from the view model's own constant, so a change to
        // that constant or to the block's layout is measured here.
        root.SizeDelta = new Vector2(root.SizeDelta.X, LicenseOverviewPopupViewModel.BonusRowHeight);
        holder._bonusesGo!.SetActive(true);

        var block = holder._bonusesGo.GetRectTransform().WorldRect;
        foreach (var row in new Component[] { holder._nrSlotsPerkViewComponent!, holder._increasePointsViewComponent!, holder._increaseCoinsViewComponent! })
        {
            var rect = row.GameObject.GetRectTransform().WorldRect;
            // Only the vertical edges count, with half a unit of tolerance: a row 0.4 below the
            // block passes, one 0.6 below fails.
            Assert.True(rect.YMin >= block.YMin - 0.5f && rect.YMax <= block.YMax + 0.5f, $"{row.GameObject.Name} at {rect} leaves the block {block}");
        }
    }

    [Fact]
    public void A_location_rows_badge_dot_lies_inside_the_row_clear_of_its_flag()
    {
        var holder = new LicenseOverviewRowLayout().Build(_host.Runtime.Content);
        var tile = holder._locationTileSubView!;
        tile.GameObject.SetActive(true);

        var row = holder.GetRectTransform().WorldRect;
        var badge = tile._badge!.GetRectTransform().WorldRect;
        // Unlike the bonus check, this covers all four edges and allows no tolerance.
        Assert.True(badge.XMin >= row.XMin && badge.XMax <= row.XMax && badge.YMin >= row.YMin && badge.YMax <= row.YMax,
            $"the badge at {badge} leaves the row {row}");
        Assert.False(badge.Overlaps(tile._flagImage!.GetRectTransform().WorldRect));
    }
}
