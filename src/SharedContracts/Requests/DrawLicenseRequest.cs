namespace SharedContracts.Requests;

/// <summary>Draws a licence perk slot.</summary>
public class DrawLicenseRequest
{
    public DrawLicenseRequest(int slotIndex, string? regionId)
    {
        SlotIndex = slotIndex;
        RegionId = regionId;
    }

    /// <summary>The licence perk slot being drawn.</summary>
    public int SlotIndex { get; }

    /// <summary>The region of the licence.</summary>
    public string? RegionId { get; }
}
