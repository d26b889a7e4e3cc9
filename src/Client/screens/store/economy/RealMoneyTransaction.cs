/*
 * Turns the provider's success and failure events into a single awaitable Task for one product.
 * The constructor subscribes, InitiatePurchase starts the sale, and the first event with a
 * matching store product id detaches both handlers and completes the Task. Events for other
 * products are ignored, so transactions for different products can listen to the same provider.
 */
using BackendAPI.Domain.Economy;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>
/// One purchase waiting for the platform store's report on its product: it listens to the provider from its
/// start to the first success or failure for that product, then detaches itself.
/// </summary>
public sealed class RealMoneyTransaction
{
    /// <summary>
    /// Created without asynchronous continuations, so code awaiting Task may run inside the TrySet
    /// call; detaching and filling in the response must therefore come first.
    /// </summary>
    private readonly TaskCompletionSource<RealMoneyPurchaseResponse> _completion = new();
    private readonly StoreInAppPurchaseProvider _provider;
    private readonly string _storeInAppProductId;
    private readonly string _economyApiProductId;

    public RealMoneyTransaction(string storeInAppProductId, string economyApiProductId, StoreInAppPurchaseProvider provider)
    {
        ArgumentNullException.ThrowIfNull(storeInAppProductId);
        ArgumentNullException.ThrowIfNull(economyApiProductId);
        ArgumentNullException.ThrowIfNull(provider);
        _storeInAppProductId = storeInAppProductId;
        _economyApiProductId = economyApiProductId;
        _provider = provider;
        // Subscribed before a purchase can be initiated through this object, so its report can't
        // be missed.
        _provider.PurchaseSuccessful += OnPurchaseSuccessful;
        _provider.PurchaseFailed += OnPurchaseFailed;
    }

    /// <summary>Completes with the paid purchase, or fails with <see cref="PurchaseFailedException"/>.</summary>
    public Task<RealMoneyPurchaseResponse> Task => _completion.Task;

    /// <summary>Asks the platform store to sell the product.</summary>
    public void InitiatePurchase()
    {
        var controller = _provider.StoreController;
        if (controller == null)
        {
            // No sale starts, so no report would ever detach the handlers. The caller gets the
            // exception directly, and Task stays incomplete.
            Detach();
            throw new InvalidOperationException($"The platform store is not initialised; {_storeInAppProductId} can not be bought.");
        }
        controller.InitiatePurchase(_storeInAppProductId);
    }

    private void OnPurchaseSuccessful(RealMoneyPurchaseResponse response)
    {
        if (!IsMine(response))
        {
            return;
        }
        Detach();
        response.EconomyApiProductId = _economyApiProductId;
        _completion.TrySetResult(response);
    }

    private void OnPurchaseFailed(RealMoneyPurchaseResponse response, PurchaseFailureReason reason)
    {
        if (!IsMine(response))
        {
            return;
        }
        Detach();
        // The duplicate type lets KavelTransactionContext catch this case and finalise the
        // response it carries; other reasons reach the caller as a plain PurchaseFailedException.
        var failure = reason == PurchaseFailureReason.DuplicateTransaction
            ? new DuplicateTransactionException(response, reason.ToString())
            : new PurchaseFailedException(response, reason.ToString());
        // The exception holds this same response object, so the id set here is visible through it,
        // and finalising a duplicate needs that id to find the product.
        response.EconomyApiProductId = _economyApiProductId;
        _completion.TrySetException(failure);
    }

    private bool IsMine(RealMoneyPurchaseResponse response) =>
        string.Equals(response.StoreInAppProductId, _storeInAppProductId, StringComparison.Ordinal);

    private void Detach()
    {
        _provider.PurchaseSuccessful -= OnPurchaseSuccessful;
        _provider.PurchaseFailed -= OnPurchaseFailed;
    }
}
