using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.Base;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The player's record in one tour.</summary>
public class UserTourRecordDto : BaseDto
{
    public UserTourRecordDto(
        Guid id,
        Guid userId,
        Guid? bucketId,
        string locationId,
        Guid tourId,
        List<CatchRecordDto>? catchRecord)
        : base(id)
    {
        UserId = userId;
        BucketId = bucketId;
        LocationId = locationId;
        TourId = tourId;
        CatchRecord = catchRecord;
    }

    /// <summary>The player.</summary>
    [RequiredGuid]
    public Guid UserId { get; }

    /// <summary>The player's bucket in the tour.</summary>
    [RequiredGuid]
    public Guid? BucketId { get; }

    /// <summary>The tour's location.</summary>
    [Required]
    public string LocationId { get; }

    /// <summary>The tour.</summary>
    [Required]
    public Guid TourId { get; }

    /// <summary>The player's catches in the tour.</summary>
    [ValidateObject]
    public List<CatchRecordDto>? CatchRecord { get; }
}
