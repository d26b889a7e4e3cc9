using System.Text.Json;
using Player;
using Tidecall.Engine.Content;

namespace Configs.Flags;

/// <summary>
/// The build's list of country flags, each with its name, picture and country code, as the resource
/// "Flag_Configuration_Data" holds it. A flag's picture is the content of its sprite key; a flag whose picture is
/// missing keeps none.
/// </summary>
public sealed class FlagsAsset
{
    public const string ResourceName = "Flag_Configuration_Data";

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    private readonly List<FlagInfo> _flags;

    public FlagsAsset(IEnumerable<FlagInfo> flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        _flags = flags.ToList();
    }

    public IReadOnlyList<FlagInfo> Flags => _flags;

    /// <summary>The flags of the build resource; a missing resource, a list without flags or a flag without its country code fails.</summary>
    public static FlagsAsset FromContent(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.TryLoadText(ResourceName, out var text))
        {
            throw new FileNotFoundException($"The content \"{ResourceName}\" is missing.", ResourceName);
        }
        StoredFlags? stored;
        try
        {
            stored = JsonSerializer.Deserialize<StoredFlags>(text, Options);
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"The content \"{ResourceName}\" cannot be read: {error.Message}", error);
        }
        if (stored?.Flags == null || stored.Flags.Any(flag => flag == null || string.IsNullOrEmpty(flag.CountryCode)))
        {
            throw new InvalidDataException($"The resource \"{ResourceName}\" holds no list of flags, or a flag without its country code.");
        }
        return new FlagsAsset(stored.Flags.Select(flag =>
            new FlagInfo(flag!.FlagName ?? string.Empty, Tidecall.Client.Ui.Components.DisplayAssets.Picture(content, flag.FlagSprite), flag.CountryCode!)));
    }

    private sealed record StoredFlag(string? FlagName, string? FlagSprite, string? CountryCode);

    private sealed record StoredFlags(List<StoredFlag?>? Flags);
}
