using System.Text.Json.Nodes;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Runtime;

/// <summary>A challenge's definition: its steps, the task's parameters and its rewards.</summary>
public class ChallengeData : IEquatable<ChallengeData>
{
    private readonly IRepository<AssetMapEntry>? _assetMapRepository;

    public ChallengeData(string id, int stepsCount, JsonNode? taskSpecification, IEnumerable<VirtualItemReference> rewards, IRepository<AssetMapEntry>? assetMapRepository)
    {
        Id = id;
        StepsCount = stepsCount;
        TaskSpecification = taskSpecification;
        Rewards = rewards;
        _assetMapRepository = assetMapRepository;
    }

    public string Id { get; }

    public int StepsCount { get; }

    /// <summary>The task's parameters, from which the challenge's description is built.</summary>
    public JsonNode? TaskSpecification { get; }

    public IEnumerable<VirtualItemReference> Rewards { get; }

    public string? LocalizationKey => Entry.LocalizationKey;

    public string ContentKey => Entry.AddressableKey;

    private AssetMapEntry Entry => (_assetMapRepository
        ?? throw new InvalidOperationException($"Challenge \"{Id}\" was built without an asset-map repository.")).Get(Id);

    public bool Equals(ChallengeData? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as ChallengeData);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id ?? string.Empty);
}
