using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.Meta;

/// <summary>Tour rewards, cast cost and bucket size.</summary>
public class TourModeConfigDto
{
    public TourModeConfigDto(List<TourModeConfigDto.Reward> rewards, int castEnergyCost, int bucketSize)
    {
        Rewards = rewards;
        CastEnergyCost = castEnergyCost;
        BucketSize = bucketSize;
    }

    /// <summary>Rewards by final position.</summary>
    [Required]
    [ValidateObject]
    public List<TourModeConfigDto.Reward> Rewards { get; }

    /// <summary>Energy a tour cast costs.</summary>
    [Range(1, int.MaxValue)]
    public int CastEnergyCost { get; }

    /// <summary>Competitors per bucket.</summary>
    [Range(1, int.MaxValue)]
    public int BucketSize { get; }

    /// <summary>The rewards of a range of final positions.</summary>
    public class Reward
    {
        public Reward(MinMaxDto segment, List<VirtualItemReferenceDto> items)
        {
            Segment = segment;
            Items = items;
        }

        /// <summary>The range of positions it covers.</summary>
        [Required]
        [ValidateObject]
        public MinMaxDto Segment { get; }

        /// <summary>Rewards.</summary>
        [Required]
        [ValidateObject]
        public List<VirtualItemReferenceDto> Items { get; }
    }

    /// <summary>The locations of a tour segment.</summary>
    public class Segment
    {
        public Segment(List<string>? locations)
        {
            Locations = locations;
        }

        [MinLength(1)]
        public List<string>? Locations { get; }
    }
}
