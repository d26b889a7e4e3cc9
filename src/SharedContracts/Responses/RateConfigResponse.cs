using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>When the game asks to be rated.</summary>
public class RateConfigResponse
{
    public RateConfigResponse(RateConfigDto? rateConfigDto)
    {
        RateConfigDto = rateConfigDto;
    }

    public RateConfigDto? RateConfigDto { get; }
}
