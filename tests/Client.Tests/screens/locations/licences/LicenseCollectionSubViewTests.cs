/*
 * Runs the licence collection on a LicenceFixture, which supplies the data, model, router, journal
 * and logs the tests read. Open shows the sub-view afresh and turns its rows into strings, so a
 * test can grant a licence between two calls and compare the lists. The other tests ask the
 * collection model for region summaries directly, or feed summaries into one tile holder and click
 * it. Showing, filling and clicking go through OnMain.
 */
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Transit;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>The licence collection: owned licences first, each group by region number, and tiles that open their own region.</summary>
public sealed class LicenseCollectionSubViewTests : IDisposable
{
    private readonly LicenceFixture _fixture = new();
    private readonly LicenseCollectionSubView _collection;

    public LicenseCollectionSubViewTests() => _collection = _fixture.Add(new LicenseCollectionLayout());

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Hides first, so a second call in the same test starts from a hidden view too. A header row
    /// becomes "Unlocked" or "Locked" and a region row its id and order number, such as "fjord 3".
    /// </summary>
    private List<string> Open()
    {
        _fixture.OnMain(() =>
        {
            _collection.InstantHide();
            _collection.InstantShow();
        });
        _fixture.Step(5);
        return _collection.List.DataCollection
            .Select(row => row.Header is { } header ? (header.IsUnlocked ? "Unlocked" : "Locked") : $"{row.Data!.RegionId} {row.Data.RegionOrderNumber}")
            .ToList();
    }

    [Fact]
    public void Owned_regions_come_first_whatever_their_numbers_and_a_region_without_configuration_is_left_out_with_its_log()
    {
        Assert.Equal(["Locked", "meadow 1", "fjord 3"], Open());
        _fixture.Own("license_fjord", 1);

        // Owning fjord puts its number 3 ahead of meadow's 1. The first list had no "Unlocked"
        // row, so a group without regions gets no header.
        Assert.Equal(["Unlocked", "fjord 3", "Locked", "meadow 1"], Open());
        // Distinct folds repeats from the two openings: the text is fixed here, not how often it
        // is logged.
        Assert.Equal(["Error License configuration not found for regionId: isle. Cannot build RegionInfoData."], _fixture.Logs.Distinct());
    }

    [Fact]
    public void A_region_summary_matches_the_licence_by_its_configuration()
    {
        var model = _fixture.Collection;
        var none = model.BuildRegionInfoData("meadow", 1, 1)!;
        // Granted only after the first summary is built, since that one must describe the region
        // without a licence. MaxPoints follows the level, 100 at level 1 and 200 at level 2, so
        // the clamped 300 points can exceed it.
        _fixture.Own("license_meadow", 2, points: 12500, type: LicenseType.Pro);
        var pro = model.BuildRegionInfoData("meadow", 1, 1)!;

        Assert.Equal(("Region_Meadow_Name", "RegionTile_Meadow_Locked_License", "Basic_License", 1, 0, 100, false, 1, "meadow"),
            (none.RegionNameLocalizationKey, none.RegionImageAddressableKey, none.LicenseInfo.LicenseTypeLocalizationKey, none.LicenseInfo.LicenseLevel,
                none.LicenseInfo.Points, none.LicenseInfo.MaxPoints, none.IsUnlocked, none.PlayerLevel, none.RegionId));
        // Points are clamped by the licence to its last upgrade's.
        Assert.Equal(("RegionTile_Meadow_Pro_License", "Pro_License", 300, 200, true, (string?)null),
            (pro.RegionImageAddressableKey, pro.LicenseInfo.LicenseTypeLocalizationKey, pro.LicenseInfo.Points, pro.LicenseInfo.MaxPoints, pro.IsUnlocked,
                pro.LicenseInfo.ContextLocalizationKey));
        Assert.Null(model.BuildRegionInfoData("isle", 3, 2));
    }

    [Fact]
    public void A_tile_opens_the_overview_of_the_region_it_shows_last_over_the_card()
    {
        var overview = _fixture.Add(new LicenseOverviewPopupLayout());
        _fixture.Router.Provide(overview);
        Open();
        // Index 1, because row 0 is the "Locked" header.
        var holder = (LicenseTileViewHolder)_collection.List.GetHolderIfVisible(1)!;
        var tile = holder.Tile;

        // One holder gets two regions in turn, as when a list reuses it. The click must open the
        // second, and the single listener checked at the end shows that binding again does not
        // stack handlers.
        _fixture.OnMain(() => holder.SetData(_fixture.Collection.BuildRegionInfoData("fjord", 6, 3)!));
        _fixture.OnMain(() => holder.SetData(_fixture.Collection.BuildRegionInfoData("meadow", 1, 1)!));
        // Empties the journal so that the next Take returns only what the click caused.
        _fixture.Journal.Take();
        _fixture.OnMain(() => tile._button!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["prepare and show LicenseOverviewPopupView SingleInstance hide=False"], _fixture.Journal.Take());
        Assert.Equal("meadow", _fixture.Overview.RegionId);
        Assert.Equal(1, tile._button!.OnClickBehaviour.Event.ListenerCount);
    }
}
