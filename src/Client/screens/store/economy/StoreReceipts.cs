/*
 * Turns the receipt text of three stores (Google Play, App Store, the simulated one) into typed
 * objects and defines the result types of a receipt validation. The static FromJson methods are
 * the way in, and each throws JsonException when the text can't be read. A Play receipt is JSON
 * nested in strings, so its parsing runs in steps: the outer receipt, then the payload, then the
 * purchase data and product details. The App Store and simulated receipts take a single step, and
 * their payload stays an uninterpreted string.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidecall.Client.Screens.Store.Economy;

/// <summary>The platform service's unified receipt of a Google Play purchase.</summary>
public sealed class PlayStorePurchaseReceipt
{
    [JsonPropertyName("Store")]
    public string? Store { get; set; }

    [JsonPropertyName("TransactionID")]
    public string? TransactionId { get; set; }

    /// <summary>The Play payload, a JSON document of its own.</summary>
    [JsonPropertyName("Payload")]
    public string? PurchasePayloadJson { get; set; }

    /// <summary>
    /// Filled by FromJson from the raw payload string; deserialising this type directly leaves it
    /// null. Being ignored by the serialiser, it neither reads a key nor appears in written JSON.
    /// </summary>
    [JsonIgnore]
    public PlayStorePayloadData? PayloadData { get; set; }

    /// <summary>Reads the receipt and the documents nested in it; a receipt of another shape fails with the serialiser's error.</summary>
    public static PlayStorePurchaseReceipt FromJson(string receipt)
    {
        // Deserialize returns null only for the JSON literal null, which is what the fallback
        // catches; an empty string already fails inside the serialiser.
        var parsed = JsonSerializer.Deserialize<PlayStorePurchaseReceipt>(receipt) ?? throw new JsonException("The receipt is empty.");
        parsed.PayloadData = PlayStorePayloadData.FromJson(parsed.PurchasePayloadJson ?? throw new JsonException("The receipt has no \"Payload\"."));
        return parsed;
    }
}

/// <summary>The Play payload: the purchase data with its signature and the product details.</summary>
public sealed class PlayStorePayloadData
{
    /// <summary>
    /// Kept as the exact text received, because a signature covers exact characters and writing
    /// PurchaseDetails out again could change spacing or key order.
    /// </summary>
    [JsonPropertyName("json")]
    public string? PurchaseDetailsJson { get; set; }

    [JsonPropertyName("signature")]
    public string? Signature { get; set; }

    /// <summary>
    /// An array of strings, each of them a JSON document in itself, as in
    /// ["{\"productId\":\"a\"}"]; an array of plain objects would not deserialise.
    /// </summary>
    [JsonPropertyName("skuDetails")]
    public List<string>? SkuDetailsJsons { get; set; }

    [JsonIgnore]
    public PlayStorePurchaseDetails? PurchaseDetails { get; set; }

    /// <summary>
    /// Stays an empty list until FromJson replaces it with the parsed SkuDetailsJsons, in the same
    /// order.
    /// </summary>
    [JsonIgnore]
    public List<SkuDetails> SkuDetails { get; set; } = [];

    public static PlayStorePayloadData FromJson(string payload)
    {
        var parsed = JsonSerializer.Deserialize<PlayStorePayloadData>(payload) ?? throw new JsonException("The payload is empty.");
        parsed.PurchaseDetails = JsonSerializer.Deserialize<PlayStorePurchaseDetails>(
            parsed.PurchaseDetailsJson ?? throw new JsonException("The payload has no \"json\"."));
        // A missing key fails, while an empty array is accepted and gives an empty list.
        var skuDetails = parsed.SkuDetailsJsons ?? throw new JsonException("The payload has no \"skuDetails\".");
        // ToList parses every entry now, so a malformed one fails within FromJson and not later,
        // when the list is first read.
        parsed.SkuDetails = skuDetails.Select(text => JsonSerializer.Deserialize<SkuDetails>(text) ?? throw new JsonException("Empty product details.")).ToList();
        return parsed;
    }
}

/// <summary>The Play purchase data.</summary>
public sealed class PlayStorePurchaseDetails
{
    [JsonPropertyName("orderId")]
    public string? OrderId { get; set; }

    [JsonPropertyName("packageName")]
    public string? PackageName { get; set; }

    [JsonPropertyName("productId")]
    public string? ProductId { get; set; }

    [JsonPropertyName("purchaseTime")]
    public long PurchaseTime { get; set; }

    [JsonPropertyName("purchaseState")]
    public long PurchaseState { get; set; }

    [JsonPropertyName("purchaseToken")]
    public string? PurchaseToken { get; set; }

    [JsonPropertyName("quantity")]
    public long Quantity { get; set; }

    [JsonPropertyName("acknowledged")]
    public bool Acknowledged { get; set; }
}

/// <summary>The Play product details of a purchase.</summary>
public sealed class SkuDetails
{
    [JsonPropertyName("productId")]
    public string? ProductId { get; set; }

    [JsonPropertyName("type")]
    public string? Type { get; set; }

    [JsonPropertyName("title")]
    public string? Title { get; set; }

    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("price")]
    public string? Price { get; set; }

    /// <summary>
    /// The price in millionths of the currency unit, so 4990000 stands for 4.99; use it for
    /// arithmetic, as Price is display text.
    /// </summary>
    [JsonPropertyName("price_amount_micros")]
    public long PriceAmountMicros { get; set; }

    [JsonPropertyName("price_currency_code")]
    public string? PriceCurrencyCode { get; set; }

    [JsonPropertyName("description")]
    public string? Description { get; set; }

    [JsonPropertyName("skuDetailsToken")]
    public string? SkuDetailsToken { get; set; }
}

/// <summary>The unified receipt of an App Store purchase: the app receipt, Base64-encoded and passed on as it is.</summary>
public sealed class AppStorePurchaseResponse
{
    [JsonPropertyName("Payload")]
    public string? PayloadEncodedBase64 { get; set; }

    /// <summary>
    /// Leaves the Base64 undecoded. A receipt without "Payload" still parses, with
    /// PayloadEncodedBase64 null.
    /// </summary>
    public static AppStorePurchaseResponse FromJson(string receipt) =>
        JsonSerializer.Deserialize<AppStorePurchaseResponse>(receipt) ?? throw new JsonException("The receipt is empty.");
}

/// <summary>The unified receipt of the desktop's simulated store: its signed token is the payload.</summary>
public sealed class SimulatedStoreReceipt
{
    [JsonPropertyName("Store")]
    public string? Store { get; set; }

    [JsonPropertyName("TransactionID")]
    public string? TransactionId { get; set; }

    [JsonPropertyName("Payload")]
    public string? Token { get; set; }

    public static SimulatedStoreReceipt FromJson(string receipt) =>
        JsonSerializer.Deserialize<SimulatedStoreReceipt>(receipt) ?? throw new JsonException("The receipt is empty.");
}

/// <summary>A receipt the store has validated.</summary>
public sealed class ValidatedReceipt
{
    public string? BundleId { get; set; }

    public string? ProductId { get; set; }

    public string? TransactionId { get; set; }

    public string? OriginalTransactionId { get; set; }

    public DateTime PurchaseDateUtc { get; set; }

    /// <summary>
    /// Left out of the written JSON when null, so a reader sees a missing key instead of a null
    /// value.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public DateTime? ExpiryUtc { get; set; }

    public DateTime ServerUtc { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? GraceDays { get; set; }

    public bool IsExpired { get; set; }

    public bool IsSuspended { get; set; }

    public string? Token { get; set; }
}

/// <summary>The outcome of validating a receipt.</summary>
public sealed class ValidationResult
{
    /// <summary>
    /// A null message is stored as an empty string, so Message can be read without a null check.
    /// The receipt is stored as given and isn't tied to isValid, so check it for null separately.
    /// </summary>
    public ValidationResult(bool isValid, string? message = null, ValidatedReceipt? validatedReceipt = null)
    {
        IsValid = isValid;
        Message = message ?? string.Empty;
        ValidatedReceipt = validatedReceipt;
    }

    public bool IsValid { get; }

    public string Message { get; }

    public ValidatedReceipt? ValidatedReceipt { get; }
}
