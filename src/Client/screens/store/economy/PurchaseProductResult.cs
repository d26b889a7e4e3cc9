/*
 * Carries the outcome of one purchase as a repository item whose values are fixed at construction.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.Transit;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>What one purchase granted: the product, the rewards, and whether the production store validated it.</summary>
public sealed class PurchaseProductResult : Item, IMemoryItem
{
    public PurchaseProductResult(bool isValidatedAgainstProduction, StoreProduct product, ClaimedRewardData claimedRewardData)
    {
        IsValidatedAgainstProduction = isValidatedAgainstProduction;
        Product = product;
        ClaimedRewardData = claimedRewardData;
    }

    public bool IsValidatedAgainstProduction { get; }

    public StoreProduct Product { get; }

    public ClaimedRewardData ClaimedRewardData { get; }

    /// <summary>
    /// Product is cloned, while ClaimedRewardData is passed on as it is, so don't count on the
    /// clone having separate rewards. Id is set separately because the constructor doesn't take it.
    /// </summary>
    public override object Clone() =>
        new PurchaseProductResult(IsValidatedAgainstProduction, (StoreProduct)Product.Clone(), ClaimedRewardData) { Id = Id };
}
