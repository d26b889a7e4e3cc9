using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>A tour's leaderboard bucket.</summary>
public class GetTourBucketResponse
{
    public GetTourBucketResponse(
        Guid tourId,
        string locationId,
        Guid? bucketId,
        List<GetTourBucketResponse.UserRecordView> leaderboard)
    {
        TourId = tourId;
        LocationId = locationId;
        BucketId = bucketId;
        Leaderboard = leaderboard;
    }

    /// <summary>The tour.</summary>
    [RequiredGuid]
    public Guid TourId { get; }

    /// <summary>The tour's location.</summary>
    [Required]
    public string LocationId { get; }

    /// <summary>The player's bucket; null when the player has none.</summary>
    public Guid? BucketId { get; }

    /// <summary>The bucket's standings.</summary>
    [Required]
    public List<GetTourBucketResponse.UserRecordView> Leaderboard { get; }

    /// <summary>One competitor of a tour bucket.</summary>
    public class UserRecordView
    {
        public UserRecordView(Guid userId, string? userName, string? countryCode, int score, int userLevel)
        {
            UserId = userId;
            UserName = userName;
            CountryCode = countryCode;
            Score = score;
            UserLevel = userLevel;
        }

        /// <summary>A competitor.</summary>
        public Guid UserId { get; }

        /// <summary>The competitor's display name.</summary>
        public string? UserName { get; }

        /// <summary>The competitor's country.</summary>
        public string? CountryCode { get; }

        /// <summary>The competitor's score.</summary>
        public int Score { get; }

        /// <summary>The competitor's player level.</summary>
        public int UserLevel { get; }
    }
}
