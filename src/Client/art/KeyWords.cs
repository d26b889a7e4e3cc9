namespace Tidecall.Client.Art;

/// <summary>Reads the words of a content key ("FreePack_Small", "lure-spinner", "rainbowtrout") for the recipes.</summary>
public static class KeyWords
{
    /// <summary>The lower-case words of a key, split at separators, digits and lower-to-upper case changes.</summary>
    public static IReadOnlyList<string> Split(string key)
    {
        var words = new List<string>();
        int start = -1;
        for (int i = 0; i <= key.Length; i++)
        {
            bool letter = i < key.Length && char.IsLetter(key[i]);
            bool boundary = !letter || (start >= 0 && i > start && char.IsUpper(key[i]) && char.IsLower(key[i - 1]));
            if (boundary && start >= 0)
            {
                words.Add(key[start..i].ToLowerInvariant());
                start = -1;
            }
            if (letter && start < 0)
            {
                start = i;
            }
        }
        return words;
    }

    /// <summary>True when a word of the key begins or ends with <paramref name="word"/> ("gems" and "seabass" count, "largemouth" holds no "gem").</summary>
    public static bool Has(IReadOnlyList<string> words, string word)
    {
        foreach (var w in words)
        {
            if (w.StartsWith(word, StringComparison.Ordinal) || w.EndsWith(word, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
