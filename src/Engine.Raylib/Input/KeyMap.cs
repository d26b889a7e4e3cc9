/*
 * Pairs engine keys with raylib window keys in one table, built when the type is initialized and
 * not changed here afterwards. Callers walk the whole table or look up a single key; both read the
 * same pairs, so a new key is added in the builder alone.
 */
using Raylib_cs;
using Tidecall.Engine.Input;

namespace Tidecall.Engine.Raylib.Input;

/// <summary>The engine's keys and the window's keys they are read from.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Window)[] Pairs = Build();

    /// <summary>Every engine key (except <see cref="Key.None"/>) with its window key.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Window)> All => Pairs;

    /// <summary>
    /// Scans the table in order and returns the first match; a key without a pair, such as
    /// Key.None, gives KeyboardKey.Null instead of an exception.
    /// </summary>
    public static KeyboardKey ToWindowKey(Key key)
    {
        foreach (var pair in Pairs)
        {
            if (pair.Key == key)
            {
                return pair.Window;
            }
        }
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
        };
        // Adding i steps the enum's numeric value, so both enums must number their letters
        // consecutively in alphabetical order; i = 25 reaches Z.
        for (int i = 0; i < 26; i++)
        {
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }
        // Digits need the same unbroken numbering: i = 7 pairs Key.Alpha0 + 7 with
        // KeyboardKey.Seven.
        for (int i = 0; i < 10; i++)
        {
            pairs.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        return pairs.ToArray();
    }
}
