using SharedContracts.DTOs.Base;

namespace SharedContracts.DTOs;

/// <summary>The player's career path by level.</summary>
public class AnglersCareerDto : UserDataDto
{
    public AnglersCareerDto(Guid id, Guid userId, List<LevelContentDto>? anglersCareerContentDtos)
        : base(id, userId)
    {
        AnglersCareerContentDtos = anglersCareerContentDtos;
    }

    /// <summary>The career path by level.</summary>
    public List<LevelContentDto>? AnglersCareerContentDtos { get; }
}
