/*
 * Walks from the home feed's first region tile to the region's list of locations, and from a
 * locked location to the popup that explains it. The list is checked twice, as data for its whole
 * order and as row holders for what is drawn, with RowText reducing a holder to a comparable
 * string. Tap delivers each click on the main thread, and after it the test waits for the next
 * view to be ready before reading it.
 */
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Views;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>A fresh player's way from the first region tile to its locations and on to the popup of a locked one.</summary>
public sealed class LocationCollectionOverLoopbackTests
{
    [Fact]
    public async Task The_first_region_lists_its_open_location_first_and_a_locked_one_explains_the_players_licence()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        game.RunUntil(() => game.Home!.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()));
        game.Host.Step(30);

        Tap(game, game.Home!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
        var collection = game.Runtime.FindFirstObjectByType<LocationCollectionView>(includeInactive: true)!;
        game.RunUntil(() => collection.IsVisible() && collection.List.ItemsCount > 0);
        game.Host.Step(30);

        // A fresh player holds the first region at licence level 1: the millpond is open, the reedbank (3) and the deep lake (5) are not.
        var list = collection.List;
        // Headers and locations share one flat list, so a row holds either a header or a location.
        // The indexes used below follow from this order: 0 and 2 are headers, 1 is the millpond, 3
        // the reedbank.
        Assert.Equal(["Unlocked", "meadow_millpond", "Locked", "meadow_reedbank", "meadow_deep_lake"],
            list.DataCollection.Select(row => row.Header is { } header ? (header.IsUnlocked ? "Unlocked" : "Locked") : row.Data!.Id));
        // Holders exist only for rows on display, so only the first three are read before
        // scrolling.
        var rows = Enumerable.Range(0, 3).Select(index => (LocationTileViewHolder)list.GetHolderIfVisible(index)!).ToList();
        Assert.Equal(["Unlocked", "meadow_millpond", "Locked"], rows.Select(RowText));
        var millpond = rows[1].Tile;
        Assert.Equal("Millpond", millpond._locationNameLabel!.Text);
        Assert.Equal("Location_MeadowMillpond", millpond._backgroundImage!._image!.Sprite!.Key);
        // The caught count may be any number, but the total must be 5: "<b>0</b>/5 fish" passes.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(millpond._licenseLabel!.Text, @"^<b>\d+</b>/5 fish$"), millpond._licenseLabel.Text);
        // Row 3 is brought into view and given ten frames first, since its holder can be fetched
        // only while the row is visible.
        list.ScrollToItem(3);
        game.Host.Step(10);
        var reedbank = ((LocationTileViewHolder)list.GetHolderIfVisible(3)!).Tile;
        Assert.Equal("Requires <b>Meadowlands</b> licence level 3", reedbank._licenseLabel!.Text);
        Assert.Equal(Tidecall.Engine.UI.UIMaterials.Greyscale, reedbank._backgroundImage!._image!.Material);

        Tap(game, reedbank._tileButton!);
        var popup = game.Runtime.FindFirstObjectByType<LureAndLocationLockedPopupSubView>(includeInactive: true)!;
        // Being visible is not enough for the tap on continue; the popup must also be waiting for
        // input.
        game.RunUntil(() => popup.IsVisible() && popup.IsWaitingForInput);
        game.Host.Step(30);
        Assert.Equal("Location locked", popup._headerLabel!.Text);
        Assert.Equal("Reed Bank", popup._nameLabel!.Text);
        Assert.Equal("3", popup._requiredLicenseLevelLabel!.Text);
        var licence = popup.GameObject.GetComponentInChildren<Tidecall.Client.Screens.Locations.LicenseTileViewComponent>()!;
        Assert.Equal("Meadowlands", licence._regionNameLabel!.Text);
        // The popup sets the level required, 3, beside the licence the player holds, still at
        // level 1.
        Assert.Equal("1", licence._levelLabel!.Text);

        Tap(game, popup._continueButton!);
        // Both conditions must clear: the popup is gone and no longer waits for an answer, which
        // leaves the collection on display beneath it.
        game.RunUntil(() => !popup.IsVisible() && !popup.IsWaitingForInput);
        Assert.True(collection.IsVisible());
        lock (game.Lines)
        {
            Assert.DoesNotContain(game.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
        }
    }

    /// <summary>A click delivered in a frame, as the event system delivers the player's.</summary>
    private static void Tap(BootHarness game, UIButton button)
    {
        var tapped = game.Runtime.RunOnMainThread(() =>
        {
            button.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        game.RunUntil(() => tapped.IsCompleted);
    }

    /// <summary>
    /// One holder serves both kinds of row, and the active header container tells which it is. Row
    /// 0 gives "Unlocked" from its label, row 1 "meadow_millpond" from its tile's view model.
    /// </summary>
    private static string RowText(LocationTileViewHolder row) =>
        row._headerContainer!.ActiveSelf ? row._headerLabel!.Text : row.Tile.ViewModel!.Id;
}
