/*
 * Carries one offer with its product, expiry and priority; the values are set only at
 * construction, so Clone can hand back the same instance.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>A timed offer shown to the player.</summary>
public class ShopOffer : UserData, IEquatable<ShopOffer>
{
    public ShopOffer()
    {
    }

    public ShopOffer(string id, string userId, OfferProduct offerProduct, DateTimeOffset expires, int priority)
    {
        Id = id;
        UserId = userId;
        OfferProduct = offerProduct;
        Expires = expires;
        Priority = priority;
    }

    public OfferProduct? OfferProduct { get; }

    public DateTimeOffset Expires { get; }

    public int Priority { get; }

    /// <summary>
    /// Only the id decides: an offer with the same id but a new expiry or priority still compares
    /// equal to the old one.
    /// </summary>
    public bool Equals(ShopOffer? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as ShopOffer);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    public override object Clone() => this;
}
