namespace SharedContracts.DTOs;

/// <summary>What one player level of the career opens.</summary>
public class LevelContentDto
{
    public LevelContentDto(
        int level,
        bool levelIsUnlocked,
        List<RegionInfoDataDto>? regionInfoDataDtos,
        List<LocationInfoDataDto>? locationInfoDataDtos,
        List<VirtualItemReferenceDto>? levelUpRewardDtos)
    {
        Level = level;
        LevelIsUnlocked = levelIsUnlocked;
        RegionInfoDataDtos = regionInfoDataDtos;
        LocationInfoDataDtos = locationInfoDataDtos;
        LevelUpRewardDtos = levelUpRewardDtos;
    }

    /// <summary>Player level.</summary>
    public int Level { get; }

    /// <summary>Reached.</summary>
    public bool LevelIsUnlocked { get; }

    /// <summary>Regions opening at this level.</summary>
    public List<RegionInfoDataDto>? RegionInfoDataDtos { get; }

    /// <summary>Locations opening at this level.</summary>
    public List<LocationInfoDataDto>? LocationInfoDataDtos { get; }

    /// <summary>Level-up rewards.</summary>
    public List<VirtualItemReferenceDto>? LevelUpRewardDtos { get; }
}
