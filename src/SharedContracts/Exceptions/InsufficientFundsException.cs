namespace SharedContracts.Exceptions;

/// <summary>The player cannot pay the price.</summary>
public class InsufficientFundsException : BaseApiException
{
    public InsufficientFundsException()
    {
    }
}
