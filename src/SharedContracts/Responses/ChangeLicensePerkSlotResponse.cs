using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The licence after taking a draw.</summary>
public class ChangeLicensePerkSlotResponse
{
    public ChangeLicensePerkSlotResponse(InventoryItemLicenseDto licenseDto)
    {
        LicenseDto = licenseDto;
    }

    /// <summary>The licence item after the change.</summary>
    [Required]
    [ValidateObject]
    public InventoryItemLicenseDto LicenseDto { get; }
}
