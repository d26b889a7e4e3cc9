using Helpers.Challenges.Exceptions;
using Kavel.Localization.Runtime;

namespace Helpers.Challenges.Handlers;

/// <summary>
/// One link of the token chain: turns the values of one token type into display text and passes every other
/// token type on to the next handler.
/// </summary>
public abstract class ChallengeDescriptionTokensHandler
{
    protected const string LuckyHook = "Lucky_Hook";
    protected const string BigHook = "Big_Hook";
    protected const string RanekdMatchWin = "RankedMatch_Win";
    protected const string RanekdMatchPlay = "RankedMatch_Play";
    protected const string Fish = "Fish";

    /// <summary>The next handler of the chain, or none for the last.</summary>
    public ChallengeDescriptionTokensHandler? NextHandler { get; private set; }

    public ILocalizationManager? LocalizationManager { get; private set; }

    /// <summary>The token type this handler takes, matched exactly and case-sensitively.</summary>
    public abstract string TokenTypeToHandle { get; }

    /// <summary>Called by the container after it creates the handler.</summary>
    public void Construct(ILocalizationManager localizationManager) => LocalizationManager = localizationManager;

    public void SetNextHandler(ChallengeDescriptionTokensHandler handler) => NextHandler = handler;

    /// <summary>This handler's text for its own token type; any other goes down the chain, and past its end fails.</summary>
    public string ProcessText(string key, string value)
    {
        if (string.Equals(TokenTypeToHandle, key, StringComparison.Ordinal))
        {
            return HandleToken(value);
        }
        return NextHandler != null ? NextHandler.ProcessText(key, value) : throw NoHandlerFor(key, value);
    }

    public abstract string HandleToken(string value);

    internal static TranslationNotFoundException NoHandlerFor(string key, string value) =>
        new("Token Handler for pair " + key + "->" + value + " not found");

    /// <summary>The translation of a key; a missing translation is the localization's "Error: " text, not a failure.</summary>
    protected string Translate(string key) =>
        (LocalizationManager ?? throw new InvalidOperationException($"{GetType().Name} was not given a localization manager."))
        .GetTranslation(key);

    /// <summary>The translation of the token type and the value joined by "_", such as "Rarity_Epic".</summary>
    protected string TranslateWithTokenType(string value) => Translate(TokenTypeToHandle + "_" + value);
}
