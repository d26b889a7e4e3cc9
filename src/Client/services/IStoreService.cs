using TidecallClient.Data.Meta;

namespace TidecallClient.Services;

/// <summary>The game's view of the product catalogue.</summary>
public interface IStoreService
{
    /// <summary>The price of a product as shown to the player.</summary>
    string GetPriceLocalized(StoreProduct storeProduct);
}
