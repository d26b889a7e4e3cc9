/*
 * Exercises the upgrade offer through its view: a region is opened, the labels are compared, and
 * the button starts a purchase on the fixture's recording runner. The constructor gives the router
 * a recording level-up screen before it adds the view, so a verified purchase has somewhere to
 * land. Router calls and the level-up share one journal, which makes their order testable. The
 * last test works on the view model directly, to reach the refresh without a region or
 * configuration.
 */
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.AssetMapping;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>The Pro licence offer of a region: its comparison, tile and price, and the purchase through the runner.</summary>
public sealed class UpgradeLicenseViewTests : IDisposable
{
    private readonly LicenceFixture _fixture = new();
    private readonly UpgradeLicenseView _view;
    private readonly RecordingLevelUp _levelUp;

    public UpgradeLicenseViewTests()
    {
        // Shares the fixture's journal, so its entry appears in sequence with the router's
        // "prepare and show" line.
        _levelUp = new RecordingLevelUp(_fixture.Journal);
        _fixture.Router.Provide(_levelUp);
        _view = _fixture.Add(new UpgradeLicenseLayout());
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The region is set before showing, because the refresh throws without one. The journal is
    /// emptied at the end, so later reads hold what the test itself causes.
    /// </summary>
    private void Open(string regionId)
    {
        _fixture.OnMain(() =>
        {
            _view.SetRegionId(regionId);
            _view.InstantHide();
            _view.InstantShow();
        });
        _fixture.Step(5);
        _fixture.Journal.Take();
    }

    /// <summary>
    /// Single makes a missing or doubled tag fail here, rather than let a test read the wrong row.
    /// </summary>
    private PerkViewComponent Row(string tag) => _view._viewComponentsList.OfType<PerkViewComponent>().Single(row => row.Tag == tag);

    private LicenseTileViewComponent Tile => _view._viewComponentsList.OfType<LicenseTileViewComponent>().Single();

    [Fact]
    public void A_region_without_a_licence_shows_the_comparison_the_locked_tile_and_the_price_without_its_fraction()
    {
        Open("meadow");

        // No licence is owned, yet the comparison is complete: "2" slots against "+2" more, and X1
        // against X2 for points and coins.
        Assert.Equal([("2", "+2"), ("X1", "X2"), ("X1", "X2")],
            new[] { "slots", "points", "coins" }.Select(tag => (Row(tag)._basicPerkValueLabel!.Text, Row(tag)._proPerkValueLabel!.Text)));
        Assert.Equal("1 499", _view._upgradeCostLabel!.Text);
        Assert.False(Tile._licenseInfoContainer!.ActiveSelf);
        Assert.True(Tile._unlocksAtContainer!.ActiveSelf);
        Assert.Equal("RegionTile_Meadow_Basic_License", Tile._background!.Sprite!.Key);
    }

    [Fact]
    public void A_licence_without_pro_slots_reads_plus_zero_and_a_missing_product_or_store_prices_zero_with_the_log()
    {
        _fixture.Own("license_fjord", 1);
        Open("fjord");
        // Read out before the next Open, which refills the same labels for meadow.
        var fjord = (Row("slots")._proPerkValueLabel!.Text, _view._upgradeCostLabel!.Text);
        // With the stores gone, meadow loses the price of 1 499 it has in the other test and falls
        // back to "0", with its own log line.
        _fixture.Stores.DeleteAsync(_ => true).AsTask().Wait();
        Open("meadow");

        Assert.Equal(("+0", "0"), fjord);
        Assert.Equal("0", _view._upgradeCostLabel.Text);
        Assert.Equal(["Error Product with ID upgrade_licensefjord not found in store for region fjord.", "Error Store not found."], _fixture.Logs);
        // A press without a store must stop before the runner: one more error, no purchase, and a
        // button that still works.
        _fixture.OnMain(() => _view._upgradeButton!.Raise(ButtonBehaviourType.PointerClick));
        Assert.Equal("Error Store not found. Cannot proceed with purchase.", _fixture.Logs.Last());
        Assert.Empty(_fixture.Runner.Purchases);
        Assert.True(_view._upgradeButton!.Interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_purchase_closes_the_view_runs_through_the_runner_and_opens_the_level_up_only_when_verified(bool verified)
    {
        _fixture.Own("license_meadow", 2, points: 150);
        Open("meadow");
        // Keeps the purchase unfinished until SetResult, so the state in between can be examined.
        var pending = new TaskCompletionSource<bool>();
        _fixture.Runner.Pending = pending;

        _fixture.OnMain(() => _view._upgradeButton!.Raise(ButtonBehaviourType.PointerClick));
        // The view has already gone back while the purchase is running; closing does not wait for
        // the result.
        var whileRunning = (_view._upgradeButton!.Interactable, _fixture.Journal.Take());
        // Stored before the result arrives, so that whatever reads the licence after a verified
        // purchase finds it as Pro.
        _fixture.Own("license_meadow", 2, points: 150, type: verified ? LicenseType.Pro : LicenseType.Basic);
        _fixture.OnMain(() => pending.SetResult(verified));

        Assert.True(whileRunning.Interactable);
        Assert.Equal(["go back"], whileRunning.Item2);
        Assert.Equal(["upgrade_licensemeadow License reward=False"], _fixture.Runner.Purchases);
        // An unverified purchase leaves the journal empty: after going back, no screen opens.
        Assert.Equal(verified
            ? ["prepare and show ILeveledUpView SingleInstance hide=False", "level up UpgradeLicense Pro_License RegionTile_Meadow_Pro_License"]
            : [], _fixture.Journal.Take());
        if (verified)
        {
            var data = _levelUp.Data!;
            var region = data.UnlockedRegions!.Single();
            // Level 2 and 150 points come from the seeded licence, so the upgrade keeps the
            // progress; 200 is the maximum given for that level.
            Assert.Equal(("Congratulations", "You_Upgraded", 0, "Pro_License", 2, 150, 200, true, 1),
                (data.HeaderLocalizationKey, data.SubHeaderLocalizationKey, data.CurrentUserLevel, region.LicenseInfo.ContextLocalizationKey,
                    region.LicenseInfo.LicenseLevel, region.LicenseInfo.Points, region.LicenseInfo.MaxPoints, region.IsUnlocked, region.RegionOrderNumber));
            Assert.Null(data.UnlockedLocations);
        }
    }

    [Fact]
    public void The_refresh_needs_a_region_and_a_region_without_configuration_only_logs() => _fixture.Screen.Host.Await(async () =>
    {
        var model = _fixture.Upgrade;
        var published = new List<string>();
        model.RegionInfo.BindTo(region => published.Add(region.RegionNameLocalizationKey));

        // The first refresh runs before any SetRegionId and must throw. The second has a region
        // without configuration and must just log, and neither may publish a region.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(model.UpdateDataAsync);
        model.SetRegionId("isle");
        await model.UpdateDataAsync();

        Assert.Equal("Region ID must be set before updating data.", error.Message);
        Assert.Equal(["Error License configuration not found for regionId: isle. Cannot update data."], _fixture.Logs);
        Assert.Empty(published);
        // The tile entry has a null image key, which has to reach the published region as null and
        // not break the refresh.
        _fixture.Data.AssetMap.UpdateAsync(new AssetMapEntry("region_tile_region_fjord", null!, "Region_Fjord_Name", null, null, null)).AsTask().Wait();
        model.SetRegionId("fjord");
        RegionInfoDataOf(model, out var region);
        Assert.Null(region!.RegionImageAddressableKey);
    });

    /// <summary>
    /// Returns the last region the model published during a refresh. The local variable is needed
    /// because a lambda cannot capture an out parameter, and the refresh is waited for so that the
    /// value is there on return.
    /// </summary>
    private static void RegionInfoDataOf(UpgradeLicenseViewModel model, out TidecallClient.Ui.Transit.RegionInfoData? region)
    {
        TidecallClient.Ui.Transit.RegionInfoData? seen = null;
        model.RegionInfo.BindTo(value => seen = value);
        model.UpdateDataAsync().GetAwaiter().GetResult();
        region = seen;
    }
}
