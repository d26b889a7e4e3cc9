/*
 * Keeps the caller's offer list by reference, so later changes to that list show here.
 */
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>New shop offers.</summary>
public class GetNewOffersResponse
{
    public GetNewOffersResponse(List<ShopOfferDto>? offerDtos)
    {
        OfferDtos = offerDtos;
    }

    public List<ShopOfferDto>? OfferDtos { get; }
}
