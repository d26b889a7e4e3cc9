using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Services.Analytics;

/// <summary>An event that carries only its name.</summary>
public sealed class NoDataEvent(string eventName) : AnalyticEvent(eventName)
{
    public override Dictionary<string, string> GetEventData() => new();
}

/// <summary>A fish card was upgraded.</summary>
public sealed class UpgradeFishEvent(string rarity, int level, string fishId) : AnalyticEvent(AnalyticEventNames.UpgradeFish)
{
    public override Dictionary<string, string> GetEventData() => new()
    {
        ["rarity"] = rarity,
        ["level"] = level.ToString(CultureInfo.CurrentCulture),
        ["fish_id"] = fishId,
    };
}

/// <summary>A screen or popup was shown; the name is its scene object's.</summary>
public sealed class ScreenOpenEvent(string screenName) : AnalyticEvent(AnalyticEventNames.UIScreenOpen)
{
    public override Dictionary<string, string> GetEventData() => new() { ["screen_name"] = screenName };
}

/// <summary>A screen or popup was hidden.</summary>
public sealed class ScreenCloseEvent(string screenName) : AnalyticEvent(AnalyticEventNames.UIScreenClose)
{
    public override Dictionary<string, string> GetEventData() => new() { ["screen_name"] = screenName };
}

/// <summary>The player answered the request to allow device notifications.</summary>
public sealed class NotificationPermissionEvent(bool accepted) : AnalyticEvent(AnalyticEventNames.NotificationPermission)
{
    public override Dictionary<string, string> GetEventData() => new() { ["status"] = accepted ? "accepted" : "rejected" };
}

/// <summary>The start-up failed at one of its steps.</summary>
public sealed class LoadingStepFailedEvent(string instructionId) : AnalyticEvent(AnalyticEventNames.LoadingStepFailed)
{
    public override Dictionary<string, string> GetEventData() => new() { ["instruction_id"] = instructionId };
}

/// <summary>Matchmaking was cancelled <paramref name="time"/> seconds after it was requested.</summary>
public sealed class MatchmakingCanceledEvent(double time) : AnalyticEvent(AnalyticEventNames.MatchmakingCanceled)
{
    public override Dictionary<string, string> GetEventData() => new() { ["time"] = time.ToString(CultureInfo.CurrentCulture) };
}

/// <summary>A ranked duel has started.</summary>
public sealed class DuelStartEvent(string duelId) : AnalyticEvent(AnalyticEventNames.DuelStart)
{
    public override Dictionary<string, string> GetEventData() => new()
    {
        ["game_mode"] = GameMode.Ranked.ToString(),
        ["duel_id"] = duelId,
    };
}

/// <summary>
/// A ranked duel has ended, seen from the signed-in player: their top catches, what they earned and whether they
/// won. The values are taken when the event is built, so a player without top catches fails the raiser.
/// </summary>
public sealed class DuelEndEvent : AnalyticEvent
{
    private readonly string _duelId;
    private readonly string _fishContentKeys;
    private readonly string _fishRarities;
    private readonly int _coins;
    private readonly int _points;
    private readonly int _seasonTokens;
    private readonly bool _won;

    public DuelEndEvent(IUserService userService, Duel duel)
        : base(AnalyticEventNames.DuelEnd)
    {
        ArgumentNullException.ThrowIfNull(userService);
        ArgumentNullException.ThrowIfNull(duel);
        var userId = (userService.CurrentUser ?? throw new InvalidOperationException("No user is signed in.")).UserId;
        var topCatches = duel.CatchTop.TryGetValue(userId, out var catches)
            ? catches
            : throw new KeyNotFoundException($"The duel \"{duel.Id}\" has no top catches of the user \"{userId}\".");
        var rewards = duel.GetDuelTotalRewardInfoData(userId);
        _duelId = duel.Id;
        _fishContentKeys = string.Join(",", topCatches.Select(entry => entry.ContentKey));
        _fishRarities = string.Join(",", topCatches.Select(entry => entry.CatchRarity.ToString()));
        _coins = rewards.Coins;
        _seasonTokens = rewards.SeasonPassTokens;
        _points = topCatches.Sum(entry => entry.Points);
        _won = string.Equals(userId, duel.WinnerUserId, StringComparison.Ordinal);
    }

    public override Dictionary<string, string> GetEventData()
    {
        var culture = CultureInfo.CurrentCulture;
        return new Dictionary<string, string>
        {
            ["game_mode"] = GameMode.Ranked.ToString(),
            ["duel_id"] = _duelId,
            ["fish_content_key"] = _fishContentKeys,
            ["fish_rarity"] = _fishRarities,
            ["cum_obtained_coins"] = _coins.ToString(culture),
            ["cum_obtained_points"] = _points.ToString(culture),
            ["cum_obtained_season_tokens"] = _seasonTokens.ToString(culture),
            ["winner"] = _won ? "1" : "0",
        };
    }
}

/// <summary>The player's answer to the tracking-consent request.</summary>
public sealed class AttStatusEvent(ClientInfo.AuthStatus status) : AnalyticEvent(AnalyticEventNames.AttPrompt)
{
    public override Dictionary<string, string> GetEventData() => new()
    {
        ["status"] = status switch
        {
            ClientInfo.AuthStatus.NotDetermined => "NOT_DETERMINED",
            ClientInfo.AuthStatus.Restricted => "RESTRICTED",
            ClientInfo.AuthStatus.Denied => "DENIED",
            ClientInfo.AuthStatus.Authorized => "AUTHORIZED",
            _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Not a tracking-consent status."),
        },
    };
}

/// <summary>How long one cloud-function call took, in seconds.</summary>
public sealed class ServerCallEvent(string functionName, double time) : AnalyticEvent(AnalyticEventNames.ServerCall)
{
    public override Dictionary<string, string> GetEventData() => new()
    {
        ["name"] = functionName,
        ["time"] = time.ToString(CultureInfo.CurrentCulture),
    };
}

/// <summary>
/// A purchase for the attribution service: the price, what was given up and received, and the purchase's
/// identifiers. Only the receipt's identifier travels: a text that is not a plain identifier (a whole receipt
/// handed in by mistake) is replaced by a short digest of it, so no receipt reaches analytics.
/// </summary>
public sealed class AttributionPurchaseEvent : AnalyticEvent
{
    /// <summary>The longest text taken as a receipt identifier as it stands.</summary>
    public const int MaxReceiptIdLength = 64;

    private readonly string _currency;
    private readonly float _revenue;
    private readonly int _quantity;
    private readonly bool _validated;
    private readonly string _productName;
    private readonly string _contentId;
    private readonly string _orderId;
    private readonly string _receiptId;
    private readonly string _productType;
    private readonly string _reason;
    private readonly TransactionSink? _sink;
    private readonly TransactionSource? _source;
    private readonly TransactionOther? _other;

    public AttributionPurchaseEvent(string name, string currency, float revenue, int quantity, bool validated,
        string productName, string contentId, string orderId, string receiptId, string productType, string reason,
        TransactionSink? sink, TransactionSource? source, TransactionOther? other = null)
        : base(name)
    {
        _currency = currency;
        _revenue = revenue;
        _quantity = quantity;
        _validated = validated;
        _productName = productName;
        _contentId = contentId;
        _orderId = orderId;
        _receiptId = receiptId;
        _productType = productType;
        _reason = reason;
        _sink = sink;
        _source = source;
        _other = other;
    }

    public override Dictionary<string, string> GetEventData()
    {
        var culture = CultureInfo.CurrentCulture;
        return new Dictionary<string, string>
        {
            ["af_currency"] = _currency,
            ["af_revenue"] = _revenue.ToString(culture),
            ["af_quantity"] = _quantity.ToString(culture),
            ["af_validated"] = _validated ? "True" : "False",
            ["af_product_name"] = _productName,
            ["af_content_id"] = _contentId,
            ["af_order_id"] = _orderId,
            ["receipt_id"] = ReceiptIdentifier(_receiptId),
            ["product_type"] = _productType,
            ["reason"] = _reason,
            ["sink"] = TransactionJson.Write(_sink),
            ["source"] = TransactionJson.Write(_source),
            ["other"] = TransactionJson.Write(_other),
        };
    }

    private static string ReceiptIdentifier(string? receiptId)
    {
        if (string.IsNullOrEmpty(receiptId))
        {
            return string.Empty;
        }
        if (receiptId.Length <= MaxReceiptIdLength && receiptId.All(IsIdentifierCharacter))
        {
            return receiptId;
        }
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(receiptId));
        return "sha256:" + Convert.ToHexStringLower(digest, 0, 8);
    }

    private static bool IsIdentifierCharacter(char character) =>
        char.IsAsciiLetterOrDigit(character) || character is '-' or '_' or '.' or ':';
}

/// <summary>The serializer options of the transaction records: write-only converters, no indentation.</summary>
internal static class TransactionJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        WriteIndented = false,
        Converters = { new TransactionSinkConverter(), new TransactionSourceConverter(), new TransactionOtherConverter() },
    };

    /// <summary>The record's JSON, or the JSON literal null when there is no record.</summary>
    public static string Write<T>(T? record) where T : class =>
        record == null ? "null" : JsonSerializer.Serialize(record, Options);
}
