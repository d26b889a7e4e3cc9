using SharedContracts.Sys.Validators;

namespace SharedContracts.Requests;

/// <summary>Collects a finished tour's rewards.</summary>
public class CollectTourRewardsRequest
{
    public CollectTourRewardsRequest(Guid tourId)
    {
        TourId = tourId;
    }

    /// <summary>The finished tour whose rewards are collected.</summary>
    [RequiredGuid]
    public Guid TourId { get; }
}
