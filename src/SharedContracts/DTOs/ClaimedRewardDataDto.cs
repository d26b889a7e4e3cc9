using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>What a claim granted.</summary>
public class ClaimedRewardDataDto
{
    public ClaimedRewardDataDto(List<ClaimedRewardDataDto.RewardItemDto> items)
    {
        Items = items;
    }

    /// <summary>The granted items.</summary>
    [Required]
    [ValidateObject]
    public List<ClaimedRewardDataDto.RewardItemDto> Items { get; }

    /// <summary>One granted item, with the items nested under it.</summary>
    public class RewardItemDto
    {
        public RewardItemDto(
            string virtualItemDefinitionId,
            int amount,
            List<ClaimedRewardDataDto.RewardItemDto>? subItems)
        {
            VirtualItemDefinitionId = virtualItemDefinitionId;
            Amount = amount;
            SubItems = subItems;
        }

        /// <summary>Virtual-item configuration id.</summary>
        [Required]
        [ValidateObject]
        public string VirtualItemDefinitionId { get; }

        /// <summary>Amount granted.</summary>
        [Range(1, int.MaxValue)]
        public int Amount { get; }

        /// <summary>Rewards nested under this one; may be null.</summary>
        [ValidateObject]
        public List<ClaimedRewardDataDto.RewardItemDto>? SubItems { get; }
    }
}
