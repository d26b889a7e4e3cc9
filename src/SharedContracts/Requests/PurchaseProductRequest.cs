namespace SharedContracts.Requests;

/// <summary>Buys a product of the store.</summary>
public class PurchaseProductRequest
{
    public PurchaseProductRequest(
        string? productId,
        PurchaseProductRequest.RealMoneyTransaction? realMoneyTransactionData)
    {
        ProductId = productId;
        RealMoneyTransactionData = realMoneyTransactionData;
    }

    /// <summary>The backend's product id.</summary>
    public string? ProductId { get; }

    /// <summary>The store purchase being paid with; null for a purchase paid in virtual currency.</summary>
    public PurchaseProductRequest.RealMoneyTransaction? RealMoneyTransactionData { get; }

    /// <summary>A purchase made in the platform store.</summary>
    public class RealMoneyTransaction
    {
        public RealMoneyTransaction(string? bundleId, string? productId, string? transactionId, string? token)
        {
            BundleId = bundleId;
            ProductId = productId;
            TransactionId = transactionId;
            Token = token;
        }

        /// <summary>The application's bundle id.</summary>
        public string? BundleId { get; }

        /// <summary>The store's own product id.</summary>
        public string? ProductId { get; }

        /// <summary>The store's transaction id.</summary>
        public string? TransactionId { get; }

        /// <summary>The proof of purchase.</summary>
        public string? Token { get; }
    }
}
