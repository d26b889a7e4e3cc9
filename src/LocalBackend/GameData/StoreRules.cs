using SharedContracts.DTOs;

namespace Tidecall.LocalBackend.GameData;

/// <summary>How the store sells: the one store that is sold from, and what a real-money receipt must match.</summary>
/// <param name="StoreName">The store whose products "PurchaseProduct" sells.</param>
/// <param name="BundleId">The game's bundle id; a receipt for another application is refused.</param>
/// <param name="LicenceUpgradePrefix">Products named this prefix followed by a region id make the region's licence Pro.</param>
/// <param name="MaxTransactionIdLength">The longest transaction id taken; longer ones are refused as malformed.</param>
/// <param name="ProPassUpgrades">Products that only a holder of the running season's Pro pass may buy.</param>
public sealed record PurchaseRules(string StoreName, string BundleId, string LicenceUpgradePrefix, int MaxTransactionIdLength,
    IReadOnlyList<string>? ProPassUpgrades = null);

/// <summary>The home screen's free packs: a number of slots, each ready again a refill period after it is claimed.</summary>
/// <param name="Slots">How many packs can wait at once.</param>
/// <param name="RefillPeriod">How long after its claim a slot is ready again.</param>
/// <param name="Pack">What one claim grants.</param>
public sealed record HomeFreePackRules(int Slots, TimeSpan RefillPeriod, VirtualItemReferenceDto Pack);

/// <summary>The shop's free packs, given one after another and starting over after the last.</summary>
public sealed record ShopFreePackRules(IReadOnlyList<ShopFreePackRules.Step> Packs)
{
    /// <summary>One pack of the sequence and how long after claiming it the next one unlocks.</summary>
    public sealed record Step(VirtualItemReferenceDto Pack, TimeSpan NextUnlockAfter);
}

/// <summary>The timed offers every player is made: products of the main store, each on a schedule that repeats.</summary>
public sealed record ShopOfferRules(IReadOnlyList<ShopOfferRules.Offer> Offers)
{
    /// <summary>
    /// One offer: the product it sells, how it ranks against the others (higher first), and its runs: one of
    /// <paramref name="Duration"/> every <paramref name="Period"/> from <paramref name="FirstStart"/>.
    /// </summary>
    /// <param name="Id">Seed of the ids of its runs; each run gets an id of its own derived from it.</param>
    public sealed record Offer(Guid Id, string ProductId, int Priority, DateTimeOffset FirstStart, TimeSpan Period, TimeSpan Duration);
}
