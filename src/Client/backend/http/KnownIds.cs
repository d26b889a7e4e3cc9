using System.Reflection;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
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
    internal static KnownIds? Of(object? answer) => Of(answer, gathered: null);

    /// <summary>
    /// <see cref="Of(object?)"/>, taking the ids of a field from <paramref name="gathered"/> (given the field's name
    /// and value) where it has them: those <see cref="IdsIn"/> found in the same value.
    /// </summary>
    internal static KnownIds? Of(object? answer, Func<string, object?, HashSet<string>?>? gathered)
    {
        if (answer is not GetAnonymousDataResponse data)
        {
            return null;
        }
        HashSet<string> Field(string name, object? value) => gathered?.Invoke(name, value) ?? IdsIn(name, value)!;
        return new KnownIds
        {
            _ids = new Dictionary<Kind, HashSet<string>>
            {
                [Kind.VirtualItem] = Field(nameof(data.VirtualItems), data.VirtualItems),
                [Kind.Location] = Field(nameof(data.Regions), data.Regions),
                [Kind.LiveOpConfig] = Field(nameof(data.LiveOpConfigs), data.LiveOpConfigs),
                [Kind.PerkConfig] = Field(nameof(data.PerkConfigs), data.PerkConfigs),
            },
        };
    }

    /// <summary>Whether a game data answer's field of this name holds ids the answer brings.</summary>
    internal static bool BringsIds(MemberInfo member) => member.DeclaringType == typeof(GetAnonymousDataResponse)
        && member.Name is nameof(GetAnonymousDataResponse.VirtualItems) or nameof(GetAnonymousDataResponse.Regions)
            or nameof(GetAnonymousDataResponse.LiveOpConfigs) or nameof(GetAnonymousDataResponse.PerkConfigs);

    /// <summary>
    /// The ids brought by <paramref name="value"/>, the value of the game data answer's field <paramref name="name"/>
    /// or a run of its elements; null for a field that brings none.
    /// </summary>
    internal static HashSet<string>? IdsIn(string name, object? value) => name switch
    {
        nameof(GetAnonymousDataResponse.VirtualItems) => IdsOf(value as IEnumerable<VirtualItemBaseDto?>, item => item?.Id),
        nameof(GetAnonymousDataResponse.Regions) => IdsOf((value as IEnumerable<RegionDto?>)?.SelectMany(region => region?.Locations ?? []),
            location => location?.Id),
        nameof(GetAnonymousDataResponse.LiveOpConfigs) => IdsOf(value as IEnumerable<LiveOpConfigBaseDto?>, config => config?.Id),
        nameof(GetAnonymousDataResponse.PerkConfigs) => IdsOf(value as IEnumerable<PerkConfigBaseDto?>, config => config?.Id),
        _ => null,
    };

    private static HashSet<string> IdsOf<T>(IEnumerable<T>? things, Func<T, string?> idOf)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var thing in things ?? [])
        {
            if (idOf(thing) is { } id)
            {
                ids.Add(id);
            }
        }
        return ids;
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
