using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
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
/// production store here.
/// </summary>
internal sealed class PurchaseProductFunction(GameDataStore data, PlayerStates states, StoreGrants grants, PurchaseLedger ledger, InstallationSecrets secrets,
    TimeProvider clock) : CloudFunction<PurchaseProductRequest, PurchaseProductResponse>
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
            var granted = product.VirtualItemReference.Select(reference => grants.Grant(state, reference, now)).ToList();
            var response = new PurchaseProductResponse(false, new ClaimedRewardDataDto(granted));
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
