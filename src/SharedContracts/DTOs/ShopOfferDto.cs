using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.Base;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>A shop offer made to the player.</summary>
public class ShopOfferDto : UserDataDto
{
    public ShopOfferDto(Guid id, Guid userId, OfferProductDto offerProduct, DateTimeOffset expires, int priority)
        : base(id, userId)
    {
        OfferProduct = offerProduct;
        Expires = expires;
        Priority = priority;
    }

    /// <summary>The product offered.</summary>
    [Required]
    [ValidateObject]
    public OfferProductDto OfferProduct { get; }

    /// <summary>End of the offer.</summary>
    public DateTimeOffset Expires { get; }

    /// <summary>Display order.</summary>
    public int Priority { get; }
}
