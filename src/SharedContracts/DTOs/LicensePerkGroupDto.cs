using SharedContracts.DTOs.Perks;

namespace SharedContracts.DTOs;

/// <summary>A perk group offered by a licence draw.</summary>
public class LicensePerkGroupDto
{
    public LicensePerkGroupDto(
        int groupIndex,
        bool canBeAcquired,
        bool isUnlocked,
        VirtualItemReferenceDto? lureDto,
        List<PerkBaseDto>? perkDtos)
    {
        GroupIndex = groupIndex;
        CanBeAcquired = canBeAcquired;
        IsUnlocked = isUnlocked;
        LureDto = lureDto;
        PerkDtos = perkDtos;
    }

    /// <summary>Group position.</summary>
    public int GroupIndex { get; }

    /// <summary>The group can be taken.</summary>
    public bool CanBeAcquired { get; }

    /// <summary>The group is unlocked.</summary>
    public bool IsUnlocked { get; }

    /// <summary>The group's lure.</summary>
    public VirtualItemReferenceDto? LureDto { get; }

    /// <summary>The group's perks.</summary>
    public List<PerkBaseDto>? PerkDtos { get; }
}
