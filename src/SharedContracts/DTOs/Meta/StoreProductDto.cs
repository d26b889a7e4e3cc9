using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.Meta;

/// <summary>A product of the store.</summary>
public class StoreProductDto
{
    public StoreProductDto(
        string id,
        CostInformationDto? costInformation,
        List<VirtualItemReferenceDto> virtualItemReference,
        InAppPurchaseConfigDto? inAppPurchaseConfig)
    {
        Id = id;
        CostInformation = costInformation;
        VirtualItemReference = virtualItemReference;
        InAppPurchaseConfig = inAppPurchaseConfig;
    }

    /// <summary>Product id.</summary>
    [Required]
    public string Id { get; }

    /// <summary>Price in virtual currency.</summary>
    [ValidateObject]
    public CostInformationDto? CostInformation { get; }

    /// <summary>What the product grants.</summary>
    [Required]
    [ValidateObject]
    public List<VirtualItemReferenceDto> VirtualItemReference { get; }

    /// <summary>The store product it is sold as for real money; none for a product paid in virtual currency.</summary>
    [ValidateObject]
    public InAppPurchaseConfigDto? InAppPurchaseConfig { get; }
}
