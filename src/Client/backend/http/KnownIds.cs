using SharedContracts.Responses;

namespace BackendAPI.Infrastructure.Http;

/// <summary>
/// The ids of the things the game's data defines, as the last game data answer that kept its contract brought
/// them: the virtual items, the locations of every region and the live events' configurations. An answer's id that names a thing of a kind is
/// checked against these; a kind nothing is known of yet checks nothing, so no answer is refused before the game
/// data has come. Safe to read from any thread; replaced whole by each game data answer.
/// </summary>
public sealed class KnownIds
{
    public enum Kind
    {
        VirtualItem,
        Location,
        LiveOpConfig,
        PerkConfig,
    }

    private volatile IReadOnlyDictionary<Kind, HashSet<string>> _ids = new Dictionary<Kind, HashSet<string>>();

    public KnownIds()
    {
    }

    /// <summary>The ids given, by kind: what a game data answer would bring.</summary>
    internal KnownIds(IReadOnlyDictionary<Kind, string[]> ids)
    {
        _ids = ids.ToDictionary(entry => entry.Key, entry => new HashSet<string>(entry.Value, StringComparer.Ordinal));
    }

    /// <summary>Whether <paramref name="id"/> names a known thing of <paramref name="kind"/>; true while none of that kind is known.</summary>
    public bool Resolves(Kind kind, string id) =>
        !_ids.TryGetValue(kind, out var known) || known.Count == 0 || known.Contains(id);

    /// <summary>Takes <paramref name="brought"/>, the ids of a game data answer that kept its contract.</summary>
    internal void Learn(KnownIds brought) => _ids = brought._ids;

    /// <summary>The ids a game data answer brings, against which it is itself checked; null for any other answer.</summary>
    internal static KnownIds? Of(object? answer)
    {
        if (answer is not GetAnonymousDataResponse data)
        {
            return null;
        }
        var virtualItems = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in data.VirtualItems ?? [])
        {
            if (item?.Id is { } id)
            {
                virtualItems.Add(id);
            }
        }
        var locations = new HashSet<string>(StringComparer.Ordinal);
        foreach (var region in data.Regions ?? [])
        {
            foreach (var location in region?.Locations ?? [])
            {
                if (location?.Id is { } id)
                {
                    locations.Add(id);
                }
            }
        }
        var liveOpConfigs = new HashSet<string>(StringComparer.Ordinal);
        foreach (var config in data.LiveOpConfigs ?? [])
        {
            if (config?.Id is { } id)
            {
                liveOpConfigs.Add(id);
            }
        }
        var perkConfigs = new HashSet<string>(StringComparer.Ordinal);
        foreach (var config in data.PerkConfigs ?? [])
        {
            if (config?.Id is { } id)
            {
                perkConfigs.Add(id);
            }
        }
        return new KnownIds
        {
            _ids = new Dictionary<Kind, HashSet<string>>
            {
                [Kind.VirtualItem] = virtualItems, [Kind.Location] = locations, [Kind.LiveOpConfig] = liveOpConfigs, [Kind.PerkConfig] = perkConfigs,
            },
        };
    }

    internal static string Describe(Kind kind) => kind switch
    {
        Kind.VirtualItem => "virtual item",
        Kind.Location => "location",
        Kind.LiveOpConfig => "live event configuration",
        Kind.PerkConfig => "perk configuration",
        _ => kind.ToString(),
    };
}
