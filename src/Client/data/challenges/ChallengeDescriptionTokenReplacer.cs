using Helpers.Challenges.Exceptions;
using Helpers.Challenges.Handlers;

namespace Helpers.Challenges;

/// <summary>Hands each token to a chain of handlers, one per token type, in the order given.</summary>
public class ChallengeDescriptionTokenReplacer : IChallengeDescriptionTokenReplacer
{
    private readonly IReadOnlyList<ChallengeDescriptionTokensHandler> _handlers;

    public ChallengeDescriptionTokenReplacer(IEnumerable<ChallengeDescriptionTokensHandler> handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        _handlers = handlers.ToList();
        for (var index = 0; index < _handlers.Count - 1; index++)
        {
            _handlers[index].SetNextHandler(_handlers[index + 1]);
        }
    }

    /// <summary>The first handler's answer; a token type that no handler takes fails with <see cref="TranslationNotFoundException"/>.</summary>
    public string ReplaceToken(string key, string value) => _handlers.Count > 0
        ? _handlers[0].ProcessText(key, value)
        : throw ChallengeDescriptionTokensHandler.NoHandlerFor(key, value);
}
