namespace SharedContracts.DTOs;

/// <summary>A price in virtual currency.</summary>
public class CostInformationDto
{
    public CostInformationDto(decimal cost, string? virtualCurrencyType)
    {
        Cost = cost;
        VirtualCurrencyType = virtualCurrencyType;
    }

    /// <summary>The price.</summary>
    public decimal Cost { get; }

    /// <summary>The virtual currency's configuration id.</summary>
    public string? VirtualCurrencyType { get; }
}
