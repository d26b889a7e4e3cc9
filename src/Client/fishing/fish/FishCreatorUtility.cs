using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>Builds the 3D fish of a catch from its model, the content item "P_" + the catch's content key.</summary>
public sealed class FishCreatorUtility
{
    /// <summary>Content-key prefix of fish models.</summary>
    public const string FishPrefix = "P_";

    private readonly EngineRuntime _runtime;

    public FishCreatorUtility(EngineRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <summary>
    /// Places the catch's model in the active scene and shapes it for the catch. None without a record, and none
    /// when the model has no <see cref="Fish"/> (the placed model then stays in the scene). Loader failures reach
    /// the caller.
    /// </summary>
    public async Task<Fish?> CreateFishAsync(UserCatchRecord? catchRecord)
    {
        if (catchRecord == null)
        {
            return null;
        }
        var obj = await _runtime.InstantiateAsync(FishPrefix + catchRecord.ContentKey, Vector3.Zero, Quaternion.Identity);
        var fish = obj.GetComponent<Fish>();
        if (fish == null)
        {
            return null;
        }
        fish.Init(catchRecord);
        return fish;
    }
}
