/*
 * Checks that the table from engine keys to Raylib window keys is complete and one-to-one, and
 * that sample keys convert as named.
 */
using Raylib_cs;
using Tidecall.Engine.Input;
using Tidecall.Engine.Raylib.Input;

namespace Tidecall.Engine.Tests.Raylib.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_read_from_its_own_window_key()
    {
        var engineKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        // Comparing sorted lists catches both a missing key and one listed twice.
        Assert.Equal(engineKeys.Order(), KeyMap.All.Select(p => p.Key).Order());
        // Two engine keys sharing a window key would make the distinct count smaller.
        Assert.Equal(KeyMap.All.Count, KeyMap.All.Select(p => p.Window).Distinct().Count());
        Assert.DoesNotContain(KeyboardKey.Null, KeyMap.All.Select(p => p.Window));
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.None, KeyboardKey.Null)]
    public void Keys_map_to_the_window_key_of_the_same_name(Key key, KeyboardKey expected) =>
        Assert.Equal(expected, KeyMap.ToWindowKey(key));
}
