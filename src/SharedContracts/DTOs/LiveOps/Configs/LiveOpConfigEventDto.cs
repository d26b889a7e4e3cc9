using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.LiveOps.Configs;

/// <summary>Configuration of a live event: its fishing time and levels.</summary>
public class LiveOpConfigEventDto : LiveOpConfigBaseDto
{
    public LiveOpConfigEventDto(string id, TimeSpan durationTimeToFish, VirtualItemReferenceDto timeToFishReloadPrice, List<EventLevelDefinition> levels,
        List<string>? locations = null)
        : base(id)
    {
        DurationTimeToFish = durationTimeToFish;
        TimeToFishReloadPrice = timeToFishReloadPrice;
        Levels = levels;
        Locations = locations;
    }

    public TimeSpan DurationTimeToFish { get; }

    [Required]
    [ValidateObject]
    public VirtualItemReferenceDto TimeToFishReloadPrice { get; }

    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<EventLevelDefinition> Levels { get; }

    /// <summary>The locations a player is placed at when the event starts for them, in order of preference; may be absent.</summary>
    public List<string>? Locations { get; }

    /// <summary>One level of the event and its reward.</summary>
    public class EventLevelDefinition
    {
        public EventLevelDefinition(int level, int requiredPoints, VirtualItemReferenceDto reward)
        {
            Level = level;
            RequiredPoints = requiredPoints;
            Reward = reward;
        }

        [Range(1, int.MaxValue)]
        public int Level { get; }

        [Range(1, int.MaxValue)]
        public int RequiredPoints { get; }

        [Required]
        [ValidateObject]
        public VirtualItemReferenceDto Reward { get; }
    }
}
