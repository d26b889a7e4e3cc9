/*
 * Tests the locked popup on two levels: the view model's published values, and the drawn popup
 * with its buttons and the task its caller awaits. The constructor extends LocationsFixture with
 * the lure, the licence configurations and the missing entries, and binds recorders to the model
 * before any refresh. Model tests set a location or lure id, call Refresh and compare the recorded
 * lines. Popup tests go through ShowPopup, which returns once the popup waits for input and passes
 * out the still running request.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Home.Locations;

/// <summary>
/// The locked popup over the locations' data, with an Epic lure "f_epic" at "p1" that needs licence level 4 and a
/// peaks licence nobody owns: what it shows for a location and for a lure, and how it closes.
/// </summary>
public sealed class LureAndLocationLockedPopupTests : IDisposable
{
    private readonly LocationsFixture _fixture;
    /// <summary>
    /// The model reads licence configurations from this repository, not from the fixture's item
    /// data, so a test can remove one without touching the rest.
    /// </summary>
    private readonly InMemoryRepository<VirtualItemLicense> _licenseConfigs = new();
    private readonly LureAndLocationLockedSubViewModel _model;
    private readonly List<string> _pushed = [];

    // Pictures arrive when their loads end, which may be before or after the texts: kept apart, compared as a set.
    private readonly List<string> _pictures = [];

    public LureAndLocationLockedPopupTests()
    {
        // The model needs the fixture's repositories, and the fixture needs a binding to the
        // model. The lambda captures this variable and reads it when the scene is injected, by
        // which time it has been assigned below.
        LureAndLocationLockedSubViewModel? model = null;
        _fixture = new LocationsFixture(binder =>
        {
            binder.Bind<LureAndLocationLockedSubViewModel>().FromInstance(model!);
            binder.Bind<ModalPopupsViewModel>().To<ModalPopupsViewModel>().AsSingle();
        });
        var data = _fixture.Home.Data;
        model = new LureAndLocationLockedSubViewModel(data.AssetMap, _licenseConfigs, data.Fish, data.Regions, data.Licenses,
            _fixture.Fixture.Screen.Logger);
        model.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), _fixture.Fixture.Screen.Logger);
        _model = model;
        // The lakes configuration is taken over from the fixture's items, while the one for peaks
        // is new. No peaks licence is stored as owned.
        DataFixture.Store(_licenseConfigs, (VirtualItemLicense)data.VirtualItems.Get("license_lakes"), data.LicenseConfig("license_peaks", "peaks", 50, 80));
        data.FishConfig("f_epic", FishRarity.Epic, unlocksAtLicenseLvl: 4);
        // "peaks" is deleted and created again because "p1" now has to list the lure, through
        // which the lure finds its region.
        data.Regions.DeleteAsync("peaks").AsTask().Wait();
        data.Region("peaks", 10, data.Location("p1", 1, "f_open", "f_epic"));
        _fixture.Home.Entry("f_epic", "Lure_Epic", "Fish_Epic_Name");
        _fixture.Home.Entry("region_tile_region_peaks", "RegionTile_Peaks_#VALUE#", "Region_Peaks_Name");
        // Gives "nowhere" a name and a picture although no region lists it, so its refresh gets
        // past those lookups and reaches the missing region.
        _fixture.Home.Entry("location_nowhere", "Location_Nowhere", "Location_Nowhere_Name");
        _model.HeaderLabelLocalizationKey.BindTo(key => _pushed.Add("Header " + key));
        _model.HeaderIconLocalizationKey.BindTo(key => _pushed.Add("Name " + key));
        _model.RarityLabelLocalizationKey.BindTo(key => _pushed.Add("Rarity " + key));
        _model.Rarity.BindTo(rarity => _pushed.Add("Look " + rarity));
        _model.IsLureSpecific.BindTo(lure => _pushed.Add("Lure " + lure));
        _model.LicenseLevel.BindTo(level => _pushed.Add("Level " + level));
        // A null sprite is recorded as the bare label, so a cleared picture still leaves a line.
        _model.HeaderIconSprite.BindTo(sprite => _pictures.Add("Icon " + sprite?.Key));
        _model.BackgroundSprite.BindTo(sprite => _pictures.Add("Picture " + sprite?.Key));
        _model.LureImageSprite.BindTo(sprite => _pictures.Add("Lure image " + sprite?.Key));
        _model.RegionInfo.BindTo(region => _pushed.Add($"Region {region.RegionNameLocalizationKey} {region.RegionImageAddressableKey} "
            + $"{region.LicenseInfo.LicenseTypeLocalizationKey} {region.LicenseInfo.LicenseLevel} {region.LicenseInfo.Points}/{region.LicenseInfo.MaxPoints} "
            + $"{region.LicenseInfo.LicenseType} {region.IsUnlocked} {region.RegionOrderNumber} {region.PlayerLevel} {region.RegionId}"));
    }

    public void Dispose() => _fixture.Dispose();

    private void Refresh()
    {
        // GetResult rethrows a failed refresh as the exception itself, not wrapped in an
        // AggregateException. The frames stepped afterwards give the pictures time to arrive.
        _fixture.Fixture.OnMain(() => _model.UpdateDataAsync().GetAwaiter().GetResult());
        _fixture.Fixture.Step(5);
    }

    [Fact]
    public void A_locked_location_shows_its_big_picture_its_level_and_the_licence_owned_in_its_region()
    {
        _model.SetLocationId("b");

        Refresh();

        // "Level 4" is what "b" needs, while the region line shows what the player has: Basic
        // level 2 with 150 of 200 points. The last number before the region id is the level the
        // region asks for, 1 here and 10 for peaks, not the player's own 5.
        Assert.Equal(["Lure False", "Name Location_b_Name", "Level 4", "Header LocationLocked",
            "Region Region_Lakes_Name RegionTile_Lakes_Basic_License Basic_License 2 150/200 Basic True 1 1 lakes"], _pushed);
        // The big picture is the location's usual key with "_full" added.
        Assert.Equal(["Icon SP_Icon_Location", "Picture Location_B_full"], _pictures.Order());
    }

    [Fact]
    public void A_locked_lure_without_a_licence_shows_its_rarity_look_and_a_basic_level_one_licence_on_the_locked_picture()
    {
        _model.SetLureId("f_epic");

        Refresh();

        // Without an owned licence the region line falls back to Basic level 1 with 0 points of
        // the first step, 50, is marked as locked and takes the Locked_License picture.
        Assert.Equal(["Lure True", "Look Epic", "Rarity Rarity_Epic", "Name Fish_Epic_Name", "Level 4", "Header Fish_Card_Name_Locked",
            "Region Region_Peaks_Name RegionTile_Peaks_Locked_License Basic_License 1 0/50 Basic False 4 10 peaks"], _pushed);
        // No background picture for a lure.
        Assert.Equal(["Icon SP_CasualModeTileIcon", "Lure image Lure_Epic_L", "Picture "], _pictures.Order());
    }

    [Fact]
    public void A_location_no_region_lists_needs_level_one_and_logs_why_the_licence_tile_stays_as_it_was()
    {
        _model.SetLocationId("nowhere");

        Refresh();

        // No region means no stated requirement, and the level falls back to 1. The refresh itself
        // does not fail; the region line is left out and the reason is logged.
        Assert.Contains("Level 1", _pushed);
        Assert.DoesNotContain(_pushed, line => line.StartsWith("Region ", StringComparison.Ordinal));
        Assert.Contains("Error Region ID is empty for lureId:  or locationId: nowhere. Cannot build RegionInfoData.",
            _fixture.Fixture.Screen.Logger.Lines);
    }

    [Fact]
    public void Without_an_id_the_refresh_fails_and_a_lure_id_replaces_the_location_id() => _fixture.Fixture.Screen.Host.Await(async () =>
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(_model.UpdateDataAsync);
        Assert.Equal("Either locationId or lureId must be set before calling UpdateDataAsync.", error.Message);

        // The two ids exclude each other: setting one clears the other, in either order, so a
        // reused model cannot mix a lure with a location.
        _model.SetLocationId("b");
        _model.SetLureId("f_epic");
        Assert.Equal((null, "f_epic"), (_model.LocationId, _model.LureId));
        _model.SetLocationId("b");
        Assert.Equal(("b", null), (_model.LocationId, _model.LureId));
    });

    [Fact]
    public void A_region_without_a_licence_configuration_is_logged_and_builds_nothing()
    {
        _licenseConfigs.DeleteAsync("license_lakes").AsTask().Wait();
        _model.SetLocationId("b");

        // Called directly rather than through a refresh, to show that the missing configuration
        // gives null and a log line instead of an exception.
        Assert.Null(_model.BuildRegionInfoData(isLure: false));
        Assert.Contains("Error License configuration not found for regionId: lakes. Cannot build RegionInfoData.", _fixture.Fixture.Screen.Logger.Lines);
    }

    public static TheoryData<string> ClosingButtons => new() { "continue", "close" };

    /// <summary>
    /// Both buttons must have the same effect: the request ends successfully and the popup
    /// disappears. A caller cannot tell from the task which one was pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosingButtons))]
    public void Continue_and_close_both_close_the_popup_and_complete_the_request(string button)
    {
        var popup = ShowPopup(out var request);

        _fixture.Fixture.OnMain(() => (button == "continue" ? popup._continueButton! : popup._closeButton!).Raise(ButtonBehaviourType.PointerClick));
        _fixture.Fixture.RunUntil(() => request.IsCompleted);

        Assert.True(request.IsCompletedSuccessfully);
        Assert.False(popup.IsVisible());
        Assert.Equal("Location locked", popup._headerLabel!.Text);
        Assert.Equal("4", popup._requiredLicenseLevelLabel!.Text);
    }

    [Fact]
    public void Hiding_the_popup_while_it_waits_cancels_the_wait_and_the_request()
    {
        var popup = ShowPopup(out var request);

        // Hiding bypasses the buttons. The request must end as cancelled, not completed, and must
        // not leave its caller waiting for ever.
        _fixture.Fixture.OnMain(popup.InstantHide);
        _fixture.Fixture.RunUntil(() => request.IsCompleted);

        Assert.True(request.IsCanceled);
        Assert.False(popup.IsWaitingForInput);
    }

    [Fact]
    public void A_lure_shows_its_rarity_look_and_a_location_after_it_hides_the_lure_part_again()
    {
        var popup = ShowPopup(out var request, lureId: "f_epic");

        Assert.Equal(("Lure locked", "Epic", "4"), (popup._headerLabel!.Text, popup._rarityLabel!.Text, popup._requiredLicenseLevelLabel!.Text));
        Assert.True(popup._lureOnlyContainer!.ActiveSelf);
        Assert.True(popup._rarityGradient!.Enabled);
        _fixture.Fixture.OnMain(() => popup._closeButton!.Raise(ButtonBehaviourType.PointerClick));
        // The first request has to end before the same popup is shown again for a location.
        _fixture.Fixture.RunUntil(() => request.IsCompleted);

        Task? next = null;
        _fixture.Fixture.OnMain(() => next = popup.ShowLockedLocationAsync("b"));
        // Waiting for input as well as visibility makes sure that the click below meets a popup
        // ready to take it.
        _fixture.Fixture.RunUntil(() => popup.IsVisible() && popup.IsWaitingForInput);
        Assert.False(popup._lureOnlyContainer.ActiveSelf);
        Assert.False(popup._rarityGradient.Enabled);
        Assert.Equal("Location locked", popup._headerLabel.Text);
        _fixture.Fixture.OnMain(() => popup._continueButton!.Raise(ButtonBehaviourType.PointerClick));
        // Lets the second request finish, so that no wait is left open when the fixture is
        // disposed.
        _fixture.Fixture.RunUntil(() => next!.IsCompleted);
    }

    /// <summary>
    /// Shows location "b" unless a lure id is given. The request is handed out unawaited, because
    /// it ends only when the popup closes, and that is the caller's next step.
    /// </summary>
    private LureAndLocationLockedPopupSubView ShowPopup(out Task request, string? lureId = null)
    {
        _fixture.Fixture.Add(new ModalPopupsLayout());
        var popup = _fixture.Fixture.Add(new LureAndLocationLockedPopupLayout());
        // A lambda cannot capture an out parameter, so the task goes through this local first.
        Task? shown = null;
        _fixture.Fixture.OnMain(() => shown = lureId == null ? popup.ShowLockedLocationAsync("b") : popup.ShowLockedLureAsync(lureId));
        _fixture.Fixture.RunUntil(() => popup.IsVisible() && popup.IsWaitingForInput);
        request = shown!;
        return popup;
    }
}
