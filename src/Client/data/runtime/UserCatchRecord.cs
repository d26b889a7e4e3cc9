using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime;

/// <summary>One caught fish as the backend reports it; never changed after construction.</summary>
public class UserCatchRecord : UserData
{
    private readonly IRepository<VirtualItemFish>? _fishRepository;

    public UserCatchRecord()
    {
    }

    public UserCatchRecord(string id, string? userId, string caughtFishConfigId, IEnumerable<VirtualItemReference>? catchRewards,
        float weight, float length, int level, int points, bool newRecord, float morphingFishValue, string contentKey,
        IRepository<VirtualItemFish>? fishRepository = null)
    {
        Id = id;
        UserId = userId;
        CaughtFishConfigId = caughtFishConfigId;
        CatchRewards = catchRewards?.ToList();
        Weight = weight;
        Length = length;
        Level = level;
        Points = points;
        NewRecord = newRecord;
        MorphingFishValue = morphingFishValue;
        ContentKey = contentKey;
        _fishRepository = fishRepository;
    }

    /// <summary>Id of the fish's configuration record.</summary>
    public string? CaughtFishConfigId { get; private set; }

    public List<VirtualItemReference>? CatchRewards { get; private set; }

    public float Weight { get; private set; }

    public float Length { get; private set; }

    public int Level { get; private set; }

    public int Points { get; private set; }

    /// <summary>The catch is a new personal record for this fish.</summary>
    public bool NewRecord { get; private set; }

    /// <summary>Shape value handed with <see cref="Length"/> to the scaling of the fish model.</summary>
    public float MorphingFishValue { get; private set; }

    /// <summary>Content key of the caught fish's model.</summary>
    public string? ContentKey { get; private set; }

    /// <summary>The caught fish's configuration; an id the fish repository lacks fails with its not-found error.</summary>
    public VirtualItemFish CaughtFish => (_fishRepository
        ?? throw new InvalidOperationException($"Catch \"{Id}\" was built without a fish repository.")).Get(CaughtFishConfigId!);

    public override object Clone() => this;
}
