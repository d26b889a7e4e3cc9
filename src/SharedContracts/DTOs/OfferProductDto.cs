using SharedContracts.DTOs.Meta;

namespace SharedContracts.DTOs;

/// <summary>A store product sold as a time-limited offer.</summary>
public class OfferProductDto : StoreProductDto
{
    public OfferProductDto(
        string id,
        CostInformationDto? costInformation,
        List<VirtualItemReferenceDto> virtualItemReference,
        TimeSpan duration,
        InAppPurchaseConfigDto? inAppPurchaseConfig)
        : base(id, costInformation, virtualItemReference, inAppPurchaseConfig)
    {
        Duration = duration;
    }

    /// <summary>The offer's running time.</summary>
    public TimeSpan Duration { get; }
}
