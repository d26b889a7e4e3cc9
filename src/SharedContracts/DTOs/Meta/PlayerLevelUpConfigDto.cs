using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.Meta;

/// <summary>Rewards for reaching one player level.</summary>
public class PlayerLevelUpConfigDto
{
    public PlayerLevelUpConfigDto(int level, List<VirtualItemReferenceDto>? rewards)
    {
        Level = level;
        Rewards = rewards;
    }

    /// <summary>The level reached, 2 or more.</summary>
    [Range(2, int.MaxValue)]
    public int Level { get; }

    /// <summary>Rewards for reaching it.</summary>
    [ValidateObject]
    [MinLength(1)]
    public List<VirtualItemReferenceDto>? Rewards { get; }
}
