using System.Text.Json.Nodes;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Runtime;

/// <summary>A challenge's definition: its steps, the task's parameters and its rewards.</summary>
public class ChallengeData : IEquatable<ChallengeData>
{
    private readonly IRepository<AssetMapEntry>? _assetMapRepository;
    private readonly Lazy<JsonNode?> _taskSpecification;

    public ChallengeData(string id, int stepsCount, JsonNode? taskSpecification, IEnumerable<VirtualItemReference> rewards, IRepository<AssetMapEntry>? assetMapRepository)
        : this(id, stepsCount, new Lazy<JsonNode?>(taskSpecification), rewards, assetMapRepository)
    {
    }

    /// <summary>
    /// A challenge whose task parameters are built on first read: a player's reply holds a thousand challenges
    /// and only those on display ever have their description built.
    /// </summary>
    public static ChallengeData WithTaskSpecificationOnFirstRead(string id, int stepsCount, Func<JsonNode?> taskSpecification,
        IEnumerable<VirtualItemReference> rewards, IRepository<AssetMapEntry>? assetMapRepository) =>
        new(id, stepsCount, new Lazy<JsonNode?>(taskSpecification, LazyThreadSafetyMode.ExecutionAndPublication), rewards, assetMapRepository);

    private ChallengeData(string id, int stepsCount, Lazy<JsonNode?> taskSpecification, IEnumerable<VirtualItemReference> rewards,
        IRepository<AssetMapEntry>? assetMapRepository)
    {
        Id = id;
        StepsCount = stepsCount;
        _taskSpecification = taskSpecification;
        Rewards = rewards;
        _assetMapRepository = assetMapRepository;
    }

    public string Id { get; }

    public int StepsCount { get; }

    /// <summary>The task's parameters, from which the challenge's description is built.</summary>
    public JsonNode? TaskSpecification => _taskSpecification.Value;

    public IEnumerable<VirtualItemReference> Rewards { get; }

    public string? LocalizationKey => Entry.LocalizationKey;

    public string ContentKey => Entry.AddressableKey;

    private AssetMapEntry Entry => (_assetMapRepository
        ?? throw new InvalidOperationException($"Challenge \"{Id}\" was built without an asset-map repository.")).Get(Id);

    public bool Equals(ChallengeData? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as ChallengeData);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id ?? string.Empty);
}
