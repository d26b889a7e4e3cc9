using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs.Meta;

/// <summary>A fishing location.</summary>
public class LocationDto
{
    public LocationDto(string id, int unlocksAtLicenseLevel, List<string>? fishes)
    {
        Id = id;
        UnlocksAtLicenseLevel = unlocksAtLicenseLevel;
        Fishes = fishes;
    }

    /// <summary>Location id.</summary>
    [Required]
    public string Id { get; }

    /// <summary>Licence level that unlocks it.</summary>
    [Range(1, int.MaxValue)]
    public int UnlocksAtLicenseLevel { get; }

    /// <summary>Fish configuration ids found there.</summary>
    [MinLength(1)]
    public List<string>? Fishes { get; }
}
