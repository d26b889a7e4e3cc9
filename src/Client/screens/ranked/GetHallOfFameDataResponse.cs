namespace UI.MVVM.RankedModeScreen.DataModels;

/// <summary>A page of the hall of fame as rows, with the player's place and row. The action builds a <see cref="HallOfFame"/> instead; nothing fills this.</summary>
public class GetHallOfFameDataResponse
{
    public GetHallOfFameDataResponse(List<HallOfFameData> hallOfFameData, int playerPosition, HallOfFameData playerHallOfFameData)
    {
        HallOfFameData = hallOfFameData;
        PlayerPosition = playerPosition;
        PlayerHallOfFameData = playerHallOfFameData;
    }

    public List<HallOfFameData> HallOfFameData { get; }

    public int PlayerPosition { get; }

    public HallOfFameData PlayerHallOfFameData { get; }
}
