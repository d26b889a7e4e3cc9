/*
 * Checks buying in the store and claiming the free pack, from the request to the player's
 * inventory. Tests buy through BuyAsync, with a receipt from Receipt for real money or with none
 * for a price in game currency, and then read the inventory back with InventoryAsync, so that both
 * the answer and the stored result are compared. A new player starts with 20 gems and 500 coins,
 * and the expected sums build on these. Tests that need more gems buy "gems_medium" first. The
 * fake clock decides when the free pack unlocks.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using SharedContracts.Purchases;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class StoreFunctionsTests : IAsyncLifetime
{
    private const string Bundle = "org.tidecall.desktop";
    private const string GemsSmall = "com.tidecall.desktop.gems_small";
    private const string GemsMedium = "com.tidecall.desktop.gems_medium";

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Started anew for each test case by InitializeAsync. The restart test replaces it, and
    /// DisposeAsync then disposes the one that took its place.
    /// </summary>
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// The token is computed over the bundle that is passed in, so a receipt for another
    /// application still carries a matching token and is refused for its bundle. Passing a token
    /// replaces the computed one.
    /// </summary>
    private PurchaseProductRequest.RealMoneyTransaction Receipt(string platformId, string transactionId, string bundle = Bundle, string? token = null) =>
        new(bundle, platformId, transactionId, token ?? SimulatedStoreToken.Compute(_backend.Host.PurchaseKey, bundle, platformId, transactionId));

    /// <summary>
    /// Leaving the receipt out is how a product priced in gems is bought; a real-money product
    /// without one is refused.
    /// </summary>
    private Task<PurchaseProductResponse> BuyAsync(string token, string productId, PurchaseProductRequest.RealMoneyTransaction? receipt = null) =>
        _backend.AskAsync<PurchaseProductResponse>("PurchaseProduct", new PurchaseProductRequest(productId, receipt), token);

    /// <summary>
    /// Asks the backend through "StartGame", so the tests compare what a client would be given.
    /// </summary>
    private async Task<List<InventoryItemBaseDto>> InventoryAsync(string token) =>
        (await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token)).UserInventory;

    /// <summary>
    /// The exact type check leaves out classes derived from InventoryItemCurrencyDto. The result is
    /// 0 when the player has no such item.
    /// </summary>
    private static long Currency(IEnumerable<InventoryItemBaseDto> inventory, string id) =>
        inventory.OfType<InventoryItemCurrencyDto>().Where(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == id).Sum(item => item.Amount);

    [Fact]
    public async Task A_real_money_product_is_granted_once_per_transaction_and_a_replay_answers_the_same_grant()
    {
        var (_, token) = _backend.NewPlayer();
        var receipt = Receipt(GemsSmall, "t-1");

        var first = await BuyAsync(token, "gems_small", receipt);
        var replay = await BuyAsync(token, "gems_small", receipt);

        Assert.False(first.isValidatedAgainstProduction);
        Assert.Equal(("currency_gems", 80), (Assert.Single(first.ClaimedRewardDataDto!.Items).VirtualItemDefinitionId, first.ClaimedRewardDataDto.Items[0].Amount));
        Assert.Equal(80, Assert.Single(replay.ClaimedRewardDataDto!.Items).Amount);
        // The 80 gems are added once although both calls answered with them: 20 + 80 = 100, where
        // a second grant would give 180.
        Assert.Equal(20 + 80, Currency(await InventoryAsync(token), "currency_gems"));
    }

    /// <summary>
    /// The texts are the keys of the switch in the test below. A text changed in only one of the
    /// two places would fall to the default there and send no receipt, and the row would then test
    /// something else.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "another player's transaction", "gems_small" },
        { "a receipt of another product", "gems_small" },
        { "a receipt of another application", "gems_small" },
        { "a token that does not verify", "gems_small" },
        { "the editor's placeholder token", "gems_small" },
        { "no receipt", "gems_small" },
        { "a receipt for a product paid in a currency", "coins_small" },
        { "a product the store does not sell", "gems_tiny" },
        { "a transaction id too long", "gems_small" },
        { "too little of the currency", "coins_large" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task PurchaseProduct_refuses_what_it_can_not_grant_and_changes_nothing(string situation, string productId)
    {
        var (_, token) = _backend.NewPlayer();
        var before = await InventoryAsync(token);
        var (_, other) = _backend.NewPlayer();
        // Spends "t-other" for a different player first, so that the row about another player's
        // transaction has something to collide with.
        await BuyAsync(other, "gems_small", Receipt(GemsSmall, "t-other"));
        // The default sends no receipt, which is what the rows for a missing receipt, an unknown
        // product and too few gems need.
        var receipt = situation switch
        {
            "another player's transaction" => Receipt(GemsSmall, "t-other"),
            "a receipt of another product" => Receipt(GemsMedium, "t-1"),
            "a receipt of another application" => Receipt(GemsSmall, "t-1", bundle: "org.someone.else"),
            "a token that does not verify" => Receipt(GemsSmall, "t-1", token: SimulatedStoreToken.Compute(new byte[32], Bundle, GemsSmall, "t-1")),
            "the editor's placeholder token" => Receipt(GemsSmall, "t-1", token: "stub_receipt"),
            "a receipt for a product paid in a currency" => Receipt(GemsSmall, "t-1"),
            "a transaction id too long" => Receipt(GemsSmall, new string('x', 129)),
            _ => null,
        };

        var error = await Assert.ThrowsAsync<HttpRequestException>(() => BuyAsync(token, productId, receipt));

        // A lack of gems has an exception of its own; the other situations share one.
        Assert.Contains(situation == "too little of the currency" ? "InsufficientFundsException" : "InvalidRequestException", error.Message);
        // Compares the ids and currency amounts in order, with 0 standing in for items that are
        // not currency, so a charge or an added item would show.
        Assert.Equal(before.Select(item => (item.ConfigId, item is InventoryItemCurrencyDto currency ? currency.Amount : 0)),
            (await InventoryAsync(token)).Select(item => (item.ConfigId, item is InventoryItemCurrencyDto currency ? currency.Amount : 0)));
    }

    [Fact]
    public async Task A_virtual_currency_product_charges_its_price_and_grants_its_items_in_one_answer()
    {
        var (_, token) = _backend.NewPlayer();

        var bought = await BuyAsync(token, "coins_small");
        var inventory = await InventoryAsync(token);

        Assert.Equal(("currency_coins", 1000), (Assert.Single(bought.ClaimedRewardDataDto!.Items).VirtualItemDefinitionId, bought.ClaimedRewardDataDto.Items[0].Amount));
        // The price takes all 20 gems of a new player, leaving 0, and the 1000 coins come on top
        // of the first 500.
        Assert.Equal((0L, 1500L), (Currency(inventory, "currency_gems"), Currency(inventory, "currency_coins")));
    }

    [Fact]
    public async Task The_power_up_pack_grants_its_weight_duration_and_luck_power_ups_for_its_gems()
    {
        var (_, token) = _backend.NewPlayer();
        // The pack costs 60 gems and a new player has 20, so 500 are bought first.
        await BuyAsync(token, "gems_medium", Receipt(GemsMedium, "t-gems"));

        var bought = await BuyAsync(token, "powerups_pack");
        var inventory = await InventoryAsync(token);

        Assert.Equal([("powerupweight", 3), ("powerupspeedreel", 2), ("powerupluckycatch", 5)],
            bought.ClaimedRewardDataDto!.Items.Select(item => (item.VirtualItemDefinitionId, item.Amount)));
        Assert.Equal(20 + 500 - 60, Currency(inventory, "currency_gems"));
        // A new player holds three of each power-up already.
        Assert.Contains(inventory, item => item is InventoryItemPowerUpDto { ConfigId: "powerupluckycatch", Amount: 3 + 5 });
    }

    [Fact]
    public async Task A_bundle_grants_each_of_its_items()
    {
        var (_, token) = _backend.NewPlayer();

        var bought = await BuyAsync(token, "bundle_starter_offer", Receipt("com.tidecall.desktop.bundle_starter", "t-bundle"));
        var inventory = await InventoryAsync(token);

        // The answer holds the bundle as one item, with its contents nested in SubItems.
        var bundle = Assert.Single(bought.ClaimedRewardDataDto!.Items);
        Assert.Equal("bundle_starter", bundle.VirtualItemDefinitionId);
        Assert.Equal(["currency_coins", "currency_gems", "energy", "powerupspeedreel"], bundle.SubItems!.Select(item => item.VirtualItemDefinitionId));
        // The bundle adds 100 gems to the first 20 and 5000 coins to the first 500.
        Assert.Equal((120L, 5500L), (Currency(inventory, "currency_gems"), Currency(inventory, "currency_coins")));
        Assert.Contains(inventory, item => item is InventoryItemPowerUpDto { ConfigId: "powerupspeedreel", Amount: 3 });
    }

    [Fact]
    public async Task A_licence_upgrade_makes_the_regions_basic_licence_pro_once_and_a_region_without_a_licence_is_refused_before_charging()
    {
        var (_, token) = _backend.NewPlayer();
        await BuyAsync(token, "gems_medium", Receipt(GemsMedium, "t-gems"));

        var upgraded = await BuyAsync(token, "upgrade_licensemeadow");
        // After the first upgrade 420 gems are left, more than its price of 100, so this refusal
        // is about the licence and not about funds.
        var again = await Assert.ThrowsAsync<HttpRequestException>(() => BuyAsync(token, "upgrade_licensemeadow"));
        var unheld = await Assert.ThrowsAsync<HttpRequestException>(() => BuyAsync(token, "upgrade_licensereef"));
        var inventory = await InventoryAsync(token);

        Assert.Equal("license_meadow", Assert.Single(upgraded.ClaimedRewardDataDto!.Items).VirtualItemDefinitionId);
        Assert.Contains("InvalidRequestException", again.Message);
        Assert.Contains("InvalidRequestException", unheld.Message);
        Assert.Contains(inventory, item => item is InventoryItemLicenseDto { ConfigId: "license_meadow", LicenseType: LicenseType.Pro, Level: 1 });
        // One charge of 100 gems for three attempts shows that neither refusal took any.
        Assert.Equal(20 + 500 - 100, Currency(inventory, "currency_gems"));
    }

    [Fact]
    public async Task A_lure_pack_opens_into_the_cards_its_rules_give_with_the_guaranteed_rarities_all_of_the_licensed_region()
    {
        var (_, token) = _backend.NewPlayer();
        await BuyAsync(token, "gems_medium", Receipt(GemsMedium, "t-gems"));
        var data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
        var pack = data.VirtualItems.OfType<VirtualItemLurePackDto>().Single(item => item.Id == "lurepack_premium");
        // Counts the open locations over all regions, not only the licensed one; both the number
        // of cards and the coins grow with this count.
        var opened = data.Regions.SelectMany(region => region.Locations!).Where(location => location.UnlocksAtLicenseLevel <= 1).ToList();
        var total = pack.Cards.BaseValue + opened.Count * pack.Cards.Increment;
        // Keyed by card id rather than fish id, so it gives the rarity of a card and also tells
        // the cards in the pack from its other contents, such as coins.
        var rarity = data.VirtualItems.OfType<VirtualItemFishDto>().ToDictionary(fish => FishCards.IdOf(fish.Id), fish => fish.Rarity);
        // A new player holds the licence of the first region only: every card is of a fish of its waters.
        var licensed = data.Regions.Where(region => region.UnlocksAtPlayerLevel <= 1).SelectMany(region => region.Locations!)
            .SelectMany(location => location.Fishes!).Select(FishCards.IdOf).ToHashSet();

        var bought = await BuyAsync(token, "lurepack_premium_offer");
        var inventory = await InventoryAsync(token);

        var contents = Assert.Single(bought.ClaimedRewardDataDto!.Items).SubItems!;
        var cards = contents.Where(item => rarity.ContainsKey(item.VirtualItemDefinitionId)).ToList();
        Assert.Equal(decimal.ToInt32(total), cards.Sum(item => item.Amount));
        foreach (var (kind, factor) in new[] { (FishRarity.Rare, pack.Cards.Factor.Rare), (FishRarity.Epic, pack.Cards.Factor.Epic), (FishRarity.Legendary, pack.Cards.Factor.Legendary) })
        {
            // The guarantee is a minimum: with 16 cards and a factor of 5, at least floor(16 / 5)
            // = 3 must be of that rarity, and more may come by the draw.
            Assert.True(cards.Where(item => rarity[item.VirtualItemDefinitionId] == kind).Sum(item => item.Amount) >= (int)decimal.Floor(total / factor), kind.ToString());
        }
        Assert.All(cards, item => Assert.Contains(item.VirtualItemDefinitionId, licensed));
        // Each card in the answer must also be in the inventory, stored as fish currency under the
        // card's id.
        Assert.All(cards, item => Assert.Contains(inventory, held => held is InventoryItemFishCurrencyDto && held.ConfigId == item.VirtualItemDefinitionId));
        var coins = contents.Single(item => item.VirtualItemDefinitionId == "currency_coins").Amount;
        // The open locations shift both ends of the range by the same amount, and the drawn number
        // of coins must lie between them.
        Assert.InRange(coins, pack.Coins.BaseValue.Min + opened.Count * pack.Coins.Increment, pack.Coins.BaseValue.Max + opened.Count * pack.Coins.Increment);
        Assert.Equal(500 + coins, Currency(inventory, "currency_coins"));
    }

    [Fact]
    public async Task The_shop_free_pack_is_ready_at_first_then_refused_until_its_unlock_time_on_the_server_clock()
    {
        var (player, token) = _backend.NewPlayer();
        var rules = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName)).ShopFreePack;

        var loaded = (await _backend.AskAsync<LoadShopFreePackResponse>("LoadShopFreePack", new LoadShopFreePackRequest(), token)).ShopFreePackDataDto;
        var claimed = await _backend.AskAsync<GiveShopFreePackResponse>("GiveShopFreePack", new GiveShopFreePackRequest(), token);
        // Stops one second before the unlock time, to show that the pack is still refused then.
        _clock.Advance(rules.Packs[0].NextUnlockAfter - TimeSpan.FromSeconds(1));
        token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        var early = await Assert.ThrowsAsync<HttpRequestException>(() => _backend.AskAsync<GiveShopFreePackResponse>("GiveShopFreePack", new GiveShopFreePackRequest(), token));
        // Reaches the unlock time exactly, and the claim has to work at that very moment.
        _clock.Advance(TimeSpan.FromSeconds(1));
        var onTime = await _backend.AskAsync<GiveShopFreePackResponse>("GiveShopFreePack", new GiveShopFreePackRequest(), token);
        var reloaded = (await _backend.AskAsync<LoadShopFreePackResponse>("LoadShopFreePack", new LoadShopFreePackRequest(), token)).ShopFreePackDataDto;

        // The clock has moved by exactly one unlock period since the first load, so subtracting
        // that period gives the time of the load: the first pack was ready at once.
        Assert.Equal((0, _clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)rules.Packs[0].NextUnlockAfter.TotalMilliseconds), (loaded.CurrentIndex, loaded.UnlockTimetamp));
        Assert.Equal(rules.Packs[0].Pack.VirtualItemId, Assert.Single(claimed.ClaimedRewardDataDto.Items).VirtualItemDefinitionId);
        Assert.Equal(1, claimed.ShopFreePackDataDto.CurrentIndex);
        Assert.Contains("ShopFreePackNotReadyException", early.Message);
        // The second pack in the list is granted, so the refused claim in between did not move the
        // index.
        Assert.Equal(rules.Packs[1].Pack.VirtualItemId, Assert.Single(onTime.ClaimedRewardDataDto.Items).VirtualItemDefinitionId);
        // The wait for the next pack counts from the moment of the claim and uses the time set on
        // the pack just claimed.
        Assert.Equal((2, _clock.GetUtcNow().Add(rules.Packs[1].NextUnlockAfter).ToUnixTimeMilliseconds()), (reloaded.CurrentIndex, reloaded.UnlockTimetamp));
        Assert.Equal(loaded.Id, reloaded.Id);
    }

    [Fact]
    public async Task A_granted_purchase_survives_a_restart_and_its_transaction_stays_spent()
    {
        var (player, token) = _backend.NewPlayer();
        await BuyAsync(token, "gems_small", Receipt(GemsSmall, "t-1"));
        var folder = _backend.DataFolder;
        // Stops only the host, before the second one starts on the same folder, so what the new
        // backend knows comes from the stored data.
        await _backend.Host.DisposeAsync();

        // The restarted backend deletes the folder when the test ends.
        _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: folder);
        var restartedToken = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        // Must be answered without an error: the restarted backend still knows that this
        // transaction belongs to this player.
        await BuyAsync(restartedToken, "gems_small", Receipt(GemsSmall, "t-1"));
        var (_, other) = _backend.NewPlayer();
        var foreign = await Assert.ThrowsAsync<HttpRequestException>(() => BuyAsync(other, "gems_small", Receipt(GemsSmall, "t-1")));

        // The total is 20 + 80, so the purchase outlived the restart and the replay added nothing.
        Assert.Equal(100, Currency(await InventoryAsync(restartedToken), "currency_gems"));
        Assert.Contains("InvalidRequestException", foreign.Message);
    }
}
