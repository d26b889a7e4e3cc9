using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using WireRewardType = SharedContracts.Requests.ClaimProgressRewardRequest.UserRegionProgressRewardType;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "ClaimProgressReward": pays one of a location's two collection rewards once its measure is complete. All of
/// the location's fish must be unlocked by the licence level of its region (level 1 without a licence) and, for
/// the second reward, owned at the highest fish level (an unowned fish counts as level 1). An unknown location,
/// an incomplete measure or a reward already claimed is an <see cref="InvalidRequestException"/>. The reward is
/// granted and the claim flag set in one state update, so a replay is refused and grants nothing.
/// </summary>
internal sealed class ClaimProgressRewardFunction(GameDataStore data, PlayerStates states, CatchDecider decider, StoreGrants grants, TimeProvider clock)
    : CloudFunction<ClaimProgressRewardRequest, ClaimProgressRewardResponse>
{
    public override string Name => "ClaimProgressReward";

    protected override Task<ClaimProgressRewardResponse> ExecuteAsync(ClaimProgressRewardRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var (region, location) = data.Regions
            .SelectMany(candidate => (candidate.Locations ?? []).Select(place => (Region: candidate, Location: place)))
            .FirstOrDefault(pair => pair.Location.Id == request.LocationId);
        if (location == null || !Enum.IsDefined(request.RewardType))
        {
            throw new InvalidRequestException();
        }
        var configType = request.RewardType == WireRewardType.UnlockedAllFish ? 0 : 1;
        var reward = data.ProgressRewards.FirstOrDefault(config => (int)config.RewardType == configType && config.LocationId == location.Id)?.Reward
            ?? throw new InvalidRequestException();
        return Task.FromResult(states.Update(call.PlayerId!.Value, state =>
        {
            var index = state.LocationProgresses.FindIndex(progress => progress.LocationId == location.Id);
            var progress = index >= 0 ? state.LocationProgresses[index] : new UserLocationProgressDto(Guid.NewGuid(), state.PlayerId, location.Id, false, false);
            bool claimed = request.RewardType == WireRewardType.UnlockedAllFish ? progress.IsRewardClaimedUnlockedAllFish : progress.IsRewardClaimedAllFishMaxLevel;
            if (claimed || !IsComplete(state, region, location, request.RewardType))
            {
                throw new InvalidRequestException();
            }
            var granted = grants.Grant(state, reward, clock.GetUtcNow());
            var updated = new UserLocationProgressDto(progress.Id, state.PlayerId, location.Id,
                progress.IsRewardClaimedUnlockedAllFish || request.RewardType == WireRewardType.UnlockedAllFish,
                progress.IsRewardClaimedAllFishMaxLevel || request.RewardType == WireRewardType.AllFishMaxLvl);
            if (index >= 0)
            {
                state.LocationProgresses[index] = updated;
            }
            else
            {
                state.LocationProgresses.Add(updated);
            }
            return new ClaimProgressRewardResponse(updated, new ClaimedRewardDataDto([granted]));
        }));
    }

    /// <summary>Whether every fish of the location is unlocked, and for the second reward also owned at the highest level.</summary>
    private bool IsComplete(PlayerState state, SharedContracts.DTOs.Meta.RegionDto region, SharedContracts.DTOs.Meta.LocationDto location, WireRewardType type)
    {
        var licenceLevel = state.Inventory.OfType<InventoryItemLicenseDto>().FirstOrDefault(item => decider.LicenceRegion(item.ConfigId) == region.Id)?.Level ?? 1;
        var maxLevel = data.FishUpgradeLevels.Max(level => level.Level);
        foreach (var fishId in location.Fishes ?? [])
        {
            var fish = data.VirtualItems.OfType<VirtualItemFishDto>().FirstOrDefault(item => item.Id == fishId);
            if (fish == null || fish.UnlocksAtLicenseLvl > licenceLevel)
            {
                return false;
            }
            var owned = state.Inventory.OfType<InventoryItemFishDto>().FirstOrDefault(item => item.ConfigId == fishId)?.Level ?? 1;
            if (type == WireRewardType.AllFishMaxLvl && owned != maxLevel)
            {
                return false;
            }
        }
        return true;
    }
}
