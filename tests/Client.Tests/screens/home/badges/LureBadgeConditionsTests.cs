/*
 * Tests the home-screen badge conditions for lure upgrades and unclaimed licence perks against
 * in-memory repositories. A LureWorld fills these with a small fixed setup, its helper methods
 * replace or add the player's records, and Create builds a condition over the same repositories,
 * so a condition reads what the test has stored. The rule table pairs such a setup with a
 * condition and the expected answer, and each row runs in a world of its own. Further tests cover
 * repeated evaluation of one condition instance and the numeric state of a perk slot.
 */
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.Client.Tests.Screens.Home.Badges;

/// <summary>
/// A small world for the lure and licence conditions: "meadow" (level 1) with "pond" (fish a, b) and "brook"
/// (fish c), "fjord" (level 6) with "bay" (fish d); every fish has three levels, the next level costs 5 cards
/// (common) or 0 (rare, from level 1); both regions' licences are owned at level 1.
/// </summary>
public sealed class LureWorld
{
    public DataFixture Data { get; } = new();
    public InMemoryRepository<InventoryItemFish> Fish { get; } = new();
    public InMemoryRepository<InventoryItemFishCurrency> Cards { get; } = new();
    public InMemoryRepository<PlayModeInfoData> PlayMode { get; } = new();
    public InMemoryRepository<VirtualItemLicense> LicenseConfigs { get; } = new();
    public InMemoryRepository<UserProgress> Progress { get; } = new();
    internal RecordingLogger Logger { get; } = new();

    public LureWorld()
    {
        // fish_c is the only fish of brook and fish_d the only one of fjord, so owning just one of
        // them tells a match from a miss: fish_c with 5 cards answers true for brook and false for
        // pond.
        Data.Region("meadow", 1, Data.Location("pond", 1, "fish_a", "fish_b", "fish_rare"), Data.Location("brook", 1, "fish_c"));
        Data.Region("fjord", 6, Data.Location("bay", 1, "fish_d"));
        foreach (var level in new[] { 1, 2, 3 })
        {
            Data.UpgradeRow(level, 5, 0, 5, 5);
        }
        foreach (var id in new[] { "fish_a", "fish_b", "fish_c", "fish_d" })
        {
            Data.FishConfig(id, maxLevel: 3);
        }
        // Configured apart from the loop because of its rarity, which makes the next level cost 0
        // cards. With 0 cards owned a bare "owned >= cost" check would hold (0 >= 0), yet the rule
        // table expects no badge for it.
        Data.FishConfig("fish_rare", TidecallClient.Data.Common.FishRarity.Rare, maxLevel: 3);
        LicenseConfig("meadow", new VirtualItemLicense.PerkSlot(0, "fish_a", 1, LicenseType.Basic), new VirtualItemLicense.PerkSlot(1, "fish_b", 3, LicenseType.Pro));
        LicenseConfig("fjord", new VirtualItemLicense.PerkSlot(0, "fish_d", 1, LicenseType.Basic));
        OwnLicense("meadow", 1);
        OwnLicense("fjord", 1);
        PlayerLevel(1);
    }

    public void LicenseConfig(string regionId, params VirtualItemLicense.PerkSlot[] slots)
    {
        // The same config object goes into both repositories: owned licences are built over
        // Data.VirtualItems, while the conditions are given LicenseConfigs. Storing it in only one
        // would let the two sides disagree about the region's slots.
        var config = new VirtualItemLicense("lic_" + regionId, regionId, slots, [new VirtualItemLicense.Upgrade(1, 0)], Data.AssetMap);
        DataFixture.Store(Data.VirtualItems, config);
        DataFixture.Store(LicenseConfigs, config);
    }

    /// <summary>
    /// Replaces the region's licence instead of adding a second one, since the constructor already
    /// owns both. claimedSlots holds slot indexes: OwnLicense("meadow", 1, LicenseType.Basic, 0)
    /// has slot 0 claimed and slot 1 not, and leaving the list out claims nothing.
    /// </summary>
    public void OwnLicense(string regionId, int level, LicenseType type = LicenseType.Basic, params int[] claimedSlots)
    {
        // Blocks until the delete is done, because the arrange delegates are synchronous and the
        // old record must be gone before the new one is stored.
        Data.Licenses.DeleteAsync(license => license.ConfigId == "lic_" + regionId).AsTask().Wait();
        DataFixture.Store(Data.Licenses, new InventoryItemLicense(Data.VirtualItems, "owned_" + regionId, "player", "lic_" + regionId, level, 0, type,
            claimedSlots.Select(slot => new TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot("owned_" + regionId, slot, [])).ToList()));
    }

    /// <summary>
    /// Removes only the owned licence. The config stays, so the region's slots can still be judged
    /// for a player without a licence.
    /// </summary>
    public void DropLicense(string regionId) => Data.Licenses.DeleteAsync(license => license.ConfigId == "lic_" + regionId).AsTask().Wait();

    public void PlayerLevel(int level)
    {
        Progress.DeleteAsync(_ => true).AsTask().Wait();
        DataFixture.Store(Progress, new UserProgress(Data.Regions, Data.Fish, Data.Licenses, "progress", "player", 0, level, 100, 0, 0));
    }

    public void OwnFish(string id, int level, int cards)
    {
        // The fish record carries the licences and regions itself. The "any" condition is handed
        // only Fish and Cards, so a change such as a level 0 fjord licence reaches it through this
        // record.
        DataFixture.Store(Fish, new InventoryItemFish(Data.VirtualItems, Data.Licenses, Data.Regions, "owned_" + id, "player", id, level));
        // The cards' config id is the fish id with its prefix swapped, so "fish_a" becomes
        // "currency_a". An id shorter than the prefix would throw here.
        DataFixture.Store(Cards, new InventoryItemFishCurrency(Data.VirtualItems, "cards_" + id, "player", "currency_" + id["fish_".Length..], cards));
    }

    public void PlayAt(string locationId)
    {
        // Clears the old location first, so there is at most one play record. Until the first call
        // there is none, which the row without a target and a play record depends on.
        PlayMode.DeleteAsync(_ => true).AsTask().Wait();
        DataFixture.Store(PlayMode, new PlayModeInfoData { Id = "play", LocationId = locationId });
    }

    public IBadgeCondition Create(string condition, params (string Key, object? Value)[] configuration)
    {
        IBadgeCondition created = condition switch
        {
            "any" => new BadgeConditionAnyLureUpgrade(Fish, Cards),
            "location" => new BadgeConditionSpecificLocationLureUpgrade(Fish, Cards, PlayMode, Data.Regions, Data.Licenses, LicenseConfigs),
            "region" => new BadgeConditionSpecificRegionLureUpgrade(Fish, Cards, Data.Regions, Data.Licenses, LicenseConfigs, Progress, Logger),
            "licence" => new BadgeConditionUnclaimedLicenseBonus(Data.Licenses, PlayMode, Data.Regions, LicenseConfigs, Progress),
            _ => throw new ArgumentOutOfRangeException(nameof(condition), condition, "No such condition in this world."),
        };
        // Runs even without entries, so an unconfigured condition receives an empty dictionary. A
        // repeated key would throw in ToDictionary, while a null value is allowed.
        created.ApplyConfiguration(configuration.ToDictionary(entry => entry.Key, entry => entry.Value));
        return created;
    }
}

/// <summary>The lure-upgrade and licence-bonus conditions over the player's fish, cards, licences and level.</summary>
public sealed class LureBadgeConditionsTests
{
    /// <summary>
    /// In the upgrade rows 5 cards are enough for a common fish and 4 are not. The fish_b row shows
    /// that a locked perk slot does not by itself hold a fish back: its slot asks for level 3 and
    /// Pro, the licence is level 1 and Basic. In the any-region row meadow's slot 0 is claimed and
    /// its slot 1 locked, so the true answer must come from fjord, opened by player level 6,
    /// although the target names meadow.
    /// </summary>
    public static TheoryData<string, Action<LureWorld>, Func<LureWorld, IBadgeCondition>, bool> Rules => new()
    {
        { "any: cards exactly the next level's", w => w.OwnFish("fish_a", 1, 5), w => w.Create("any"), true },
        { "any: one card short", w => w.OwnFish("fish_a", 1, 4), w => w.Create("any"), false },
        { "any: a fish at its last level never lights the dot", w => w.OwnFish("fish_a", 3, 50), w => w.Create("any"), false },
        { "any: a next level of 0 cards counts for none", w => w.OwnFish("fish_rare", 1, 0), w => w.Create("any"), false },
        { "any: a fish its licence has not unlocked", w => { w.OwnFish("fish_d", 1, 9); w.OwnLicense("fjord", 0); }, w => w.Create("any"), false },
        { "location: the configured one", w => w.OwnFish("fish_c", 1, 5), w => w.Create("location", ("TargetLocation", "brook")), true },
        { "location: another location's fish", w => w.OwnFish("fish_c", 1, 5), w => w.Create("location", ("TargetLocation", "pond")), false },
        { "location: follows the play location", w => { w.OwnFish("fish_c", 1, 5); w.PlayAt("brook"); }, w => w.Create("location"), true },
        { "location: a non-text target is ignored", w => { w.OwnFish("fish_c", 1, 5); w.PlayAt("brook"); }, w => w.Create("location", ("TargetLocation", 3)), true },
        { "location: no target and no play record", w => w.OwnFish("fish_c", 1, 5), w => w.Create("location"), false },
        { "location: no player-level gate", w => w.OwnFish("fish_d", 1, 5), w => w.Create("location", ("TargetLocation", "bay")), true },
        { "region: its fish", w => w.OwnFish("fish_b", 2, 5), w => w.Create("region", ("TargetRegion", "meadow")), true },
        { "region: level below the region's", w => w.OwnFish("fish_d", 1, 5), w => w.Create("region", ("TargetRegion", "fjord")), false },
        { "region: level reached", w => { w.OwnFish("fish_d", 1, 5); w.PlayerLevel(6); }, w => w.Create("region", ("TargetRegion", "fjord")), true },
        { "region: no target", w => w.OwnFish("fish_a", 1, 5), w => w.Create("region"), false },
        { "licence: an unlocked slot without a perk", _ => { }, w => w.Create("licence", ("TargetRegion", "meadow")), true },
        { "licence: every unlocked slot holds a perk", w => w.OwnLicense("meadow", 1, LicenseType.Basic, 0), w => w.Create("licence", ("TargetRegion", "meadow")), false },
        { "licence: a slot of a higher type and level stays locked", w => w.OwnLicense("meadow", 2, LicenseType.Basic, 0), w => w.Create("licence", ("TargetRegion", "meadow")), false },
        { "licence: without a licence, level 1 and basic", w => { w.DropLicense("fjord"); w.PlayerLevel(6); }, w => w.Create("licence", ("TargetRegion", "fjord")), true },
        { "licence: a region the level has not opened", _ => { }, w => w.Create("licence", ("TargetRegion", "fjord")), false },
        { "licence: follows the play location's region", w => w.PlayAt("brook"), w => w.Create("licence"), true },
        { "licence: a non-text target unsets it", w => w.PlayAt("brook"), w => w.Create("licence", ("TargetRegion", 5)), true },
        { "licence: any region does not read the target", w => w.OwnLicense("meadow", 1, LicenseType.Basic, 0),
            w => { w.PlayerLevel(6); return w.Create("licence", ("TargetRegion", "meadow"), ("AnyRegion", true)); }, true },
        { "licence: any region with nothing to claim", w => w.OwnLicense("meadow", 1, LicenseType.Basic, 0), w => w.Create("licence", ("AnyRegion", true)), false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public async Task Each_condition_answers_by_its_rule(string name, Action<LureWorld> arrange, Func<LureWorld, IBadgeCondition> condition, bool expected)
    {
        var world = new LureWorld();
        arrange(world);

        // The comparison goes through Assert.True so that the row's name can be the failure
        // message.
        Assert.True(expected == await condition(world).IsConditionMetAsync(), name);
    }

    [Fact]
    public async Task A_region_condition_without_a_target_logs_at_every_evaluation()
    {
        var world = new LureWorld();
        // The key is present with a null value, which has to count as no target. Evaluating the
        // same instance twice must log twice, so the error is not held back after the first time.
        var condition = world.Create("region", ("TargetRegion", null));

        await condition.IsConditionMetAsync();
        await condition.IsConditionMetAsync();

        Assert.Equal(["Error Target region ID is not set.", "Error Target region ID is not set."], world.Logger.Lines);
    }

    [Fact]
    public async Task A_location_condition_answers_for_the_new_play_location_at_its_next_evaluation()
    {
        var world = new LureWorld();
        world.OwnFish("fish_c", 1, 5);
        world.PlayAt("pond");
        // The condition is built once and kept while the play record is replaced, so the second
        // answer can only change if the location is read again at evaluation. pond does not have
        // fish_c, brook does.
        var condition = world.Create("location");
        Assert.False(await condition.IsConditionMetAsync());

        world.PlayAt("brook");

        Assert.True(await condition.IsConditionMetAsync());
    }

    /// <summary>
    /// The expected state adds 1 when the licence type is too low and 2 when its level is too low,
    /// so Basic level 2 against Pro level 3 gives 3. Without a licence the player counts as level 1
    /// and Basic: a level 1 slot gives 0 and a level 2 slot gives 2.
    /// </summary>
    public static TheoryData<LicenseType?, int, int, LicenseType, int> SlotStates => new()
    {
        { null, 0, 1, LicenseType.Basic, 0 },
        { LicenseType.Basic, 1, 1, LicenseType.Pro, 1 },
        { LicenseType.Pro, 1, 3, LicenseType.Pro, 2 },
        { LicenseType.Basic, 2, 3, LicenseType.Pro, 3 },
        { null, 0, 2, LicenseType.Basic, 2 },
    };

    [Theory]
    [MemberData(nameof(SlotStates))]
    public void A_perk_slot_is_locked_by_type_level_or_both(LicenseType? owned, int level, int requiredLevel, LicenseType requiredType, int state)
    {
        var world = new LureWorld();
        // The level of a row without a type is not used, because no licence is built then and null
        // is passed on.
        var license = owned is { } type ? new InventoryItemLicense(world.Data.VirtualItems, "l", "player", "lic_meadow", level, 0, type, []) : null;

        Assert.Equal(state, (int)BadgeConditionUnclaimedLicenseBonus.CalculatePerkSlotState(new VirtualItemLicense.PerkSlot(0, "f", requiredLevel, requiredType), license));
    }
}
