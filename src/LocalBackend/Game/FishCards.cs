namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The cards of a fish: a currency of its own whose id is "currency_" followed by the fish id without its
/// "fish_" prefix ("fish_perch" has "currency_perch"), as the client names them.
/// </summary>
public static class FishCards
{
    private const string FishPrefix = "fish_";
    private const string CardPrefix = "currency_";

    public static string IdOf(string fishId) =>
        CardPrefix + (fishId.StartsWith(FishPrefix, StringComparison.Ordinal) ? fishId[FishPrefix.Length..] : fishId);

    /// <summary>The fish whose cards <paramref name="cardId"/> are, by the same naming.</summary>
    public static string FishOf(string cardId) =>
        FishPrefix + (cardId.StartsWith(CardPrefix, StringComparison.Ordinal) ? cardId[CardPrefix.Length..] : cardId);
}
