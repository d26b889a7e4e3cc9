using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>The player's passes of the season runs: the free one is given at the first start of a run.</summary>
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
}
