using SharedContracts.DTOs.Base;

namespace SharedContracts.DTOs;

/// <summary>When the game asks to be rated.</summary>
public class RateConfigDto : BaseDto
{
    public RateConfigDto(Guid id, int levelToRateGame)
        : base(id)
    {
        LevelToRateGame = levelToRateGame;
    }

    public int LevelToRateGame { get; set; }
}
