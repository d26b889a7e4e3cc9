/*
 * Tests the drawn tile by placing models in a LocationTileViewHolder, the row that holds either a
 * tile or a group header. Bind creates a model, hands it to the row and waits for the licence
 * text; Tap raises the click and steps frames so that the asynchronous handling can finish.
 * Results are read from the tile's labels and images, and from the journal where the popup, the
 * router and the scene loading leave their entries. The constructor clears the journal after the
 * build.
 */
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Home.Locations;

/// <summary>A location tile drawn in its row: its texts, its grey look, and where a tap takes the player.</summary>
public sealed class LocationTileSubViewTests : IDisposable
{
    private readonly LocationsFixture _fixture = new();
    private readonly LocationTileViewHolder _row;

    public LocationTileSubViewTests()
    {
        _row = _fixture.Add(new LocationTileViewHolderLayout());
        _fixture.Journal.Take();
    }

    public void Dispose() => _fixture.Dispose();

    private LocationTileSubView Tile => _row.Tile;

    /// <summary>
    /// Waits for the licence text alone; the picture may arrive later, so a test that needs it has
    /// to wait for it separately.
    /// </summary>
    private LocationTileSubViewModel Bind(string locationId)
    {
        var model = _fixture.Factory.Create(locationId);
        _fixture.Fixture.OnMain(() => _row.SetData(model));
        _fixture.Fixture.RunUntil(() => Tile._licenseLabel!.Text.Length > 0);
        return model;
    }

    private void Tap()
    {
        _fixture.Fixture.OnMain(() => Tile._tileButton!.Raise(ButtonBehaviourType.PointerClick));
        _fixture.Fixture.Step(5);
    }

    [Fact]
    public void An_open_location_shows_its_count_of_reachable_fish_in_bold_over_the_picture_in_colour()
    {
        Bind("a");

        Assert.Equal("<b>3</b>/12 fish", Tile._licenseLabel!.Text);
        // No material means the picture is drawn in its own colours; a locked tile carries the
        // greyscale material here.
        Assert.Null(Tile._backgroundImage!._image!.Material);
        _fixture.Fixture.RunUntil(() => Tile._backgroundImage._image.Sprite?.Key == "Location_A");
        Assert.Equal("LocationFlag_a", Tile._flagImage!.Sprite!.Key);
    }

    /// <summary>
    /// "b" is locked by its licence level, "p1" by the player's level 5 against the region's 10.
    /// Both show the licence line, so "p1" asks for level 1 although the player's level is what
    /// holds it back.
    /// </summary>
    [Theory]
    [InlineData("b", "Requires <b>Lakeland</b> licence level 4")]
    [InlineData("p1", "Requires <b>High Peaks</b> licence level 1")]
    public void A_locked_location_names_its_regions_licence_by_the_regions_translated_name_in_grey(string locationId, string line)
    {
        Bind(locationId);

        Assert.Equal(line, Tile._licenseLabel!.Text);
        Assert.Equal(UIMaterials.Greyscale, Tile._backgroundImage!._image!.Material);
    }

    [Fact]
    public void A_language_change_rewrites_the_locked_line_with_the_region_name_still_translated_and_bold()
    {
        Bind("b");

        // The row is not bound again, so the label has to rebuild its line by itself: the new
        // language's sentence, with the region's key translated again and put back in bold.
        _fixture.Fixture.OnMain(() => _fixture.Fixture.Labels.ChangeLanguage("DE"));

        Assert.Equal("Benötigt <b>Lakeland</b> Lizenzstufe 4", Tile._licenseLabel!.Text);
    }

    [Fact]
    public void A_tap_on_a_locked_tile_stores_the_play_mode_and_opens_the_popup_without_the_location_screen_or_its_scene()
    {
        Bind("b");

        Tap();

        // The exact list also proves what did not happen: an open tile would have left entries for
        // the screen and the scene load.
        Assert.Equal(["locked location b"], _fixture.Journal.Take());
        Assert.Equal("b", _fixture.PlayMode.LocationId);
    }

    [Fact]
    public void A_tap_on_an_open_tile_opens_the_fish_tab_of_the_location_screen_and_then_loads_its_scene()
    {
        var screen = new LocationScreenStub(_fixture.Journal);
        _fixture.Fixture.Screen.Router.RegisterView<ILocationInfoView>(screen);
        Bind("c");

        Tap();

        // The screen must get its location before the scene load starts, so the order of the
        // entries matters as much as their presence.
        Assert.Equal(["prepare and show ILocationInfoView tab 1 SingleInstance hide=True", "location screen gets c", "load location c"],
            _fixture.Journal.Take());
    }

    [Fact]
    public void A_recycled_row_runs_one_handler_per_tap_and_a_header_row_unbinds_its_tile()
    {
        // One row is bound three times. A click handler left over from an earlier binding would
        // add a second entry to the journal on the single tap.
        var first = Bind("b");
        Bind("c");
        Bind("b");

        Tap();
        Assert.Equal(["locked location b"], _fixture.Journal.Take());

        // A row that turns into a header switches its tile's object off, which is also what has to
        // end the bindings.
        _fixture.Fixture.OnMain(() => _row.SetHeader(new LocationTileHeader(isUnlocked: false, 1)));
        Assert.Equal(("Locked", false), (_row._headerLabel!.Text, Tile.GameObject.ActiveSelf));
        // The disabled tile no longer follows the model it showed.
        first.LocationNameLocalizationKey.SetPropertyValue("Location_c_Name");
        Assert.NotEqual("Location_c_Name", Tile._locationNameLabel!.Text);
    }

    [Fact]
    public void A_refresh_that_fails_is_logged_and_the_tile_keeps_its_texts()
    {
        Bind("c");
        // Deleted after the first binding, so the tile already shows its texts when the next
        // refresh fails.
        _fixture.Home.Data.AssetMap.DeleteAsync("location_c").AsTask().Wait();

        // The task is dropped on purpose: the failure has to reach the logger without anyone
        // awaiting it.
        _fixture.Fixture.OnMain(() => _ = Tile.UpdateViewModel());

        Assert.Contains(_fixture.Fixture.Screen.Logger.UnhandledExceptions, error => error is Kavel.Repository.Client.ItemNotFoundException);
        Assert.Equal("<b>1</b>/1 fish", Tile._licenseLabel!.Text);
    }
}
