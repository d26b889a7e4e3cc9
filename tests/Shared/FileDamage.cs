namespace Tidecall.Tests.Disk;

/// <summary>The ways a saved file is found damaged: cut off by a write that did not finish, emptied, overwritten with bytes that are no text, or holding null.</summary>
internal static class FileDamage
{
    public static byte[] Apply(string how, byte[] content) => how switch
    {
        "truncated" => content[..(content.Length / 2)],
        "empty" => [],
        "garbage" => [0x00, 0xff, 0x7b, 0x22, 0x13, 0x37],
        "null" => "null"u8.ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(how), how, "Not a kind of damage."),
    };
}
