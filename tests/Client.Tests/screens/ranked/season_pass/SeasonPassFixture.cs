/*
 * Builds the in-memory data that season pass tests run on and the reward service that reads it.
 * The constructor stores the assets, currencies and pass items first, because seasons and
 * subscriptions refer to them by id. Season then adds a config with its season, Pass adds a
 * player's subscription, and Move replaces a season to change its state. All of them work on the
 * same public repositories, so a view or model subscribed to one of these sees the changes.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>
/// Seasons, passes and reward items in memory. Tier i of a season rewards i + 1 coins (and a gem it never shows);
/// the bank pays in gems. Passes are "pass_Free", "pass_Pro" and "pass_Champion".
/// </summary>
public sealed class SeasonPassFixture
{
    public DataFixture Data { get; } = new();
    public InMemoryRepository<LiveOpConfigBase> LiveOpConfigs { get; } = new();
    public InMemoryRepository<LiveOpSeason> Seasons { get; } = new();
    public InMemoryRepository<InventoryItemSeasonPassSubscription> Subscriptions { get; } = new();

    public SeasonPassFixture()
    {
        DataFixture.Store(Data.AssetMap,
            new AssetMapEntry("currency_coins", "icon_coins", "Coins", null, null, null),
            new AssetMapEntry("currency_gems", "icon_gems", "Gems", null, null, null));
        DataFixture.Store(Data.VirtualItems,
            new VirtualItemCurrency("currency_coins", Data.AssetMap),
            new VirtualItemCurrency("currency_gems", Data.AssetMap));
        // The ids are built as "pass_" plus the enum name, the same way Pass builds them, so a new
        // pass type has to be added here before Pass can refer to it.
        foreach (var pass in new[] { SeasonPassType.Free, SeasonPassType.Pro, SeasonPassType.Champion })
        {
            DataFixture.Store(Data.VirtualItems, new VirtualItemSeasonPassProduct("pass_" + pass, pass, Array.Empty<TidecallClient.Data.Common.Perks.PerkBase>(), Data.AssetMap));
        }
    }

    /// <summary>
    /// Each call gives a new service over the same repositories.
    /// </summary>
    public SeasonPassRewardService Service() => new(Subscriptions, Seasons, Data.VirtualItems);

    /// <summary>A season with these cumulative thresholds; the tiers ask for the given passes (Free when none are given).</summary>
    public LiveOpSeason Season(
        string id, int[] thresholds, LiveOpBase.LiveOpState state = LiveOpBase.LiveOpState.InProgress,
        int tokensPerStep = 50, int maxSteps = 3, int freePerStep = 20, int premiumPerStep = 60, SeasonPassType[]? requires = null, int number = 2,
        DateTimeOffset? end = null)
    {
        // With thresholds 0, 150, 300, tier 1 has index 1, asks for 150 tokens in all and rewards
        // 2 coins. When requires is given it needs an entry for each threshold; a shorter array
        // throws once the tiers are enumerated.
        var tiers = thresholds.Select((tokens, index) => new LiveOpConfigSeason.SeasonTierConfig(
            index, requires?[index] ?? SeasonPassType.Free, tokens,
            new[] { Reward(index + 1, "currency_coins"), Reward(99, "currency_gems") }));
        // The config is stored before the season, which finds it by the id "<season id>_config".
        DataFixture.Store<LiveOpConfigBase>(LiveOpConfigs, new LiveOpConfigSeason(id + "_config", TimeSpan.FromDays(30), TimeSpan.FromDays(2),
            new LiveOpConfigSeason.BonusBankConfigType(maxSteps, tokensPerStep, freePerStep, premiumPerStep, Reward(1, "currency_gems")), tiers));
        // Without an end the season runs from the Unix epoch for 30 days, to 31 January 1970; the
        // store tile's countdown test relies on that date.
        var season = new LiveOpSeason(LiveOpConfigs, id, id + "_config", DateTimeOffset.UnixEpoch, end ?? DateTimeOffset.UnixEpoch.AddDays(30), null, state, number);
        DataFixture.Store(Seasons, season);
        return season;
    }

    /// <summary>Writes the season anew in another state, as a reload of the live operations does.</summary>
    public void Move(LiveOpSeason season, LiveOpBase.LiveOpState state) =>
        Seasons.UpdateAsync(new LiveOpSeason(LiveOpConfigs, season.Id, season.ConfigId, season.StartDate, season.EndDate, null, state, season.SeasonNumber))
            .AsTask().Wait();

    /// <summary>
    /// The record id comes from the season id alone, so two passes for one season share an id; the
    /// upgrade test deletes the old record before it adds the next. The season may be stored after
    /// the pass, and null claims become an empty array.
    /// </summary>
    public InventoryItemSeasonPassSubscription Pass(
        string seasonId, SeasonPassType pass, int tokens, bool[]? claimed = null, bool bankClaimed = false)
    {
        var subscription = new InventoryItemSeasonPassSubscription(Data.VirtualItems, Seasons, "sub_" + seasonId, "player",
            "pass_" + pass, seasonId, tokens, claimed ?? Array.Empty<bool>(), bankClaimed);
        DataFixture.Store(Subscriptions, subscription);
        return subscription;
    }

    private VirtualItemReference Reward(int amount, string itemId) => new(Data.VirtualItems, amount, itemId);
}
