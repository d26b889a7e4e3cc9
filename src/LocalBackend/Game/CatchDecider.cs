using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// Decides the catch of a cast from the game data: the fish (among the location's fish the region's licence
/// opens, weighted by rarity, player level, licence kind and rarity power-ups), its size, level, points and
/// coins, and the boosted catch the power-ups' perks make of it. It only reads; nothing is granted here.
/// </summary>
public sealed class CatchDecider
{
    private readonly GameDataStore _data;
    private readonly Dictionary<string, VirtualItemFishDto> _fish;
    private readonly Dictionary<string, PerkConfigBaseDto> _perkConfigs;

    public CatchDecider(GameDataStore data)
    {
        _data = data;
        _fish = data.VirtualItems.OfType<VirtualItemFishDto>().ToDictionary(fish => fish.Id, StringComparer.Ordinal);
        _perkConfigs = data.PerkConfigs.ToDictionary(perk => perk.Id, StringComparer.Ordinal);
    }

    /// <summary>The chance of each fish of the location for this player and these perks, summing to 1.</summary>
    public IReadOnlyList<(VirtualItemFishDto Fish, double Chance)> Chances(
        LocationDto location, int playerLevel, int licenceLevel, LicenseType licenceType, IReadOnlyList<PerkBaseDto> perks)
    {
        var rules = _data.Catch;
        var open = location.Fishes!.Select(id => _fish[id]).Where(fish => fish.UnlocksAtLicenseLvl <= licenceLevel).ToList();
        if (open.Count == 0)
        {
            // A location always has something to catch: the fish that open first.
            var lowest = location.Fishes!.Min(id => _fish[id].UnlocksAtLicenseLvl);
            open = location.Fishes!.Select(id => _fish[id]).Where(fish => fish.UnlocksAtLicenseLvl == lowest).ToList();
        }

        var baseWeights = rules.WeightsAt(location.Id);
        var rarityShares = new double[CatchRules.RarityCount];
        foreach (var rarity in open.Select(fish => (int)fish.Rarity).Distinct())
        {
            var weight = baseWeights[rarity] * (1 + rules.RarityGainPerPlayerLevel[rarity] * (playerLevel - 1));
            if (licenceType == LicenseType.Pro)
            {
                weight *= rules.ProLicenceRarityFactors[rarity];
            }
            rarityShares[rarity] = weight;
        }
        Normalise(rarityShares);
        foreach (var gain in perks.OfType<CatchFishRarityChanceGainPerkDto>())
        {
            if (_perkConfigs.GetValueOrDefault(gain.PerkConfigId) is FishRarityChanceGainPerkConfigDto config)
            {
                float[] modifiers = [config.CommonGainModifier, config.RareGainModifier, config.EpicGainModifier, config.LegendaryGainModifier];
                for (var rarity = 0; rarity < CatchRules.RarityCount; rarity++)
                {
                    // A shift only moves chance between rarities the location holds.
                    if (rarityShares[rarity] > 0 || open.Any(fish => (int)fish.Rarity == rarity))
                    {
                        rarityShares[rarity] = Math.Max(0, rarityShares[rarity] + modifiers[rarity]);
                    }
                }
            }
        }
        if (rarityShares.Sum() <= 0)
        {
            // Weights that leave nothing: every fish open here is as likely as another.
            return open.Select(fish => (fish, 1.0 / open.Count)).ToList();
        }
        Normalise(rarityShares);
        return open
            .Select(fish => (fish, rarityShares[(int)fish.Rarity] / open.Count(other => other.Rarity == fish.Rarity)))
            .ToList();
    }

    /// <summary>Decides the catch of one cast.</summary>
    public DecidedCatch Decide(PlayerState state, RegionDto region, LocationDto location, GameMode gameMode,
        IReadOnlyList<PerkBaseDto> perks, Random random, Guid catchId)
    {
        var rules = _data.Catch;
        var licence = state.Inventory.OfType<InventoryItemLicenseDto>()
            .FirstOrDefault(item => LicenceRegion(item.ConfigId) == region.Id);
        var licenceLevel = licence?.Level ?? 1;
        var licenceType = licence?.LicenseType ?? LicenseType.Basic;

        var fish = Pick(Chances(location, state.Level, licenceLevel, licenceType, perks), random);
        var rarity = (int)fish.Rarity;
        var size = Size(fish, random);
        var ranges = RangesOf(licenceType, fish);

        var cardLevel = state.Inventory.OfType<InventoryItemFishDto>().FirstOrDefault(item => item.ConfigId == fish.Id)?.Level ?? 1;
        var weight = fish.MinWeight + size * (fish.MaxWeight - fish.MinWeight);
        var length = fish.MinLength + size * (fish.MaxLength - fish.MinLength);
        var points = PointsOf(ranges, size, cardLevel);
        var coins = (ranges.Coins.Min + size * (ranges.Coins.Max - ranges.Coins.Min)) * (1 + rules.CoinsGainPerFishLevel * (cardLevel - 1));

        // The perks drawn into the licence slot of the caught fish add to the catch as the power-ups' do.
        var boosts = perks.Concat(SlotPerksOf(licence, region.Id, fish.Id)).ToList();
        var applied = new List<PerkBaseDto>();
        double boostedWeight = weight, boostedLength = length, boostedPoints = points, boostedCoins = coins;
        var boostedLevel = cardLevel;
        foreach (var perk in boosts)
        {
            var factor = FactorOf(perk);
            var changed = true;
            switch (perk)
            {
                case CatchCoinsMulPerkDto:
                    boostedCoins *= 1 + factor;
                    break;
                case CatchCoinsAddPerkDto:
                    boostedCoins += factor;
                    break;
                case CatchPointsMulPerkDto:
                    boostedPoints *= 1 + factor;
                    break;
                case CatchPointsAddPerkDto:
                    boostedPoints += factor;
                    break;
                case CatchWeightPerkDto:
                    boostedWeight *= 1 + factor;
                    break;
                case CatchLengthPerkDto:
                    boostedLength *= 1 + factor;
                    break;
                case CatchFishLevelPerkDto:
                    boostedLevel += Math.Max(0, (int)Math.Round(factor));
                    break;
                case CatchFishRarityChanceGainPerkDto:
                    break;
                default:
                    changed = false;
                    break;
            }
            if (changed)
            {
                applied.Add(perk);
            }
        }

        var firstTime = !state.CatchRecords.Any(record => record.CaughtFishConfigId == fish.Id);
        var baseRewards = Rewards((int)Math.Round(coins), fish.Id);
        var boostedRewards = Rewards((int)Math.Round(boostedCoins), fish.Id);
        var baseCatch = new CatchRecordDto(Guid.NewGuid(), state.PlayerId, fish.Id, baseRewards,
            Round(weight, rules.WeightDecimals), Round(length, rules.LengthDecimals), cardLevel, (int)Math.Round(points), (float)size);
        var boostedCatch = new CatchRecordDto(Guid.NewGuid(), state.PlayerId, fish.Id, boostedRewards,
            Round(boostedWeight, rules.WeightDecimals), Round(boostedLength, rules.LengthDecimals), boostedLevel, (int)Math.Round(boostedPoints), (float)size);
        return new DecidedCatch
        {
            Catch = new CurrentCatchDto(catchId, state.PlayerId, hasEventTickets: false, firstTime, baseCatch, boostedCatch, boostedRewards, applied),
            LocationId = location.Id,
            RegionId = region.Id,
            GameMode = gameMode,
            Experience = rules.ExperiencePerRarity[rarity],
            LicencePoints = rules.LicencePointsPerRarity[rarity],
            EventPoints = rules.EventPointsPerRarity[rarity],
        };
    }

    /// <summary>
    /// The fish and points of one catch of an angler who fishes <paramref name="location"/> as the chances give and
    /// holds the fish at the levels <paramref name="fishLevel"/> names, by the rules of a cast without perks: the
    /// same size spread and the same points of the licence kind and fish level as a player's own catch.
    /// </summary>
    public (VirtualItemFishDto Fish, int Points) Scored(IReadOnlyList<(VirtualItemFishDto Fish, double Chance)> chances, LicenseType licenceType,
        Func<string, int> fishLevel, Random random)
    {
        var fish = Pick(chances, random);
        var points = PointsOf(RangesOf(licenceType, fish), Size(fish, random), fishLevel(fish.Id));
        return (fish, (int)Math.Round(points));
    }

    /// <summary>Whether the player's level opens the region and their licence there (level 1 without one) opens the location.</summary>
    public bool MayFish(PlayerState state, RegionDto region, LocationDto location)
    {
        var licence = state.Inventory.OfType<InventoryItemLicenseDto>().FirstOrDefault(item => LicenceRegion(item.ConfigId) == region.Id);
        return state.Level >= region.UnlocksAtPlayerLevel && (licence?.Level ?? 1) >= location.UnlocksAtLicenseLevel;
    }

    /// <summary>The region a licence item belongs to, from its configuration.</summary>
    public string? LicenceRegion(string configId) =>
        _data.VirtualItems.OfType<VirtualItemLicenseDto>().FirstOrDefault(item => item.Id == configId)?.RegionId;

    /// <summary>The perks <paramref name="licence"/> holds in the slots of <paramref name="fishId"/>; none without a licence.</summary>
    private List<PerkBaseDto> SlotPerksOf(InventoryItemLicenseDto? licence, string regionId, string fishId)
    {
        var config = _data.VirtualItems.OfType<VirtualItemLicenseDto>().FirstOrDefault(item => item.RegionId == regionId);
        if (licence == null || config == null)
        {
            return [];
        }
        var indexes = config.PerkSlots.Where(slot => slot.FishConfigId == fishId).Select(slot => slot.SlotIndex).ToHashSet();
        return licence.PerkSlots.Where(slot => indexes.Contains(slot.SlotIndex)).SelectMany(slot => slot.Perks).ToList();
    }

    // How big the catch is within its fish's range, 0 to 1: the rarity's spread around its mean.
    private double Size(VirtualItemFishDto fish, Random random)
    {
        var spread = _data.LicenceEconomy.MeanStDevConfigPerRarity![fish.Rarity];
        return Math.Clamp(spread.Mean + spread.StandardDeviation * StandardNormal(random), 0, 1);
    }

    private LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity RangesOf(LicenseType licenceType, VirtualItemFishDto fish) =>
        _data.LicenceEconomy.PointsAndCoinsPerFishRarityData!.First(row => row.LicenseType == licenceType && row.FishRarity == fish.Rarity);

    private double PointsOf(LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity ranges, double size, int cardLevel) =>
        (ranges.Points.Min + size * (ranges.Points.Max - ranges.Points.Min)) * (1 + _data.Catch.PointsGainPerFishLevel * (cardLevel - 1));

    private List<VirtualItemReferenceDto> Rewards(int coins, string fishId)
    {
        var rewards = new List<VirtualItemReferenceDto>();
        if (coins > 0)
        {
            rewards.Add(new VirtualItemReferenceDto(coins, _data.Catch.CoinsItemId));
        }
        if (_data.Catch.FishCardsPerCatch > 0)
        {
            rewards.Add(new VirtualItemReferenceDto(_data.Catch.FishCardsPerCatch, FishCards.IdOf(fishId)));
        }
        return rewards;
    }

    /// <summary>The perk's own factor, or its configuration's when the perk names none.</summary>
    private float FactorOf(PerkBaseDto perk)
    {
        var own = perk switch
        {
            CatchCoinsMulPerkDto mul => mul.Factor,
            CatchCoinsAddPerkDto add => add.Factor,
            CatchPointsMulPerkDto mul => mul.Factor,
            CatchPointsAddPerkDto add => add.Factor,
            _ => null,
        };
        return own ?? (_perkConfigs.GetValueOrDefault(perk.PerkConfigId) as FactorBasedPerkConfigDto)?.Factor ?? 0f;
    }

    private static VirtualItemFishDto Pick(IReadOnlyList<(VirtualItemFishDto Fish, double Chance)> chances, Random random)
    {
        var roll = random.NextDouble();
        foreach (var (fish, chance) in chances)
        {
            roll -= chance;
            if (roll < 0)
            {
                return fish;
            }
        }
        return chances[^1].Fish;
    }

    private static void Normalise(double[] values)
    {
        var sum = values.Sum();
        if (sum <= 0)
        {
            return;
        }
        for (var index = 0; index < values.Length; index++)
        {
            values[index] /= sum;
        }
    }

    // Box-Muller: one draw of the standard normal distribution.
    private static double StandardNormal(Random random)
    {
        var u1 = 1.0 - random.NextDouble();
        var u2 = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    private static float Round(double value, int decimals) => (float)Math.Round(value, decimals, MidpointRounding.AwayFromZero);
}
