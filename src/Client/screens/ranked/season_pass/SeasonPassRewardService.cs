/*
 * Works out the player's progress through a season's reward tiers and bonus bank, and which
 * rewards can be claimed; it claims nothing itself. The public methods find the season and the
 * player's pass of it in the repositories, then hand both to static helpers that do the
 * arithmetic. Nothing is cached, so a result is a snapshot and has to be asked for again after
 * tokens, claims or the pass change. Tiers are addressed by their position from 0, and the
 * position just past the last tier stands for the bank. The calculations rely on thresholds being
 * sorted in rising order.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Models;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// Tiers unlock at cumulative token thresholds; once the last one is reached, further tokens fill the bonus
/// bank step by step up to its cap. A bank of no tokens per step is no bank: it never fills and is never
/// claimable, and its bar shows full once every tier is reached.
/// </summary>
public sealed class SeasonPassRewardService : ISeasonPassRewardService
{
    private readonly IRepository<InventoryItemSeasonPassSubscription> _subscriptions;
    private readonly IRepository<LiveOpSeason> _seasons;
    private readonly IRepository<VirtualItemBase> _virtualItems;

    public SeasonPassRewardService(
        IRepository<InventoryItemSeasonPassSubscription> subscriptions,
        IRepository<LiveOpSeason> seasons,
        IRepository<VirtualItemBase> virtualItems)
    {
        _subscriptions = subscriptions;
        _seasons = seasons;
        _virtualItems = virtualItems;
    }

    /// <summary>
    /// Takes tier positions only: the bank's position lies outside the tier list and makes the
    /// lookup throw. Without a season in progress the answer is false.
    /// </summary>
    public bool IsRewardAtIndexClaimable(int index)
    {
        var season = GetActiveSeasonPass();
        return season != null && IsRewardAtIndexClaimableForSeason(index, season, GetActiveSubscription(season.Id));
    }

    /// <summary>
    /// Accepts the bank's position as well as a tier's. Null means that no season is in progress or
    /// that the position has no reward configured.
    /// </summary>
    public SeasonPassRewardDetails? GetRewardDetails(int index)
    {
        var season = GetActiveSeasonPass();
        return season == null ? null : GetRewardDetailsForSeason(index, season);
    }

    /// <summary>
    /// Splits at the last threshold: below it a tier is in progress, from it onwards the bank is. A
    /// missing pass counts as 0 tokens, and a season without tiers has a top of 0, so it goes
    /// straight to the bank branch.
    /// </summary>
    public TierData CalculateTierData(LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription)
    {
        var config = SeasonConfig(season);
        var tiers = config.Tiers;
        var tokens = subscription?.Tokens ?? 0;
        var top = tiers.Count == 0 ? 0 : tiers[^1].TokensRequired;
        return tokens < top
            ? CalculateTierDataForTokensBelowMax(season, subscription, tiers, tokens)
            : CalculateTierDataForTokensAboveMax(season, subscription, config, tokens, top);
    }

    /// <summary>
    /// Compares positions only: with 30 tiers, at 0 to 29, the bank is 30, whether or not the
    /// season configures one.
    /// </summary>
    public bool IsBonusBankReward(int index)
    {
        var season = GetActiveSeasonPass();
        return season != null && index == SeasonConfig(season).Tiers.Count;
    }

    /// <summary>
    /// Without an id it looks at the season in progress; with one it also reaches seasons in other
    /// states. Null covers an unknown season, a missing pass and nothing left to claim, so a
    /// returned list has at least one entry.
    /// </summary>
    public List<SeasonPassRewardDetails>? GetAllUnclaimedRewards(string? seasonId = null)
    {
        var season = seasonId == null
            ? GetActiveSeasonPass()
            : _seasons.Get(s => string.Equals(s.Id, seasonId, StringComparison.Ordinal)).SingleOrDefault();
        if (season == null)
        {
            return null;
        }
        var subscription = GetActiveSubscription(season.Id);
        if (subscription == null)
        {
            return null;
        }
        var count = SeasonConfig(season).Tiers.Count;
        // Computed once and passed to each details call, as it depends on the season and pass but
        // not on the position.
        var tierData = CalculateTierData(season, subscription);
        var unclaimed = new List<SeasonPassRewardDetails>();
        for (var index = 0; index < count; index++)
        {
            var details = GetRewardDetailsForSeason(index, season, subscription, tierData);
            if (details is { CanBeClaimed: true, IsClaimed: false })
            {
                unclaimed.Add(details);
            }
        }
        // The bank comes after the tiers in the list, and is considered only once the last tier is
        // reached.
        if (!subscription.IsBonusBankRewardClaimed && tierData.UserCurrentTierIndex >= count)
        {
            var bank = GetRewardDetailsForSeason(count, season, subscription, tierData);
            if (bank is { CanBeClaimed: true, IsClaimed: false })
            {
                unclaimed.Add(bank);
            }
        }
        return unclaimed.Count == 0 ? null : unclaimed;
    }

    /// <summary>
    /// At most one season may be in progress: SingleOrDefault returns null for none but throws for
    /// two.
    /// </summary>
    private LiveOpSeason? GetActiveSeasonPass() =>
        _seasons.Get(s => s.EventState == LiveOpBase.LiveOpState.InProgress).SingleOrDefault();

    /// <summary>
    /// Expects at most one pass per season; a second one makes SingleOrDefault throw.
    /// </summary>
    private InventoryItemSeasonPassSubscription? GetActiveSubscription(string seasonId) =>
        _subscriptions.Get(s => string.Equals(s.SeasonEventId, seasonId, StringComparison.Ordinal)).SingleOrDefault();

    /// <summary>
    /// With a pass: enough tokens, a high enough pass and not claimed yet. Without one: exactly the tiers that
    /// need no tokens, whatever pass they ask for.
    /// </summary>
    private static bool IsRewardAtIndexClaimableForSeason(int index, LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription)
    {
        var tier = SeasonConfig(season).Tiers[index];
        if (subscription == null)
        {
            return tier.TokensRequired == 0;
        }
        // Passes are compared by enum value, so a higher pass also opens the tiers of the lower
        // ones only as long as the values of SeasonPassType rise with the pass.
        return subscription.Tokens >= tier.TokensRequired
            && PassType(subscription) >= tier.SeasonPassTypeRequired
            && !subscription.IsRewardClaimed(index);
    }

    /// <summary>
    /// Searches from the first tier, so the result may lie well behind the player's current tier:
    /// with tiers 0 to 4 reached and only 2 unclaimed, it is 2. The fallback is returned when no
    /// tier is claimable.
    /// </summary>
    private static int CalculateNextClaimableTierIndex(LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription, int fallbackIndex)
    {
        var count = SeasonConfig(season).Tiers.Count;
        for (var index = 0; index < count; index++)
        {
            if (IsRewardAtIndexClaimableForSeason(index, season, subscription))
            {
                return index;
            }
        }
        return fallbackIndex;
    }

    private static int CalculateCurrentBonusBankStepIndex(InventoryItemSeasonPassSubscription? subscription, LiveOpConfigSeason config)
    {
        var bank = config.BonusBankConfig;
        var top = config.Tiers.Count == 0 ? 0 : config.Tiers[^1].TokensRequired;
        // Also keeps the division below from running with a step size of zero.
        if (subscription == null || bank == null || bank.TokensPerStep <= 0 || subscription.Tokens < top)
        {
            return 0;
        }
        // Whole steps only, up to the cap. With a top of 1000, 200 tokens per step and 5 steps at
        // most, 1450 tokens give 450 / 200 = 2, and 3000 tokens give 10, cut to 5.
        return Math.Min((subscription.Tokens - top) / bank.TokensPerStep, bank.MaxSteps);
    }

    /// <summary>
    /// There are two rates: one for Free or no pass, and one shared by the paid passes. The rate
    /// applies to the whole bank, so buying a pass also raises the worth of steps already filled.
    /// </summary>
    private static int CalculateBonusAmountPerStep(InventoryItemSeasonPassSubscription? subscription, LiveOpConfigSeason config)
    {
        var bank = config.BonusBankConfig;
        if (bank == null)
        {
            return 0;
        }
        return subscription != null && PassType(subscription) != SeasonPassType.Free
            ? bank.PremiumRewardAmountPerStep
            : bank.FreeRewardAmountPerStep;
    }

    /// <summary>
    /// A step counts once it is full: 2 steps at 50 each hold 100, however far the third has come.
    /// </summary>
    private static int CalculateCurrentBonusBankAmount(InventoryItemSeasonPassSubscription? subscription, LiveOpConfigSeason config) =>
        subscription == null ? 0 : CalculateCurrentBonusBankStepIndex(subscription, config) * CalculateBonusAmountPerStep(subscription, config);

    /// <summary>
    /// The cap at the player's present rate, so it changes with the pass: 5 steps at 50 make 250.
    /// </summary>
    private static int GetMaxBonusBankReward(InventoryItemSeasonPassSubscription? subscription, LiveOpConfigSeason config)
    {
        var bank = config.BonusBankConfig;
        return bank == null || bank.TokensPerStep <= 0 ? 0 : bank.MaxSteps * CalculateBonusAmountPerStep(subscription, config);
    }

    /// <summary>A tier's first reward, or for the bank a new reference to the bank's item holding the current amount.</summary>
    private VirtualItemReference? GetReward(int index, InventoryItemSeasonPassSubscription? subscription, LiveOpConfigSeason config, bool isBonusBank)
    {
        if (!isBonusBank)
        {
            // Null when the tier lists no rewards; the details are then null too, and the tier is
            // left out of the unclaimed list.
            return config.Tiers[index].Rewards.FirstOrDefault();
        }
        var bankReward = config.BonusBankConfig?.Reward;
        // A new reference is needed because the amount comes from the player's tokens; only the
        // item's id is taken from the configuration.
        return bankReward == null
            ? null
            : new VirtualItemReference(_virtualItems, CalculateCurrentBonusBankAmount(subscription, config), bankReward.Config.Id);
    }

    private SeasonPassRewardDetails? GetRewardDetailsForSeason(int index, LiveOpSeason season)
    {
        var subscription = GetActiveSubscription(season.Id);
        return GetRewardDetailsForSeason(index, season, subscription, CalculateTierData(season, subscription));
    }

    /// <summary>
    /// The single place where details are put together. The pass and tier data have to belong to
    /// the given season, as nothing here checks that they match.
    /// </summary>
    private SeasonPassRewardDetails? GetRewardDetailsForSeason(
        int index, LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription, TierData tierData)
    {
        var config = SeasonConfig(season);
        var count = config.Tiers.Count;
        var isBonusBank = index == count;
        var reward = GetReward(index, subscription, config, isBonusBank);
        if (reward == null)
        {
            return null;
        }
        var item = reward.Config;
        var tokensPerStep = config.BonusBankConfig?.TokensPerStep ?? 0;
        // Many neighbouring arguments share a type, so a swapped pair would still compile; keep to
        // the constructor's order. The bank differs from a tier in asking for no paid pass and in
        // giving the tokens of one step instead of a cumulative threshold.
        return new SeasonPassRewardDetails(
            CanBeClaimed(index, season, subscription, tierData, isBonusBank),
            isBonusBank ? subscription?.IsBonusBankRewardClaimed ?? false : subscription?.IsRewardClaimed(index) ?? false,
            isBonusBank ? SeasonPassType.Free : config.Tiers[index].SeasonPassTypeRequired,
            subscription == null ? SeasonPassType.Free : PassType(subscription),
            index,
            tierData.UserCurrentTierIndex,
            isBonusBank ? tokensPerStep : config.Tiers[index].TokensRequired,
            subscription?.Tokens ?? 0,
            index + 1,
            CalculateRewardAmount(reward, subscription, config, isBonusBank),
            item.ContentKey,
            item.LocalizationKey ?? string.Empty,
            GetMaxBonusBankReward(subscription, config),
            isBonusBank,
            item.GetType(),
            reward,
            tokensPerStep,
            CalculateBonusAmountPerStep(subscription, config));
    }

    /// <summary>
    /// A tier by the tier rule; the bank once every tier is reached, while it holds something and is not
    /// claimed yet.
    /// </summary>
    private static bool CanBeClaimed(
        int index, LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription, TierData tierData, bool isBonusBank)
    {
        if (!isBonusBank)
        {
            return IsRewardAtIndexClaimableForSeason(index, season, subscription);
        }
        var config = SeasonConfig(season);
        // The amount must be above 0, so reaching the last tier is not enough: with a top of 1000
        // and steps of 200, the bank opens at 1200 tokens. It can then be claimed before it is
        // full.
        return tierData.UserCurrentTierIndex >= config.Tiers.Count
            && CalculateCurrentBonusBankAmount(subscription, config) > 0
            && subscription is { IsBonusBankRewardClaimed: false };
    }

    private static int CalculateRewardAmount(
        VirtualItemReference reward, InventoryItemSeasonPassSubscription? subscription, LiveOpConfigSeason config, bool isBonusBank) =>
        isBonusBank ? CalculateCurrentBonusBankAmount(subscription, config) : reward.Amount;

    /// <summary>
    /// Before the first threshold the first tier is in progress; otherwise the tier after the last threshold
    /// passed, and standing exactly on a threshold starts the next tier with nothing in it.
    /// </summary>
    private static TierData CalculateTierDataForTokensBelowMax(
        LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription, IReadOnlyList<LiveOpConfigSeason.SeasonTierConfig> tiers, int tokens)
    {
        int tier, inTier, span;
        // Short of the first threshold there is no earlier one to subtract: with a first threshold
        // of 50, 20 tokens show as 20 of 50 in tier 0.
        if (tokens < tiers[0].TokensRequired)
        {
            tier = 0;
            inTier = tokens;
            span = tiers[0].TokensRequired;
        }
        else
        {
            var first = 0;
            // Finds the first threshold not below the token count. It stops inside the list
            // because the caller sends only counts below the last threshold.
            while (tiers[first].TokensRequired < tokens)
            {
                first++;
            }
            // At least 1, so that a previous tier exists to measure from; this matters when the
            // tokens equal the first threshold, for example 0 tokens with a first threshold of 0.
            tier = Math.Max(first, 1);
            inTier = tokens - tiers[tier - 1].TokensRequired;
            span = tiers[tier].TokensRequired - tiers[tier - 1].TokensRequired;
            // With thresholds 0, 100 and 250, 130 tokens give tier 2 with 30 of 150. Exactly 100
            // first gives tier 1 with 100 of 100, which is turned here into tier 2 with 0 of 150.
            if (inTier == span)
            {
                tier = Math.Clamp(tier + 1, 0, tiers.Count - 1);
                span = tiers[tier].TokensRequired - tiers[tier - 1].TokensRequired;
                inTier = 0;
            }
        }
        return new TierData(tiers.Count, tier, inTier, span, CalculateNextClaimableTierIndex(season, subscription, tier));
    }

    /// <summary>
    /// Every tier reached: the bank step in progress and the tokens inside it, a full step once the bank is
    /// at its cap (or when there is no bank).
    /// </summary>
    private static TierData CalculateTierDataForTokensAboveMax(
        LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription, LiveOpConfigSeason config, int tokens, int top)
    {
        var count = config.Tiers.Count;
        // A missing bank or a negative step size becomes 0, which the next steps treat as a full
        // bank.
        var tokensPerStep = Math.Max(config.BonusBankConfig?.TokensPerStep ?? 0, 0);
        var step = CalculateCurrentBonusBankStepIndex(subscription, config);
        // The zero check comes first and also protects the remainder below from dividing by zero.
        // Amounts are compared rather than steps, so a bank whose rate is 0 counts as full from
        // the start.
        var isFull = tokensPerStep == 0
            || CalculateCurrentBonusBankAmount(subscription, config) >= GetMaxBonusBankReward(subscription, config);
        // With a top of 1000, steps of 200 and a cap of 5, 1450 tokens leave 50 of 200 in the
        // step, while 2000 or more show 200 of 200 instead of dropping back to 0.
        var inStep = isFull ? tokensPerStep : (tokens - top) % tokensPerStep;
        // The current index runs on past the tiers by the filled bank steps, which is why other
        // methods test it with "at least the tier count" and not for equality.
        return new TierData(count, count + step, inStep, tokensPerStep, CalculateNextClaimableTierIndex(season, subscription, count));
    }

    /// <summary>
    /// A pass without configuration is treated as Free.
    /// </summary>
    private static SeasonPassType PassType(InventoryItemSeasonPassSubscription subscription) =>
        subscription.Config?.SeasonPassType ?? SeasonPassType.Free;

    /// <summary>
    /// The way the methods here reach the configuration, so a season without one fails with its id
    /// in the message instead of a null reference further on.
    /// </summary>
    private static LiveOpConfigSeason SeasonConfig(LiveOpSeason season) =>
        season.Config ?? throw new InvalidOperationException($"Season \"{season.Id}\" has no season configuration.");
}
