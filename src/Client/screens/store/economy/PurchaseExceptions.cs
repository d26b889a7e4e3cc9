using Tidecall.Client.Screens.Store.Economy;

namespace BackendAPI.Domain.Economy;

/// <summary>A platform purchase that did not go through; the message is the platform's failure reason.</summary>
public class PurchaseFailedException : Exception
{
    public PurchaseFailedException(RealMoneyPurchaseResponse purchaseResponse, string message)
        : base(message)
    {
        PurchaseResponse = purchaseResponse;
    }

    public PurchaseFailedException(string message)
        : base(message)
    {
    }

    public PurchaseFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>What the platform store reported with the failure.</summary>
    public RealMoneyPurchaseResponse? PurchaseResponse { get; }
}

/// <summary>The platform store reports the purchase as one it has already seen; its response can still be finalised.</summary>
public class DuplicateTransactionException : PurchaseFailedException
{
    public DuplicateTransactionException(RealMoneyPurchaseResponse purchaseResponse, string message)
        : base(purchaseResponse, message)
    {
    }

    public DuplicateTransactionException(string message)
        : base(message)
    {
    }

    public DuplicateTransactionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
