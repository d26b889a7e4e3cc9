using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>The player's entry in a tour: the bucket, the location and the catches.</summary>
public class UserTourRecord : UserData
{
    public UserTourRecord()
    {
        Id = string.Empty;
        UserId = string.Empty;
        BucketId = string.Empty;
        LocationId = string.Empty;
        TourId = string.Empty;
        CatchRecord = new List<UserCatchRecord>();
    }

    public UserTourRecord(string id, string userId, string bucketId, string locationId, string tourId, IEnumerable<UserCatchRecord> catchRecord)
    {
        Id = id;
        UserId = userId;
        BucketId = bucketId;
        LocationId = locationId;
        TourId = tourId;
        CatchRecord = catchRecord;
    }

    /// <summary>The id of the player's tour bucket.</summary>
    public string BucketId { get; }

    /// <summary>The player's catches in the tour.</summary>
    public IEnumerable<UserCatchRecord> CatchRecord { get; }

    public string LocationId { get; }

    public string TourId { get; }

    public override object Clone() => this;
}
