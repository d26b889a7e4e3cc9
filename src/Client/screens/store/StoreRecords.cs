/*
 * Carries the store's state between its parts: which section the page opens at, what a purchase
 * granted, and where that purchase began. StoreViewModel reads the navigation record with
 * Single(), so exactly one must exist, and StoreView scrolls to the section it names. A purchase
 * yields a PurchaseProductResult, which VerifiedPurchasesResponse wraps together with its source.
 * The three records differ in how Clone copies them, so check it before changing a clone.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.Transit;

namespace Tidecall.Client.Screens.Store
{
    /// <summary>The sections of the store page.</summary>
    public enum StoreContentSection
    {
        /// <summary>
        /// Being zero, this is also the section of a navigation record built without arguments.
        /// </summary>
        Offers = 0,
        SeasonPass = 1,
        ItemPacks = 2,
        Coins = 3,
        Gems = 4,
        Energy = 5,
        PowerUps = 6,
    }

    /// <summary>The single record naming the section the store page opens at.</summary>
    public class StoreNavigationData : Item, IMemoryItem
    {
        public StoreNavigationData()
        {
        }

        public StoreNavigationData(StoreContentSection activeStoreContentSection)
        {
            ActiveStoreContentSection = activeStoreContentSection;
        }

        /// <summary>
        /// When the page has no entry for this section, StoreView leaves the scroll position as it
        /// is.
        /// </summary>
        public StoreContentSection ActiveStoreContentSection { get; set; }

        public override object Clone() => new StoreNavigationData(ActiveStoreContentSection) { Id = Id };
    }

    /// <summary>What one purchase granted: the product and the rewards the backend gave for it.</summary>
    public class PurchaseProductResult : Item, IMemoryItem
    {
        /// <summary>
        /// Leaves product and reward null for good, as the properties have no setters.
        /// </summary>
        public PurchaseProductResult()
        {
        }

        public PurchaseProductResult(bool isValidatedAgainstProduction, StoreProduct? product, ClaimedRewardData? claimedRewardData)
        {
            IsValidatedAgainstProduction = isValidatedAgainstProduction;
            Product = product;
            ClaimedRewardData = claimedRewardData;
        }

        /// <summary>The backend validated the purchase against the production store.</summary>
        public bool IsValidatedAgainstProduction { get; }

        public StoreProduct? Product { get; }

        public ClaimedRewardData? ClaimedRewardData { get; }

        /// <summary>
        /// Copies the product but shares the reward object, so a change inside the reward shows in
        /// both results.
        /// </summary>
        public override object Clone() =>
            new PurchaseProductResult(IsValidatedAgainstProduction, (StoreProduct?)Product?.Clone(), ClaimedRewardData) { Id = Id };
    }
}

namespace UI.MVVM.StoreScreen
{
    using Tidecall.Client.Screens.Store;

    /// <summary>The purchase action's answer: what was granted and where the purchase was started.</summary>
    public class VerifiedPurchasesResponse : Item, IMemoryItem, IEquatable<VerifiedPurchasesResponse>
    {
        public VerifiedPurchasesResponse()
        {
        }

        public VerifiedPurchasesResponse(PurchaseProductResult purchasedProductResult, PurchaseSource source)
        {
            PurchasedProductResult = purchasedProductResult;
            Source = source;
        }

        /// <summary>Where a purchase was started.</summary>
        public enum PurchaseSource
        {
            Pending = 0,
            Store = 1,
            Season = 2,
            Offer = 3,
            License = 4,
        }

        public PurchaseProductResult? PurchasedProductResult { get; }

        public PurchaseSource Source { get; }

        /// <summary>
        /// Returns the same instance, so a settable property added here would be shared by every
        /// holder of a clone.
        /// </summary>
        public override object Clone() => this;

        /// <summary>
        /// Only Id counts: two answers with one Id are equal even if one came from Store and the
        /// other from Offer.
        /// </summary>
        public bool Equals(VerifiedPurchasesResponse? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

        public override bool Equals(object? obj) => Equals(obj as VerifiedPurchasesResponse);

        /// <summary>
        /// Must hash by the same ordinal Id as Equals, or equal answers would be missed in hashed
        /// collections.
        /// </summary>
        public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);
    }
}
