using TidecallClient.Data.Common;

namespace TidecallClient.Data.Meta.LiveOps;

/// <summary>The configuration of a season: its durations, bonus bank and pass tiers.</summary>
public class LiveOpConfigSeason : LiveOpConfigBase
{
    public LiveOpConfigSeason()
    {
        Tiers = new List<SeasonTierConfig>();
    }

    public LiveOpConfigSeason(string id, TimeSpan duration, TimeSpan upcomingDuration, BonusBankConfigType bonusBankConfig, IEnumerable<SeasonTierConfig> tiers)
        : base(id)
    {
        Duration = duration;
        UpcomingDuration = upcomingDuration;
        BonusBankConfig = bonusBankConfig;
        Tiers = tiers.ToList();
    }

    public TimeSpan Duration { get; }

    public TimeSpan UpcomingDuration { get; }

    public BonusBankConfigType? BonusBankConfig { get; }

    /// <summary>The pass tiers in the order given.</summary>
    public IReadOnlyList<SeasonTierConfig> Tiers { get; }

    /// <summary>The season's bonus bank: its steps, the tokens per step and what each step gives.</summary>
    public class BonusBankConfigType
    {
        public BonusBankConfigType(int maxSteps, int tokensPerStep, int freeRewardAmountPerStep, int premiumRewardAmountPerStep, VirtualItemReference reward)
        {
            MaxSteps = maxSteps;
            TokensPerStep = tokensPerStep;
            FreeRewardAmountPerStep = freeRewardAmountPerStep;
            PremiumRewardAmountPerStep = premiumRewardAmountPerStep;
            Reward = reward;
        }

        public int MaxSteps { get; }

        public int TokensPerStep { get; }

        public int FreeRewardAmountPerStep { get; }

        public int PremiumRewardAmountPerStep { get; }

        public VirtualItemReference Reward { get; }
    }

    /// <summary>One tier of the pass: the pass and tokens it requires and its rewards.</summary>
    public class SeasonTierConfig
    {
        public SeasonTierConfig(int tierIndex, SeasonPassType seasonPassTypeRequired, int tokensRequired, IEnumerable<VirtualItemReference> rewards)
        {
            TierIndex = tierIndex;
            SeasonPassTypeRequired = seasonPassTypeRequired;
            TokensRequired = tokensRequired;
            Rewards = rewards.ToList();
        }

        public int TierIndex { get; }

        /// <summary>The lowest pass that can claim the tier.</summary>
        public SeasonPassType SeasonPassTypeRequired { get; }

        public int TokensRequired { get; }

        public IReadOnlyCollection<VirtualItemReference> Rewards { get; }
    }
}
