namespace SharedContracts.Exceptions;

/// <summary>The tour call finds no running tour.</summary>
public class NoActiveTourException : BaseApiException
{
    public NoActiveTourException()
    {
    }
}
