/*
 * Describes one region for display: its identity, name, asset key, unlock state and locations. The
 * constructor is the only place where the values are set, and it stores them as passed; the
 * validation attributes take effect only when a validator reads them.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>A region as the career shows it.</summary>
public class RegionInfoDataDto
{
    public RegionInfoDataDto(
        string id,
        int regionNumber,
        string regionName,
        string regionLocalizationKey,
        string addressableContentKey,
        bool isUnlocked,
        int unlocksAtPlayerLevel,
        List<LocationInfoDataDto> locationDtos)
    {
        Id = id;
        RegionNumber = regionNumber;
        RegionName = regionName;
        RegionLocalizationKey = regionLocalizationKey;
        AddressableContentKey = addressableContentKey;
        // Taken as given and not worked out from unlocksAtPlayerLevel, so the caller must keep the
        // two in agreement.
        IsUnlocked = isUnlocked;
        UnlocksAtPlayerLevel = unlocksAtPlayerLevel;
        // Keeps the caller's list itself, not a copy, so later changes to that list show up here
        // too.
        LocationDtos = locationDtos;
    }

    /// <summary>Region id.</summary>
    [Required]
    public string Id { get; }

    /// <summary>Region number.</summary>
    public int RegionNumber { get; }

    /// <summary>Region name.</summary>
    [Required]
    public string RegionName { get; }

    /// <summary>Name text key.</summary>
    [Required]
    public string RegionLocalizationKey { get; }

    /// <summary>Content key of the region's assets.</summary>
    [Required]
    public string AddressableContentKey { get; }

    /// <summary>Unlocked.</summary>
    public bool IsUnlocked { get; }

    /// <summary>Level that unlocks it.</summary>
    public int UnlocksAtPlayerLevel { get; }

    /// <summary>Its locations.</summary>
    [Required]
    [ValidateObject]
    public List<LocationInfoDataDto> LocationDtos { get; }
}
