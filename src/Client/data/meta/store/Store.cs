/*
 * Groups products under a name and keeps both fixed after construction, so Clone shares the
 * instance.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta;

/// <summary>A named store and the products it sells.</summary>
public class Store : Item, IMemoryItem
{
    public Store()
        : this(string.Empty, Array.Empty<StoreProduct>())
    {
    }

    public Store(string name, IEnumerable<StoreProduct> products)
    {
        Name = name;
        // Copied so that later changes to the caller's collection don't reach the store.
        Products = products.ToList();
    }

    public string Name { get; }

    public IReadOnlyCollection<StoreProduct> Products { get; }

    public override object Clone() => this;
}
