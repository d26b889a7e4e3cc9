using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime;

/// <summary>One caught fish as the backend reports it. Never changed after construction.</summary>
public class UserCatchRecord : UserData
{
    private readonly IRepository<VirtualItemFish>? _fishRepository;

    public UserCatchRecord()
    {
        CaughtFishConfigId = string.Empty;
        CatchRewards = new List<VirtualItemReference>();
        ContentKey = string.Empty;
    }

    public UserCatchRecord(
        string id,
        string userId,
        string caughtFishConfigId,
        IEnumerable<VirtualItemReference>? catchRewards,
        float weight,
        float length,
        int level,
        int points,
        bool newRecord,
        float morphingFishValue,
        string contentKey,
        IRepository<VirtualItemFish> fishRepository)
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

    /// <summary>The id of the fish's configuration.</summary>
    public string CaughtFishConfigId { get; }

    /// <summary>The rewards of this catch; none when the backend sent none.</summary>
    public List<VirtualItemReference>? CatchRewards { get; }

    public float Weight { get; }

    public float Length { get; }

    public int Level { get; }

    public int Points { get; }

    /// <summary>Whether the catch is a new personal record for this fish.</summary>
    public bool NewRecord { get; }

    /// <summary>The shape value that scales the fish model together with <see cref="Length"/>.</summary>
    public float MorphingFishValue { get; }

    /// <summary>The content key of the caught fish's model.</summary>
    public string ContentKey { get; }

    /// <summary>The caught fish's configuration; an id the fish repository lacks fails with its not-found error.</summary>
    public VirtualItemFish CaughtFish => (_fishRepository
        ?? throw new InvalidOperationException($"Catch \"{Id}\" was built without a fish repository.")).Get(CaughtFishConfigId);

    public override object Clone() => this;
}
