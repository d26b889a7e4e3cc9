/*
 * Shows the last-played tile by itself in a HomeFixture and checks which of its child tiles comes
 * up. The constructor seeds a player, a maintenance timer and two running tours that the player
 * has joined; each test then stores the played record with Played and shows the tile. On showing,
 * the tile picks the child that fits the record's mode and exposes it as ActiveSubView, and
 * VisibleChildren gives the names of those really visible. Hiding clears the choice, so the record
 * is read again on the next show.
 */
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Events;
using TidecallClient.Data.Common;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>Which of its four mode tiles the last-played tile shows, and when it lets go of it.</summary>
public sealed class LastPlayedTileSubViewTests : IDisposable
{
    private readonly EventsFixture _events = new();
    private readonly HomeFixture _fixture;

    public LastPlayedTileSubViewTests()
    {
        // The event tile comes from the events fixture, so that one has to exist first and must
        // outlive this fixture; Dispose therefore runs in the reverse order.
        _fixture = new HomeFixture(events: _events.Tile);
        _fixture.Home.Player(3);
        // No league is stored in these tests, so the ranked child ends up in maintenance and works
        // from this timer record.
        DataFixture.Store(_fixture.Home.Factory.RepositoryOf<MaintenanceTimerData>(),
            new MaintenanceTimerData { Id = "maintenance", DuelFixedAt = DateTime.UnixEpoch });
        // The tour that ends last has its record at m1 and the other at m2. A record played at m2
        // thus points to sooner by place and to later by end date, which tells the two rules
        // apart.
        _fixture.Home.Tour("later", LiveOpState.InProgress, HomeData.Now.AddDays(4));
        _fixture.Home.Tour("sooner", LiveOpState.InProgress, HomeData.Now.AddDays(2));
        _fixture.Home.Record("later", "m1");
        _fixture.Home.Record("sooner", "m2");
    }

    public void Dispose()
    {
        _fixture.Dispose();
        _events.Dispose();
    }

    private IRepository<LastPlayedGameData> LastPlayed => _fixture.Home.Factory.RepositoryOf<LastPlayedGameData>();

    private void Played(GameMode mode, string locationId = "")
    {
        // Removes the earlier record first, so a test can call this twice under the same id and
        // only the latest one is there to be read.
        LastPlayed.DeleteAsync(_ => true).AsTask().Wait();
        DataFixture.Store(LastPlayed, new LastPlayedGameData { Id = "last_played", GameMode = mode, LocationId = locationId });
    }

    private LastPlayedTileSubView Shown()
    {
        var tile = _fixture.Add(new LastPlayedTileLayout());
        _fixture.OnMain(tile.InstantShow);
        _fixture.Step(5);
        return tile;
    }

    /// <summary>
    /// Looks at direct children only and expects exactly one sub view on each; Single throws for a
    /// child with none or several.
    /// </summary>
    private static List<string> VisibleChildren(LastPlayedTileSubView tile) =>
        tile.GameObject.Transform.Children.Select(child => child.GameObject.Components.OfType<ISubView>().Single())
            .Where(child => child.IsVisible()).Select(child => child.GetType().Name).ToList();

    [Theory]
    [InlineData(GameMode.Casual, "CasualModeLastPlayedTile", "m2")]
    [InlineData(GameMode.Ranked, "RankedModeTileSubView", null)]
    [InlineData(GameMode.Event, "EventTileSubView", null)]
    [InlineData(GameMode.Tour, "TourModeTileSubView", "later")]
    public void It_shows_the_one_tile_of_the_mode_played_last(GameMode mode, string child, string? handedOver)
    {
        Played(mode, "m2");

        var tile = Shown();

        Assert.Equal([child], VisibleChildren(tile));
        Assert.Equal(child, tile.ActiveSubView!.GetType().Name);
        // Only the casual and tour children are given something to show that can be checked, a
        // location or a tour. The ranked and event rows pass null and are done once the child's
        // type is right.
        switch (mode)
        {
            case GameMode.Casual:
                Assert.Equal(handedOver, ((LocationTileSubViewModel)((CasualModeLastPlayedTile)tile.ActiveSubView).FeedTileViewModel).Id);
                break;
            case GameMode.Tour:
                // Of the two running tours, the one that ends later.
                Assert.Equal(handedOver, ((TourModeSubViewModel)((TourModeTileSubView)tile.ActiveSubView).FeedTileViewModel).TourId);
                break;
        }
        Assert.DoesNotContain(_fixture.Screen.Logger.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_played_the_tile_is_unavailable_and_shown_anyway_it_warns_and_shows_no_child()
    {
        Played(GameMode.None);

        // Shown skips the availability check that the next line makes by hand, which is how a tile
        // without a played mode gets shown at all.
        var tile = Shown();

        Assert.False(((LastPlayedTileSubViewModel)tile.FeedTileViewModel).GetActiveStateAsync().Result);
        Assert.Empty(VisibleChildren(tile));
        Assert.Null(tile.ActiveSubView);
        // The message prints the whole published triple, so the running tour later turns up in it
        // although the mode is None.
        Assert.Equal("Warning LastPlayedTileSubView: Unsupported GameMode (None, , later) for Last Played Tile. "
            + "Most likely the user has not played any game yet.", _fixture.Screen.Logger.Lines.Single(line => line.Contains("GameMode", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_child_that_becomes_unavailable_hides_the_chosen_child()
    {
        Played(GameMode.Casual, "m1");
        var tile = Shown();
        // The casual child is the chosen one, so the tour child is inactive and is found only with
        // includeInactive.
        var tourTile = tile.GameObject.GetComponentInChildren<TourModeTileSubView>(includeInactive: true)!;

        // Raises the event of a child that was not chosen; the chosen casual tile must vanish all
        // the same. The call would throw if the tile had attached no handler to its children.
        _fixture.OnMain(() => ((ISubView)tourTile).Deactivated!(tourTile));

        Assert.Empty(VisibleChildren(tile));
    }

    [Fact]
    public void Hiding_and_showing_again_chooses_the_child_anew_from_the_stored_record()
    {
        Played(GameMode.Casual, "m1");
        var tile = Shown();

        // The record changes while the casual tile is up, and the ranked one is expected only
        // after the hide and the second show.
        Played(GameMode.Ranked);
        _fixture.OnMain(tile.InstantHide);
        Assert.Null(tile.ActiveSubView);
        Assert.Empty(VisibleChildren(tile));
        _fixture.OnMain(tile.InstantShow);
        _fixture.Step(5);

        Assert.Equal(["RankedModeTileSubView"], VisibleChildren(tile));
    }
}
