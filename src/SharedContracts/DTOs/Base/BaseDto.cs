namespace SharedContracts.DTOs.Base;

/// <summary>Base of the identified wire records.</summary>
public abstract class BaseDto
{
    protected BaseDto(Guid id)
    {
        Id = id;
    }

    public Guid Id { get; }
}
