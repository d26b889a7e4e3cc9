/*
 * Covers the end of a tour: the model turns the final bucket into a list and the player's prize,
 * then claims the reward. Most tests call the model directly, with SetTourBucketInfo before any
 * claim because it supplies the tour id. The claim test puts the same model behind the view in a
 * separate screen fixture and follows a press through backend, reward screen and home screen. The
 * reload after a claim is set up to fail throughout, so a granted reward has to get through
 * without it.
 */
using BackendAPI.Domain.Entities;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Home;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The congratulations list, the own prize and the claim, on the screen as the tour-ended screen opens it.</summary>
public sealed class TourCongratsViewTests : IDisposable
{
    private readonly TourFixture _tours = new();
    private readonly TourCongratsViewModel _model;
    /// <summary>
    /// Given to the model alone; the reload action and the screen fixture have loggers of their
    /// own, so exceptions found here were handled by the model.
    /// </summary>
    private readonly RecordingLogger _logger = new();

    public TourCongratsViewTests()
    {
        var store = _tours.Store;
        // The reload is a real action on the same fake backend as the claim, which is why its
        // StartGame call shows up in the recorded calls.
        var reload = new LoadAllUserDataAction(store.Backend, new FixedClientInfo(), store.Factory, new RecordingLogger(), store.StoreService,
            new RecordingViewManager(store.Runtime), store.Conversion);
        _model = new TourCongratsViewModel(store.Factory, store.Backend, store.Conversion, reload, _tours.Flags);
        _model.Construct(new SilentAnalytics(), _logger);
        // The reload fails throughout: a granted claim is presented all the same.
        store.Backend.Answer<StartGameRequest>("StartGame", _ => throw new TimeoutException("StartGame"));
    }

    public void Dispose() => _tours.Dispose();

    /// <summary>
    /// Prize segments as first and last place, both inclusive; the last one ends at 10 although the
    /// tests use buckets of 20.
    /// </summary>
    private static readonly (int, int)[] Segments = [(1, 1), (2, 3), (4, 10)];

    /// <summary>A bucket with the player at <paramref name="place"/> among rivals of falling scores, and two rivals with no score.</summary>
    private static GetTourBucketResponse PlacedAt(int place, int rivals) =>
        TourFixture.Bucket([.. Enumerable.Range(0, rivals + 1).Select(index => index == place - 1 ? "own:" + (1000 - 10 * index) : (1000 - 10 * index).ToString(
            System.Globalization.CultureInfo.InvariantCulture)), "0", "0"]);

    /// <summary>
    /// The last column is the expected prize row, null for none. With segments starting at 2, the
    /// first prize comes after a player in 1st place, so there is no prize. A player in 12th place
    /// is past the end of 4 to 10 but still gets P4/4_10, because the nearest prize row above
    /// counts and not the segment's end.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, int, string?> OwnPrizes => new()
    {
        { "7th with a prize for 4 to 10", Segments, 7, 8, "P4/4_10" },
        { "1st", Segments, 1, 8, "P1/1" },
        { "1st with the first segment starting at 2", [(2, 3), (4, 10)], 1, 4, null },
        { "12th, beyond the last segment's end", Segments, 12, 13, "P4/4_10" },
    };

    [Theory]
    [MemberData(nameof(OwnPrizes))]
    public void The_own_prize_is_the_last_prize_row_before_the_own_row(string situation, (int, int)[] segments, int place, int rivals, string? prize)
    {
        _tours.Configure(20, segments);
        // Without the player's record the model refuses the bucket, so this must come before
        // SetTourBucketInfo.
        _tours.OwnRecord();
        var published = new List<string?>();
        // Bound before the bucket is set, and Single below then requires exactly one publication,
        // even when the prize is null.
        _model.OwnPrize.BindTo(own => published.Add(own == null ? null : TourFixture.Describe(own)));

        _model.SetTourBucketInfo(PlacedAt(place, rivals));

        Assert.True(Equals(prize, Assert.Single(published)), situation);
        Assert.Equal(TourFixture.TourId, _model.TourId);
        // The player's short row is a record too, so the count is the rivals plus one. The two
        // rivals without a score must be missing from it.
        Assert.Equal(rivals + 1, _model.LeaderboardItems.Count(row => row is LeaderboardItemRecord));
        Assert.DoesNotContain(_model.LeaderboardItems, row => row is LeaderboardItemRecord { Points: 0 } or LeaderboardItemPlaceholder or LeaderboardItemHeader);
        // Scores fall by 10 per place from 1000, so 7th place has 1000 - 60 = 940 points.
        Assert.Equal($"S{place}:{1000 - 10 * (place - 1)}:Bucket Name", TourFixture.Describe(_model.LeaderboardItems.OfType<LeaderboardItemRecordOwnShort>().Single()));
    }

    [Fact]
    public void The_list_puts_each_segments_prize_before_its_first_place_and_nothing_after_the_last_player()
    {
        _tours.Configure(20, Segments);
        _tours.OwnRecord();

        // Sorted, this gives the player with 60, then r0 and r3 with 40 each in input order, then
        // r4 with 10; r1 has no score and is dropped. Four players remain, so the prize starting
        // at 4 still appears, and no placeholders follow up to the size of 20.
        _model.SetTourBucketInfo(TourFixture.Bucket("40", "0", "own:60", "40", "10"));

        Assert.Equal("P1/1 S1:60:Bucket Name P2/2_3 R2:40:r0 R3:40:r3 P4/4_10 R4:10:r4", string.Join(" ", _model.LeaderboardItems.Select(TourFixture.Describe)));
    }

    [Fact]
    public void Without_the_players_tour_record_the_bucket_is_refused_and_the_tour_kept()
    {
        _tours.Configure(20, Segments);

        Assert.Throws<InvalidOperationException>(() => _model.SetTourBucketInfo(TourFixture.Bucket("own:60")));

        // The refusal comes before the tour id is taken over, so the id still has its empty
        // default.
        Assert.Equal(Guid.Empty, _model.TourId);
    }

    [Fact]
    public async Task A_granted_claim_is_presented_even_when_the_reload_fails()
    {
        _tours.Configure(20, Segments);
        _tours.OwnRecord();
        _model.SetTourBucketInfo(TourFixture.Bucket("own:60"));
        // The answer must be registered before the claim is sent; it grants one item of 100 coins.
        _tours.Backend.Answer<CollectTourRewardsRequest>("CollectTourRewards", _ =>
            new CollectTourRewardsResponse(new ClaimedRewardDataDto([new ClaimedRewardDataDto.RewardItemDto("currency_coins", 100, null)])));

        var rewards = await _model.CollectRewardsAsync();

        Assert.Equal(TourFixture.TourId, ((CollectTourRewardsRequest)_tours.Backend.Calls[0].Request).TourId);
        Assert.Null(_tours.Backend.Calls[0].TimeoutSeconds);
        // The claim goes out first and the reload after it, so the reload runs on a reward that is
        // already granted.
        Assert.Equal(["CollectTourRewards", "StartGame"], _tours.Backend.Calls.Select(call => call.Function));
        // The timeout of the reload is handled and logged, not thrown, which lets
        // CollectRewardsAsync return the rewards.
        Assert.IsType<TimeoutException>(Assert.Single(_logger.HandledExceptions));
        Assert.Equal(("currency_coins", 100), (rewards.Rewards.Single().RewardItem.VirtualItemId, rewards.Rewards.Single().GainedAmount));
    }

    /// <summary>
    /// Each case gives the exception of the claim, the expected screen steps and whether an
    /// InvalidRequestException is logged. A refusal skips the reward screen but still goes home; a
    /// timeout does neither and leaves the player on the screen.
    /// </summary>
    public static TheoryData<string, Exception?, string[], bool> Claims => new()
    {
        { "granted", null, ["present 1", "show IHomeScreenView tab 0 SingleInstance hide=True"], false },
        { "refused", new InvalidRequestException(), ["show IHomeScreenView tab 0 SingleInstance hide=True"], true },
        { "timed out", new TimeoutException("CollectTourRewards"), [], false },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_double_press_sends_one_claim_that_ends_home_unless_it_timed_out(string situation, Exception? failure, string[] journal, bool logged)
    {
        _tours.Configure(20, Segments);
        _tours.OwnRecord();
        // Holds the answer back, so the second press arrives while the first claim is still in
        // flight.
        var answer = new TaskCompletionSource<object>();
        _tours.Backend.AnswerAsync<CollectTourRewardsRequest>("CollectTourRewards", _ => answer.Task);
        var seen = new Journal();
        using var screens = new ScreenFixture(bind: container =>
        {
            // Binds the model made in the constructor, so the view works with the tour configured
            // above and its calls reach the same backend.
            container.Bind<TourCongratsViewModel>().FromInstance(_model);
            container.Bind<IRewardScreenView>().FromInstance(new PresentingRewardScreen(seen));
            container.Bind<Tidecall.Engine.Injection.ISceneObjectInstantiationService>().To<Tidecall.Client.Tests.Screens.Home.Locations.ProjectWideInstantiation>().AsSingle();
        }, router: fixture => new TileRouter(fixture, new TableLocalizationManager()));
        Tidecall.Client.Art.ArtContent.Register(screens.Content);
        var view = screens.Add(new TourCongratsLayout());
        screens.Host.Step(0.02f, 3);
        // The bucket is handed over before the view is shown, as the claim needs its tour id.
        view.SetTourBucketInfo(TourFixture.Bucket("own:60"));
        view.InstantShow();
        screens.Host.Step(0.02f, 3);

        view._claimRewardsButton!.Raise(ButtonBehaviourType.PointerClick);
        // The button is disabled within the press itself, before any answer.
        Assert.False(view._claimRewardsButton.Interactable);
        // Raised on the disabled button on purpose: the single backend call checked below must
        // hold against this press too.
        view._claimRewardsButton.Raise(ButtonBehaviourType.PointerClick);
        if (failure == null)
        {
            answer.SetResult(new CollectTourRewardsResponse(new ClaimedRewardDataDto([new ClaimedRewardDataDto.RewardItemDto("currency_coins", 100, null)])));
        }
        else
        {
            answer.SetException(failure);
        }
        // Completing the answer does not finish the claim by itself; the host has to run until the
        // view has worked through the outcome.
        screens.Host.RunUntil(() => !view.IsClaiming, 5);

        Assert.Single(_tours.Backend.Calls, call => call.Function == "CollectTourRewards");
        // Presented rewards are in one journal and router calls in another. They are joined with
        // the rewards first, and of the router's lines those starting with "show" are kept.
        var steps = seen.Lines.Concat(screens.Journal.Lines.Where(line => line.StartsWith("show", StringComparison.Ordinal))).ToList();
        Assert.True(journal.SequenceEqual(steps), situation + ": " + string.Join(" | ", steps));
        Assert.Equal(logged, screens.Logger.HandledExceptions.Any(exception => exception is InvalidRequestException));
        // The button comes back in all three outcomes, so after a timeout the player can press
        // again.
        Assert.True(view._claimRewardsButton.Interactable);
    }

    /// <summary>A reward screen that journals what it presents and collects at once.</summary>
    private sealed class PresentingRewardScreen(Journal journal) : IRewardScreenView
    {
        public ObjectContext? LocalContext => null;

        public bool IsVisible() => false;

        public Task AwaitRewardsCollectedAsync() => Task.CompletedTask;

        public void CancelRewardSequence()
        {
        }

        /// <summary>
        /// Journals the number of rewards and returns a completed task, so the claim goes on to the
        /// home screen without waiting for a player. The data must not be null here.
        /// </summary>
        public Task ShowAndAwaitRewardsCollectedAsync(RewardScreenData? rewardScreenData)
        {
            journal.Add("present " + rewardScreenData!.Rewards.Count);
            return Task.CompletedTask;
        }

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }
}
