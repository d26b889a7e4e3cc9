namespace SharedContracts.DTOs.Base;

/// <summary>Base of the wire records that belong to one player.</summary>
public abstract class UserDataDto : BaseDto
{
    protected UserDataDto(Guid id, Guid userId)
        : base(id)
    {
        UserId = userId;
    }

    /// <summary>The owning player.</summary>
    public Guid UserId { get; }
}
