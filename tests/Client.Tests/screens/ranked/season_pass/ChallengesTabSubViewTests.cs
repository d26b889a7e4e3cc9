/*
 * Drives the challenges tab inside the season pass screen fixture, from the stored challenges to
 * the reward screen. The constructor stores the asset entries and two challenges, then shows the
 * tab on the main thread and steps the fixture so that the rows exist before a test reads them.
 * One test clicks a row's button and the other calls the handler itself; both then judge the
 * outcome by the shared journal and the list of reloads.
 */
using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using UI.MVVM.SeasonPassScreen;
using static TidecallClient.Data.Runtime.ChallengeInfoData;
using Wire = global::SharedContracts.Enums;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public sealed class ChallengesTabSubViewTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private static readonly Guid LandFish = Guid.Parse("00000000-0000-0000-0000-000000000001");
    private readonly SeasonPassScreenFixture _fixture = new();
    private readonly ChallengesTabSubView _tab;

    public ChallengesTabSubViewTests()
    {
        DataFixture.Store(_fixture.Actions.Of<AssetMapEntry>(),
            new AssetMapEntry("challenge_land_fish", "Challenge_Fish", "Challenge_LandFish", null, null, null),
            new AssetMapEntry("challenge_land_rare", "Challenge_Rare_Fish", "Challenge_LandRare", null, null, null));
        // The rare challenge goes in first on purpose of the order check: the rows are expected as
        // land_fish, then land_rare, so insertion order alone would fail the test.
        _fixture.Actions.Put(
            _fixture.Actions.Conversion.Convert(State("challenge_land_rare", Guid.NewGuid(), 1, Wire.ChallengeStatus.Active))!,
            _fixture.Actions.Conversion.Convert(State("challenge_land_fish", LandFish, 5, Wire.ChallengeStatus.Completed))!);
        _tab = _fixture.Add(new ChallengesTabLayout());
        _fixture.OnMain(() =>
        {
            _tab.InstantShow();
            return Task.CompletedTask;
        });
        _fixture.Step(10);
    }

    public void Dispose() => _fixture.Dispose();

    private static ChallengeInfoDataDto State(string challengeId, Guid id, int step, Wire.ChallengeStatus state) =>
        new(id, Player, challengeId, step, state, 1700L, new ChallengeDataDto(challengeId, 5, challengeId, new Dictionary<string, object?>(), []));

    /// <summary>
    /// Leaves out inactive row objects and sorts the rest by item index, so that Rows()[0] is the
    /// first row of the list whatever order the component search returns.
    /// </summary>
    private List<ChallengeInfoViewHolder> Rows() =>
        _tab.GameObject.GetComponentsInChildren<ChallengeInfoViewHolder>().Where(row => row.GameObject.ActiveSelf).OrderBy(row => row.ItemIndex).ToList();

    [Fact]
    public void Collecting_a_completed_row_asks_the_backend_reloads_and_opens_the_reward_screen_and_the_row_turns_collected()
    {
        _fixture.Actions.Backend.Answer<GiveChallengeRewardRequest>("GiveChallengeReward", request =>
        {
            _fixture.Journal.Add("GiveChallengeReward " + request.ChallengeId);
            return new GiveChallengeRewardResponse(State("challenge_land_fish", LandFish, 5, Wire.ChallengeStatus.Collected), null);
        });
        var rows = Rows();
        Assert.Equal(["challenge_land_fish", "challenge_land_rare"], rows.Select(row => row.infoData!.ChallengeID));
        // Takes the lines that showing the tab has journalled, so the check after the click sees
        // what the click caused.
        _fixture.Journal.Take();

        rows[0].collectRewardButton!.Raise(ButtonBehaviourType.PointerClick);
        _fixture.Step(10);

        // The request must come before the reward screen opens. Countdown lines are filtered out
        // because timers write to the same journal.
        Assert.Equal(["GiveChallengeReward challenge_land_fish", "show IRewardScreenView SingleInstance hide=True"],
            _fixture.Journal.Take().Where(line => !line.StartsWith("countdown", StringComparison.Ordinal)));
        Assert.Equal(["reload True"], _fixture.Reloads);
        // The rows are read anew, since the reload may have bound them to other data than the list
        // fetched before the click.
        var collected = Rows()[0];
        Assert.Equal(ChallengeStatus.Collected, collected.infoData!.CurrentState);
        Assert.False(collected.collectRewardButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_refused_collect_ends_the_handler_with_its_error_and_opens_nothing()
    {
        _fixture.Actions.Backend.Answer<GiveChallengeRewardRequest>("GiveChallengeReward", _ => throw new TimeoutException("GiveChallengeReward"));
        _fixture.Journal.Take();
        Task collect = null!;

        // The handler's task is kept in a local while OnMain gets a completed one, so the refusal
        // stays in collect for the test to inspect.
        _fixture.OnMain(() =>
        {
            collect = _tab.OnCollectRewardButtonClicked("challenge_land_fish");
            return Task.CompletedTask;
        });
        _fixture.Step(5);

        // A faulted task wraps its error in an AggregateException, hence InnerException; a handler
        // that swallowed the error would leave Exception null and fail here.
        Assert.IsType<TimeoutException>(collect.Exception!.InnerException);
        Assert.DoesNotContain(_fixture.Journal.Take(), line => line.StartsWith("show", StringComparison.Ordinal));
        Assert.Empty(_fixture.Reloads);
    }
}
