namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A currency that belongs to one fish.</summary>
public class VirtualItemFishCurrencyDto : VirtualItemCurrencyDto
{
    public VirtualItemFishCurrencyDto(string id)
        : base(id)
    {
    }
}
