/*
 * Links a purchasable item to a season-pass type, an enum nested in LiveOpConfigSeasonDto, and to
 * the perks that come with it.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Perks;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A season-pass level for sale and the perks it grants.</summary>
public class VirtualItemSeasonPassProductDto : VirtualItemBaseDto
{
    public VirtualItemSeasonPassProductDto(string id, LiveOpConfigSeasonDto.SeasonPassType seasonPassType, List<PerkBaseDto> perks)
        : base(id)
    {
        SeasonPassType = seasonPassType;
        Perks = perks;
    }

    public LiveOpConfigSeasonDto.SeasonPassType SeasonPassType { get; }

    /// <summary>
    /// Required rejects a null list but accepts an empty one.
    /// </summary>
    [Required]
    [ValidateObject]
    public List<PerkBaseDto> Perks { get; }
}
