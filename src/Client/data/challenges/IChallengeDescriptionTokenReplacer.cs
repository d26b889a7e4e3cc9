namespace Helpers.Challenges;

/// <summary>Turns the value of one property of a challenge's task into the text that replaces its token in a challenge description.</summary>
public interface IChallengeDescriptionTokenReplacer
{
    /// <summary>The display text of <paramref name="value"/> for the token type <paramref name="key"/> (case-sensitive).</summary>
    string ReplaceToken(string key, string value);
}
