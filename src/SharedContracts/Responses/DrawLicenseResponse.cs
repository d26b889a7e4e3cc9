using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The result of a licence draw.</summary>
public class DrawLicenseResponse
{
    public DrawLicenseResponse(Guid? slot, List<LicensePerkGroupDto>? licencesPerkGroups)
    {
        Slot = slot;
        LicencesPerkGroups = licencesPerkGroups;
    }

    /// <summary>The drawn result, sent back to take it; null when the draw gave none.</summary>
    public Guid? Slot { get; }

    /// <summary>The perk groups offered by the draw.</summary>
    public List<LicensePerkGroupDto>? LicencesPerkGroups { get; }
}
