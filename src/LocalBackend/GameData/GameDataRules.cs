/*
 * Walks a loaded GameDataStore once and stops at the first broken rule with an
 * InvalidDataException, so a normal return from Check means that each rule was met. Check first
 * collects the known ids of items, fish, locations, perks and live-operation configurations, then
 * tests the references between sections against these sets, partly inline and partly in the
 * section checks it hands them to. The order of steps matters: several read a value without a null
 * test because an earlier step has already rejected null. The small helpers at the end hold the
 * shared rules for ids, rewards and per-rarity lists, and none of the checks changes the data.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// The consistency rules of the game data, checked when it is loaded: every id that one file names in
/// another exists there, ids are unique, and the level and schedule tables are well formed.
/// </summary>
internal static class GameDataRules
{
    /// <summary>
    /// Runs the whole set of checks and reports only the first fault, so data with several faults
    /// needs one load per fault to find them. A new check that looks up ids belongs after the sets
    /// below are built.
    /// </summary>
    public static void Check(GameDataStore data)
    {
        // Unique both proves the rule and returns the ids as a set, which the later reference
        // checks use for their lookups.
        var items = Unique(data.VirtualItems.Select(item => item.Id), "virtual item");
        // A narrower set than items: it tells a real fish from an item of another kind. It needs
        // no Unique of its own because these ids were proved distinct as part of all virtual
        // items.
        var fish = data.VirtualItems.OfType<VirtualItemFishDto>().Select(item => item.Id).ToHashSet(StringComparer.Ordinal);
        // Only the uniqueness matters here, so the returned set is dropped; later region lookups
        // search data.Regions directly.
        Unique(data.Regions.Select(region => region.Id), "region");
        // Location ids must be unique across all regions, not just within one, because other
        // sections name a location without its region. A region with a null list counts as empty
        // here and is rejected further down.
        var locations = Unique(data.Regions.SelectMany(region => region.Locations ?? []).Select(location => location.Id), "location");
        var perks = Unique(data.PerkConfigs.Select(perk => perk.Id), "perk configuration");
        var configs = Unique(data.LiveOpConfigs.Select(config => config.Id), "live-operation configuration");
        Unique(data.MainStore.Products.Select(product => product.Id), "store product");

        // Passing Invalid as the factory gives duel faults the same exception type and message
        // prefix as the rest. It must run before the season-token test below, which reads the
        // three rewards without a null test that this call makes unnecessary.
        data.Duels.Check(Invalid);
        Unique(data.Roster.Select(angler => angler.Id.ToString()), "ranked roster angler");
        // Zero rating and zero trophies pass, level 0 does not. Any is false for an empty roster,
        // so that case needs the separate count test that follows.
        if (data.Roster.Any(angler => string.IsNullOrWhiteSpace(angler.DisplayName) || angler.Level < 1 || angler.Rating < 0 || angler.Trophies < 0))
        {
            throw Invalid("Every angler of the ranked roster needs a name, a level from 1 and no negative rating or trophies.");
        }
        if (data.Roster.Count == 0)
        {
            // The duel's opponent takes the name and country of one of them.
            throw Invalid("The ranked roster names no angler to meet in a duel.");
        }
        CheckRanks(data.RankedMode, items);
        // The token item is required only when some result really grants tokens; with 0 tokens for
        // win, loss and tie the data may do without one.
        if (new[] { data.Duels.WinReward, data.Duels.LossReward, data.Duels.TieReward }.Any(reward => reward.SeasonPassTokens > 0)
            && !data.VirtualItems.OfType<VirtualItemSeasonPassTokenDto>().Any())
        {
            throw Invalid("The duel rewards grant season tokens, but no virtual item is a season token.");
        }
        if (data.Server.KeptEndedDuels < 1)
        {
            throw Invalid($"The server settings keep {data.Server.KeptEndedDuels} ended duels; a player needs at least the latest one.");
        }
        // The pattern matches a null list as well as an empty one. The loop is a search for the
        // first offender: its body throws at once, and it runs zero times on good data. The same
        // form is used for other rules here.
        foreach (var region in data.Regions.Where(region => region.Locations is not { Count: > 0 }))
        {
            throw Invalid($"Region \"{region.Id}\" has no location.");
        }
        // The null-forgiving mark holds because the loop above has rejected each region without a
        // list.
        foreach (var location in data.Regions.SelectMany(region => region.Locations!))
        {
            if (location.Fishes is not { Count: > 0 })
            {
                throw Invalid($"Location \"{location.Id}\" has no fish.");
            }
            // Tested against fish rather than items, so an id that exists as, say, a currency is
            // still refused as something to catch.
            foreach (var fishId in location.Fishes.Where(id => !fish.Contains(id)))
            {
                throw Invalid($"Location \"{location.Id}\" names the fish \"{fishId}\", which is not a fish of the virtual items.");
            }
        }
        // Ties each fish to its card item through FishCards.IdOf, so the cards' id is derived from
        // the fish's id and not listed anywhere. An item with the right id but another type does
        // not count.
        foreach (var fishId in fish.Where(id => !data.VirtualItems.OfType<VirtualItemFishCurrencyDto>().Any(cards => cards.Id == Game.FishCards.IdOf(id))))
        {
            throw Invalid($"The fish \"{fishId}\" has no cards \"{Game.FishCards.IdOf(fishId)}\" among the virtual items.");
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
            // A product without cost information skips this test; how it is paid is settled in
            // CheckStoreRules. A cost with no currency type fails as unknown, because Unique lets
            // no empty id into the set.
            if (product.CostInformation is { } cost && !items.Contains(cost.VirtualCurrencyType ?? string.Empty))
            {
                throw Invalid($"Store product \"{product.Id}\" costs the unknown currency \"{cost.VirtualCurrencyType}\".");
            }
        }
        CheckStoreRules(data, items);
        CheckLicenceDraws(data, items, perks);
        // Perks hang on two kinds of item, power-ups and season pass products; both lists are
        // joined so that one loop covers them.
        foreach (var perk in data.VirtualItems.OfType<VirtualItemPowerUpDto>().SelectMany(item => item.Perks)
                     .Concat(data.VirtualItems.OfType<VirtualItemSeasonPassProductDto>().SelectMany(item => item.Perks)))
        {
            if (!perks.Contains(perk.PerkConfigId))
            {
                throw Invalid($"A virtual item names the unknown perk configuration \"{perk.PerkConfigId}\".");
            }
        }
        // This loop only checks the rewards that are there. Which levels may go without is decided
        // in the next loop.
        foreach (var level in data.PlayerLevels.Where(level => level.Rewards != null))
        {
            CheckReferences(level.Rewards!, items, $"player level {level.Level}");
        }
        for (var index = 0; index < data.PlayerLevels.Count; index++)
        {
            var level = data.PlayerLevels[index];
            // Row and level are tied as index + 1, which rules out gaps, repeats and a wrong order
            // in one test: levels 1, 2, 4 fail at row 2, where 3 is expected.
            if (level.Level != index + 1 || level.ExperienceToNextLevel < 1)
            {
                throw Invalid($"Player levels must count up from 1 with a positive experience each; row {index} is level {level.Level}.");
            }
            // Level 1 may grant nothing; from level 2 on, both a null and an empty reward list
            // fail.
            if (level.Level >= 2 && (level.Rewards == null || level.Rewards.Count == 0))
            {
                throw Invalid($"Player level {level.Level} grants nothing.");
            }
        }
        foreach (var reward in data.ProgressRewards)
        {
            // The null test on the reward must come before CheckReferences, which reads the amount
            // of the entry it is given.
            if (!locations.Contains(reward.LocationId ?? string.Empty) || reward.Reward == null)
            {
                throw Invalid($"A progress reward names the unknown location \"{reward.LocationId}\" or grants nothing.");
            }
            CheckReferences([reward.Reward], items, $"the progress reward of \"{reward.LocationId}\"");
        }
        CheckCatchRules(data, items, locations);
        CheckSeasons(data, items);
        CheckChallenges(data, items, locations);
        foreach (var schedule in data.LiveOpSchedules)
        {
            if (!configs.Contains(schedule.ConfigId))
            {
                throw Invalid($"A live-operation schedule names the unknown configuration \"{schedule.ConfigId}\".");
            }
            // First can't come up empty, since the id was just found in configs, and Unique has
            // made the match the only one.
            var config = data.LiveOpConfigs.First(candidate => candidate.Id == schedule.ConfigId);
            // The schedule's kind must agree with the type of its configuration. A kind without a
            // line here falls to false and is refused, so a new LiveOpKind needs its own line
            // before data can use it.
            var fits = schedule.Kind switch
            {
                LiveOpKind.Tour => config is LiveOpConfigTourDto,
                LiveOpKind.League => config is LiveOpConfigLeagueDto,
                LiveOpKind.Event => config is LiveOpConfigEventDto,
                LiveOpKind.Season => config is LiveOpConfigSeasonDto,
                _ => false,
            };
            // An event configuration without a location list is left alone. FirstOrDefault gives
            // null when it finds no unknown location, so the pattern then fails and nothing is
            // thrown.
            if (config is LiveOpConfigEventDto { Locations: { } eventLocations } && eventLocations.FirstOrDefault(id => !locations.Contains(id)) is { } unknown)
            {
                throw Invalid($"The event configuration \"{config.Id}\" names the unknown location \"{unknown}\".");
            }
            // A run may fill its period but not exceed it: 7 days in a period of 7 passes, 8 days
            // would overlap the next run. The upcoming time may be zero, while period and duration
            // must be positive.
            if (!fits || schedule.Period <= TimeSpan.Zero || schedule.Duration <= TimeSpan.Zero ||
                schedule.Duration > schedule.Period || schedule.Upcoming < TimeSpan.Zero)
            {
                throw Invalid($"The live-operation schedule of \"{schedule.ConfigId}\" is not a {schedule.Kind} run that fits its period.");
            }
        }
    }

    /// <summary>
    /// Every challenge has a unique id, at least one step and rewards of known items, and names only known
    /// locations; a day's set is at least one challenge and no more than the catalogue holds.
    /// </summary>
    private static void CheckChallenges(GameDataStore data, HashSet<string> items, HashSet<string> locations)
    {
        // A null catalogue is read as empty and then fails the size test below whatever the daily
        // count: 0 is under the minimum of 1, and 1 is already more than the 0 challenges held.
        var challenges = data.Challenges.Catalogue ?? [];
        Unique(challenges.Select(challenge => challenge.Id), "challenge");
        if (data.Challenges.DailyCount < 1 || data.Challenges.DailyCount > challenges.Count)
        {
            throw Invalid($"A day's set of {data.Challenges.DailyCount} challenges does not fit a catalogue of {challenges.Count}.");
        }
        foreach (var challenge in challenges)
        {
            // Advance is tested for null here so that its location can be read below.
            if (challenge.StepsCount < 1 || challenge.Rewards is not { Count: > 0 } || challenge.Advance == null)
            {
                throw Invalid($"Challenge \"{challenge.Id}\" needs at least one step, a reward and what advances it.");
            }
            CheckReferences(challenge.Rewards, items, $"challenge \"{challenge.Id}\"");
            // The location is optional; null means the challenge is not bound to one and passes.
            if (challenge.Advance.LocationId is { } location && !locations.Contains(location))
            {
                throw Invalid($"Challenge \"{challenge.Id}\" names the unknown location \"{location}\".");
            }
        }
    }

    /// <summary>
    /// A season's tiers stand in their order and unlock at cumulative token totals: none needs fewer tokens than
    /// the one before, and the last needs more than the first, so the track is climbed tier by tier.
    /// </summary>
    private static void CheckSeasons(GameDataStore data, HashSet<string> items)
    {
        foreach (var season in data.LiveOpConfigs.OfType<LiveOpConfigSeasonDto>())
        {
            // A season with no tiers passes, as both tests below then have nothing to compare.
            var tiers = season.Tiers ?? [];
            for (var index = 0; index < tiers.Count; index++)
            {
                // Tier indexes count from 0, unlike player levels. Neighbours may share a total:
                // 0, 10, 10, 30 passes, while 0, 10, 5 fails at tier 2. The index > 0 guard keeps
                // the first tier from looking at one before it.
                if (tiers[index].TierIndex != index || (index > 0 && tiers[index].TokensRequired < tiers[index - 1].TokensRequired))
                {
                    throw Invalid($"Season \"{season.Id}\" must list its tiers in order with cumulative token totals; tier {index} does not.");
                }
                CheckReferences(tiers[index].Rewards ?? [], items, $"tier {index} of season \"{season.Id}\"");
            }
            // Totals can't fall at this point, so this catches just the flat track, such as 5, 5,
            // 5. A single tier is exempt because it has nothing to rise to.
            if (tiers.Count > 1 && tiers[^1].TokensRequired <= tiers[0].TokensRequired)
            {
                throw Invalid($"Season \"{season.Id}\" reaches all its tiers at once; its token totals must rise.");
            }
        }
    }

    /// <summary>The catch rules name existing items and give every rarity a usable number.</summary>
    private static void CheckStoreRules(GameDataStore data, HashSet<string> items)
    {
        // Covers how things are sold or given away: the purchase rules, how each product is paid,
        // both kinds of free pack, the shop offers and the season pass's coin factor.
        var rules = data.Purchases;
        // The prefix must not be empty, because the next loop would otherwise take each product
        // for a licence upgrade.
        if (rules.StoreName != data.MainStore.Name || string.IsNullOrEmpty(rules.BundleId) || string.IsNullOrEmpty(rules.LicenceUpgradePrefix) ||
            rules.MaxTransactionIdLength < 1)
        {
            throw Invalid($"The purchase rules must name the store \"{data.MainStore.Name}\", a bundle id, a licence-upgrade prefix and a positive transaction-id length.");
        }
        foreach (var product in data.MainStore.Products.Where(product => product.Id.StartsWith(rules.LicenceUpgradePrefix, StringComparison.Ordinal)))
        {
            // What follows the prefix is the region id: with a prefix "up_", the product "up_lake"
            // must match a region "lake". Such a product also needs a price in a currency, so one
            // sold in the platform store can't carry the prefix.
            var region = product.Id[rules.LicenceUpgradePrefix.Length..];
            if (!data.Regions.Any(candidate => candidate.Id == region) || product.CostInformation == null)
            {
                throw Invalid($"Store product \"{product.Id}\" upgrades the licence of the unknown region \"{region}\", or has no price in a currency.");
            }
        }
        // The two null tests are equal when both ways of paying are set or both are missing, so
        // exactly one must be present.
        foreach (var product in data.MainStore.Products.Where(product => (product.CostInformation == null) == (product.InAppPurchaseConfig == null)))
        {
            throw Invalid($"Store product \"{product.Id}\" must be paid either in a currency or in the platform store.");
        }
        if (data.ShopFreePack.Packs is not { Count: > 0 })
        {
            throw Invalid("The shop's free packs must hold at least one pack.");
        }
        CheckReferences(data.ShopFreePack.Packs.Select(step => step.Pack), items, "the shop's free packs");
        if (data.ShopFreePack.Packs.Any(step => step.NextUnlockAfter < TimeSpan.Zero))
        {
            throw Invalid("A shop free pack unlocks the next one after a negative time.");
        }
        // A null home pack already matches the negated pattern, so the refill period is read only
        // when the pack exists.
        if (data.HomeFreePack is not { Slots: > 0, Pack: not null } || data.HomeFreePack.RefillPeriod <= TimeSpan.Zero)
        {
            throw Invalid("The home free pack needs at least one slot, a pack and a refill period above zero.");
        }
        CheckReferences([data.HomeFreePack.Pack], items, "the home free pack");
        CheckShopOffers(data);
        // Written as a negated comparison so that NaN, which compares false with any number, fails
        // too. Infinity would pass it and has its own test.
        if (!(data.SeasonPass.PaidTrackCoinsFactor >= 1) || double.IsInfinity(data.SeasonPass.PaidTrackCoinsFactor))
        {
            throw Invalid($"A paid season pass multiplies the track's coins by {data.SeasonPass.PaidTrackCoinsFactor}; it must be a number of 1 or more.");
        }
    }

    /// <summary>
    /// Each offer sells a distinct product of the main store paid in the platform store, as the client takes offers,
    /// under an id of its own, and runs a while once per period.
    /// </summary>
    private static void CheckShopOffers(GameDataStore data)
    {
        // Holds product ids, while the Unique call below covers the offers' own ids; an offer must
        // be distinct in both.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Unique((data.ShopOffers.Offers ?? []).Select(offer => offer.Id.ToString()), "shop offer");
        // A missing list throws here, before the first pass; an empty one is accepted and means no
        // offers.
        foreach (var offer in data.ShopOffers.Offers ?? throw Invalid("The shop offers have no list of offers."))
        {
            var product = data.MainStore.Products.FirstOrDefault(candidate => candidate.Id == offer.ProductId);
            if (product?.InAppPurchaseConfig == null)
            {
                throw Invalid($"Shop offer \"{offer.ProductId}\" is not a product of the main store sold in the platform store.");
            }
            // Period may equal duration, which keeps an offer on without a break. The product is
            // added to the set last, once the other conditions hold, and a failed add means that
            // an earlier offer already sells it.
            if (offer.Duration <= TimeSpan.Zero || offer.Period < offer.Duration || offer.Id == Guid.Empty || !seen.Add(offer.ProductId))
            {
                throw Invalid($"Shop offer \"{offer.ProductId}\" must have an id, run a while, no longer than its period, and be offered once.");
            }
        }
    }

    /// <summary>
    /// Checks that the catch rules name items of the right type, that their per-rarity lists have
    /// the right length and values, and that the licence economy covers each licence and rarity a
    /// catch can have.
    /// </summary>
    private static void CheckCatchRules(GameDataStore data, HashSet<string> items, HashSet<string> locations)
    {
        var rules = data.Catch;
        // The id must belong to an energy item, not just to any item. A cost of 0 is valid.
        if (!data.VirtualItems.OfType<VirtualItemEnergyDto>().Any(item => item.Id == rules.EnergyItemId) || data.TourMode.CastEnergyCost < 0)
        {
            throw Invalid($"A tour cast spends {data.TourMode.CastEnergyCost} of \"{rules.EnergyItemId}\", which is not an energy item with a cost of 0 or more.");
        }
        if (!data.VirtualItems.OfType<VirtualItemCurrencyDto>().Any(item => item.Id == rules.CoinsItemId))
        {
            throw Invalid($"The catch rules pay coins in \"{rules.CoinsItemId}\", which is not a currency.");
        }
        foreach (var item in rules.StartingItems.Where(item => !data.VirtualItems.OfType<VirtualItemCurrencyDto>().Any(c => c.Id == item.VirtualItemId)))
        {
            throw Invalid($"The catch rules start a player with \"{item.VirtualItemId}\", which is not a currency.");
        }
        // The type tests around these calls look at ids only; CheckReferences adds that each
        // starting amount is at least 1.
        CheckReferences(rules.StartingItems, items, "catch rules' starting items");
        CheckReferences(rules.StartingPowerUps, items, "catch rules' starting power-ups");
        foreach (var powerUp in rules.StartingPowerUps.Where(item => !data.VirtualItems.OfType<VirtualItemPowerUpDto>().Any(p => p.Id == item.VirtualItemId)))
        {
            throw Invalid($"The catch rules start a player with \"{powerUp.VirtualItemId}\", which is not a power-up.");
        }
        CheckWeights(rules.RarityWeights, "the rarity weights");
        foreach (var (locationId, weights) in rules.RarityWeightsByLocation)
        {
            if (!locations.Contains(locationId))
            {
                throw Invalid($"The catch rules weigh the rarities of the unknown location \"{locationId}\".");
            }
            // A location's weights replace the general ones as a whole in CatchRules.WeightsAt, so
            // they must be a complete list of their own.
            CheckWeights(weights, $"the rarity weights of \"{locationId}\"");
        }
        // Each value is turned into a pass or fail before the call, which lets one helper serve
        // both the double and the int lists.
        CheckPerRarity(rules.RarityGainPerPlayerLevel.Select(value => value >= 0), "the rarity gain per player level");
        CheckPerRarity(rules.ProLicenceRarityFactors.Select(value => value >= 0), "the pro licence rarity factors");
        CheckPerRarity(rules.ExperiencePerRarity.Select(value => value >= 0), "the experience per rarity");
        CheckPerRarity(rules.LicencePointsPerRarity.Select(value => value >= 0), "the licence points per rarity");
        CheckPerRarity(rules.EventPointsPerRarity.Select(value => value >= 0), "the event points per rarity");
        if (rules.PointsGainPerFishLevel < 0 || rules.CoinsGainPerFishLevel < 0 || rules.FishCardsPerCatch < 0 ||
            rules.WeightDecimals is < 0 or > 6 || rules.LengthDecimals is < 0 or > 6 || rules.KeptCatches < 1)
        {
            throw Invalid("The catch rules' level gains, cards per catch, decimals or kept catches are out of range.");
        }
        var economy = data.LicenceEconomy;
        // Goes through each pair of licence type and rarity, so a new value in either enum needs
        // matching economy rows before the data loads. A missing table gives null, which is not
        // true, and so fails like a missing row.
        foreach (var licence in Enum.GetValues<LicenseType>())
        {
            foreach (var rarity in Enum.GetValues<FishRarity>())
            {
                if (economy.PointsAndCoinsPerFishRarityData?.Any(row => row.LicenseType == licence && row.FishRarity == rarity) != true ||
                    economy.MeanStDevConfigPerRarity?.ContainsKey(rarity) != true)
                {
                    throw Invalid($"The licence economy gives no coins, points or size spread for a {rarity} fish under a {licence} licence.");
                }
            }
        }
    }

    /// <summary>
    /// Weights are relative and need not add up to 1. Single zeros are fine, so 5, 0, 0, 0 passes,
    /// but 0, 0, 0, 0 leaves nothing to draw and fails on the sum.
    /// </summary>
    private static void CheckWeights(double[] weights, string what)
    {
        CheckPerRarity(weights.Select(weight => weight >= 0), what);
        if (weights.Sum() <= 0)
        {
            throw Invalid($"The catch rules give no rarity a chance in {what}.");
        }
    }

    /// <summary>
    /// Takes one flag per value of the list. The count matters as much as the flags, because these
    /// lists are indexed by rarity: three good values still fail, as the fourth rarity would have
    /// none.
    /// </summary>
    private static void CheckPerRarity(IEnumerable<bool> valid, string what)
    {
        var values = valid.ToList();
        if (values.Count != CatchRules.RarityCount || values.Contains(false))
        {
            throw Invalid($"The catch rules need {CatchRules.RarityCount} values of 0 or more in {what}.");
        }
    }

    /// <summary>
    /// The ladder of the ranked mode: ranks with distinct numbers, each with one reward point at its first position
    /// and at most one at any other, every point with one reward (the one its step offers), all of known items.
    /// </summary>
    private static void CheckRanks(RankedModeConfigDto config, HashSet<string> items)
    {
        if (config.Ranks is not { Count: > 0 } ranks)
        {
            throw Invalid("The ranked mode has no rank.");
        }
        if (config.DuelEnergyCost < 0)
        {
            throw Invalid($"A duel costs {config.DuelEnergyCost} energy; the cost can't be negative.");
        }
        // Rank numbers are turned into text so that Unique can be reused; the invariant culture
        // keeps that text the same on each machine.
        Unique(ranks.Select(rank => rank.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture)), "rank");
        foreach (var rank in ranks)
        {
            var points = rank.RewardPoints ?? [];
            // Positions 1, 3, 5 pass in any order; 3, 5 lacks the first and 1, 3, 3 repeats one. A
            // null list counts as empty and fails for want of position 1.
            if (points.Count(point => point.Position == 1) != 1 || points.GroupBy(point => point.Position).Any(group => group.Count() > 1))
            {
                throw Invalid($"Rank {rank.Rank} needs exactly one reward point at position 1 and at most one at any other position.");
            }
            // Null doesn't match the pattern, so a rank without checkpoints passes.
            if (rank.WinsPerCheckpoint is < 1)
            {
                throw Invalid($"Rank {rank.Rank} sets a checkpoint every {rank.WinsPerCheckpoint} wins; it must be at least one, or none.");
            }
            foreach (var point in points)
            {
                if (point.Rewards is not { Count: 1 })
                {
                    throw Invalid($"The reward point at position {point.Position} of rank {rank.Rank} must give exactly one reward.");
                }
                // The achievement reward is optional and comes on top of the point's single
                // reward; when present, both are checked in one call.
                CheckReferences(point.AchievementReward is { } achievement ? [.. point.Rewards, achievement] : point.Rewards, items,
                    $"reward point at position {point.Position} of rank {rank.Rank}");
            }
        }
    }

    /// <summary>
    /// An empty sequence passes, so callers that require a reward test the count themselves, and
    /// those with an optional list pass an empty one for null. The owner text is placed after "The"
    /// in the message and should read on from there.
    /// </summary>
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

    /// <summary>
    /// Compares ids ordinally, so "Bass" and "bass" are two ids. It runs through the whole sequence
    /// before returning, which makes the check complete even for callers that ignore the set.
    /// </summary>
    private static HashSet<string> Unique(IEnumerable<string?> ids, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            // Add returns false for an id already present, so one call both records and tests.
            // Because empty ids are refused first, a lookup of an empty id in the returned set
            // fails.
            if (string.IsNullOrEmpty(id) || !seen.Add(id))
            {
                throw Invalid($"The {what} id \"{id}\" is empty or appears twice.");
            }
        }
        return seen;
    }

    /// <summary>A draw is paid in a known currency, its perks are known, and each rarity has a range from a minimum up.</summary>
    private static void CheckLicenceDraws(GameDataStore data, HashSet<string> items, HashSet<string> perks)
    {
        // The draw price itself comes from the licence economy, where 0 is allowed; the draw rules
        // only name what it is paid in.
        var draws = data.LicenceDraws;
        if (!items.Contains(draws.GemsItemId) || data.LicenceEconomy.SpinSlotPrice < 0)
        {
            throw Invalid($"Licence draws are paid in the unknown currency \"{draws.GemsItemId}\" or at a negative price.");
        }
        if (!perks.Contains(draws.CoinsPerkConfigId) || !perks.Contains(draws.PointsPerkConfigId))
        {
            throw Invalid("Licence draws name an unknown perk configuration.");
        }
        // Both bonuses follow the same rule, one range per rarity. Minimum and maximum may be
        // equal, so 1.5 to 1.5 is a valid fixed factor.
        foreach (var ranges in new[] { draws.CoinsFactorPerRarity, draws.PointsFactorPerRarity })
        {
            if (ranges is not { Count: CatchRules.RarityCount } || ranges.Any(range => range == null || range.Min < 0 || range.Max < range.Min))
            {
                throw Invalid($"Licence draws need {CatchRules.RarityCount} factor ranges per bonus, each from a minimum of 0 or more up to its maximum.");
            }
        }
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write it after throw, also
    /// inside an expression, and DuelRules.Check can receive it as a delegate.
    /// </summary>
    private static InvalidDataException Invalid(string message) => new($"Game data: {message}");
}
