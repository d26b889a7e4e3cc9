/*
 * Drives the casual last-played tile inside the scene of LocationsFixture and reads the outcome
 * from its labels, its images and the shared journal. Tests hand the tile a location on the main
 * thread, let frames run until the loads end, and then compare. The constructor takes the
 * journal's entries after the build, so that setup does not show up in a test's expected order. A
 * tap is simulated by raising the tile button's pointer click.
 */
using Gameplay.Domain.Model;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.ViewModels;

namespace Tidecall.Client.Tests.Screens.Home.Locations;

/// <summary>The casual last-played tile: the location it is handed, its pictures, and the way back to the location.</summary>
public sealed class CasualModeLastPlayedTileTests : IDisposable
{
    private readonly LocationsFixture _fixture = new();
    private readonly CasualModeLastPlayedTile _tile;

    public CasualModeLastPlayedTileTests()
    {
        _tile = _fixture.Fixture.Add(new CasualModeLastPlayedTileLayout());
        _fixture.Journal.Take();
    }

    public void Dispose() => _fixture.Dispose();

    private void Show(string locationId)
    {
        _fixture.Fixture.OnMain(() => _tile.Show(locationId));
        // Waits for both the licence text and a flag picture, so this helper suits locations that
        // have a flag; the flagless "c" below calls the tile directly and steps a fixed number of
        // frames.
        _fixture.Fixture.RunUntil(() => _tile._licenseLabel!.Text.Length > 0 && _tile._flagImage!.Sprite != null);
    }

    [Fact]
    public void The_same_location_twice_loads_its_picture_once_and_its_flag_each_time()
    {
        Show("a");
        Assert.Equal("Location_A", _tile._backgroundImage!._image!.Sprite?.Key);

        // Marks on both images: a load that happens again replaces its mark.
        var mark = new Tidecall.Engine.UI.Sprite("mark", new System.Numerics.Vector2(4f));
        _tile._backgroundImage._image.Sprite = mark;
        // The licence text is still filled from the first Show, so clearing the flag is what makes
        // the second Show wait for a new load.
        _tile._flagImage!.Sprite = null;
        _fixture.Fixture.OnMain(_tile.InstantHide);
        Show("a");

        Assert.Same(mark, _tile._backgroundImage._image.Sprite);
        Assert.Equal("LocationFlag_a", _tile._flagImage.Sprite?.Key);
        Assert.Equal("<b>3</b>/12 fish", _tile._licenseLabel!.Text);
    }

    [Fact]
    public void A_location_without_a_flag_clears_the_flag_of_the_location_shown_before()
    {
        Show("a");
        // The entry stays in the map but carries no picture, which is different from deleting it:
        // a missing entry makes a lookup fail.
        _fixture.Home.Data.AssetMap.UpdateAsync(new TidecallClient.Data.Meta.AssetMapping.AssetMapEntry("location_flag_c", null!, null, null, null, null))
            .AsTask().Wait();

        _fixture.Fixture.OnMain(_tile.InstantHide);
        _fixture.Fixture.OnMain(() => _tile.Show("c"));
        _fixture.Fixture.Step(5);

        Assert.Null(_tile._flagImage!.Sprite);
        Assert.Empty(_fixture.Fixture.Screen.Logger.UnhandledExceptions);
    }

    [Fact]
    public void A_tap_on_a_locked_location_stores_casual_play_then_opens_its_fish_tab_in_colour_then_loads_its_scene()
    {
        _fixture.Fixture.Screen.Router.RegisterView<ILocationInfoView>(new LocationScreenStub(_fixture.Journal));
        Show("b");
        Assert.Equal("Requires <b>Lakeland</b> licence level 4", _tile._licenseLabel!.Text);
        // "b" is locked, yet this tile keeps its picture in colour, where the collection's tile
        // turns it grey.
        Assert.Null(_tile._backgroundImage!._image!.Material);
        // Journalling the repository change puts the store into the same sequence as navigation
        // and loading, so their order can be compared.
        _fixture.Home.Factory.RepositoryOf<PlayModeInfoData>().ItemChanged += mode => _fixture.Journal.Add($"play mode {mode.GameMode} {mode.LocationId}");
        _fixture.Journal.Take();

        _fixture.Fixture.OnMain(() => _tile._tileButton!.Raise(ButtonBehaviourType.PointerClick));
        _fixture.Fixture.Step(5);

        Assert.Equal(["play mode Casual b", "prepare and show ILocationInfoView tab 1 SingleInstance hide=True", "location screen gets b",
            "load location b"], _fixture.Journal.Take().Where(line => !line.StartsWith("loader", StringComparison.Ordinal)));
        Assert.Equal(GameMode.Casual, _fixture.PlayMode.GameMode);
    }
}
