using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SeasonPassType = SharedContracts.DTOs.LiveOps.Configs.LiveOpConfigSeasonDto.SeasonPassType;
using SharedContracts.Exceptions;
using SharedContracts.Purchases;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "PurchaseProduct": sells a product of the store the purchase rules name. A product priced in a currency
/// is charged and granted in one write of the player's state (too little of the currency changes nothing).
/// A real-money product is granted only for a receipt of this game's bundle, of the product's own platform
/// id, whose token the installation's purchase key signed; each transaction is granted once, to the player
/// who first presented it, and a repeat answers what was granted then. Receipts are never validated against a
/// production store here. A bought offer product marks the offer's run in progress bought in the same write, so that run is not offered again.
/// A season pass raises the running season's pass; the upgrade from Pro is sold only to a holder of the Pro pass.
/// </summary>
internal sealed class PurchaseProductFunction(GameDataStore data, PlayerStates states, StoreGrants grants, PurchaseLedger ledger, InstallationSecrets secrets,
    ShopOffers offers, TimeProvider clock) : CloudFunction<PurchaseProductRequest, PurchaseProductResponse>
{
    public override string Name => "PurchaseProduct";

    protected override Task<PurchaseProductResponse> ExecuteAsync(PurchaseProductRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var product = data.MainStore.Products.FirstOrDefault(candidate => candidate.Id == request.ProductId) ?? throw new InvalidRequestException();
        var player = call.PlayerId!.Value;
        return Task.FromResult(product.CostInformation is { } cost
            ? BuyWithCurrency(player, product, cost, request)
            : BuyWithRealMoney(player, product, request.RealMoneyTransactionData));
    }

    private PurchaseProductResponse BuyWithCurrency(Guid player, StoreProductDto product, CostInformationDto cost, PurchaseProductRequest request)
    {
        if (request.RealMoneyTransactionData != null || cost.Cost < 0)
        {
            throw new InvalidRequestException();
        }
        // The price shown is the cost cut to whole units, so that is what is charged.
        var price = (long)decimal.Truncate(cost.Cost);
        return states.Update(player, state =>
        {
            var now = clock.GetUtcNow();
            var upgrade = product.Id.StartsWith(data.Purchases.LicenceUpgradePrefix, StringComparison.Ordinal);
            var granted = upgrade ? [grants.UpgradeLicence(state, product.Id[data.Purchases.LicenceUpgradePrefix.Length..])] : new List<ClaimedRewardDataDto.RewardItemDto>();
            Wallet.Charge(state, cost.VirtualCurrencyType!, price);
            if (!upgrade)
            {
                granted.AddRange(product.VirtualItemReference.Select(reference => grants.Grant(state, reference, now)));
            }
            offers.Bought(state, product.Id, now);
            return new PurchaseProductResponse(false, new ClaimedRewardDataDto(granted));
        });
    }

    private PurchaseProductResponse BuyWithRealMoney(Guid player, StoreProductDto product, PurchaseProductRequest.RealMoneyTransaction? receipt)
    {
        var rules = data.Purchases;
        if (receipt == null || product.InAppPurchaseConfig is not { } platformProduct || receipt.BundleId != rules.BundleId ||
            receipt.ProductId != platformProduct.ProductId || string.IsNullOrEmpty(receipt.TransactionId) ||
            receipt.TransactionId.Length > rules.MaxTransactionIdLength ||
            !SimulatedStoreToken.Verify(secrets.PurchaseKey, receipt.BundleId, receipt.ProductId, receipt.TransactionId, receipt.Token))
        {
            throw new InvalidRequestException();
        }
        if (!ledger.Claim(receipt.TransactionId, player))
        {
            throw new InvalidRequestException();
        }
        return states.Update(player, state =>
        {
            var earlier = state.Purchases.FirstOrDefault(purchase => purchase.TransactionId == receipt.TransactionId);
            if (earlier != null)
            {
                return earlier.ProductId == product.Id ? earlier.Response : throw new InvalidRequestException();
            }
            var now = clock.GetUtcNow();
            if (rules.ProPassUpgrades?.Contains(product.Id) == true &&
                (SeasonPasses.EnsureFreePass(data, state, now) is not { } pass || SeasonPasses.PassOf(data, pass) != SeasonPassType.Pro))
            {
                throw new InvalidRequestException();
            }
            var granted = product.VirtualItemReference.Select(reference => grants.Grant(state, reference, now)).ToList();
            var response = new PurchaseProductResponse(false, new ClaimedRewardDataDto(granted));
            offers.Bought(state, product.Id, now);
            state.Purchases.Add(new GrantedPurchase(receipt.TransactionId, product.Id, response));
            return response;
        });
    }
}

/// <summary>Where the shop's free packs stand for a player; the sequence starts, with its first pack ready, on the first call.</summary>
internal sealed class ShopFreePacks(GameDataStore data, TimeProvider clock)
{
    public ShopFreePackDataDto Of(PlayerState state) =>
        state.ShopFreePack ??= new ShopFreePackDataDto(Guid.NewGuid(), state.PlayerId, 0, clock.GetUtcNow().ToUnixTimeMilliseconds(), data.ShopFreePack.Packs[0].Pack);

    /// <summary>The pack after <paramref name="claimed"/>, unlocking the claimed step's time after <paramref name="now"/>; after the last comes the first.</summary>
    public ShopFreePackDataDto Next(ShopFreePackDataDto claimed, DateTimeOffset now)
    {
        var packs = data.ShopFreePack.Packs;
        var current = Math.Clamp(claimed.CurrentIndex, 0, packs.Count - 1);
        var next = (current + 1) % packs.Count;
        return new ShopFreePackDataDto(claimed.Id, claimed.UserId, next, (now + packs[current].NextUnlockAfter).ToUnixTimeMilliseconds(), packs[next].Pack);
    }
}

/// <summary>"LoadShopFreePack": the player's free-pack state, made on the first call.</summary>
internal sealed class LoadShopFreePackFunction(PlayerStates states, ShopFreePacks packs) : CloudFunction<LoadShopFreePackRequest, LoadShopFreePackResponse>
{
    public override string Name => "LoadShopFreePack";

    protected override Task<LoadShopFreePackResponse> ExecuteAsync(LoadShopFreePackRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(states.Update(call.PlayerId!.Value, state => new LoadShopFreePackResponse(packs.Of(state))));
}

/// <summary>
/// "GiveShopFreePack": grants the current pack once its unlock time has passed on the server's clock, then
/// moves the sequence on; before that it is refused with <see cref="ShopFreePackNotReadyException"/>.
/// </summary>
internal sealed class GiveShopFreePackFunction(PlayerStates states, ShopFreePacks packs, StoreGrants grants, TimeProvider clock)
    : CloudFunction<GiveShopFreePackRequest, GiveShopFreePackResponse>
{
    public override string Name => "GiveShopFreePack";

    protected override Task<GiveShopFreePackResponse> ExecuteAsync(GiveShopFreePackRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(states.Update(call.PlayerId!.Value, state =>
        {
            var now = clock.GetUtcNow();
            var current = packs.Of(state);
            if (now.ToUnixTimeMilliseconds() < current.UnlockTimetamp)
            {
                throw new ShopFreePackNotReadyException();
            }
            var granted = grants.Grant(state, current.FreePack, now);
            state.ShopFreePack = packs.Next(current, now);
            return new GiveShopFreePackResponse(state.ShopFreePack, new ClaimedRewardDataDto([granted]));
        }));
}

/// <summary>The home screen's free-pack slots of a player; a new player starts with every slot ready.</summary>
internal sealed class HomeFreePacks(GameDataStore data, TimeProvider clock)
{
    public HomeFreePackDataDto Of(PlayerState state)
    {
        if (state.HomeFreePack == null)
        {
            // One millisecond back, so the slots count as passed on the client's strict comparison at once.
            var ready = clock.GetUtcNow().ToUnixTimeMilliseconds() - 1;
            state.HomeFreePack = new HomeFreePackDataDto(Guid.NewGuid(), state.PlayerId, Enumerable.Repeat(ready, data.HomeFreePack.Slots).ToList(),
                data.HomeFreePack.Pack);
        }
        return state.HomeFreePack;
    }

    /// <summary>
    /// Claims the earliest slot whose time has passed and re-arms it a refill period from now; none ready gives
    /// none and changes nothing.
    /// </summary>
    public HomeFreePackDataDto? Claim(PlayerState state, DateTimeOffset now)
    {
        var current = Of(state);
        var stamps = current.UnlockTimetampsDto.ToList();
        var nowStamp = now.ToUnixTimeMilliseconds();
        var ready = stamps.Select((stamp, index) => (stamp, index)).Where(slot => slot.stamp < nowStamp).OrderBy(slot => slot.stamp).ToList();
        if (ready.Count == 0)
        {
            return null;
        }
        stamps[ready[0].index] = (now + data.HomeFreePack.RefillPeriod).ToUnixTimeMilliseconds();
        return state.HomeFreePack = new HomeFreePackDataDto(current.Id, current.UserId, stamps, data.HomeFreePack.Pack);
    }
}

/// <summary>"LoadHomeFreePack": the player's home free-pack slots, made on the first call.</summary>
internal sealed class LoadHomeFreePackFunction(PlayerStates states, HomeFreePacks packs) : CloudFunction<LoadHomeFreePackRequest, LoadHomeFreePackResponse>
{
    public override string Name => "LoadHomeFreePack";

    protected override Task<LoadHomeFreePackResponse> ExecuteAsync(LoadHomeFreePackRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(states.Update(call.PlayerId!.Value, state => new LoadHomeFreePackResponse(packs.Of(state))));
}

/// <summary>
/// "GiveHomeFreePack": claims one ready slot and grants its pack in the same state write, so a repeated call
/// finds the slot re-armed; with no ready slot the answer carries the slots and no rewards, and nothing changes.
/// </summary>
internal sealed class GiveHomeFreePackFunction(PlayerStates states, HomeFreePacks packs, StoreGrants grants, TimeProvider clock)
    : CloudFunction<GiveHomeFreePackRequest, GiveHomeFreePackResponse>
{
    public override string Name => "GiveHomeFreePack";

    protected override Task<GiveHomeFreePackResponse> ExecuteAsync(GiveHomeFreePackRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(states.Update(call.PlayerId!.Value, state =>
        {
            var now = clock.GetUtcNow();
            if (packs.Claim(state, now) is not { } claimed)
            {
                return new GiveHomeFreePackResponse(packs.Of(state), null);
            }
            var granted = grants.Grant(state, claimed.FreePackDto, now);
            return new GiveHomeFreePackResponse(claimed, new ClaimedRewardDataDto([granted]));
        }));
}
