namespace TidecallClient.Data.Meta.LiveOps;

/// <summary>The configuration of a live event: its fishing time, the price of more time and its levels.</summary>
public class LiveOpConfigEvent : LiveOpConfigBase
{
    public LiveOpConfigEvent()
    {
        Levels = new List<EventLevelDefinition>();
    }

    public LiveOpConfigEvent(string id, TimeSpan durationTimeToFish, VirtualItemReference timeToFishReloadPrice, IEnumerable<EventLevelDefinition> levels)
        : base(id)
    {
        DurationTimeToFish = durationTimeToFish;
        TimeToFishReloadPrice = timeToFishReloadPrice;
        Levels = levels.ToList();
    }

    /// <summary>The event's fishing time.</summary>
    public TimeSpan DurationTimeToFish { get; }

    /// <summary>The price of reloading the fishing time.</summary>
    public VirtualItemReference? TimeToFishReloadPrice { get; }

    public List<EventLevelDefinition> Levels { get; }

    /// <summary>One level of an event: the points it requires and its reward.</summary>
    public class EventLevelDefinition
    {
        public EventLevelDefinition(int level, int requiredPoints, VirtualItemReference reward)
        {
            Level = level;
            RequiredPoints = requiredPoints;
            Reward = reward;
        }

        public int Level { get; }

        public int RequiredPoints { get; }

        public VirtualItemReference Reward { get; }
    }
}
