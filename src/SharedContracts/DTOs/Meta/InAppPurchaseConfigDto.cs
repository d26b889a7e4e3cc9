using System.ComponentModel.DataAnnotations;
using SharedContracts.Enums;

namespace SharedContracts.DTOs.Meta;

/// <summary>A store product sold for real money.</summary>
public class InAppPurchaseConfigDto
{
    public InAppPurchaseConfigDto(PurchaseType purchaseType, string productId)
    {
        PurchaseType = purchaseType;
        ProductId = productId;
    }

    /// <summary>Consumable, non-consumable or subscription.</summary>
    public PurchaseType PurchaseType { get; }

    /// <summary>The store's product id.</summary>
    [Required]
    public string ProductId { get; }
}
