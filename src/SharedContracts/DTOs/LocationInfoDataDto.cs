using System.ComponentModel.DataAnnotations;
using SharedContracts.Enums;

namespace SharedContracts.DTOs;

/// <summary>A location as the career shows it.</summary>
public class LocationInfoDataDto
{
    public LocationInfoDataDto(
        int orderNumber,
        string name,
        string subRegionLocalizationKey,
        int unlocksAtPlayerLevel,
        bool isUnlocked,
        LicenseType unlocksWithLicenseType)
    {
        OrderNumber = orderNumber;
        Name = name;
        SubRegionLocalizationKey = subRegionLocalizationKey;
        UnlocksAtPlayerLevel = unlocksAtPlayerLevel;
        IsUnlocked = isUnlocked;
        UnlocksWithLicenseType = unlocksWithLicenseType;
    }

    /// <summary>Order within the region.</summary>
    public int OrderNumber { get; }

    /// <summary>Location name.</summary>
    [Required]
    public string Name { get; }

    /// <summary>Text key of its sub-region.</summary>
    [Required]
    public string SubRegionLocalizationKey { get; }

    /// <summary>Level that unlocks it.</summary>
    public int UnlocksAtPlayerLevel { get; }

    /// <summary>Unlocked.</summary>
    public bool IsUnlocked { get; }

    /// <summary>Licence kind it needs.</summary>
    public LicenseType UnlocksWithLicenseType { get; }
}
