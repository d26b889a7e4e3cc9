namespace Tidecall.Client.Screens.Store;

/// <summary>What a lure pack holds for the current player: its cards and how many are guaranteed of each higher rarity.</summary>
public class LurePackInfoData
{
    public LurePackInfoData()
    {
    }

    public LurePackInfoData(int totalCards, int guaranteedRare, int guaranteedEpic, int guaranteedLegendary)
    {
        TotalCards = totalCards;
        GuaranteedRare = guaranteedRare;
        GuaranteedEpic = guaranteedEpic;
        GuaranteedLegendary = guaranteedLegendary;
    }

    public int TotalCards { get; }

    public int GuaranteedRare { get; }

    public int GuaranteedEpic { get; }

    public int GuaranteedLegendary { get; }
}
