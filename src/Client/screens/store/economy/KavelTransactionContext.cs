using System.Globalization;
using BackendAPI.Domain.Economy;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Services.Analytics;
using TidecallClient.Data.Meta;
using TidecallClient.Services;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>
/// Carries one purchase from its start to the backend's answer. A real-money product is paid in the platform
/// store, its receipt sent to "PurchaseProduct", and the platform purchase completed right after the backend
/// has granted it; until then it stays pending with the platform store, which reports it again. A
/// virtual-currency product is bought by "PurchaseProduct" with its id alone.
/// </summary>
public sealed class KavelTransactionContext : ITransactionContext
{
    private readonly StoreInAppPurchaseProvider _provider;
    private readonly IPurchaseRequestGenerator _purchaseRequestGenerator;
    private readonly IAnalyticService _analyticService;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly ILogger _logger;
    private readonly IDtoConversionService _conversionService;
    private string? _storeName;
    private IStoreService? _storeService;

    public KavelTransactionContext(StoreInAppPurchaseProvider provider, IPurchaseRequestGenerator purchaseRequestGenerator, IAnalyticService analyticService,
        ICloudFunctionService cloudFunctionService, ILogger logger, IDtoConversionService conversionService)
    {
        _provider = provider;
        _purchaseRequestGenerator = purchaseRequestGenerator;
        _analyticService = analyticService;
        _cloudFunctionService = cloudFunctionService;
        _logger = logger;
        _conversionService = conversionService;
    }

    /// <summary>Whether <see cref="Initialize"/> has run, so real-money purchases can be finalised.</summary>
    public bool IsInitialized => _storeService != null;

    public void Initialize(IStoreService storeService, EnvironmentConfiguration environmentConfiguration)
    {
        _purchaseRequestGenerator.Initialize(environmentConfiguration);
        _storeService = storeService;
        _storeName = storeService?.StoreName;
    }

    public Task<PurchaseProductResult> PurchaseItemAsync(StoreProduct product) =>
        PurchaseItemAsync<PurchaseProductResponse>(product, null!);

    public async Task<PurchaseProductResult> PurchaseItemAsync<T>(StoreProduct product, string apiEndpoint) where T : PurchaseProductResponse
    {
        ArgumentNullException.ThrowIfNull(product);
        switch (product.PaymentType)
        {
            case StoreProduct.PaymentTypeType.RealCurrency:
                RealMoneyPurchaseResponse response;
                try
                {
                    _logger.Log(string.Format(CultureInfo.InvariantCulture, "Starting purchase for product {0} of type {1}", product.ProductId, product.PaymentType));
                    response = await ExecutePurchaseAsync(product);
                }
                catch (DuplicateTransactionException duplicate) when (duplicate.PurchaseResponse != null)
                {
                    _logger.LogHandledException(duplicate);
                    return await FinalizePurchaseAsync<T>(duplicate.PurchaseResponse, apiEndpoint);
                }
                return await FinalizePurchaseAsync<T>(response, apiEndpoint);
            case StoreProduct.PaymentTypeType.VirtualCurrency:
                return await HandleVirtualCurrencyPurchase<T>(product, apiEndpoint);
            default:
                return null!;
        }
    }

    /// <summary>
    /// Finishes the purchases the platform store reported while none of them was waited for (paid in an earlier
    /// run and never confirmed): each is validated like a new purchase and confirmed after the backend's answer.
    /// One that fails is logged and stays pending with the platform store, which reports it again at the next start.
    /// </summary>
    public async Task<IReadOnlyList<PurchaseProductResult>> FinalizeUnclaimedPurchasesAsync()
    {
        if (!IsInitialized)
        {
            return [];
        }
        var results = new List<PurchaseProductResult>();
        foreach (var response in _provider.TakeUnclaimedPurchases())
        {
            try
            {
                var product = _storeService!.RealMoneyPurchases.Values.SingleOrDefault(candidate =>
                                  string.Equals(candidate.InAppPurchaseConfig?.ReferenceName, response.StoreInAppProductId, StringComparison.Ordinal))
                              ?? throw new InvalidOperationException($"No real-money product is sold as {response.StoreInAppProductId}.");
                response.EconomyApiProductId = product.ProductId;
                results.Add(await FinalizePurchaseAsync<PurchaseProductResponse>(response, CloudApiEndpoints.PurchaseProduct));
            }
            catch (Exception error)
            {
                _logger.LogHandledException(error);
            }
        }
        return results;
    }

    private Task<RealMoneyPurchaseResponse> ExecutePurchaseAsync(StoreProduct product)
    {
        var config = product.InAppPurchaseConfig ?? throw new InvalidOperationException($"The product {product.ProductId} has no platform-store product.");
        return _provider.ExecutePurchaseAsync(config.ReferenceName, product.ProductId);
    }

    private async Task<PurchaseProductResult> FinalizePurchaseAsync<T>(RealMoneyPurchaseResponse response, string? apiEndpoint) where T : PurchaseProductResponse
    {
        _logger.Log("Finalizing purchase for product " + response.EconomyApiProductId + ". " + response.StoreInAppProductId);
        var request = _purchaseRequestGenerator.GeneratePurchaseRequest(response, _storeName);
        var product = RealMoneyProducts().Single(candidate => string.Equals(candidate.ProductId, response.EconomyApiProductId, StringComparison.Ordinal));
        var answer = await _cloudFunctionService.ExecuteFunctionAsync<PurchaseProductRequest, T>(apiEndpoint ?? CloudApiEndpoints.PurchaseProduct, request);
        // The backend has granted the purchase: the platform store lets go of it before anything else can fail.
        _provider.ConfirmPurchaseWithStore(response);
        var result = new PurchaseProductResult(answer.isValidatedAgainstProduction, product, _conversionService.Convert(answer.ClaimedRewardDataDto));
        if (result.IsValidatedAgainstProduction)
        {
            SendAttributionPurchaseAnalyticEvent("af_purchase", "bought", result, response);
        }
        return result;
    }

    private IEnumerable<StoreProduct> RealMoneyProducts() =>
        (_storeService ?? throw new InvalidOperationException("The transaction context is not initialised; real-money purchases can not be finalised."))
        .RealMoneyPurchases.Values;

    private async Task<PurchaseProductResult> HandleVirtualCurrencyPurchase<T>(StoreProduct product, string? apiEndpoint) where T : PurchaseProductResponse
    {
        // The function name of a virtual-currency purchase is fixed; apiEndpoint only names where receipts go.
        var request = new PurchaseProductRequest(product.ProductId, null);
        var answer = await _cloudFunctionService.ExecuteFunctionAsync<PurchaseProductRequest, PurchaseProductResponse>(CloudApiEndpoints.PurchaseProduct, request);
        return new PurchaseProductResult(answer.isValidatedAgainstProduction, product, _conversionService.Convert(answer.ClaimedRewardDataDto));
    }

    private void SendAttributionPurchaseAnalyticEvent(string eventName, string reason, PurchaseProductResult result, RealMoneyPurchaseResponse response)
    {
        var reference = result.Product!.VirtualItemReference;
        var metadata = response.ProductMetadata ?? new ProductMetadata();
        var sink = new TransactionSink
        {
            SinkItems =
            [
                new TransactionSinkItem("money", metadata.LocalizedPrice.ToString(CultureInfo.InvariantCulture)),
                new TransactionSinkItem("currency", metadata.IsoCurrencyCode),
            ],
        };
        var configId = reference?.Config.Id ?? string.Empty;
        var source = new TransactionSource { SourceItems = [new TransactionSourceItem(configId, reference?.Amount ?? 0)] };
        // The attribution service gets the transaction id as the receipt's identifier: the receipt itself never leaves the game.
        var attribution = new AttributionPurchaseEvent(eventName, metadata.IsoCurrencyCode, (float)metadata.LocalizedPrice, reference?.Amount ?? 0, true,
            result.Product.ProductId, result.Product.InAppPurchaseConfig?.ProductId ?? string.Empty, response.TransactionId, response.TransactionId,
            configId, reason, sink, source);
        _analyticService.SendEvent(attribution, true);
    }
}
