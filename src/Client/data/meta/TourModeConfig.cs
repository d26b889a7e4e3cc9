using Kavel.Repository.Client;
using TidecallClient.Data.Meta.Nested;

namespace TidecallClient.Data.Meta;

/// <summary>The settings of the tour mode: rewards by finishing place, cast cost and leaderboard size.</summary>
public class TourModeConfig : Item, IMemoryItem
{
    public TourModeConfig()
        : this(new List<Reward>(), 0, 0)
    {
    }

    public TourModeConfig(IEnumerable<Reward> rewards, int castEnergyCost, int bucketSize)
    {
        Rewards = rewards;
        CastEnergyCost = castEnergyCost;
        BucketSize = bucketSize;
    }

    public IEnumerable<Reward> Rewards { get; }

    /// <summary>Energy per cast in a tour.</summary>
    public int CastEnergyCost { get; }

    /// <summary>The number of places in one tour leaderboard.</summary>
    public int BucketSize { get; }

    public override object Clone() => this;

    /// <summary>The reward of a range of finishing places.</summary>
    public class Reward
    {
        public Reward(MinMax segment, IEnumerable<VirtualItemReference> items)
        {
            Segment = segment;
            Items = items;
        }

        public MinMax Segment { get; }

        public IEnumerable<VirtualItemReference> Items { get; }
    }
}
