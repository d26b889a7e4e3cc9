using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// How a player's state grows: the state of a new player, energy spent and refilled, and what landing a
/// decided catch grants (coins, cards, experience and player levels with their rewards, licence points and
/// levels, the catch record, location progress and statistics).
/// </summary>
public sealed class PlayerProgression
{
    private readonly GameDataStore _data;
    private readonly VirtualItemEnergyDto _energy;

    public PlayerProgression(GameDataStore data)
    {
        _data = data;
        _energy = data.VirtualItems.OfType<VirtualItemEnergyDto>().First(item => item.Id == data.Catch.EnergyItemId);
    }

    /// <summary>A player who has never played: starting currencies and power-ups, full energy, the first licences.</summary>
    public PlayerState NewPlayer(Guid playerId, DateTimeOffset now)
    {
        var state = new PlayerState
        {
            PlayerId = playerId,
            DisplayName = "Angler " + playerId.ToString("N")[..6].ToUpperInvariant(),
            ProgressId = Guid.NewGuid(),
            StatsId = Guid.NewGuid(),
        };
        foreach (var item in _data.Catch.StartingItems)
        {
            AddCurrency(state, item.VirtualItemId, item.Amount);
        }
        foreach (var item in _data.Catch.StartingPowerUps)
        {
            state.Inventory.Add(new InventoryItemPowerUpDto(Guid.NewGuid(), playerId, item.VirtualItemId, item.Amount));
        }
        state.Inventory.Add(new InventoryItemEnergyDto(Guid.NewGuid(), playerId, _energy.Id, _energy.MaxEnergy, now));
        GrantOpenedLicences(state);
        return state;
    }

    /// <summary>The experience the player's current level needs to be left.</summary>
    public int ExperienceToNextLevel(int level) =>
        _data.PlayerLevels.FirstOrDefault(row => row.Level == level)?.ExperienceToNextLevel ?? _data.PlayerLevels[^1].ExperienceToNextLevel;

    /// <summary>
    /// The energy item with the refill since its recharge start counted in: one refill amount per whole refill
    /// time, up to the cap; the recharge start moves on by the refills counted.
    /// </summary>
    public InventoryItemEnergyDto Refilled(InventoryItemEnergyDto energy, DateTimeOffset now)
    {
        if (energy.Amount >= _energy.MaxEnergy || _energy.EnergyRefillTime <= TimeSpan.Zero || now <= energy.RechargeStartTime)
        {
            return energy;
        }
        var refills = (now - energy.RechargeStartTime).Ticks / _energy.EnergyRefillTime.Ticks;
        if (refills == 0)
        {
            return energy;
        }
        var amount = Math.Min(_energy.MaxEnergy, energy.Amount + refills * _energy.EnergyRefillAmount);
        var start = amount >= _energy.MaxEnergy ? now : energy.RechargeStartTime + TimeSpan.FromTicks(refills * _energy.EnergyRefillTime.Ticks);
        return new InventoryItemEnergyDto(energy.Id, energy.UserId, energy.ConfigId, amount, start);
    }

    /// <summary>Brings the player's energy up to date; the refilled item, or null when the player has none.</summary>
    public InventoryItemEnergyDto? RefillEnergy(PlayerState state, DateTimeOffset now)
    {
        var index = state.Inventory.FindIndex(item => item is InventoryItemEnergyDto && item.ConfigId == _energy.Id);
        if (index < 0)
        {
            return null;
        }
        var refilled = Refilled((InventoryItemEnergyDto)state.Inventory[index], now);
        state.Inventory[index] = refilled;
        return refilled;
    }

    /// <summary>
    /// Spends the energy of one cast and returns the changed item (none when the cast is free). Only a tour
    /// cast costs energy, the tour mode's cast cost; casual and ranked casts are free, and an event's casts draw on
    /// the event's fishing time instead (see <see cref="LiveEvents"/>). Too little energy is an <see cref="InsufficientFundsException"/>,
    /// and nothing is spent.
    /// </summary>
    public InventoryItemEnergyDto? SpendCastEnergy(PlayerState state, GameMode gameMode, DateTimeOffset now)
    {
        var cost = gameMode == GameMode.Tour ? _data.TourMode.CastEnergyCost : 0;
        return cost == 0 ? null : SpendEnergy(state, cost, now);
    }

    /// <summary>The player's energy after its refills up to <paramref name="now"/>; none when the player has no energy item.</summary>
    public long EnergyOwned(PlayerState state, DateTimeOffset now) => RefillEnergy(state, now)?.Amount ?? 0;

    /// <summary>
    /// Spends <paramref name="cost"/> energy and returns the changed item. Too little energy is an
    /// <see cref="InsufficientFundsException"/>, and nothing is spent.
    /// </summary>
    public InventoryItemEnergyDto SpendEnergy(PlayerState state, int cost, DateTimeOffset now)
    {
        var energy = RefillEnergy(state, now);
        if (energy == null || energy.Amount < cost)
        {
            throw new InsufficientFundsException();
        }
        // A full bar starts refilling from the moment it is first drawn on.
        var start = energy.Amount >= _energy.MaxEnergy ? now : energy.RechargeStartTime;
        var spent = new InventoryItemEnergyDto(energy.Id, energy.UserId, energy.ConfigId, energy.Amount - cost, start);
        state.Inventory[state.Inventory.IndexOf(energy)] = spent;
        return spent;
    }

    /// <summary>
    /// Grants what landing <paramref name="decided"/> brings and returns the granted items, with the licence
    /// item after the catch when its points changed.
    /// </summary>
    public (List<ClaimedRewardDataDto.RewardItemDto> Granted, InventoryItemLicenseDto? Licence) Land(PlayerState state, DecidedCatch decided, DateTimeOffset now)
    {
        var boosted = decided.Catch.BoostedCatchDto;
        var granted = new List<ClaimedRewardDataDto.RewardItemDto>();
        foreach (var reward in decided.Catch.RewardDtos)
        {
            Grant(state, reward.VirtualItemId, reward.Amount, now);
            granted.Add(new ClaimedRewardDataDto.RewardItemDto(reward.VirtualItemId, reward.Amount, null));
        }
        var coins = decided.Catch.RewardDtos.Where(reward => reward.VirtualItemId == _data.Catch.CoinsItemId).Sum(reward => reward.Amount);

        state.SuccessfulCatchCount++;
        state.TotalFishCaught++;
        state.TotalCoinsEarned += coins;
        state.PowerUpsUsed += decided.Catch.AppliedPerkDtos.Count > 0 ? 1 : 0;
        AddExperience(state, decided.Experience, now);
        var licence = AddLicencePoints(state, decided.RegionId, decided.LicencePoints);

        var best = state.CatchRecords.FindIndex(record => record.CaughtFishConfigId == boosted.CaughtFishConfigId);
        if (best < 0 || boosted.Points > state.CatchRecords[best].Points)
        {
            if (best >= 0)
            {
                state.CatchRecords.RemoveAt(best);
            }
            state.CatchRecords.Add(boosted);
        }
        if (boosted.Level >= _data.FishUpgradeLevels.Max(level => level.Level))
        {
            state.MaxStarFishCaught++;
        }
        var bestEver = state.CatchRecords.MaxBy(record => record.Points);
        if (bestEver?.Id != state.BestCatchRecordId)
        {
            state.BestCatchTime = now.UtcDateTime;
        }
        state.BestCatchRecordId = bestEver?.Id;
        if (!state.LocationProgresses.Any(progress => progress.LocationId == decided.LocationId))
        {
            state.LocationProgresses.Add(new UserLocationProgressDto(Guid.NewGuid(), state.PlayerId, decided.LocationId, false, false));
        }
        return (granted, licence);
    }

    /// <summary>
    /// Raises the player's fish <paramref name="fishItemId"/> by one level for the next level's cards and coins,
    /// and grants that level's experience. A fish the player does not hold, or one at its highest level, is an
    /// <see cref="InvalidRequestException"/>; too few cards or coins an <see cref="InsufficientFundsException"/>.
    /// Nothing is taken unless everything succeeds. Returns the rewards of the player levels reached.
    /// </summary>
    public List<ClaimedRewardDataDto.RewardItemDto> UpgradeFish(PlayerState state, Guid fishItemId, DateTimeOffset now)
    {
        var index = state.Inventory.FindIndex(item => item is InventoryItemFishDto && item.Id == fishItemId);
        var fish = index < 0 ? null : (InventoryItemFishDto)state.Inventory[index];
        var config = fish == null ? null : _data.VirtualItems.OfType<VirtualItemFishDto>().FirstOrDefault(item => item.Id == fish.ConfigId);
        var maxLevel = _data.FishUpgradeLevels.Count == 0 ? 0 : _data.FishUpgradeLevels.Max(row => row.Level);
        var next = fish == null ? null : _data.FishUpgradeLevels.FirstOrDefault(row => row.Level == fish.Level + 1);
        if (fish == null || config == null || fish.Level >= maxLevel || next == null)
        {
            throw new InvalidRequestException();
        }
        var cost = config.Rarity switch
        {
            FishRarity.Common => next.Common,
            FishRarity.Rare => next.Rare,
            FishRarity.Epic => next.Epic,
            _ => next.Legendary,
        };
        var cardsId = FishCards.IdOf(fish.ConfigId);
        var cardsIndex = state.Inventory.FindIndex(item => item is InventoryItemFishCurrencyDto && item.ConfigId == cardsId);
        var cards = cardsIndex < 0 ? null : (InventoryItemFishCurrencyDto)state.Inventory[cardsIndex];
        var coins = state.Inventory.OfType<InventoryItemCurrencyDto>().FirstOrDefault(item => item.GetType() == typeof(InventoryItemCurrencyDto)
            && item.ConfigId == _data.Catch.CoinsItemId);
        if ((cards?.Amount ?? 0) < cost.Cards || (coins?.Amount ?? 0) < cost.Coins)
        {
            throw new InsufficientFundsException();
        }
        if (cost.Coins > 0)
        {
            Wallet.Charge(state, _data.Catch.CoinsItemId, cost.Coins);
        }
        if (cards != null)
        {
            state.Inventory[cardsIndex] = new InventoryItemFishCurrencyDto(cards.Id, cards.UserId, cards.ConfigId, cards.Amount - cost.Cards);
        }
        state.Inventory[index] = new InventoryItemFishDto(fish.Id, fish.UserId, fish.ConfigId, fish.Level + 1);
        return AddExperience(state, cost.Xp, now);
    }

    private List<ClaimedRewardDataDto.RewardItemDto> AddExperience(PlayerState state, int experience, DateTimeOffset now)
    {
        var levelRewards = new List<ClaimedRewardDataDto.RewardItemDto>();
        state.Experience += experience;
        state.TotalExperience += experience;
        var maxLevel = _data.PlayerLevels[^1].Level;
        while (state.Level < maxLevel && state.Experience >= ExperienceToNextLevel(state.Level))
        {
            state.Experience -= ExperienceToNextLevel(state.Level);
            state.Level++;
            foreach (var reward in _data.PlayerLevels.First(row => row.Level == state.Level).Rewards ?? [])
            {
                Grant(state, reward.VirtualItemId, reward.Amount, now);
                levelRewards.Add(new ClaimedRewardDataDto.RewardItemDto(reward.VirtualItemId, reward.Amount, null));
            }
            GrantOpenedLicences(state);
        }
        if (state.Level >= maxLevel)
        {
            state.Experience = Math.Min(state.Experience, ExperienceToNextLevel(maxLevel) - 1);
        }
        return levelRewards;
    }

    private InventoryItemLicenseDto? AddLicencePoints(PlayerState state, string regionId, int points)
    {
        var config = _data.VirtualItems.OfType<VirtualItemLicenseDto>().FirstOrDefault(item => item.RegionId == regionId);
        var index = config == null ? -1 : state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == config.Id);
        if (index < 0 || points <= 0)
        {
            return null;
        }
        var licence = (InventoryItemLicenseDto)state.Inventory[index];
        var total = licence.Points + points;
        // An upgrade entry holds the points that fill its level's bar: reaching them opens the next level, up to the last entry's.
        int passed = config!.Upgrades.Where(upgrade => upgrade.Points <= total).Select(upgrade => upgrade.Level).DefaultIfEmpty(0).Max();
        int maxLevel = config.Upgrades.Select(upgrade => upgrade.Level).DefaultIfEmpty(1).Max();
        var level = Math.Max(licence.Level, Math.Min(passed + 1, maxLevel));
        var changed = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, level, total, licence.LicenseType, licence.PerkSlots);
        state.Inventory[index] = changed;
        return changed;
    }

    /// <summary>A licence, level 1 and basic, for every region the player's level opens and who holds none yet.</summary>
    private void GrantOpenedLicences(PlayerState state)
    {
        foreach (var region in _data.Regions.Where(region => region.UnlocksAtPlayerLevel <= state.Level))
        {
            var config = _data.VirtualItems.OfType<VirtualItemLicenseDto>().FirstOrDefault(item => item.RegionId == region.Id);
            if (config != null && !state.Inventory.Any(item => item is InventoryItemLicenseDto && item.ConfigId == config.Id))
            {
                state.Inventory.Add(new InventoryItemLicenseDto(Guid.NewGuid(), state.PlayerId, config.Id, 1, 0, LicenseType.Basic,
                    config.PerkSlots.Select(slot => new InventoryItemLicenseDto.PerkSlot(slot.SlotIndex, [])).ToList()));
            }
        }
    }

    /// <summary>
    /// Adds an amount of a virtual item: currencies and power-ups to their balance, energy beyond its cap, a
    /// fish to the collection, cards of a fish to its cards (and the fish itself the first time), season tokens
    /// to the pass of the running season. Items that open into others (packs,
    /// bundles, passes) are opened where they are bought, not here, and are left out.
    /// </summary>
    internal void Grant(PlayerState state, string itemId, int amount, DateTimeOffset now)
    {
        var config = _data.VirtualItems.FirstOrDefault(item => item.Id == itemId);
        switch (config)
        {
            case VirtualItemFishDto fish:
                AddFish(state, fish.Id);
                break;
            case VirtualItemFishCurrencyDto:
                // Cards of a fish the player has never held bring the fish into the collection.
                AddFish(state, FishCards.FishOf(itemId));
                var cards = state.Inventory.FindIndex(item => item is InventoryItemFishCurrencyDto && item.ConfigId == itemId);
                if (cards < 0)
                {
                    state.Inventory.Add(new InventoryItemFishCurrencyDto(Guid.NewGuid(), state.PlayerId, itemId, amount));
                }
                else
                {
                    var held = (InventoryItemFishCurrencyDto)state.Inventory[cards];
                    state.Inventory[cards] = new InventoryItemFishCurrencyDto(held.Id, held.UserId, held.ConfigId, held.Amount + amount);
                }
                break;
            case VirtualItemEnergyDto:
                var energy = RefillEnergy(state, now);
                if (energy != null)
                {
                    // Energy never goes above its cap: the bar that shows it knows no more than full.
                    state.Inventory[state.Inventory.IndexOf(energy)] = new InventoryItemEnergyDto(energy.Id, energy.UserId, energy.ConfigId,
                        Math.Max(energy.Amount, Math.Min(_energy.MaxEnergy, energy.Amount + amount)), energy.RechargeStartTime);
                }
                break;
            case VirtualItemPowerUpDto:
                var powerUp = state.Inventory.FindIndex(item => item is InventoryItemPowerUpDto && item.ConfigId == itemId);
                if (powerUp < 0)
                {
                    state.Inventory.Add(new InventoryItemPowerUpDto(Guid.NewGuid(), state.PlayerId, itemId, amount));
                }
                else
                {
                    var held = (InventoryItemPowerUpDto)state.Inventory[powerUp];
                    state.Inventory[powerUp] = new InventoryItemPowerUpDto(held.Id, held.UserId, held.ConfigId, held.Amount + amount);
                }
                break;
            case VirtualItemCurrencyDto:
                AddCurrency(state, itemId, amount);
                break;
            case VirtualItemSeasonPassTokenDto:
                // Season tokens count on the pass of the running season; between seasons they are lost.
                SeasonPasses.AddTokens(_data, state, now, amount);
                break;
        }
    }

    private void AddFish(PlayerState state, string fishId)
    {
        if (_data.VirtualItems.Any(item => item is VirtualItemFishDto && item.Id == fishId) &&
            !state.Inventory.Any(item => item is InventoryItemFishDto && item.ConfigId == fishId))
        {
            state.Inventory.Add(new InventoryItemFishDto(Guid.NewGuid(), state.PlayerId, fishId, 1));
        }
    }

    private static void AddCurrency(PlayerState state, string itemId, long amount)
    {
        var index = state.Inventory.FindIndex(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == itemId);
        if (index < 0)
        {
            state.Inventory.Add(new InventoryItemCurrencyDto(Guid.NewGuid(), state.PlayerId, itemId, amount));
            return;
        }
        var held = (InventoryItemCurrencyDto)state.Inventory[index];
        state.Inventory[index] = new InventoryItemCurrencyDto(held.Id, held.UserId, held.ConfigId, held.Amount + amount);
    }
}
