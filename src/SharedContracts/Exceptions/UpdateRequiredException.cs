namespace SharedContracts.Exceptions;

/// <summary>The client version is too old; the player has to update.</summary>
public class UpdateRequiredException : BaseApiException
{
    public UpdateRequiredException()
    {
    }
}
