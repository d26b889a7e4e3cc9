namespace SharedContracts.Requests;

/// <summary>Asks for a tour's leaderboard bucket.</summary>
public class GetTourBucketRequest
{
    public GetTourBucketRequest(Guid? tourId)
    {
        TourId = tourId;
    }

    /// <summary>The tour whose bucket is asked for.</summary>
    public Guid? TourId { get; }
}
