namespace SharedContracts.Exceptions;

/// <summary>The equipped resources do not suffice for the call.</summary>
public class InsufficientEquipedResourcesException : BaseApiException
{
    public InsufficientEquipedResourcesException()
    {
    }
}
