/*
 * Describes a season as two time spans, one bonus bank and a list of tiers, with the pass levels
 * that tiers refer to. The constructors only store what they receive; the limits sit in the
 * attributes and apply when a validator runs. ValidateObject marks the nested bank, tiers and
 * rewards, whose own limits are declared on their classes.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.LiveOps.Configs;

/// <summary>Configuration of a season: its length, bonus bank and tiers.</summary>
public class LiveOpConfigSeasonDto : LiveOpConfigBaseDto
{
    public LiveOpConfigSeasonDto(string id, TimeSpan duration, TimeSpan upcomingDuration, BonusBankConfigType bonusBankConfig, List<SeasonTierConfig> tiers)
        : base(id)
    {
        Duration = duration;
        UpcomingDuration = upcomingDuration;
        BonusBankConfig = bonusBankConfig;
        Tiers = tiers;
    }

    public TimeSpan Duration { get; }

    public TimeSpan UpcomingDuration { get; }

    [Required]
    [ValidateObject]
    public BonusBankConfigType BonusBankConfig { get; }

    /// <summary>
    /// Required is needed beside MinLength because MinLength accepts null; together they reject
    /// both a missing and an empty tier list.
    /// </summary>
    [Required]
    [ValidateObject]
    [MinLength(1)]
    public List<SeasonTierConfig> Tiers { get; }

    /// <summary>Level of the season pass; a higher one includes the lower ones.</summary>
    public enum SeasonPassType
    {
        /// <summary>
        /// The values rise with the level so that passes can be compared as numbers: Champion (2)
        /// is at least Pro (1), so it covers a Pro tier, while Free (0) does not. Keep that order
        /// when adding a level.
        /// </summary>
        Free = 0,
        Pro = 1,
        Champion = 2,
    }

    /// <summary>The bonus bank of a season.</summary>
    public class BonusBankConfigType
    {
        public BonusBankConfigType(int maxSteps, int tokensPerStep, int freeRewardAmountPerStep, int premiumRewardAmountPerStep, VirtualItemReferenceDto reward)
        {
            MaxSteps = maxSteps;
            TokensPerStep = tokensPerStep;
            FreeRewardAmountPerStep = freeRewardAmountPerStep;
            PremiumRewardAmountPerStep = premiumRewardAmountPerStep;
            Reward = reward;
        }

        /// <summary>
        /// The bank's four numbers share this range, so 1 is the smallest valid value and 0 fails
        /// validation.
        /// </summary>
        [Range(1, int.MaxValue)]
        public int MaxSteps { get; }

        [Range(1, int.MaxValue)]
        public int TokensPerStep { get; }

        [Range(1, int.MaxValue)]
        public int FreeRewardAmountPerStep { get; }

        [Range(1, int.MaxValue)]
        public int PremiumRewardAmountPerStep { get; }

        [Required]
        [ValidateObject]
        public VirtualItemReferenceDto Reward { get; }
    }

    /// <summary>One tier of the season pass.</summary>
    public class SeasonTierConfig
    {
        public SeasonTierConfig(int tierIndex, SeasonPassType seasonPassTypeRequired, int tokensRequired, IReadOnlyList<VirtualItemReferenceDto> rewards)
        {
            TierIndex = tierIndex;
            SeasonPassTypeRequired = seasonPassTypeRequired;
            TokensRequired = tokensRequired;
            Rewards = rewards;
        }

        public int TierIndex { get; }

        public SeasonPassType SeasonPassTypeRequired { get; }

        /// <summary>
        /// Has no range attribute, so a tier that needs 0 tokens passes validation.
        /// </summary>
        public int TokensRequired { get; }

        [Required]
        [ValidateObject]
        [MinLength(1)]
        public IReadOnlyList<VirtualItemReferenceDto> Rewards { get; }
    }
}
