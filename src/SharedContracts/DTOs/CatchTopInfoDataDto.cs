using System.ComponentModel.DataAnnotations;
using SharedContracts.Enums;

namespace SharedContracts.DTOs;

/// <summary>One of the best catches of a player in a duel.</summary>
public class CatchTopInfoDataDto
{
    public CatchTopInfoDataDto(string contentKey, int points, FishRarity catchRarity)
    {
        ContentKey = contentKey;
        Points = points;
        CatchRarity = catchRarity;
    }

    /// <summary>Content key of the caught fish.</summary>
    [Required]
    public string ContentKey { get; }

    /// <summary>Points.</summary>
    public int Points { get; }

    /// <summary>Rarity.</summary>
    public FishRarity CatchRarity { get; }
}
