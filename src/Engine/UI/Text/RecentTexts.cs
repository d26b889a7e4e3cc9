namespace Tidecall.Engine.UI.Text;

/// <summary>
/// Texts made lately, found again by their characters: a value written into a buffer every frame (a distance, a
/// percentage) is made a string only the first time it is met, and the same string is given back each time it comes
/// round again. Holds at most its bound; when full it is emptied and fills again with what is met from then on. For one
/// thread: each user keeps its own.
/// </summary>
public sealed class RecentTexts
{
    private readonly HashSet<string> _texts;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _byCharacters;
    private readonly int _bound;

    public RecentTexts(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bound, 1);
        _bound = bound;
        _texts = new HashSet<string>(bound, StringComparer.Ordinal);
        _byCharacters = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The texts held now.</summary>
    public int Count => _texts.Count;

    /// <summary>The string of these characters: the one made when they were last met, or a new one.</summary>
    public string Get(ReadOnlySpan<char> characters)
    {
        if (_byCharacters.TryGetValue(characters, out var text))
        {
            return text;
        }
        if (_texts.Count >= _bound)
        {
            _texts.Clear();
        }
        text = characters.ToString();
        _texts.Add(text);
        return text;
    }
}
