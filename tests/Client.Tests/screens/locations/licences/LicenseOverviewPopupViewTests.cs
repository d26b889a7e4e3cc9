/*
 * Checks the licence overview at two levels: the popup as shown for a region, and the row models
 * and view model behind it. Open picks the region, shows the popup and renders its rows as
 * strings, which the theory compares for each licence state. The remaining tests skip Open: they
 * push hand-made rows from a Factory into the list, pass an unknown row type to its consumers, or
 * call the refresh directly to see it fail.
 */
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using TidecallClient.Data.Common;
using static Tidecall.Client.Screens.Locations.Licences.LicenseOverviewItemViewModel;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>What the licence overview lists and offers for no licence, a Basic and a Pro one.</summary>
public sealed class LicenseOverviewPopupViewTests : IDisposable
{
    private readonly LicenceFixture _fixture = new();
    private readonly LicenseOverviewPopupView _popup;

    public LicenseOverviewPopupViewTests() => _popup = _fixture.Add(new LicenseOverviewPopupLayout());

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Sets the region before showing, because the model's refresh throws while it has none. A
    /// location row reads as id and height, "m1 128"; a bonus row as Basic value, Pro value and
    /// height, "bonus 2/2 400".
    /// </summary>
    private List<string> Open(string regionId)
    {
        _fixture.OnMain(() =>
        {
            _popup.SetRegionId(regionId);
            _popup.InstantHide();
            _popup.InstantShow();
        });
        _fixture.Step(5);
        return _popup.List.DataCollection
            .Select(row => row.Header is { } header ? header.LocalizationKey : row.Data!.ItemType == LicenseOverviewItemType.Location
                ? row.Data.LocationTileSubViewModel!.Id + " " + row.Data.PreferedHeight
                : $"bonus {row.Data.SlotsPerk!.BasicPerkValue}/{row.Data.SlotsPerk.ProPerkValue} {row.Data.PreferedHeight}")
            .ToList();
    }

    /// <summary>
    /// Each case holds the licence type, rows, title, background key, whether Continue replaces
    /// Upgrade, and the price label. A null type means no licence. Only Basic, which can still be
    /// upgraded, gets the "Bonuses" group and the Upgrade button.
    /// </summary>
    public static TheoryData<LicenseType?, string[], string, string, bool, string> Licences => new()
    {
        { null, ["Locations", "m1 128", "m2 128", "m3 128"], "Licence locked", "RegionTile_Meadow_Locked_License", true, "" },
        { LicenseType.Basic, ["Locations", "m1 128", "m2 128", "m3 128", "Bonuses", "bonus 2/2 400"], "Licence overview",
            "RegionTile_Meadow_Basic_License", false, "1 499" },
        { LicenseType.Pro, ["Locations", "m1 128", "m2 128", "m3 128"], "Licence overview", "RegionTile_Meadow_Pro_License", true, "" },
    };

    [Theory]
    [MemberData(nameof(Licences))]
    public void The_rows_title_picture_and_buttons_follow_the_licence(LicenseType? type, string[] rows, string title, string background,
        bool continues, string price)
    {
        // With no type nothing is granted, and the popup opens on the region's configuration
        // alone.
        if (type is { } owned)
        {
            _fixture.Own("license_meadow", 2, points: 50, type: owned);
        }

        Assert.Equal(rows, Open("meadow"));
        // Single also fails if the popup holds no licence tile or more than one.
        var tile = _popup._viewComponentsList.OfType<LicenseTileViewComponent>().Single();
        Assert.Equal((title, background), (_popup._headerLabel!.Text, tile._background!.Sprite!.Key));
        // Exactly one of the two buttons is active in each case.
        Assert.Equal((continues, !continues), (_popup._continueButton!.GameObject.ActiveSelf, _popup._upgradeButton!.GameObject.ActiveSelf));
        Assert.Equal(price, _popup._upgradeCostLabel!.Text);
        Assert.Equal(type != null, tile._licenseInfoContainer!.ActiveSelf);
    }

    [Fact]
    public void Locations_come_before_bonuses_in_their_order_in_the_region_whatever_the_order_of_the_rows()
    {
        var factory = new Factory(_fixture.TileFactory, _fixture.Configs);
        // The input is deliberately out of order, with the bonus first and m3 before m1, so the
        // expected order can come only from the list's own sorting and grouping.
        _fixture.OnMain(() => _popup.List.SetModels([factory.Create(LicenseOverviewItemType.Bonus, null, "meadow", 360),
            factory.Create(LicenseOverviewItemType.Location, "m3", "meadow", 128), factory.Create(LicenseOverviewItemType.Location, "m1", "meadow", 128)]));

        // A location prints its number in the region, 1 for m1 and 3 for m3. The bonus has no
        // location tile, and the 3 after it is this expression's fallback for a null
        // LocationNumber.
        Assert.Equal(["Locations", "m1 1", "m3 3", "Bonuses", "bonus 3"], _popup.List.DataCollection.Select(row => row.Header is { } header
            ? header.LocalizationKey
            : (row.Data!.LocationTileSubViewModel?.Id ?? "bonus") + " " + (row.Data.LocationNumber ?? 3)));
    }

    [Fact]
    public void Rows_have_read_only_ids_and_an_unknown_type_fails_with_its_text()
    {
        var factory = new Factory(_fixture.TileFactory, _fixture.Configs);
        // The factory accepts the undefined value 7. The failure comes later, when the header is
        // looked up or a holder is given the row.
        var unknown = factory.Create((LicenseOverviewItemType)7, null, "meadow", 10);
        var holder = new LicenseOverviewRowLayout().Build(_fixture.Screen.Content);

        Assert.Equal("Unknown item type: 7", Assert.Throws<NotImplementedException>(() => LicenseOverviewItemHeader.Of(unknown)).Message);
        Assert.Equal("Unknown item type: 7", Assert.Throws<NotImplementedException>(() => holder.SetData(unknown)).Message);
        Assert.Equal("Id is read-only and auto-generated.", Assert.Throws<NotSupportedException>(() => unknown.Id = "x").Message);
        Assert.NotEqual(unknown, factory.Create(LicenseOverviewItemType.Bonus, null, "meadow", 10));
        // Clone hands back the same instance, so changing a "clone" changes the row itself.
        Assert.Same(unknown, unknown.Clone());
    }

    [Fact]
    public void The_refresh_fails_without_a_region_and_for_a_region_with_neither_licence_nor_configuration() => _fixture.Screen.Host.Await(async () =>
    {
        var model = _fixture.Overview;
        // Must run before SetRegionId, while the model has no region. ArgumentException itself
        // appends the "(Parameter '_regionId')" part of the message checked below.
        var missing = await Assert.ThrowsAsync<ArgumentException>(model.UpdateDataAsync);
        model.SetRegionId("isle");

        Assert.Equal(("_regionId", "Region ID cannot be null. (Parameter '_regionId')"), (missing.ParamName, missing.Message));
        // ThrowsAnyAsync accepts derived exceptions, so this fixes that the refresh fails for
        // isle, not with which type.
        await Assert.ThrowsAnyAsync<Exception>(model.UpdateDataAsync);
    });
}
