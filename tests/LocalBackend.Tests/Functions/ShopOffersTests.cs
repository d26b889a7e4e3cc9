/*
 * Checks which timed shop offers a player sees as the server clock moves through the offers'
 * repeating runs. Each test sets the fake clock, asks for the list through OffersAsync and
 * compares it with run times that RunOf works out from the same schedules, read from the game
 * data. Purchases go through BuyAsync, which signs a receipt for the product's platform id. Tests
 * that move the clock by days use Token to issue a new token for the same player before asking
 * again.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.Purchases;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>The player's timed offers in "StartGame": the runs of the offers' schedules on the server clock, each run under an id of its own, gone once bought or over.</summary>
public sealed class ShopOffersTests : IAsyncLifetime
{
    private const string Bundle = "org.tidecall.desktop";

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Loaded apart from the backend, so the expected products, starts and ends follow the game
    /// data instead of being written out here.
    /// </summary>
    private readonly GameDataStore _data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private async Task<List<ShopOfferDto>> OffersAsync(string token) =>
        (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).ShopOffers;

    /// <summary>
    /// Works only for products with an in-app purchase config. The transaction id comes from the
    /// product id, so buying the same product twice in one test would send the same transaction
    /// again.
    /// </summary>
    private Task<PurchaseProductResponse> BuyAsync(string token, string productId)
    {
        var platformId = _data.MainStore.Products.Single(product => product.Id == productId).InAppPurchaseConfig!.ProductId;
        var receipt = new PurchaseProductRequest.RealMoneyTransaction(Bundle, platformId, "t-" + productId,
            SimulatedStoreToken.Compute(_backend.Host.PurchaseKey, Bundle, platformId, "t-" + productId));
        return _backend.AskAsync<PurchaseProductResponse>("PurchaseProduct", new PurchaseProductRequest(productId, receipt), token);
    }

    private ShopOfferRules.Offer Offer(string productId) => _data.ShopOffers.Offers.Single(offer => offer.ProductId == productId);

    // The run of an offer in progress at that moment: its start and end.
    private static (DateTimeOffset Start, DateTimeOffset End) RunOf(ShopOfferRules.Offer offer, DateTimeOffset at)
    {
        // Dividing the ticks as whole numbers counts the full periods since the first start: with
        // a period of 7 days, a moment 10 days in gives 1, so the run starts on day 7. The moment
        // must not lie before the first start. When the duration is shorter than the period, the
        // run returned may already have ended.
        var start = offer.FirstStart + TimeSpan.FromTicks(offer.Period.Ticks * ((at - offer.FirstStart).Ticks / offer.Period.Ticks));
        return (start, start + offer.Duration);
    }

    private string Token(Guid player) => _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));

    [Fact]
    public async Task The_offers_running_on_the_server_clock_are_listed_with_their_run_s_end_and_the_same_ids_at_every_look()
    {
        // A Sunday: the weekend deal and the week's starter bundle both run.
        _clock.SetUtcNow(new DateTimeOffset(2026, 3, 8, 12, 0, 0, TimeSpan.Zero));
        var (_, token) = _backend.NewPlayer();

        var first = await OffersAsync(token);
        _clock.Advance(TimeSpan.FromMinutes(10));
        var again = await OffersAsync(token);
        var (_, otherToken) = _backend.NewPlayer();
        var another = await OffersAsync(otherToken);

        // Compares the order too: each offer of the game data is listed, in the order it has
        // there.
        Assert.Equal(_data.ShopOffers.Offers.Select(offer => offer.ProductId), first.Select(offer => offer.OfferProduct.Id));
        Assert.True(first.Select(offer => offer.Priority).Distinct().Count() > 1, "the offers should differ in priority");
        // The expected ends are worked out ten minutes after the first list was read, which gives
        // the same values because both moments fall in the same runs.
        Assert.Equal(_data.ShopOffers.Offers.Select(offer => RunOf(offer, _clock.GetUtcNow()).End), first.Select(offer => offer.Expires));
        // Both runs end together, at midnight between Sunday and Monday.
        Assert.Equal([new DateTimeOffset(2026, 3, 9, 0, 0, 0, TimeSpan.Zero)], first.Select(offer => offer.Expires).Distinct());
        Assert.All(first, offer => Assert.NotNull(offer.OfferProduct.InAppPurchaseConfig));
        Assert.Equal(first.Select(offer => (offer.Id, offer.Expires)), again.Select(offer => (offer.Id, offer.Expires)));
        // A run is one for every player.
        Assert.Equal(first.Select(offer => offer.Id), another.Select(offer => offer.Id));
    }

    [Fact]
    public async Task An_offer_leaves_at_its_run_s_end_and_once_bought_and_is_back_in_its_next_run_under_a_new_id()
    {
        var weekend = Offer("lurepack_weekend_offer");
        var bundle = Offer("bundle_starter_offer");
        _clock.SetUtcNow(new DateTimeOffset(2026, 3, 8, 12, 0, 0, TimeSpan.Zero));
        var (player, token) = _backend.NewPlayer();
        var running = await OffersAsync(token);
        var bought = await BuyAsync(token, bundle.ProductId);
        var afterPurchase = await OffersAsync(token);

        // Monday: the weekend deal's run is over, the bundle's next run has begun.
        _clock.SetUtcNow(RunOf(weekend, _clock.GetUtcNow()).End);
        var monday = await OffersAsync(Token(player));
        // Friday: the deal's next run.
        _clock.SetUtcNow(RunOf(weekend, _clock.GetUtcNow()).Start + weekend.Period);
        var friday = await OffersAsync(Token(player));

        // Finds an offer by its product, as the id of the offer itself changes from run to run.
        ShopOfferDto Listed(List<ShopOfferDto> offers, ShopOfferRules.Offer offer) => offers.Single(listed => listed.OfferProduct.Id == offer.ProductId);
        Assert.NotEmpty(bought.ClaimedRewardDataDto!.Items);
        Assert.DoesNotContain(afterPurchase, offer => offer.OfferProduct.Id == bundle.ProductId);
        Assert.Contains(afterPurchase, offer => offer.OfferProduct.Id == weekend.ProductId);
        Assert.DoesNotContain(monday, offer => offer.OfferProduct.Id == weekend.ProductId);
        var nextBundle = Listed(monday, bundle);
        Assert.NotEqual(Listed(running, bundle).Id, nextBundle.Id);
        // The clock stands on Friday by now, so four days are taken off to get back to Monday,
        // when the bundle's run began.
        Assert.Equal(_clock.GetUtcNow() - TimeSpan.FromDays(4) + bundle.Duration, nextBundle.Expires);
        var nextDeal = Listed(friday, weekend);
        Assert.NotEqual(Listed(running, weekend).Id, nextDeal.Id);
        Assert.Equal(_clock.GetUtcNow() + weekend.Duration, nextDeal.Expires);
        // Monday and Friday fall in the same run of the bundle, so its id must not change between
        // them.
        Assert.Equal(nextBundle.Id, Listed(friday, bundle).Id);
    }

    [Fact]
    public async Task A_player_who_buys_nothing_is_offered_something_on_every_day_of_a_month()
    {
        _clock.SetUtcNow(new DateTimeOffset(2026, 4, 1, 0, 0, 0, TimeSpan.Zero));
        var (player, _) = _backend.NewPlayer();
        // Collects the moments without an offer instead of stopping at the first, so a failure
        // shows all the gaps.
        var empty = new List<DateTimeOffset>();

        // Takes 144 looks over 720 hours. As 5 does not divide 24, the looks fall on different
        // hours from day to day, so a gap at one time of day is not stepped over each time.
        for (var hour = 0; hour < 30 * 24; hour += 5)
        {
            if ((await OffersAsync(Token(player))).Count == 0)
            {
                empty.Add(_clock.GetUtcNow());
            }
            _clock.Advance(TimeSpan.FromHours(5));
        }

        Assert.Empty(empty);
    }
}
