using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.Base;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The home screen's free packs.</summary>
public class HomeFreePackDataDto : UserDataDto
{
    public HomeFreePackDataDto(Guid id, Guid userId, List<long> unlockTimetampsDto, VirtualItemReferenceDto freePackDto)
        : base(id, userId)
    {
        UnlockTimetampsDto = unlockTimetampsDto;
        FreePackDto = freePackDto;
    }

    /// <summary>Time stamps at which the home screen's free packs unlock; a pack is claimable once its stamp is before the server clock.</summary>
    [Required]
    public List<long> UnlockTimetampsDto { get; }

    /// <summary>The pack given.</summary>
    [Required]
    [ValidateObject]
    public VirtualItemReferenceDto FreePackDto { get; }
}
