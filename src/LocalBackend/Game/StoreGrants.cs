using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// What the store's products and packs put into a player's state: items add to their amounts, a bundle
/// grants its items, a lure pack opens into cards of fish the player can catch (with at least the rare,
/// epic and legendary cards its factors guarantee) and coins, and a licence upgrade makes a region's Basic
/// licence Pro, and a season pass raises the player's pass of the running season. Whatever can't be granted is refused with <see cref="InvalidRequestException"/>; the caller's
/// change of the state is then dropped whole.
/// </summary>
public sealed class StoreGrants(GameDataStore data, PlayerProgression progression, Random random)
{
    /// <summary>Grants one item reference and answers what it granted, with what a pack or bundle opened into.</summary>
    public ClaimedRewardDataDto.RewardItemDto Grant(PlayerState state, VirtualItemReferenceDto reference, DateTimeOffset now)
    {
        if (reference.Amount < 1)
        {
            throw new InvalidRequestException();
        }
        var config = data.VirtualItems.FirstOrDefault(item => item.Id == reference.VirtualItemId) ?? throw new InvalidRequestException();
        switch (config)
        {
            case VirtualItemItemBundleDto bundle:
                var contents = new List<ClaimedRewardDataDto.RewardItemDto>();
                for (var copy = 0; copy < reference.Amount; copy++)
                {
                    contents.AddRange(bundle.Items.Select(item => Grant(state, item, now)));
                }
                return new ClaimedRewardDataDto.RewardItemDto(bundle.Id, reference.Amount, contents);
            case VirtualItemLurePackDto pack:
                var opened = new List<ClaimedRewardDataDto.RewardItemDto>();
                for (var copy = 0; copy < reference.Amount; copy++)
                {
                    opened.AddRange(OpenLurePack(state, pack, now));
                }
                return new ClaimedRewardDataDto.RewardItemDto(pack.Id, reference.Amount, Merged(opened));
            case VirtualItemCurrencyDto or VirtualItemFishCurrencyDto or VirtualItemPowerUpDto or VirtualItemEnergyDto or VirtualItemFishDto:
                progression.Grant(state, config.Id, reference.Amount, now);
                return new ClaimedRewardDataDto.RewardItemDto(config.Id, reference.Amount, null);
            case VirtualItemSeasonPassProductDto pass when reference.Amount == 1:
                SeasonPasses.Raise(data, state, now, pass);
                return new ClaimedRewardDataDto.RewardItemDto(pass.Id, 1, null);
            default:
                // Licences come only through their upgrade.
                throw new InvalidRequestException();
        }
    }

    /// <summary>Makes the player's Basic licence of the region Pro; a region without a licence, or one already Pro, is refused.</summary>
    public ClaimedRewardDataDto.RewardItemDto UpgradeLicence(PlayerState state, string regionId)
    {
        var config = data.VirtualItems.OfType<VirtualItemLicenseDto>().FirstOrDefault(item => item.RegionId == regionId) ?? throw new InvalidRequestException();
        var index = state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == config.Id);
        if (index < 0 || ((InventoryItemLicenseDto)state.Inventory[index]).LicenseType != LicenseType.Basic)
        {
            throw new InvalidRequestException();
        }
        var held = (InventoryItemLicenseDto)state.Inventory[index];
        state.Inventory[index] = new InventoryItemLicenseDto(held.Id, held.UserId, held.ConfigId, held.Level, held.Points, LicenseType.Pro, held.PerkSlots);
        return new ClaimedRewardDataDto.RewardItemDto(config.Id, 1, null);
    }

    /// <summary>
    /// The cards of a pack as the client works them out: its base value and one increment per location the
    /// player's highest licence level opens, in any region; of them, at least total / factor are of each of the
    /// rare, epic and legendary rarities. The cards are of fish of the regions the player holds a licence of, as the
    /// pack's information tells the player; where those waters hold no fish of a guaranteed rarity, its cards are of
    /// their rarest fish below it.
    /// </summary>
    private List<ClaimedRewardDataDto.RewardItemDto> OpenLurePack(PlayerState state, VirtualItemLurePackDto pack, DateTimeOffset now)
    {
        var highestLevel = state.Inventory.OfType<InventoryItemLicenseDto>().Select(licence => licence.Level).DefaultIfEmpty(0).Max();
        var locations = data.Regions.SelectMany(region => region.Locations!).ToList();
        var opened = locations.Where(location => location.UnlocksAtLicenseLevel <= highestLevel).ToList();
        var total = pack.Cards.BaseValue + opened.Count * pack.Cards.Increment;
        var fish = data.VirtualItems.OfType<VirtualItemFishDto>().ToDictionary(item => item.Id, StringComparer.Ordinal);
        var licensedRegions = state.Inventory.OfType<InventoryItemLicenseDto>()
            .Select(licence => data.VirtualItems.OfType<VirtualItemLicenseDto>().FirstOrDefault(item => item.Id == licence.ConfigId)?.RegionId)
            .ToHashSet(StringComparer.Ordinal);
        var licensed = data.Regions.Where(region => licensedRegions.Contains(region.Id)).SelectMany(region => region.Locations!).ToList();
        var waters = licensed.Count > 0 ? licensed : opened.Count > 0 ? opened : locations.Take(1).ToList();
        var pool = waters.SelectMany(location => location.Fishes!).Distinct().Where(fish.ContainsKey).Select(id => fish[id]).ToList();

        var drawn = new List<VirtualItemFishDto>();
        var remaining = decimal.ToInt32(total);
        foreach (var (rarity, factor) in new[] { (FishRarity.Legendary, pack.Cards.Factor.Legendary), (FishRarity.Epic, pack.Cards.Factor.Epic),
                     (FishRarity.Rare, pack.Cards.Factor.Rare) })
        {
            var guaranteed = factor > 0 ? Math.Min(remaining, decimal.ToInt32(decimal.Floor(total / factor))) : 0;
            // Where none of the player's waters holds the rarity, its cards are of their rarest fish below it, never of locked waters.
            var kept = pool.Where(item => item.Rarity <= rarity).Select(item => item.Rarity).DefaultIfEmpty(rarity).Max();
            var candidates = pool.Where(item => item.Rarity == kept).ToList();
            for (var card = 0; card < guaranteed && candidates.Count > 0; card++, remaining--)
            {
                drawn.Add(candidates[random.Next(candidates.Count)]);
            }
        }
        for (; remaining > 0; remaining--)
        {
            drawn.Add(pool[random.Next(pool.Count)]);
        }

        var granted = new List<ClaimedRewardDataDto.RewardItemDto>();
        foreach (var stack in drawn.GroupBy(item => item.Id, StringComparer.Ordinal).OrderByDescending(group => group.First().Rarity).ThenBy(group => group.Key, StringComparer.Ordinal))
        {
            var cards = FishCards.IdOf(stack.Key);
            progression.Grant(state, cards, stack.Count(), now);
            granted.Add(new ClaimedRewardDataDto.RewardItemDto(cards, stack.Count(), null));
        }
        var coins = random.Next(pack.Coins.BaseValue.Min, Math.Max(pack.Coins.BaseValue.Min, pack.Coins.BaseValue.Max) + 1) + opened.Count * pack.Coins.Increment;
        if (coins > 0)
        {
            progression.Grant(state, data.Catch.CoinsItemId, coins, now);
            granted.Add(new ClaimedRewardDataDto.RewardItemDto(data.Catch.CoinsItemId, coins, null));
        }
        return granted;
    }

    /// <summary>The items of several opened packs, one entry per item in the order first met.</summary>
    private static List<ClaimedRewardDataDto.RewardItemDto> Merged(List<ClaimedRewardDataDto.RewardItemDto> items) =>
        items.GroupBy(item => item.VirtualItemDefinitionId, StringComparer.Ordinal)
            .Select(group => new ClaimedRewardDataDto.RewardItemDto(group.Key, group.Sum(item => item.Amount), null))
            .ToList();
}
