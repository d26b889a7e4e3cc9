using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.Purchases;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>The player's timed offers in "StartGame": made at the first start, kept with their ids, gone once bought or expired.</summary>
public sealed class ShopOffersTests : IAsyncLifetime
{
    private const string Bundle = "org.tidecall.desktop";

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly GameDataStore _data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private async Task<List<ShopOfferDto>> OffersAsync(string token) =>
        (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).ShopOffers;

    private Task<PurchaseProductResponse> BuyAsync(string token, string productId)
    {
        var platformId = _data.MainStore.Products.Single(product => product.Id == productId).InAppPurchaseConfig!.ProductId;
        var receipt = new PurchaseProductRequest.RealMoneyTransaction(Bundle, platformId, "t-" + productId,
            SimulatedStoreToken.Compute(_backend.Host.PurchaseKey, Bundle, platformId, "t-" + productId));
        return _backend.AskAsync<PurchaseProductResponse>("PurchaseProduct", new PurchaseProductRequest(productId, receipt), token);
    }

    [Fact]
    public async Task A_new_player_gets_every_offer_counted_from_the_first_start_with_the_same_ids_later()
    {
        var (_, token) = _backend.NewPlayer();
        var start = _clock.GetUtcNow();

        var first = await OffersAsync(token);
        _clock.Advance(TimeSpan.FromMinutes(10));
        var again = await OffersAsync(token);

        Assert.Equal(_data.ShopOffers.Offers.Select(offer => offer.ProductId), first.Select(offer => offer.OfferProduct.Id));
        Assert.True(first.Select(offer => offer.Priority).Distinct().Count() > 1, "the offers should differ in priority");
        Assert.Equal(_data.ShopOffers.Offers.Select(offer => start + offer.Duration), first.Select(offer => offer.Expires));
        Assert.All(first, offer => Assert.NotNull(offer.OfferProduct.InAppPurchaseConfig));
        Assert.Equal(first.Select(offer => (offer.Id, offer.Expires)), again.Select(offer => (offer.Id, offer.Expires)));
    }

    [Fact]
    public async Task An_offer_leaves_the_list_at_its_expiry_and_once_bought()
    {
        var (player, token) = _backend.NewPlayer();
        var offers = _data.ShopOffers.Offers.OrderBy(offer => offer.Duration).ToList();
        await OffersAsync(token);

        _clock.Advance(offers[0].Duration);
        token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        var afterFirstExpiry = await OffersAsync(token);
        var bought = await BuyAsync(token, offers[^1].ProductId);
        var afterPurchase = await OffersAsync(token);

        Assert.DoesNotContain(afterFirstExpiry, offer => offer.OfferProduct.Id == offers[0].ProductId);
        Assert.Contains(afterFirstExpiry, offer => offer.OfferProduct.Id == offers[^1].ProductId);
        Assert.NotEmpty(bought.ClaimedRewardDataDto!.Items);
        Assert.DoesNotContain(afterPurchase, offer => offer.OfferProduct.Id == offers[^1].ProductId);
    }
}
