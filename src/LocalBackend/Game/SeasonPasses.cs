using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The player's passes of the season runs: the free one is given at the first start of a run, a bought one
/// raises it, and the tiers and the bonus bank it reaches are claimed here. A paid pass (Pro or Champion) brings
/// its product's perks to every catch of the run and multiplies the coins of the track's tiers by the game data's
/// factor.
/// </summary>
internal static class SeasonPasses
{
    /// <summary>The configuration id of the pass every player holds in a season.</summary>
    public const string FreePassId = "season_pass_basic";

    /// <summary>The season run in progress at that moment, or none between runs.</summary>
    public static LiveOpSeasonDto? RunningSeason(GameDataStore data, DateTimeOffset now) =>
        LiveOpCalendar.At(data.LiveOpSchedules, now).OfType<LiveOpSeasonDto>()
            .FirstOrDefault(season => season.EventState == LiveOpBaseDto.State.InProgress);

    /// <summary>The player's pass of the running season, made free on first need; none between runs.</summary>
    public static InventoryItemSeasonPassSubscriptionDto? EnsureFreePass(GameDataStore data, PlayerState state, DateTimeOffset now)
    {
        if (RunningSeason(data, now) is not { } season)
        {
            return null;
        }
        var held = state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().FirstOrDefault(pass => pass.SeasonEventId == season.Id);
        if (held != null)
        {
            return held;
        }
        var tiers = data.LiveOpConfigs.OfType<LiveOpConfigSeasonDto>().FirstOrDefault(config => config.Id == season.ConfigId)?.Tiers?.Count ?? 0;
        var pass = new InventoryItemSeasonPassSubscriptionDto(Guid.NewGuid(), state.PlayerId, FreePassId, season.Id, 0, new bool[tiers], false);
        state.Inventory.Add(pass);
        return pass;
    }

    /// <summary>Adds won season tokens to the player's pass of the running season; the pass that changed, or none.</summary>
    public static InventoryItemSeasonPassSubscriptionDto? AddTokens(GameDataStore data, PlayerState state, DateTimeOffset now, int tokens)
    {
        if (tokens <= 0 || EnsureFreePass(data, state, now) is not { } pass)
        {
            return null;
        }
        var index = state.Inventory.IndexOf(pass);
        var added = new InventoryItemSeasonPassSubscriptionDto(pass.Id, pass.UserId, pass.ConfigId, pass.SeasonEventId,
            checked(pass.Tokens + tokens), pass.ClaimedRewards, pass.IsBonusBankRewardClaimed);
        state.Inventory[index] = added;
        return added;
    }

    /// <summary>
    /// Raises the player's pass of the running season to <paramref name="pass"/>. Without a running season, or
    /// with a pass as high already, nothing is sold: <see cref="InvalidRequestException"/>.
    /// </summary>
    public static void Raise(GameDataStore data, PlayerState state, DateTimeOffset now, VirtualItemSeasonPassProductDto pass)
    {
        var held = EnsureFreePass(data, state, now) ?? throw new InvalidRequestException();
        if (PassOf(data, held) >= pass.SeasonPassType)
        {
            throw new InvalidRequestException();
        }
        state.Inventory[state.Inventory.IndexOf(held)] = new InventoryItemSeasonPassSubscriptionDto(held.Id, held.UserId, pass.Id, held.SeasonEventId,
            held.Tokens, held.ClaimedRewards, held.IsBonusBankRewardClaimed);
    }

    /// <summary>The perks the player's paid pass of the running season brings to a catch; none with the free pass or none at all.</summary>
    public static IReadOnlyList<PerkBaseDto> CatchPerks(GameDataStore data, PlayerState state, DateTimeOffset now)
    {
        if (RunningSeason(data, now) is not { } season
            || state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().FirstOrDefault(pass => pass.SeasonEventId == season.Id) is not { } held
            || PassOf(data, held) == LiveOpConfigSeasonDto.SeasonPassType.Free)
        {
            return [];
        }
        return data.VirtualItems.OfType<VirtualItemSeasonPassProductDto>().FirstOrDefault(item => item.Id == held.ConfigId)?.Perks ?? [];
    }

    /// <summary>The pass a subscription holds; Free for a configuration the game data does not know.</summary>
    public static LiveOpConfigSeasonDto.SeasonPassType PassOf(GameDataStore data, InventoryItemSeasonPassSubscriptionDto subscription) =>
        data.VirtualItems.OfType<VirtualItemSeasonPassProductDto>().FirstOrDefault(item => item.Id == subscription.ConfigId)?.SeasonPassType
        ?? LiveOpConfigSeasonDto.SeasonPassType.Free;

    /// <summary>
    /// Claims slot <paramref name="slot"/> of the running season (the tier count naming the bonus bank) and
    /// answers the reward it granted. A tier must be reached, open to the pass and not claimed; the bank needs
    /// every tier reached, an amount above 0 and no earlier claim. Anything else is refused with
    /// <see cref="InvalidRequestException"/>.
    /// </summary>
    public static ClaimedRewardDataDto.RewardItemDto ClaimActive(GameDataStore data, PlayerState state, StoreGrants grants, DateTimeOffset now, int slot)
    {
        var season = RunningSeason(data, now) ?? throw new InvalidRequestException();
        var pass = EnsureFreePass(data, state, now)!;
        var track = new Track(data, season, pass);
        if (!track.IsClaimable(slot))
        {
            throw new InvalidRequestException();
        }
        return track.Claim(state, grants, now, slot);
    }

    /// <summary>
    /// Claims, in one go, every reward still open in the latest finished season the player held a pass of, the
    /// bank last. Without such a season, or with nothing left in it, it is refused with
    /// <see cref="InvalidRequestException"/>, so a repeat grants nothing.
    /// </summary>
    public static List<ClaimedRewardDataDto.RewardItemDto> ClaimPrevious(GameDataStore data, PlayerState state, StoreGrants grants, DateTimeOffset now)
    {
        var held = state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().Select(pass => pass.SeasonEventId).ToHashSet();
        var season = LiveOpCalendar.FinishedSeasonsNewestFirst(data.LiveOpSchedules, now).FirstOrDefault(run => held.Contains(run.Id))
            ?? throw new InvalidRequestException();
        var pass = state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().First(subscription => subscription.SeasonEventId == season.Id);
        var track = new Track(data, season, pass);
        var open = Enumerable.Range(0, track.TierCount + 1).Where(track.IsClaimable).ToList();
        if (open.Count == 0)
        {
            throw new InvalidRequestException();
        }
        // Each claim writes the pass anew, so the next one reads the pass as it now stands.
        return open.Select(slot => new Track(data, season, CurrentPass(state, pass.Id)).Claim(state, grants, now, slot)).ToList();
    }

    private static InventoryItemSeasonPassSubscriptionDto CurrentPass(PlayerState state, Guid id) =>
        state.Inventory.OfType<InventoryItemSeasonPassSubscriptionDto>().First(pass => pass.Id == id);

    /// <summary>One pass of one season: which of its slots can be claimed and what claiming one grants.</summary>
    private sealed class Track
    {
        private readonly InventoryItemSeasonPassSubscriptionDto _pass;
        private readonly LiveOpConfigSeasonDto _config;
        private readonly LiveOpConfigSeasonDto.SeasonPassType _passType;

        private readonly GameDataStore _data;

        public Track(GameDataStore data, LiveOpSeasonDto season, InventoryItemSeasonPassSubscriptionDto pass)
        {
            _data = data;
            _pass = pass;
            _config = data.LiveOpConfigs.OfType<LiveOpConfigSeasonDto>().FirstOrDefault(config => config.Id == season.ConfigId)
                ?? throw new InvalidRequestException();
            _passType = PassOf(data, pass);
        }

        public int TierCount => _config.Tiers.Count;

        private int Top => _config.Tiers[^1].TokensRequired;

        public int BankAmount
        {
            get
            {
                var bank = _config.BonusBankConfig;
                if (bank.TokensPerStep <= 0 || _pass.Tokens < Top)
                {
                    return 0;
                }
                var steps = Math.Min((_pass.Tokens - Top) / bank.TokensPerStep, bank.MaxSteps);
                return steps * (_passType == LiveOpConfigSeasonDto.SeasonPassType.Free ? bank.FreeRewardAmountPerStep : bank.PremiumRewardAmountPerStep);
            }
        }

        public bool IsClaimable(int slot)
        {
            if (slot == TierCount)
            {
                return _pass.Tokens >= Top && BankAmount > 0 && !_pass.IsBonusBankRewardClaimed;
            }
            if (slot < 0 || slot > TierCount)
            {
                return false;
            }
            var tier = _config.Tiers[slot];
            return _pass.Tokens >= tier.TokensRequired && _passType >= tier.SeasonPassTypeRequired && !IsTierClaimed(slot);
        }

        /// <summary>Marks the slot claimed, then grants it (a reward of season tokens then adds to the marked pass).</summary>
        public ClaimedRewardDataDto.RewardItemDto Claim(PlayerState state, StoreGrants grants, DateTimeOffset now, int slot)
        {
            var claimed = _pass.ClaimedRewards.Length >= TierCount ? _pass.ClaimedRewards.ToArray() : [.. _pass.ClaimedRewards, .. new bool[TierCount - _pass.ClaimedRewards.Length]];
            var bank = slot == TierCount;
            var reward = bank ? new VirtualItemReferenceDto(BankAmount, _config.BonusBankConfig.Reward.VirtualItemId) : TierReward(slot);
            if (!bank)
            {
                claimed[slot] = true;
            }
            state.Inventory[state.Inventory.FindIndex(item => item.Id == _pass.Id)] = new InventoryItemSeasonPassSubscriptionDto(_pass.Id, _pass.UserId,
                _pass.ConfigId, _pass.SeasonEventId, _pass.Tokens, claimed, _pass.IsBonusBankRewardClaimed || bank);
            return grants.Grant(state, reward, now);
        }

        // A tier's reward; its coins multiplied for a paid pass (the bank has a paid rate of its own).
        private VirtualItemReferenceDto TierReward(int slot)
        {
            var reward = _config.Tiers[slot].Rewards[0];
            return _passType == LiveOpConfigSeasonDto.SeasonPassType.Free || reward.VirtualItemId != _data.Catch.CoinsItemId
                ? reward
                : new VirtualItemReferenceDto(checked((int)Math.Floor(reward.Amount * _data.SeasonPass.PaidTrackCoinsFactor)), reward.VirtualItemId);
        }

        private bool IsTierClaimed(int slot) => slot < _pass.ClaimedRewards.Length && _pass.ClaimedRewards[slot];
    }
}
