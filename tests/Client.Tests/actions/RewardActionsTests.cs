/*
 * Covers four reward claims (challenge, location progress, ranked mode, season pass) and the fish
 * upgrade against a scripted backend, a scripted reload and the repositories of an ActionFixture.
 * Backend answers, the reload and repository callbacks write to one journal, so a list comparison
 * fixes the order: request, reload, local write, reward screen. ClaimAsync hides the differences
 * between the claims so that one theory can run all four; the upgrade tests build their action
 * through Upgrade and also read the recorded level-ups and analytics. Scripted answers are
 * registered before the action runs.
 */
using BackendAPI.Domain.Entities;
using Kavel.Actions;
using Player;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using Wire = SharedContracts.Enums;

namespace Tidecall.Client.Tests.Actions;

/// <summary>The player-level step of an upgrade, recorded.</summary>
internal sealed class RecordingPlayerLevelUps : IUpgradeCalculationService
{
    public List<(int Previous, int Current)> Steps { get; } = [];

    public UpgradeData CreatePlayerLevelUpgradeData(int previousLevel, int currentLevel)
    {
        Steps.Add((previousLevel, currentLevel));
        // The upgrade test reads currentLevel back as CurrentUserLevel, which ties the data the
        // action returns to this very call.
        return new UpgradeData(null, null, null, null, currentLevel, "Level_Up", "Level_Up_Sub");
    }

    /// <summary>
    /// Throwing makes a test fail if a fish upgrade ever asks for the licence variant.
    /// </summary>
    public UpgradeData CreateLicenseLevelUpgradeData(string regionId, InventoryItemLicense license, int previousLevel, int currentLevel) =>
        throw new NotSupportedException();
}

public sealed class RewardActionsTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private static readonly Guid Coins = Guid.Parse("00000000-0000-0000-0000-0000000000c0");
    private static readonly Guid Fish = Guid.Parse("00000000-0000-0000-0000-0000000000f0");
    private static readonly Guid Challenge = Guid.Parse("00000000-0000-0000-0000-0000000000e0");
    private static readonly ClaimedRewardDataDto FiveCoins = new([new ClaimedRewardDataDto.RewardItemDto("currency_coins", 5, null)]);

    private readonly ActionFixture _fixture = new();
    private readonly List<string> _journal = [];
    private readonly ScriptedReload _reload;
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingPlayerLevelUps _levelUps = new();

    public RewardActionsTests()
    {
        _reload = new ScriptedReload(_journal);
        var upgrade = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        _fixture.Put(_fixture.Conversion.Convert(new FishUpgradeLevelConfigDto(1, upgrade, upgrade, upgrade, upgrade))!);
        _fixture.Put(
            _fixture.Conversion.Convert(new VirtualItemCurrencyDto("currency_coins"))!,
            _fixture.Conversion.Convert(new VirtualItemFishDto("fish_perch", Wire.FishRarity.Epic, 1, 1f, 2f, 10f, 20f))!);
        _fixture.Put(Inventory(new InventoryItemCurrencyDto(Coins, Player, "currency_coins", 10)), Inventory(new InventoryItemFishDto(Fish, Player, "fish_perch", 2)));
        // Stored at step 3, while the scripted answer carries step 4 under the same id: a journal
        // entry for step 4 shows that the answer replaced the stored state.
        _fixture.Put(_fixture.Conversion.Convert(ChallengeState(3))!);
        // The backend's state after every claim: five more coins and the card one level up.
        _reload.Brings = async () =>
        {
            await _fixture.Of<InventoryItemBase>().UpdateAsync(Inventory(new InventoryItemCurrencyDto(Coins, Player, "currency_coins", 15)));
            await _fixture.Of<InventoryItemBase>().UpdateAsync(Inventory(new InventoryItemFishDto(Fish, Player, "fish_perch", 3)));
        };
        _fixture.Of<RewardScreenData>().ItemAdded = _ => _journal.Add("reward screen");
        _fixture.Of<ChallengeInfoData>().ItemChanged = changed => _journal.Add($"challenge step {changed.CurrentStep}");
    }

    public void Dispose() => _fixture.Dispose();

    private InventoryItemBase Inventory(InventoryItemBaseDto dto) => _fixture.Conversion.Convert(dto)!;

    private static ChallengeInfoDataDto ChallengeState(int step) => new(Challenge, Player, "catch_ten", step, Wire.ChallengeStatus.Completed, 1700L,
        new ChallengeDataDto("catch_ten", 10, "Catch_Ten", new Dictionary<string, object?>(), []));

    /// <summary>
    /// The function's name is journaled when the backend is called and not when the answer is
    /// registered, which places the request among the other steps.
    /// </summary>
    private void Answer<TRequest>(string function, object response) =>
        _fixture.Backend.Answer<TRequest>(function, _ =>
        {
            _journal.Add(function);
            return response;
        });

    /// <summary>
    /// Writes nothing to the journal, so after a refusal an empty journal means that no later step
    /// ran.
    /// </summary>
    private void Refuse<TRequest>(string function) => _fixture.Backend.Answer<TRequest>(function, _ => throw new TimeoutException(function));

    /// <summary>
    /// Replaces the progress record instead of updating it: the old one is deleted first, so the
    /// new level is the only one stored, and null leaves none. It blocks on the delete, so callers
    /// see the finished state when it returns.
    /// </summary>
    private void UserLevel(int? level)
    {
        _fixture.Of<UserProgress>().DeleteAsync(_ => true).AsTask().Wait();
        if (level is { } current)
        {
            _fixture.Put(_fixture.Conversion.Convert(new UserProgressDto(Guid.NewGuid(), Player, 0, current, 100, 0, 0))!);
        }
    }

    /// <summary>Runs one claim with the backend answering <paramref name="granted"/>; the reward-screen data it created or returned.</summary>
    private async Task<RewardScreenData?> ClaimAsync(string claim, ClaimedRewardDataDto? granted, bool answersChallenge = true)
    {
        switch (claim)
        {
            case "challenge":
                Answer<GiveChallengeRewardRequest>("GiveChallengeReward", new GiveChallengeRewardResponse(answersChallenge ? ChallengeState(4) : null, granted));
                await new GiveChallengeRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion).ExecuteAsync("catch_ten");
                break;
            case "progress":
                // The null-forgiving operator lets the theory without rewards pass null through to
                // this response.
                Answer<ClaimProgressRewardRequest>("ClaimProgressReward", new ClaimProgressRewardResponse(
                    new UserLocationProgressDto(Guid.NewGuid(), Player, "meadow_millpond", true, false), granted!));
                await new ClaimProgressRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion)
                    .ExecuteAsync("meadow_millpond", UserProgressRewardType.UnlockedAllFish);
                break;
            case "ranked":
                Answer<CollectRankedModeRewardRequest>("CollectRankedModeReward", new CollectRankedModeRewardResponse(null, granted));
                await new CollectRankedModeRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion).ExecuteAsync([Guid.Empty.ToString()]);
                break;
            case "season pass":
                Answer<ClaimSeasonPassRewardRequest>("ClaimSeasonPassReward", new ClaimSeasonPassRewardResponse(granted));
                // Returned directly from the action, since this claim stores no screen that could
                // be read back below.
                return await new ClaimSeasonPassRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion)
                    .ExecuteAsync(3, Wire.SeasonActiveStatus.Previous, "season_7");
            default:
                throw new ArgumentOutOfRangeException(nameof(claim), claim, null);
        }
        // Gives null when the claim stored no screen and throws when it stored more than one, so a
        // double reveal fails here.
        return _fixture.All<RewardScreenData>().SingleOrDefault();
    }

    /// <summary>
    /// The expected journal of each claim when it succeeds with rewards. The theory without rewards
    /// reuses it and filters the reward-screen step out.
    /// </summary>
    public static TheoryData<string, string[]> ClaimSteps => new()
    {
        { "challenge", ["GiveChallengeReward", "reload True", "challenge step 4", "reward screen"] },
        { "progress", ["ClaimProgressReward", "reload True", "reward screen"] },
        { "ranked", ["CollectRankedModeReward", "reload True", "reward screen"] },
        // The season-pass screen presents its rewards itself: nothing is stored.
        { "season pass", ["ClaimSeasonPassReward", "reload True"] },
    };

    [Theory]
    [MemberData(nameof(ClaimSteps))]
    public async Task A_claim_sends_then_reloads_then_writes_and_reveals_the_rewards_against_the_reloaded_inventory(string claim, string[] steps)
    {
        var rewards = await ClaimAsync(claim, FiveCoins);

        Assert.Equal(steps, _journal);
        var line = Assert.Single(rewards!.Rewards);
        // The seeded ten coins became fifteen in the reload and five were granted: current 15,
        // gained 5, previous 10. The inventory before the reload would have supplied 10 as the
        // current amount.
        Assert.Equal((15, 10, 5), (line.CurrentAmount, line.PreviousAmount, line.GainedAmount));
        Assert.Equal(claim == "season pass" ? 0 : 1, _fixture.All<RewardScreenData>().Count);
        Assert.Null(Assert.Single(_fixture.Backend.Calls).TimeoutSeconds);
    }

    [Theory]
    [MemberData(nameof(ClaimSteps))]
    public async Task A_claim_answered_without_rewards_still_reloads_and_reveals_nothing(string claim, string[] steps)
    {
        var rewards = await ClaimAsync(claim, null);

        Assert.Null(rewards);
        // Only the reveal drops out. The challenge claim still writes step 4, and for the season
        // pass the filter removes nothing because it has no such step.
        Assert.Equal(steps.Where(step => step != "reward screen"), _journal);
        Assert.Empty(_fixture.All<RewardScreenData>());
    }

    [Theory]
    [InlineData("challenge")]
    [InlineData("progress")]
    [InlineData("ranked")]
    [InlineData("season pass")]
    public async Task A_refused_claim_fails_with_the_call_s_error_and_writes_nothing(string claim)
    {
        // All four functions refuse, so the switch below decides alone which claim is tried.
        Refuse<GiveChallengeRewardRequest>("GiveChallengeReward");
        Refuse<ClaimProgressRewardRequest>("ClaimProgressReward");
        Refuse<CollectRankedModeRewardRequest>("CollectRankedModeReward");
        Refuse<ClaimSeasonPassRewardRequest>("ClaimSeasonPassReward");
        // Each delegate blocks with Wait, which wraps the call's error in an AggregateException;
        // that is why the test looks at InnerException to find the TimeoutException.
        Action run = claim switch
        {
            "challenge" => () => new GiveChallengeRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion).ExecuteAsync("catch_ten").Wait(),
            "progress" => () => new ClaimProgressRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion)
                .ExecuteAsync("meadow_millpond", UserProgressRewardType.AllFishMaxLvl).Wait(),
            "ranked" => () => new CollectRankedModeRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion).ExecuteAsync([Guid.Empty.ToString()]).Wait(),
            _ => () => new ClaimSeasonPassRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion)
                .ExecuteAsync(0, Wire.SeasonActiveStatus.Active, "season_7").Wait(),
        };

        var error = Assert.Throws<AggregateException>(run);

        Assert.IsType<TimeoutException>(error.InnerException);
        Assert.Empty(_journal);
        Assert.Empty(_fixture.All<RewardScreenData>());
        // The stored challenge keeps its seeded step, so nothing is advanced ahead of the
        // backend's answer.
        Assert.Equal(3, _fixture.All<ChallengeInfoData>().Single().CurrentStep);
    }

    [Fact]
    public async Task A_challenge_answer_without_the_challenge_s_state_reloads_and_ends_there()
    {
        // Rewards are granted here, yet without the challenge's state the claim stops after the
        // reload and doesn't show them.
        await ClaimAsync("challenge", FiveCoins, answersChallenge: false);

        Assert.Equal(["GiveChallengeReward", "reload True"], _journal);
        Assert.Empty(_fixture.All<RewardScreenData>());
    }

    [Fact]
    public async Task The_season_pass_claim_sends_the_tier_and_the_season_s_status_and_not_its_id()
    {
        await ClaimAsync("season pass", FiveCoins);

        var request = (ClaimSeasonPassRewardRequest)_fixture.Backend.Calls.Single().Request;
        Assert.Equal((3, Wire.SeasonActiveStatus.Previous), (request.TierIndex, request.SeasonStatus));
    }

    /// <summary>
    /// The second value is the number expected in the request; null marks a reward the action must
    /// refuse before sending, which covers the licence one and a bare 7 cast to the enum.
    /// </summary>
    [Theory]
    [InlineData(UserProgressRewardType.UnlockedAllFish, 0)]
    [InlineData(UserProgressRewardType.AllFishMaxLvl, 1)]
    [InlineData(UserProgressRewardType.LicenseMaxLvl, null)]
    [InlineData((UserProgressRewardType)7, null)]
    public async Task A_progress_claim_sends_the_backend_s_number_of_the_reward_and_refuses_the_licence_one(UserProgressRewardType rewardType, int? sent)
    {
        Answer<ClaimProgressRewardRequest>("ClaimProgressReward", new ClaimProgressRewardResponse(
            new UserLocationProgressDto(Guid.NewGuid(), Player, "meadow_millpond", true, true), FiveCoins));
        // Not awaited yet, because the refusal is asserted on the task. This relies on the action
        // reporting the failure through its task; an exception thrown by the call itself would
        // escape the assertion.
        var claim = new ClaimProgressRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion).ExecuteAsync("meadow_millpond", rewardType);

        if (sent == null)
        {
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => claim);
            Assert.Equal("Invalid UserProgressRewardType", error.Message);
            Assert.Empty(_fixture.Backend.Calls);
            Assert.Empty(_journal);
            return;
        }
        await claim;
        var request = (ClaimProgressRewardRequest)_fixture.Backend.Calls.Single().Request;
        Assert.Equal(("meadow_millpond", sent.Value), (request.LocationId, (int)request.RewardType));
    }

    [Fact]
    public async Task A_ranked_claim_sends_its_ids_in_order_and_an_id_that_is_no_guid_fails_before_sending()
    {
        Guid first = Guid.NewGuid(), second = Guid.NewGuid();
        Answer<CollectRankedModeRewardRequest>("CollectRankedModeReward", new CollectRankedModeRewardResponse(null, FiveCoins));
        var action = new CollectRankedModeRewardAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion);

        // One good id followed by a bad one: the claim fails as a whole and nothing is sent, so
        // the ids have to be parsed before the request is made.
        await Assert.ThrowsAsync<FormatException>(() => action.ExecuteAsync([first.ToString(), "season-reward"]));
        Assert.Empty(_fixture.Backend.Calls);

        await action.ExecuteAsync([second.ToString(), first.ToString()]);
        Assert.Equal([second, first], ((CollectRankedModeRewardRequest)_fixture.Backend.Calls.Single().Request).RewardIds!);
    }

    private UpgradeFishItemAction Upgrade() =>
        new(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion, _levelUps, _analytics);

    [Theory]
    [InlineData("missing")]
    [InlineData("coins")]
    public async Task An_upgrade_of_a_card_the_player_does_not_own_as_a_fish_fails_as_insufficient_funds_before_sending(string item)
    {
        // Both ids are valid GUIDs: one matches no item, the other matches the seeded currency
        // item, which exists but is no fish.
        var id = item == "coins" ? Coins.ToString() : Guid.NewGuid().ToString();

        await Assert.ThrowsAsync<InsufficientFundsException>(() => Upgrade().ExecuteAsync(id));

        Assert.Empty(_fixture.Backend.Calls);
        Assert.Empty(_journal);
        Assert.Empty(_analytics.Sent);
    }

    [Fact]
    public async Task An_upgrade_of_a_card_whose_fish_is_not_configured_fails_before_sending()
    {
        var stray = Guid.NewGuid();
        // The player owns this card, but no virtual item named fish_unknown was seeded, so
        // ownership is given and the lookup of the fish itself is what fails.
        _fixture.Put(Inventory(new InventoryItemFishDto(stray, Player, "fish_unknown", 1)));

        await Assert.ThrowsAsync<Kavel.Repository.Client.ItemNotFoundException>(() => Upgrade().ExecuteAsync(stray.ToString()));

        Assert.Empty(_fixture.Backend.Calls);
        Assert.Empty(_analytics.Sent);
    }

    /// <summary>
    /// Each row ends with the expected call to the level-up service, or null for none. An unchanged
    /// level (4 to 4) gives none; a missing record counts as level 1, so reaching 2 gives (1, 2);
    /// the last row shows that the level-up doesn't depend on rewards.
    /// </summary>
    public static TheoryData<int?, int, bool, (int, int)?> Upgrades => new()
    {
        // player level before (none: no progress record yet), after the reload, rewards granted, level-up shown
        { 4, 5, true, (4, 5) },
        { 4, 4, true, null },
        { null, 2, true, (1, 2) },
        { 4, 5, false, (4, 5) },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public async Task An_upgrade_reports_the_card_s_old_level_and_returns_its_rewards_and_the_player_level_up(int? before, int after, bool granted, (int, int)? levelUp)
    {
        UserLevel(before);
        Answer<UpgradeFishVirtualItemRequest>("UpgradeFishVirtualItem", new UpgradeFishVirtualItemResponse(granted ? FiveCoins : null));
        // Appended to the constructor's callback, so one reload starts with the coins and the card
        // and then sets the player level.
        _reload.Brings += () =>
        {
            UserLevel(after);
            return Task.CompletedTask;
        };

        var result = await Upgrade().ExecuteAsync(Fish.ToString());

        Assert.Equal(Fish, ((UpgradeFishVirtualItemRequest)_fixture.Backend.Calls.Single().Request).VirtualItemId);
        Assert.Equal(["UpgradeFishVirtualItem", "reload True"], _journal);
        var sent = Assert.Single(_analytics.Sent);
        Assert.Equal(("upgrade_fish", true), (sent.Name, sent.UserProperties));
        // The reload brings the card at level 3, so level 2 in the event proves that the action
        // took the value from before it.
        Assert.Equal(new Dictionary<string, string> { ["rarity"] = "Epic", ["level"] = "2", ["fish_id"] = "fish_perch" }, sent.Data);
        // Without granted rewards the result's Rewards is null, and the whole expression with it.
        Assert.Equal(granted ? 15 : null, result.Rewards?.Rewards.Single().CurrentAmount);
        Assert.Equal(levelUp is { } step ? [step] : [], _levelUps.Steps);
        Assert.Equal(levelUp?.Item2, result.UpgradeData?.CurrentUserLevel);
        // Rewards travel in the result; the upgrade stores no reward screen itself.
        Assert.Empty(_fixture.All<RewardScreenData>());
    }

    [Fact]
    public async Task An_upgrade_whose_reload_leaves_no_progress_record_fails()
    {
        UserLevel(3);
        Answer<UpgradeFishVirtualItemRequest>("UpgradeFishVirtualItem", new UpgradeFishVirtualItemResponse(FiveCoins));
        // Assigned, not appended, so this reload changes only the progress record. The player had
        // level 3 before, so the failure comes from the record missing afterwards, in contrast to
        // the row of Upgrades where it is missing beforehand.
        _reload.Brings = () =>
        {
            UserLevel(null);
            return Task.CompletedTask;
        };

        await Assert.ThrowsAsync<InvalidOperationException>(() => Upgrade().ExecuteAsync(Fish.ToString()));
    }
}
