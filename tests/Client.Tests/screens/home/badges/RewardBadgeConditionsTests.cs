/*
 * Tests the badge conditions for season pass, challenge, league, progress and shop-pack rewards
 * against in-memory repositories. A RewardWorld holds the repositories, a recording logger and a
 * clock set by hand; its helpers store records and Create builds a condition over them by name.
 * One table checks the answers and another the duplicated records that must make an evaluation
 * throw. The last tests check the change signals: when they come, that disposing ends them, and
 * how a wait for a shop pack's unlock time is replaced. That wait needs a headless host to step
 * frames, with its main thread as the synchronization context.
 */
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using static TidecallClient.Data.Runtime.ChallengeInfoData;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home.Badges;

/// <summary>
/// The season, challenge, league, progress and shop free-pack records the reward conditions read: a season
/// "s1" whose pass has three tiers (0 tokens free, 10 tokens free, 20 tokens pro) and a league config of ranks 1 and 2.
/// </summary>
public sealed class RewardWorld
{
    public InMemoryRepository<LiveOpConfigBase> Configs { get; } = new();
    public InMemoryRepository<VirtualItemBase> Items { get; } = new();
    public InMemoryRepository<LiveOpSeason> Seasons { get; } = new();
    public InMemoryRepository<InventoryItemSeasonPassSubscription> Subscriptions { get; } = new();
    public InMemoryRepository<ChallengeInfoData> Challenges { get; } = new();
    public InMemoryRepository<LocalChallengeData> Seen { get; } = new();
    public InMemoryRepository<LiveOpLeague> Leagues { get; } = new();
    public InMemoryRepository<UserLeagueRecord> LeagueRecords { get; } = new();
    public InMemoryRepository<RankedModeConfig> RankedConfigs { get; } = new();
    public InMemoryRepository<UserRegionsProgress> RegionsProgress { get; } = new();
    public InMemoryRepository<UserShopFreePack> ShopPacks { get; } = new();
    internal RecordingLogger Logger { get; } = new();
    internal SettableClock Clock { get; } = new();

    public RewardWorld()
    {
        // Subscription refers to these two passes by id, and their type decides which tiers a
        // subscriber may take. They have to be stored before a subscription is evaluated.
        DataFixture.Store(Items, new VirtualItemSeasonPassProduct("pass_free", SeasonPassType.Free, [], null!),
            new VirtualItemSeasonPassProduct("pass_pro", SeasonPassType.Pro, [], null!));
        // Only ranks 1 and 2 are known here, so a reward for rank 7 serves as the unknown one.
        DataFixture.Store(RankedConfigs, new RankedModeConfig("ranked", [new RankedModeConfig.SoloRank(1, 3, null, 1, []), new RankedModeConfig.SoloRank(2, 3, null, 1, [])], 1));
    }

    /// <summary>
    /// Each number becomes a free tier in the given order, and a pro tier at 20 tokens is always
    /// added last. Season(state, 0, 10) gives tiers 0, 1 and 2 at 0, 10 and 20 tokens, while
    /// Season(state, 5) gives just two tiers.
    /// </summary>
    public void Season(LiveOpState state, params int[] freeTierTokens)
    {
        var tiers = freeTierTokens.Select((tokens, index) => new LiveOpConfigSeason.SeasonTierConfig(index, SeasonPassType.Free, tokens, []))
            .Append(new LiveOpConfigSeason.SeasonTierConfig(freeTierTokens.Length, SeasonPassType.Pro, 20, []));
        DataFixture.Store(Configs, new LiveOpConfigSeason("season_config", TimeSpan.FromDays(30), TimeSpan.Zero, null!, tiers));
        // The dates span practically all time, so whether the season is running is left to the
        // state argument alone.
        DataFixture.Store(Seasons, new LiveOpSeason(Configs, "s1", "season_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, state, 1));
    }

    /// <summary>
    /// claimed is indexed by tier and may be shorter than the tier list. With 10 tokens and claimed
    /// = [true], tier 1 at 10 tokens has no entry and counts as unclaimed, so the badge is
    /// expected.
    /// </summary>
    public void Subscription(string id, string pass, int tokens, params bool[] claimed) =>
        DataFixture.Store(Subscriptions, new InventoryItemSeasonPassSubscription(Items, Seasons, id, "player", pass, "s1", tokens, claimed, false));

    /// <summary>
    /// The same id fills both identifiers of the record, so a seen mark made with that id matches
    /// the challenge.
    /// </summary>
    public void Challenge(string id, ChallengeStatus state) => DataFixture.Store(Challenges, new ChallengeInfoData(id, "player", id, 0, state, 0, null));

    public void League(LiveOpState state) =>
        DataFixture.Store(Leagues, new LiveOpLeague(Configs, "l1", "league_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, state));

    /// <summary>
    /// The rank goes into the record and into its one reward alike, so a row cannot make the two
    /// disagree.
    /// </summary>
    public void LeagueReward(int rank, int position) => DataFixture.Store(LeagueRecords, new UserLeagueRecord("record", "player", "Me", 1, 0, rank, 0, 0, 1, 0, 0, 0, 0, 0,
        false, [new UserLeagueRecord.CollectableReward("r", rank, position, false, null!)], 1, "DE"));

    /// <summary>
    /// The flat list is read in pairs, the fish-level entry first and the other one second, one
    /// pair per location. (3, 3, true), (4, 4, false) is one location whose second reward is
    /// reached and unclaimed. An odd number of entries throws, because the last chunk has no second
    /// element.
    /// </summary>
    public void Progress(params (int Current, int Target, bool Claimed)[] fishThenLevelPerLocation)
    {
        // Progress(pair[0]) binds to the private single-tuple overload and does not recurse: with
        // equal parameter types C# prefers the normal form to an expanded params call.
        var stats = fishThenLevelPerLocation.Chunk(2).Select((pair, index) => new UserLocationStats(
            Progress(pair[0]), Progress(pair[1]), "", "", "", "", "loc" + index, true, true, 1, 1)).ToList();
        DataFixture.Store(RegionsProgress, new UserRegionsProgress { Id = "progress", UserId = "player", RegionStats = stats });
    }

    private static RegionProgress Progress((int Current, int Target, bool Claimed) p) =>
        new() { CurrentProgress = p.Current, TargetProgress = p.Target, RewardClaimed = p.Claimed };

    /// <summary>
    /// The offset is relative to the world's clock at the time of the call: -1 is a millisecond
    /// past and 0 is exactly now. The rules expect a ready pack only when the unlock time lies
    /// strictly in the past.
    /// </summary>
    public void ShopPack(long offsetMilliseconds, string id = "shop") =>
        DataFixture.Store(ShopPacks, new UserShopFreePack("player", id, 0, Clock.CurrentTimeStamp + offsetMilliseconds, null!));

    /// <summary>
    /// frames is needed only by a test that lets the shop-pack condition wait for an unlock time.
    /// The tests that just evaluate a condition leave it null.
    /// </summary>
    internal IBadgeCondition Create(string condition, Tidecall.Engine.Tasks.FrameScheduler? frames = null) => condition switch
    {
        "season pass" => new BadgeConditionSeasonPassReward(Seasons, Subscriptions),
        "challenge" => new BadgeConditionChallengeReward(Seasons, Challenges),
        "new challenges" => new BadgeConditionNewChallenges(Seen, Seasons, Challenges, Logger),
        "ranked" => new BadgeConditionRankedReward(Leagues, LeagueRecords, RankedConfigs),
        "progress" => new BadgeConditionProgressReward(RegionsProgress, Logger),
        "shop pack" => new BadgeConditionShopFreePackReady(ShopPacks, Clock, Logger, frames),
        _ => throw new ArgumentOutOfRangeException(nameof(condition), condition, "No such condition in this world."),
    };
}

/// <summary>The reward and event conditions, and the three that signal changes by themselves.</summary>
public sealed class RewardBadgeConditionsTests
{
    /// <summary>
    /// The season-pass rows work on the tier numbers: with 25 tokens and both free tiers claimed
    /// only the pro tier at 20 is left, so pass_free gives false and pass_pro gives true. Without a
    /// subscription the first tier counts if it needs 0 tokens and not if it needs 10.
    /// </summary>
    public static TheoryData<string, Action<RewardWorld>, string, bool> Rules => new()
    {
        { "season pass: no running season", w => { w.Season(LiveOpState.Upcoming, 0); w.Subscription("p", "pass_free", 50); }, "season pass", false },
        { "season pass: a free first tier without a subscription", w => w.Season(LiveOpState.InProgress, 0), "season pass", true },
        { "season pass: a paid first tier without a subscription", w => w.Season(LiveOpState.InProgress, 10), "season pass", false },
        { "season pass: tokens reach an unclaimed tier", w => { w.Season(LiveOpState.InProgress, 0, 10); w.Subscription("p", "pass_free", 10, true); }, "season pass", true },
        { "season pass: only a tier of a higher pass type", w => { w.Season(LiveOpState.InProgress, 0, 10); w.Subscription("p", "pass_free", 25, true, true); }, "season pass", false },
        { "season pass: the pro pass takes it", w => { w.Season(LiveOpState.InProgress, 0, 10); w.Subscription("p", "pass_pro", 25, true, true); }, "season pass", true },
        { "challenge: completed in a running season", w => { w.Season(LiveOpState.InProgress, 5); w.Challenge("c1", ChallengeStatus.Completed); }, "challenge", true },
        { "challenge: collected only", w => { w.Season(LiveOpState.InProgress, 5); w.Challenge("c1", ChallengeStatus.Collected); }, "challenge", false },
        { "challenge: no running season", w => { w.Season(LiveOpState.Finished, 5); w.Challenge("c1", ChallengeStatus.Completed); }, "challenge", false },
        { "new challenges: an active one not seen", w => { w.Season(LiveOpState.InProgress, 5); w.Challenge("c1", ChallengeStatus.Active); }, "new challenges", true },
        { "new challenges: every active one seen", w => { w.Season(LiveOpState.InProgress, 5); w.Challenge("c1", ChallengeStatus.Active); w.Challenge("c2", ChallengeStatus.Completed);
            // c1 is active but marked as seen, and c2 has no mark but is completed. Neither may
            // light the badge, so the condition has to look at status and mark together.
            DataFixture.Store(w.Seen, new LocalChallengeData("c1")); }, "new challenges", false },
        { "new challenges: no running season", w => { w.Season(LiveOpState.Awaiting, 5); w.Challenge("c1", ChallengeStatus.Active); }, "new challenges", false },
        { "ranked: position 1 of a known rank", w => { w.League(LiveOpState.InProgress); w.LeagueReward(2, 1); }, "ranked", true },
        { "ranked: position 2", w => { w.League(LiveOpState.InProgress); w.LeagueReward(2, 2); }, "ranked", false },
        { "ranked: an unknown rank", w => { w.League(LiveOpState.InProgress); w.LeagueReward(7, 1); }, "ranked", false },
        { "ranked: no running league", w => { w.League(LiveOpState.Finished); w.LeagueReward(1, 1); }, "ranked", false },
        { "progress: a reached, unclaimed fish-level reward", w => w.Progress((3, 3, true), (4, 4, false)), "progress", true },
        { "progress: claimed, and the other below its target", w => w.Progress((3, 3, true), (1, 4, false)), "progress", false },
        { "progress: no record", _ => { }, "progress", false },
        { "shop pack: unlock time equal to the clock", w => w.ShopPack(0), "shop pack", false },
        { "shop pack: a millisecond past", w => w.ShopPack(-1), "shop pack", true },
        { "shop pack: no record", _ => { }, "shop pack", false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public async Task Each_condition_answers_by_its_rule(string name, Action<RewardWorld> arrange, string condition, bool expected)
    {
        var world = new RewardWorld();
        arrange(world);

        Assert.True(expected == await world.Create(condition).IsConditionMetAsync(), name);
    }

    /// <summary>
    /// A player should have one subscription per running season and one shop pack. When there are
    /// two, the conditions are expected to fail instead of picking one.
    /// </summary>
    public static TheoryData<string, Action<RewardWorld>, string> Failures => new()
    {
        { "two subscriptions of the running season", w => { w.Season(LiveOpState.InProgress, 5); w.Subscription("a", "pass_free", 0); w.Subscription("b", "pass_free", 0); }, "season pass" },
        { "two shop packs", w => { w.ShopPack(-1, "a"); w.ShopPack(-1, "b"); }, "shop pack" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Duplicated_single_records_fail_the_evaluation(string name, Action<RewardWorld> arrange, string condition)
    {
        var world = new RewardWorld();
        arrange(world);

        // The method group is passed uncalled, so the evaluation runs inside the assertion.
        // ThrowsAsync accepts exactly this exception type, not a derived one.
        await Assert.ThrowsAsync<InvalidOperationException>(world.Create(condition).IsConditionMetAsync);
        // The name is only the row's label; this line keeps the parameter in use, as xUnit's
        // analyzer asks of theory parameters.
        Assert.NotNull(name);
    }

    [Fact]
    public async Task Seen_marks_and_progress_changes_signal_until_disposed_and_a_failing_listener_is_logged()
    {
        var world = new RewardWorld();
        // The record exists before the condition is created, so the later calls reach it as
        // updates.
        DataFixture.Store(world.RegionsProgress, new UserRegionsProgress { Id = "progress", UserId = "player", RegionStats = [] });
        var newChallenges = world.Create("new challenges");
        var progress = world.Create("progress");
        var signals = new List<string>();
        newChallenges.OnConditionChanged = () => signals.Add("challenges");
        // This listener throws on purpose. The exception must end up in the logger and not come
        // out of the awaited UpdateAsync below, which would fail the test there.
        progress.OnConditionChanged = () => throw new InvalidDataException("listener failed");

        // Three marks in two calls are expected to give a single signal, so signals must not be
        // read as a count of new marks.
        await world.Seen.CreateAsync([new LocalChallengeData("c1"), new LocalChallengeData("c2")]);
        await world.Seen.CreateAsync(new LocalChallengeData("c3"));
        await world.RegionsProgress.UpdateAsync(new UserRegionsProgress { Id = "progress", UserId = "player", RegionStats = [] });
        ((IDisposable)newChallenges).Dispose();
        ((IDisposable)progress).Dispose();
        // Repeats both kinds of change after disposal. A subscription left behind would add a
        // second signal or a second logged exception, and the assertions below allow one of each.
        await world.Seen.CreateAsync([new LocalChallengeData("c4")]);
        await world.RegionsProgress.UpdateAsync(new UserRegionsProgress { Id = "progress", UserId = "player", RegionStats = [] });

        Assert.Equal(["challenges"], signals);
        Assert.IsType<InvalidDataException>(Assert.Single(world.Logger.UnhandledExceptions));
    }

    [Fact]
    public void A_changed_shop_pack_signals_once_its_new_unlock_time_passes_and_a_newer_change_replaces_the_wait()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameDelta = 0.1f });
        // With the host's main thread as the current context, continuations after an await are
        // posted to it and not run on pool threads.
        SynchronizationContext.SetSynchronizationContext(host.Runtime.MainThread);
        try
        {
            host.Await(() => ReplacedWaitsAsync(host));
        }
        finally
        {
            // Cleared before the host is disposed at the end of the method, so the test thread
            // does not keep a context that belongs to a disposed host.
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    private static async Task ReplacedWaitsAsync(HeadlessHost host)
    {
        var world = new RewardWorld();
        // The pack is already unlocked when the condition is created. That alone must not signal,
        // as the zero count further down confirms.
        world.ShopPack(-1);
        var condition = (BadgeConditionShopFreePackReady)world.Create("shop pack", host.Runtime.Frames);
        var signals = 0;
        condition.OnConditionChanged = () => signals++;

        // Two waits are started from the same moment T, one ending at T+5 s and the next at T+10
        // s. The second has to take the place of the first.
        await world.ShopPacks.UpdateAsync(new UserShopFreePack("player", "shop", 1, world.Clock.CurrentTimeStamp + 5_000, null!));
        await world.ShopPacks.UpdateAsync(new UserShopFreePack("player", "shop", 2, world.Clock.CurrentTimeStamp + 10_000, null!));
        // At T+6 s the first wait would have ended, so no signal and a condition still waiting
        // prove that it was dropped. Setting the clock does nothing by itself; the stepped frames
        // give the condition its chance to look at it.
        world.Clock.Now = world.Clock.Now.AddSeconds(6);
        host.Step(0.1f, 3);
        Assert.Equal(0, signals);
        Assert.True(condition.IsWaiting);

        // T+11 s is past the second unlock time. The extra frames also show that the signal comes
        // once and not on each frame.
        world.Clock.Now = world.Clock.Now.AddSeconds(5);
        host.Step(0.1f, 3);
        Assert.Equal(1, signals);
        Assert.False(condition.IsWaiting);

        // Starts a wait of one second and disposes the condition during it. The clock then moves
        // two seconds on, so a wait that survived would raise the count to 2.
        await world.ShopPacks.UpdateAsync(new UserShopFreePack("player", "shop", 3, world.Clock.CurrentTimeStamp + 1_000, null!));
        condition.Dispose();
        world.Clock.Now = world.Clock.Now.AddSeconds(2);
        host.Step(0.1f, 3);
        Assert.Equal(1, signals);
        Assert.False(condition.IsWaiting);
        // Replaced and disposed waits have to end quietly, without being reported as unhandled
        // exceptions.
        Assert.Empty(world.Logger.UnhandledExceptions);
    }
}
