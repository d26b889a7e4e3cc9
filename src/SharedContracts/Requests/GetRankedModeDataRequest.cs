namespace SharedContracts.Requests;

/// <summary>Asks for a page of league records.</summary>
public class GetRankedModeDataRequest
{
    public GetRankedModeDataRequest(int offset, int count, int? league)
    {
        Offset = offset;
        Count = count;
        League = league;
    }

    /// <summary>First position of the page of league records.</summary>
    public int Offset { get; }

    /// <summary>Number of records asked for.</summary>
    public int Count { get; }

    /// <summary>The league to list.</summary>
    public int? League { get; }
}
