using System.Text;

namespace Tidecall.Client.Ui.Components;

/// <summary>Integers to Roman numerals and back, as the league ranks are shown.</summary>
public static class RomanNumberUtil
{
    private static readonly Dictionary<char, int> _romanNumberDictionary = new()
    {
        ['I'] = 1, ['V'] = 5, ['X'] = 10, ['L'] = 50, ['C'] = 100, ['D'] = 500, ['M'] = 1000,
    };

    // Largest first: the conversion relies on this order.
    private static readonly (int Value, string Text)[] _numberRomanDictionary =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"), (50, "L"), (40, "XL"),
        (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>The numeral of <paramref name="number"/>; the empty text for 0 and negative numbers.</summary>
    public static string To(int number)
    {
        var roman = new StringBuilder();
        foreach (var (value, text) in _numberRomanDictionary)
        {
            while (number >= value)
            {
                roman.Append(text);
                number -= value;
            }
        }
        return roman.ToString();
    }

    /// <summary>The value of an upper-case numeral; a letter outside I, V, X, L, C, D, M fails with a key-not-found error.</summary>
    public static int From(string roman)
    {
        ArgumentNullException.ThrowIfNull(roman);
        int total = 0, previous = 0;
        foreach (char letter in roman)
        {
            if (!_romanNumberDictionary.TryGetValue(letter, out int current))
            {
                throw new KeyNotFoundException($"'{letter}' in \"{roman}\" is not a Roman numeral letter.");
            }
            total += current;
            if (previous < current)
            {
                total -= 2 * previous;
            }
            previous = current;
        }
        return total;
    }
}
