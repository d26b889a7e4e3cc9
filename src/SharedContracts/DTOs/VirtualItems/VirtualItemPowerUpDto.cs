/*
 * Combines an effect held as free text, an optional number that may be null, and a list of perks
 * typed by their base class, PerkBaseDto.
 */
using SharedContracts.DTOs.Perks;

namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A power-up, its effect and the perks it applies.</summary>
public class VirtualItemPowerUpDto : VirtualItemBaseDto
{
    public VirtualItemPowerUpDto(string id, string effect, decimal? stat, List<PerkBaseDto> perks)
        : base(id)
    {
        Effect = effect;
        Stat = stat;
        Perks = perks;
    }

    public string Effect { get; }

    public decimal? Stat { get; }

    public List<PerkBaseDto> Perks { get; }
}
