using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.Meta;

/// <summary>A region with its locations.</summary>
public class RegionDto
{
    public RegionDto(string id, int unlocksAtPlayerLevel, List<LocationDto>? locations)
    {
        Id = id;
        UnlocksAtPlayerLevel = unlocksAtPlayerLevel;
        Locations = locations;
    }

    /// <summary>Region id.</summary>
    [Required]
    public string Id { get; }

    /// <summary>Player level that unlocks it.</summary>
    [Range(1, int.MaxValue)]
    public int UnlocksAtPlayerLevel { get; }

    /// <summary>Its locations.</summary>
    [ValidateObject]
    [MinLength(1)]
    public List<LocationDto>? Locations { get; }
}
