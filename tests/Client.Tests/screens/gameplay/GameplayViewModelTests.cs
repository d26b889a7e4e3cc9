/*
 * Drives a fishing screen's view model with scene messages, stored catches and scripted backend
 * answers, and checks what it publishes and broadcasts. An attempt runs from CastAsync through
 * RunEndFishingAsync to SetCollectFish, and AwaitFishingEndedAsync hands out the task that ends
 * with it. ScriptedGameplayViewModel keeps the real cast and replaces only the end of fishing,
 * through its End delegate. The test class binds several properties to one list, so order across
 * them can be asserted, while BusRecorder hears the messages on the bus.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Events;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Runtime;
using UI.MVVM.Gameplay;

namespace Tidecall.Client.Tests.Screens.Gameplay;

/// <summary>A fishing screen's view model whose end of fishing the test scripts.</summary>
internal sealed class ScriptedGameplayViewModel(ActionFixture fixture, TableLocalizationManager localization)
    : GameplayViewModel(fixture.Factory, localization, new UpdateUiToSceneAnimationDataAction(fixture.Factory),
        new CastAction(fixture.Backend, fixture.Factory, new RecordingPerks(), new GetActiveEventByEventTypeAction(fixture.Factory),
            fixture.Conversion, new EquippedPowerUps()),
        new UpdateLastPlayedGameModeDataAction(fixture.Factory),
        new EndFishingAction(fixture.Backend, fixture.Factory, fixture.Reload(), new RecordingLogger(), new RecordingUpgrades(), fixture.Conversion))
{
    /// <summary>The end of fishing: its result is stored as the casual screen stores it; a failure leaves none.</summary>
    public Func<bool, Task<EndFishingResult?>> End { get; set; } = _ => Task.FromResult<EndFishingResult?>(null);

    /// <summary>
    /// When End throws, the assignment is skipped and this method leaves the field as it was. The
    /// test of a failed end after an earlier result depends on that older result being gone by the
    /// time of collecting.
    /// </summary>
    public override async Task EndFishingAsync(bool fishOnHook) => _endFishingResult = await End(fishOnHook);
}

public sealed class GameplayViewModelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the isolated bus is in place before
    /// the fixture, and before the constructor makes the model that uses it.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly ActionFixture _fixture = new();
    private readonly GameplayRecords _records;
    /// <summary>
    /// The texts differ from their keys, so an expected caption proves that the key was looked up.
    /// </summary>
    private readonly TableLocalizationManager _localization = new TableLocalizationManager()
        .Add("Fish_Perch_Name", "Perch").Add("Legendary", "Legendary!").Add("Great_Catch", "Great catch!").Add("Awesome", "Awesome!");
    private readonly ScriptedGameplayViewModel _model;
    private readonly ScriptedScene _scene;
    /// <summary>
    /// One list for the bound properties, each line prefixed with its source, so that a test can
    /// assert the order between them as well as the values.
    /// </summary>
    private readonly List<string> _published = [];

    public GameplayViewModelTests()
    {
        _records = new GameplayRecords(_fixture);
        _model = new ScriptedGameplayViewModel(_fixture, _localization);
        _model.Construct(new NoAnalytics(), new RecordingLogger());
        _scene = new ScriptedScene(_fixture.Factory);
        // The handlers are bound before SubscribeToDataChanges, so whatever the subscription sets
        // off would land in the list too.
        _model.CurrentFishingState.BindTo(state => _published.Add("state " + state));
        _model.ShowBigHookMessage.BindTo(shown => _published.Add("big hook " + shown));
        _model.ShowLuckyHookMessage.BindTo(shown => _published.Add("lucky hook " + shown));
        _model.CollectFish.BindTo(result => _published.Add("collect " + (result == null ? "none" : "result")));
        _model.AnimatedTextMessage.BindTo(text => _published.Add("caption " + text));
        _model.SubscribeToDataChanges();
    }

    public void Dispose()
    {
        // The model lets go of its data first, while the fixture and the bus it is attached to
        // still exist.
        _model.UnsubscribeFromDataChanges();
        _fixture.Dispose();
        _bus.Dispose();
    }

    // One record at a time, as the cast action stores it: a single create raises the add notification.
    private void Store(CurrentCatch currentCatch) => _fixture.Of<CurrentCatch>().CreateAsync(currentCatch).AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// The base level is 4 in each row: 7 is a gain of three and gives the big hook, 6 a gain of
    /// two and gives the lucky hook. No gain, a loss or no boosted level gives no banner. The
    /// expected lines mix two channels: "BigHook" is a bus message, the others are published
    /// properties.
    /// </summary>
    public static TheoryData<int, int?, string[]> Banners => new()
    {
        { 4, 7, ["big hook True", "BigHook"] },
        { 4, 6, ["lucky hook True"] },
        { 4, 4, [] },
        { 4, 3, [] },
        { 4, null, [] },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void The_banner_follows_the_level_gain_and_waits_for_the_reel(int baseLevel, int? boostedLevel, string[] expected)
    {
        using var bus = new BusRecorder(GameplayMessages.BigHook);
        var currentCatch = _records.Catch(baseLevel, boostedLevel);
        _scene.Enter("FishingStateCast");
        Store(currentCatch);
        _scene.Enter("FishingStateReelToHook");
        // The catch is stored by now and its level gain is known, yet no banner line may appear
        // before the reel. The new fish itself is announced at once, by its Id.
        Assert.Equal(["state FishingStateCast", "state FishingStateReelToHook"], _published);
        Assert.Equal([$"NewFish {currentCatch.Id}"], bus.Heard);

        // Both lists are emptied so that what they hold next can only come from entering the reel.
        _published.Clear();
        bus.Heard.Clear();
        _scene.Enter("FishingStateReel");

        // Splits the row by channel: for the big hook, "big hook True" must be published after the
        // state, and "BigHook" must be heard on the bus below.
        Assert.Equal(["state FishingStateReel", .. expected.Where(line => line != "BigHook")], _published);
        Assert.Equal(expected.Where(line => line == "BigHook"), bus.Heard);
    }

    [Fact]
    public async Task Awaiting_before_any_cast_completes_at_once_with_no_result()
    {
        var ended = _model.AwaitFishingEndedAsync();
        // With no attempt open the task is already complete, so a caller that awaits too early is
        // not left hanging.
        Assert.True(ended.IsCompletedSuccessfully);
        Assert.Null(await ended);
    }

    [Fact]
    public async Task A_timed_out_cast_completes_the_attempt_empty_before_the_caller_sees_the_exception()
    {
        _records.PlayMode();
        _fixture.Backend.Answer<CastRequest>("Cast", _ => throw new TimeoutException("Cast"));
        // Holds the task of the attempt this cast opened, so that it can be examined after the
        // exception has come through.
        Task<EndFishingResult?>? attemptSeen = null;

        var failure = await Assert.ThrowsAsync<TimeoutException>(async () =>
        {
            // The cast is started but not awaited until the attempt has been fetched. Fetching it
            // after the exception would not show whether it had been completed in time.
            var cast = _model.CastAsync();
            attemptSeen = _model.AwaitFishingEndedAsync();
            await cast;
        });

        Assert.Equal("Cast", failure.Message);
        // Nothing is awaited between catching the exception and this check, so the attempt must
        // have been completed before the exception reached the caller.
        Assert.True(attemptSeen!.IsCompletedSuccessfully, "The attempt was still open when the exception arrived.");
        Assert.Null(await attemptSeen);
    }

    [Fact]
    public async Task A_cast_without_a_play_mode_record_fails_and_completes_the_attempt_empty()
    {
        // _records.PlayMode was not called, so the cast finds no play mode and fails without any
        // scripted backend answer. The attempt still has to be closed, or the await below would
        // not return.
        await Assert.ThrowsAsync<InvalidOperationException>(_model.CastAsync);
        Assert.Null(await _model.AwaitFishingEndedAsync());
    }

    [Fact]
    public async Task Collecting_a_catch_publishes_it_then_broadcasts_FishingEnded_and_only_then_completes_the_attempt()
    {
        _records.PlayMode();
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught());
        _model.End = _ => Task.FromResult<EndFishingResult?>(new EndFishingResult(null, null));
        await _model.CastAsync();
        await _model.RunEndFishingAsync(true);
        // Fetched while the attempt is open, so the listener and the continuation below watch the
        // very task that collecting completes.
        var attempt = _model.AwaitFishingEndedAsync();
        var timeline = new List<string>();
        _model.CollectFish.BindTo(_ => timeline.Add("collect"));
        // Drops anything the handler was given while it was being bound, so the timeline starts
        // with the collect itself.
        timeline.Clear();
        void Ended() => timeline.Add("FishingEnded, attempt " + (attempt.IsCompleted ? "complete" : "open"));
        MessageManager.Instance.RegisterListener(Ended, UIMessageNames.FishingEnded);
        // ExecuteSynchronously asks for the line to be added by the thread that completes the
        // attempt, and so at that moment, not later from the thread pool.
        var completion = attempt.ContinueWith(_ => timeline.Add("attempt completed"), TaskContinuationOptions.ExecuteSynchronously);

        try
        {
            _model.SetCollectFish();
        }
        finally
        {
            // The listener is taken off even when collecting throws, so it does not outlive the
            // test.
            MessageManager.Instance.UnregisterListener(Ended, UIMessageNames.FishingEnded);
        }

        // The last line is added by the continuation, so the timeline is complete only once that
        // has run.
        await completion;
        Assert.Equal(["collect", "FishingEnded, attempt open", "attempt completed"], timeline);
    }

    [Fact]
    public async Task Collecting_after_a_failed_end_of_fishing_publishes_none_even_after_an_earlier_result()
    {
        _records.PlayMode();
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught());
        var earlier = new EndFishingResult(null, null);
        _model.End = _ => Task.FromResult<EndFishingResult?>(earlier);
        await _model.CastAsync();
        await _model.RunEndFishingAsync(true);
        _model.SetCollectFish();
        Assert.Same(earlier, await _model.AwaitFishingEndedAsync());

        // A second cast opens a new attempt after the first has given out its result. Its end then
        // throws, and collecting must report null and not the earlier result.
        await _model.CastAsync();
        _model.End = _ => throw new TimeoutException("EndFishing");
        await Assert.ThrowsAsync<TimeoutException>(() => _model.RunEndFishingAsync(true));
        // Removes the lines of the first round, whose collect carried a result.
        _published.Clear();
        using var bus = new BusRecorder(UIMessageNames.FishingEnded);
        _model.SetCollectFish();

        Assert.Equal(["collect none"], _published);
        // A failed end still has its FishingEnded broadcast when the player collects.
        Assert.Equal([UIMessageNames.FishingEnded], bus.Heard);
        Assert.Null(await _model.AwaitFishingEndedAsync());
    }

    [Fact]
    public async Task Collecting_before_the_end_of_fishing_finished_raises_the_ready_status_error_and_ends_the_attempt_empty()
    {
        _records.PlayMode();
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught());
        using var bus = new BusRecorder(UIMessageNames.FishingEnded);
        // First case: no cast at all, so the end of fishing has never been started and its status
        // is Ready.
        Assert.Equal("Action is in Ready not in Completed", Assert.Throws<ReadyStatusException>(_model.SetCollectFish).Message);

        // Second case: a cast succeeded but its end was not run. The status is still Ready, and
        // this time an attempt is open, which the failed collect must close with null.
        await _model.CastAsync();
        _published.Clear();
        Assert.Equal("Action is in Ready not in Completed", Assert.Throws<ReadyStatusException>(_model.SetCollectFish).Message);
        Assert.Null(await _model.AwaitFishingEndedAsync());

        await _model.CastAsync();
        // Third case: the test holds the end of fishing open through this source, so collecting
        // meets it while it is Running.
        var answer = new TaskCompletionSource<EndFishingResult?>();
        _model.End = _ => answer.Task;
        var ending = _model.RunEndFishingAsync(true);
        Assert.Equal("Action is in Running not in Completed", Assert.Throws<ReadyStatusException>(_model.SetCollectFish).Message);
        // Lets the pending end finish, so that it is not left running when the fixture is
        // disposed.
        answer.SetResult(null);
        await ending;

        // None of the three refused collects may broadcast the end or publish a catch.
        Assert.DoesNotContain(UIMessageNames.FishingEnded, bus.Heard);
        Assert.DoesNotContain(_published, line => line.StartsWith("collect", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_fail_button_after_completion_broadcasts_again_and_keeps_the_result()
    {
        _records.PlayMode();
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught());
        var result = new EndFishingResult(null, null);
        _model.End = _ => Task.FromResult<EndFishingResult?>(result);
        await _model.CastAsync();
        await _model.RunEndFishingAsync(true);
        using var bus = new BusRecorder(UIMessageNames.FishingEnded);

        _model.SetCollectFish();
        // A second end of fishing now gives null. The attempt was completed by SetCollectFish, so
        // the later null and the extra broadcast must not change what it holds.
        _model.End = _ => Task.FromResult<EndFishingResult?>(null);
        await _model.RunEndFishingAsync(false);
        _model.BroadcastFishingEnded();

        // One message comes from SetCollectFish and one from BroadcastFishingEnded; running the
        // end of fishing again adds none.
        Assert.Equal([UIMessageNames.FishingEnded, UIMessageNames.FishingEnded], bus.Heard);
        Assert.Same(result, await _model.AwaitFishingEndedAsync());
    }

    [Fact]
    public async Task A_refresh_does_not_publish_the_state_it_already_published_until_the_screen_is_shown_again()
    {
        _scene.Enter("FishingStateCast");
        // Each refresh reads the same stored state, which has been published already, so neither
        // adds a line.
        await _model.UpdateDataAsync();
        await _model.UpdateDataAsync();
        Assert.Equal(["state FishingStateCast"], _published);

        // Hiding and showing the screen again (its panels were hidden): the stored state goes out once more.
        _model.UnsubscribeFromDataChanges();
        await _model.UpdateDataAsync();
        _model.SubscribeToDataChanges();
        await _model.UpdateDataAsync();
        _scene.Enter("FishingStateReelToHook");

        // The two refreshes around showing the screen again add the cast state once between them,
        // not twice.
        Assert.Equal(["state FishingStateCast", "state FishingStateCast", "state FishingStateReelToHook"], _published);
    }

    [Fact]
    public void A_refreshed_reeling_state_does_not_show_the_banner_twice()
    {
        Store(_records.Catch(4, 7));
        _scene.Enter("FishingStateReel");
        // The refresh meets the reel state and the boosted catch a second time, which is just when
        // a second banner could appear.
        _model.UpdateDataAsync().GetAwaiter().GetResult();

        Assert.Single(_published, line => line == "big hook True");
    }

    [Fact]
    public async Task A_successful_cast_stores_the_last_played_mode_and_broadcasts_the_new_fish()
    {
        _records.PlayMode(TidecallClient.Data.Common.GameMode.Casual, "meadow_millpond");
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught());
        // Made before the cast, since the new fish is announced while CastAsync runs.
        using var bus = new BusRecorder();

        await _model.CastAsync();

        var last = _fixture.All<LastPlayedGameData>().Single();
        Assert.Equal(("meadow_millpond", TidecallClient.Data.Common.GameMode.Casual), (last.LocationId, last.GameMode));
        Assert.Single(bus.Heard, line => line.StartsWith("NewFish ", StringComparison.Ordinal));
        // A successful cast leaves the attempt open; collecting is what completes it.
        Assert.False(_model.AwaitFishingEndedAsync().IsCompleted);
    }

    [Fact]
    public void The_caption_of_a_known_fish_is_one_of_the_three_praises_drawn_at_random()
    {
        Store(_records.Catch(1));
        // The order matters: a draw of 0 must give the first praise, 1 the second and 2 the third.
        string[] praises = ["caption Legendary!", "caption Great catch!", "caption Awesome!"];
        for (int seed = 0; seed < 12; seed++)
        {
            _model.CaptionRandom = new Random(seed);
            _scene.SlowMotion();
            // A second Random with the same seed gives the same first number, so Next(3) tells
            // which praise the model must have drawn. This holds only while the model takes one
            // Next(3) per caption.
            Assert.Equal(praises[new Random(seed).Next(3)], _published[^1]);
        }
        // The twelve seeds together must bring up each praise at least once, and nothing but these
        // captions may have been published.
        Assert.Equal(praises.Order(), _published.Distinct().Order());
    }

    [Fact]
    public void The_caption_of_a_first_time_catch_is_the_fish_name()
    {
        Store(_records.Catch(1, firstTime: true));
        _scene.SlowMotion();
        // The name comes through the localization key of the fish, and no praise is drawn for a
        // first-time catch.
        Assert.Equal(["caption Perch"], _published);
    }

    [Fact]
    public void The_landed_catch_is_published_when_the_camera_reaches_it_and_reeling_end_is_relayed()
    {
        var currentCatch = _records.Catch(2);
        Store(currentCatch);
        CurrentCatch? shown = null;
        // Starts as null so that a message that never arrives fails the check, as one carrying
        // false would.
        bool? landed = null;
        _model.CurrentCatch.BindTo(value => shown = value);
        _model.ReelingEnded.BindTo(message => landed = message.FishOnHook);

        _scene.EndReeling(true);
        _scene.FocusCamera();

        Assert.True(landed);
        Assert.Same(currentCatch, shown);
    }

    /// <summary>
    /// Each call makes new ids, so two casts in one test store two different catches, both for the
    /// player of GameplayRecords.
    /// </summary>
    private static CastResponse Caught()
    {
        var record = new CatchRecordDto(Guid.NewGuid(), Guid.Parse(GameplayRecords.Player), GameplayRecords.Fish, [], 1f, 20f, 1, 10, 0.4f);
        return new(new CurrentCatchDto(Guid.NewGuid(), Guid.Parse(GameplayRecords.Player), false, false, record, record, [], []), []);
    }
}
