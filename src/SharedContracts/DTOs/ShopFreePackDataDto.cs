using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.Base;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The shop's free-pack sequence.</summary>
public class ShopFreePackDataDto : UserDataDto
{
    public ShopFreePackDataDto(
        Guid id,
        Guid userId,
        int currentIndex,
        long unlockTimetamp,
        VirtualItemReferenceDto freePack)
        : base(id, userId)
    {
        CurrentIndex = currentIndex;
        UnlockTimetamp = unlockTimetamp;
        FreePack = freePack;
    }

    /// <summary>Position in the shop's free-pack sequence.</summary>
    public int CurrentIndex { get; }

    /// <summary>Time stamp at which the next pack unlocks.</summary>
    public long UnlockTimetamp { get; }

    /// <summary>The pack given.</summary>
    [Required]
    [ValidateObject]
    public VirtualItemReferenceDto FreePack { get; }
}
