using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Offers;
using TidecallClient.Data.Runtime;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The backend's timed offers on the home feed, on a Saturday of the game server's clock: the tile shows the offer
/// of highest priority with its countdown; a reload drops a bought run, and the last offer leaves the feed with the
/// tile at its run's end; on Monday the next run of the starter bundle is on the feed, though its last run was bought.
/// </summary>
public sealed class ShopOffersOverLoopbackTests
{
    [Fact]
    public async Task The_feed_shows_the_best_offer_drops_it_when_bought_or_its_run_ends_and_shows_the_next_run_of_a_bought_offer()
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

        // The player bought this week's starter bundle; the weekend deal's run ends at midnight.
        var bundle = offers.Get(_ => true).Single(offer => offer.OfferProduct!.ProductId == "bundle_starter_offer");
        var deal = offers.Get(_ => true).Single(offer => offer.OfferProduct!.ProductId == "lurepack_weekend_offer");
        var player = game.Backend!.States.KnownPlayers().Single();
        game.Backend.States.Update(player, state =>
        {
            state.BoughtOffers.Add(bundle.Id);
            return 0;
        });
        var midnight = new DateTimeOffset(clock.GetUtcNow().Date.AddDays(2), TimeSpan.Zero);
        Assert.Equal(midnight, deal.Expires);

        // Sunday night, ten seconds before midnight, the data is reloaded: the bought bundle leaves the feed, the deal
        // stays until its run ends, and then the offer and the tile go. The offer's timer counts on the game's frames,
        // which a busy machine draws slower than the wall clock runs, so the clock stands still until the offer has
        // left: running, it could reach midnight first, and the server's new week (the weekend event ends, the game
        // reloads) would put the bundle's next run on the feed before the deal's timer ran out.
        clock.Hold();
        clock.Skip(midnight - TimeSpan.FromSeconds(10) - clock.GetUtcNow());
        Reload(game);
        var ending = Assert.Single(offers.Get(_ => true));
        Assert.Equal(deal.Id, ending.Id);
        Assert.Equal(midnight, ending.Expires);
        Assert.True(tile.IsVisible());
        game.RunUntil(() => !offers.Get(_ => true).Any() && !tile.IsVisible(), 60);
        clock.Skip(midnight + TimeSpan.FromHours(8) - clock.GetUtcNow());
        clock.Release();

        // Monday morning: the player starts the game again and the feed shows the starter bundle's next run, under an
        // id of its own, so the purchase of last week's run does not hide it; the deal's run is over.
        game.Host.Dispose();
        await using var monday = BootHarness.SamePlayerAs(game, clock);
        // The terms were accepted on this installation already.
        monday.Boot();
        monday.RunUntil(() => monday.HomeRequests > 0);
        var mondayTile = monday.Runtime.FindFirstObjectByType<OfferTileSubView>(includeInactive: true)!;
        monday.RunUntil(() => mondayTile.IsVisible() && mondayTile.Filling is { IsCompleted: true } && mondayTile.IsCountingDown);
        var next = Assert.Single(monday.Injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<ShopOffer>().Get(_ => true));
        Assert.Equal("bundle_starter_offer", next.OfferProduct!.ProductId);
        Assert.NotEqual(bundle.Id, next.Id);
        Assert.NotEqual("Weekend lure deal", mondayTile._offerNameLabel!.Text);
    }

    private static void Reload(BootHarness game)
    {
        var reload = game.Runtime.RunOnMainThread(() => game.Injector.ProjectContainer.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        game.RunUntil(() => reload.IsCompleted);
        reload.GetAwaiter().GetResult();
    }
}
