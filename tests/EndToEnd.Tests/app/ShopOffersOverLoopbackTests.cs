using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Offers;
using TidecallClient.Data.Runtime;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The backend's timed offers on the home feed, on a Saturday of the game server's clock: the tile shows the offer
/// of highest priority with its countdown; offers whose runs end leave the feed at the end, taking the tile with
/// them, and the next run brings it back at the next start.
/// </summary>
public sealed class ShopOffersOverLoopbackTests
{
    [Fact]
    public async Task The_feed_shows_the_best_offer_the_offers_leave_the_feed_when_their_runs_end_and_their_next_runs_bring_it_back()
    {
        var clock = new SaturdayClock();
        await using var game = await BootHarness.StartAsync(clock: clock);
        game.BootToHome();
        var tile = game.Runtime.FindFirstObjectByType<OfferTileSubView>(includeInactive: true)!;
        var offers = game.Injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<ShopOffer>();
        game.RunUntil(() => tile.IsVisible() && tile.Filling is { IsCompleted: true } && tile.IsCountingDown);
        Assert.Equal("Weekend lure deal", tile._offerNameLabel!.Text);
        Assert.StartsWith("Ends in", tile._timerLabel!.Text, StringComparison.Ordinal);
        Assert.Equal(2, offers.Get(_ => true).Count());

        // Sunday night, ten seconds before midnight: both runs end at midnight.
        var midnight = new DateTimeOffset(clock.GetUtcNow().Date.AddDays(2), TimeSpan.Zero);
        clock.Skip(midnight - TimeSpan.FromSeconds(10) - clock.GetUtcNow());
        Reload(game);
        var ending = offers.Get(_ => true).ToList();
        Assert.Equal(2, ending.Count);
        Assert.All(ending, offer => Assert.Equal(midnight, offer.Expires));
        Assert.True(tile.IsVisible());

        // When their time is up the offers are removed and the tile hides. The countdown runs on the game's clock,
        // which a busy machine puts a little off the server's, so the moment itself is not pinned.
        game.RunUntil(() => !offers.Get(_ => true).Any() && !tile.IsVisible(), 60);

        // Monday: the player starts the game again and the feed shows the starter bundle's next run, under an id of
        // its own. The game's frames may have counted the ten seconds faster than the clock: it is brought past
        // midnight first.
        if (clock.GetUtcNow() < midnight)
        {
            clock.Skip(midnight - clock.GetUtcNow() + TimeSpan.FromSeconds(1));
        }
        game.Host.Dispose();
        await using var monday = BootHarness.SamePlayerAs(game, clock);
        // The terms were accepted on this installation already.
        monday.Boot();
        monday.RunUntil(() => monday.HomeRequests > 0);
        var mondayTile = monday.Runtime.FindFirstObjectByType<OfferTileSubView>(includeInactive: true)!;
        monday.RunUntil(() => mondayTile.IsVisible() && mondayTile.Filling is { IsCompleted: true } && mondayTile.IsCountingDown);
        var next = Assert.Single(monday.Injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<ShopOffer>().Get(_ => true));
        Assert.Equal("bundle_starter_offer", next.OfferProduct!.ProductId);
        Assert.DoesNotContain(ending, offer => offer.Id == next.Id);
        Assert.NotEqual("Weekend lure deal", mondayTile._offerNameLabel!.Text);
    }

    private static void Reload(BootHarness game)
    {
        var reload = game.Runtime.RunOnMainThread(() => game.Injector.ProjectContainer.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        game.RunUntil(() => reload.IsCompleted);
        reload.GetAwaiter().GetResult();
    }
}
