/*
 * Pins down how a failed purchase is turned into a localization key for the player, and that those
 * keys have texts. The first test feeds exceptions from Failures to PurchaseFailureReasons.KeyOf
 * and compares keys. The second reads the localization file itself, so a renamed key or a dropped
 * translation shows up here.
 */
using System.Text.Json;
using BackendAPI.Domain.Economy;
using SharedContracts.Exceptions;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Client.Screens.Store.Purchase;

namespace Tidecall.Client.Tests.Screens.Store.Purchase;

public sealed class PurchaseFailureReasonsTests
{
    /// <summary>
    /// A null key means that the player is told nothing, which is expected only for a cancellation.
    /// The enum reasons travel as their member names through nameof, so a rename in the enum
    /// carries over to these rows.
    /// </summary>
    public static TheoryData<string, Exception, string?> Failures => new()
    {
        { "cancelled by the player", new PurchaseFailedException(nameof(PurchaseFailureReason.UserCancelled)), null },
        { "an earlier one still waits", new PurchaseFailedException(nameof(PurchaseFailureReason.ExistingPurchasePending)), "Purchase_Pending" },
        { "declined", new PurchaseFailedException(nameof(PurchaseFailureReason.PaymentDeclined)), "Unknown_Error_Description" },
        { "store unavailable", new PurchaseFailedException(nameof(PurchaseFailureReason.PurchasingUnavailable)), "Unknown_Error_Description" },
        { "seen before", new DuplicateTransactionException(nameof(PurchaseFailureReason.DuplicateTransaction)), "Unknown_Error_Description" },
        { "a reason the store does not name", new PurchaseFailedException("the store said no"), "Unknown_Error_Description" },
        { "no answer in time", new TimeoutException(), "Check_Internet_Connection" },
        { "no connection", new HttpRequestException("refused"), "Check_Internet_Connection" },
        { "refused by the backend", new InvalidRequestException(), "Unknown_Error_Description" },
        { "anything else", new InvalidOperationException("broken"), "Unknown_Error_Description" },
    };

    /// <summary>
    /// Uses Assert.True for the sake of its message, which names the failing row and the key that
    /// came back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_told_in_the_players_words_and_a_cancellation_needs_none(string name, Exception failure, string? key) =>
        Assert.True(key == PurchaseFailureReasons.KeyOf(failure), $"{name}: {PurchaseFailureReasons.KeyOf(failure)}");

    [Fact]
    public void Every_reason_has_its_text_in_english_and_german()
    {
        // ToDictionary throws on a repeated key, so a duplicate entry in the file fails the test
        // as well.
        var texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Localization.json"))).RootElement
            .EnumerateArray().ToDictionary(entry => entry.GetProperty("Key").GetString()!, entry => entry.GetProperty("Translations"));

        Assert.All(new[] { PurchaseFailureReasons.PendingKey, PurchaseFailureReasons.ConnectionKey, PurchaseFailureReasons.UnknownKey }, key =>
        {
            // Must come first: for a missing key the out value is a default JsonElement, on which
            // GetProperty throws without naming the key.
            Assert.True(texts.TryGetValue(key, out var translations), key);
            Assert.False(string.IsNullOrWhiteSpace(translations.GetProperty("EN").GetString()));
            Assert.False(string.IsNullOrWhiteSpace(translations.GetProperty("DE").GetString()));
        });
    }
}
