using Player;

namespace Configs.Flags;

/// <summary>The build's list of country flags, each with its name, picture and country code.</summary>
public sealed class FlagsAsset
{
    public FlagsAsset(IReadOnlyList<FlagInfo> flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        Flags = flags;
    }

    public IReadOnlyList<FlagInfo> Flags { get; }
}
