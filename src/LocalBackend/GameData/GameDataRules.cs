using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.VirtualItems;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// The consistency rules of the game data, checked when it is loaded: every id that one file names in
/// another exists there, ids are unique, and the level and schedule tables are well formed.
/// </summary>
internal static class GameDataRules
{
    public static void Check(GameDataStore data)
    {
        var items = Unique(data.VirtualItems.Select(item => item.Id), "virtual item");
        var fish = data.VirtualItems.OfType<VirtualItemFishDto>().Select(item => item.Id).ToHashSet(StringComparer.Ordinal);
        Unique(data.Regions.Select(region => region.Id), "region");
        var locations = Unique(data.Regions.SelectMany(region => region.Locations ?? []).Select(location => location.Id), "location");
        var perks = Unique(data.PerkConfigs.Select(perk => perk.Id), "perk configuration");
        var configs = Unique(data.LiveOpConfigs.Select(config => config.Id), "live-operation configuration");
        Unique(data.MainStore.Products.Select(product => product.Id), "store product");

        foreach (var region in data.Regions.Where(region => region.Locations is not { Count: > 0 }))
        {
            throw Invalid($"Region \"{region.Id}\" has no location.");
        }
        foreach (var location in data.Regions.SelectMany(region => region.Locations!))
        {
            if (location.Fishes is not { Count: > 0 })
            {
                throw Invalid($"Location \"{location.Id}\" has no fish.");
            }
            foreach (var fishId in location.Fishes.Where(id => !fish.Contains(id)))
            {
                throw Invalid($"Location \"{location.Id}\" names the fish \"{fishId}\", which is not a fish of the virtual items.");
            }
        }
        foreach (var licence in data.VirtualItems.OfType<VirtualItemLicenseDto>())
        {
            if (!data.Regions.Any(region => region.Id == licence.RegionId))
            {
                throw Invalid($"Licence \"{licence.Id}\" names the unknown region \"{licence.RegionId}\".");
            }
        }
        foreach (var product in data.MainStore.Products)
        {
            CheckReferences(product.VirtualItemReference, items, $"store product \"{product.Id}\"");
            if (product.CostInformation is { } cost && !items.Contains(cost.VirtualCurrencyType ?? string.Empty))
            {
                throw Invalid($"Store product \"{product.Id}\" costs the unknown currency \"{cost.VirtualCurrencyType}\".");
            }
        }
        foreach (var perk in data.VirtualItems.OfType<VirtualItemPowerUpDto>().SelectMany(item => item.Perks)
                     .Concat(data.VirtualItems.OfType<VirtualItemSeasonPassProductDto>().SelectMany(item => item.Perks)))
        {
            if (!perks.Contains(perk.PerkConfigId))
            {
                throw Invalid($"A virtual item names the unknown perk configuration \"{perk.PerkConfigId}\".");
            }
        }
        foreach (var level in data.PlayerLevels.Where(level => level.Rewards != null))
        {
            CheckReferences(level.Rewards!, items, $"player level {level.Level}");
        }
        for (var index = 0; index < data.PlayerLevels.Count; index++)
        {
            var level = data.PlayerLevels[index];
            if (level.Level != index + 1 || level.ExperienceToNextLevel < 1)
            {
                throw Invalid($"Player levels must count up from 1 with a positive experience each; row {index} is level {level.Level}.");
            }
            if (level.Level >= 2 && (level.Rewards == null || level.Rewards.Count == 0))
            {
                throw Invalid($"Player level {level.Level} grants nothing.");
            }
        }
        foreach (var reward in data.ProgressRewards)
        {
            if (!locations.Contains(reward.LocationId ?? string.Empty) || reward.Reward == null)
            {
                throw Invalid($"A progress reward names the unknown location \"{reward.LocationId}\" or grants nothing.");
            }
            CheckReferences([reward.Reward], items, $"the progress reward of \"{reward.LocationId}\"");
        }
        foreach (var schedule in data.LiveOpSchedules)
        {
            if (!configs.Contains(schedule.ConfigId))
            {
                throw Invalid($"A live-operation schedule names the unknown configuration \"{schedule.ConfigId}\".");
            }
            var config = data.LiveOpConfigs.First(candidate => candidate.Id == schedule.ConfigId);
            var fits = schedule.Kind switch
            {
                LiveOpKind.Tour => config is LiveOpConfigTourDto,
                LiveOpKind.League => config is LiveOpConfigLeagueDto,
                LiveOpKind.Event => config is LiveOpConfigEventDto,
                LiveOpKind.Season => config is LiveOpConfigSeasonDto,
                _ => false,
            };
            if (!fits || schedule.Period <= TimeSpan.Zero || schedule.Duration <= TimeSpan.Zero ||
                schedule.Duration > schedule.Period || schedule.Upcoming < TimeSpan.Zero)
            {
                throw Invalid($"The live-operation schedule of \"{schedule.ConfigId}\" is not a {schedule.Kind} run that fits its period.");
            }
        }
    }

    private static void CheckReferences(IEnumerable<VirtualItemReferenceDto> references, HashSet<string> items, string owner)
    {
        foreach (var reference in references)
        {
            if (reference.Amount < 1 || !items.Contains(reference.VirtualItemId))
            {
                throw Invalid($"The {owner} grants {reference.Amount} of \"{reference.VirtualItemId}\", which is not a virtual item with a positive amount.");
            }
        }
    }

    private static HashSet<string> Unique(IEnumerable<string?> ids, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            if (string.IsNullOrEmpty(id) || !seen.Add(id))
            {
                throw Invalid($"The {what} id \"{id}\" is empty or appears twice.");
            }
        }
        return seen;
    }

    private static InvalidDataException Invalid(string message) => new($"Game data: {message}");
}
