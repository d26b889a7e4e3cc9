using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Offers;
using TidecallClient.Data.Runtime;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The backend's timed offers on the home feed: the tile shows the offer of highest priority with its countdown,
/// and an offer about to expire leaves the feed at its expiry, taking the tile with it when it was the last.
/// </summary>
public sealed class ShopOffersOverLoopbackTests
{
    [Fact]
    public async Task The_feed_shows_the_best_offer_and_a_short_expiry_offer_leaves_the_feed_on_time()
    {
        await using var game = await BootHarness.StartAsync();
        game.BootToHome();
        var tile = game.Runtime.FindFirstObjectByType<OfferTileSubView>(includeInactive: true)!;
        var offers = game.Injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<ShopOffer>();
        game.RunUntil(() => tile.IsVisible() && tile.Filling is { IsCompleted: true } && tile.IsCountingDown);
        Assert.Equal("Weekend lure deal", tile._offerNameLabel!.Text);
        Assert.StartsWith("Ends in", tile._timerLabel!.Text, StringComparison.Ordinal);
        Assert.Equal(2, offers.Get(_ => true).Count());

        // The player's offers began their run long ago: the longest-running has ten seconds left, the others are over.
        var backend = game.Backend!;
        var player = backend.States.KnownPlayers().Single();
        var last = backend.GameData.ShopOffers.Offers.MaxBy(offer => offer.Duration)!;
        var ends = DateTimeOffset.UtcNow + TimeSpan.FromSeconds(10);
        backend.States.Update(player, state => state.OffersStartedAt = ends - last.Duration);
        var reload = game.Runtime.RunOnMainThread(() => game.Injector.ProjectContainer.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        game.RunUntil(() => reload.IsCompleted);
        reload.GetAwaiter().GetResult();
        Assert.Equal([last.ProductId], offers.Get(_ => true).Select(offer => offer.OfferProduct!.ProductId));
        Assert.True(tile.IsVisible());

        // When its time is up the offer is removed and the tile hides. The countdown runs on the game's estimate of
        // the server's clock, which a busy machine puts a little off this machine's, so the moment itself is not pinned.
        game.RunUntil(() => !offers.Get(_ => true).Any() && !tile.IsVisible(), 60);
    }
}
