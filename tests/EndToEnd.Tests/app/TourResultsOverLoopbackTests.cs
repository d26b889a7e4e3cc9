/*
 * Plants a finished tour in the backend's state and follows its prize to the player's coins. The
 * backend's clock is shifted to just after a tour's end, the calendar is asked for the finished
 * run at that time, and an entry for it is added to the player, which the client picks up on a
 * reload. The screens are then walked by Tap and a polling loop. Coins are read from the backend's
 * state, not the client's, at three points: before the claim, after it, and after a second claim
 * made to the restarted backend.
 */
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A tour that has ended with the player first in their bucket, played through the booted game over loopback:
/// the results, the congratulations, the claim, the reward screen and home; the prize's coins come once, and a
/// claim repeated after the backend restarted grants nothing more.
/// </summary>
public sealed class TourResultsOverLoopbackTests
{
    /// <summary>The backend's clock: this machine's, moved to a moment of the tour calendar.</summary>
    private sealed class ShiftedClock(TimeSpan offset) : TimeProvider
    {
        /// <summary>
        /// System is the inherited TimeProvider.System. The offset is added to the live time, so
        /// the shifted clock keeps running.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + offset;
    }

    [Fact]
    public async Task A_placed_player_goes_from_the_results_through_the_claim_and_the_rewards_home_and_the_coins_come_once()
    {
        // Half a day after the end of this week's tour (or last week's, when this one has not ended yet).
        var now = DateTimeOffset.UtcNow;
        var schedule = Tidecall.LocalBackend.GameData.GameDataStore.Load(Path.Combine(AppContext.BaseDirectory, "content", "backend")).LiveOpSchedules
            .Single(candidate => candidate.Kind == LiveOpKind.Tour);
        // Integer division of ticks counts the whole periods since the first start. With a
        // seven-day period and 17 days gone, runs is 2 and the start falls on day 14.
        var runs = (now - schedule.FirstStart).Ticks / schedule.Period.Ticks;
        var start = schedule.FirstStart + TimeSpan.FromTicks(schedule.Period.Ticks * runs);
        var end = start + schedule.Duration;
        // The backend's time becomes twelve hours past the end of the run found above, whether
        // that moment is ahead of now (positive offset) or behind it (negative). If that run
        // lasted from day 14 to day 19 and now is day 17, the offset is two and a half days.
        var clock = new ShiftedClock(end + TimeSpan.FromHours(12) - now);
        await using var game = await BootHarness.StartAsync(backendClock: clock);
        game.BootToHome();
        var container = game.Runtime.FindFirstObjectByType<SceneContext>(includeInactive: true)!.Container!;
        var factory = container.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserAccountInfo>().Get(_ => true).Single().UserId!);
        // Uses the same shifted clock as the backend, so both agree on which run is finished.
        // Single requires exactly one finished tour at that moment.
        var tour = LiveOpCalendar.At(game.Backend!.GameData.LiveOpSchedules, clock.GetUtcNow()).OfType<LiveOpTourDto>()
            .Single(run => run.EventState == LiveOpBaseDto.State.Finished);
        game.Backend.States.Update(player, state =>
        {
            // The entry copies the run's id and dates, while the record and bucket ids are new.
            // Its one catch has to be enough for first place, which the results text and the prize
            // title below both check.
            state.Tours.Add(new TourEntry
            {
                RecordId = Guid.NewGuid(), TourId = tour.Id, StartDate = tour.StartDate, EndDate = tour.EndDate, BucketId = Guid.NewGuid(),
                LocationId = "meadow_millpond", Catches = [new TourCatch(Guid.NewGuid(), "fish_perch", 100_000)],
            });
            return 0;
        });
        // Must be read before the claim, as both later balance checks are measured from it.
        long before = Coins(game, player);
        // The game learns of its tour record at its next full reload, as after any catch.
        var reloaded = game.Runtime.RunOnMainThread(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true));
        game.RunUntil(() => reloaded.IsCompleted);
        Assert.True(reloaded.IsCompletedSuccessfully, reloaded.Exception?.ToString());

        var router = container.Resolve<ViewManager>();
        var results = game.Runtime.FindFirstObjectByType<TourEndedView>(includeInactive: true)!;
        // The task is discarded because the wait below watches the screen itself. The callback
        // gives the view its tour id, without which it would not know which results to show.
        _ = game.Runtime.RunOnMainThread(() => router.ExecuteThenShowAsync<TourEndedView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLiveOpTourId(tour.Id.ToString());
            return Task.CompletedTask;
        }));
        game.RunUntil(() => results.IsVisible() && results._continueButton!.Interactable);
        Assert.Contains("<b>1st</b>", results._bodyText!.Text);

        var congratulations = game.Runtime.FindFirstObjectByType<TourCongratsView>(includeInactive: true)!;
        Tap(game, results._continueButton!);
        game.RunUntil(() => congratulations.IsVisible());
        // Lets the screen run on after it becomes visible, before its prize title is read.
        game.Host.Step(30);
        // Compares the localization key, not the displayed text, so the check does not depend on
        // the language; the suffix 1 stands for first place.
        Assert.Equal("TourPrizeTitle_1", congratulations._ownPrizeView!._title!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);

        var rewardScreen = game.Runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true)!;
        var sequence = rewardScreen._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
        var summary = rewardScreen._viewComponentsList.OfType<PackSummaryViewComponent>().Single();
        // Taken before the claim is tapped, so that a later home request can be told from those
        // made while booting.
        int homeBefore = game.HomeRequests;
        Tap(game, congratulations._claimRewardsButton!);
        var rewardsShown = false;
        game.RunUntil(() =>
        {
            rewardsShown |= rewardScreen.IsVisible();
            foreach (var button in new[] { sequence.tapToOpenButton!, summary.nextButton! })
            {
                // A button is pressed only once it is active and has a listener; until then the
                // poll passes it by and tries again.
                if (button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0)
                {
                    button.Raise(ButtonBehaviourType.PointerClick);
                }
            }
            // The flow is over when the reward screen has been seen, has gone again, and home has
            // been requested anew. Any one of these alone could hold too early.
            return rewardsShown && !rewardScreen.IsVisible() && game.HomeRequests > homeBefore;
        }, 60);

        // The expected prize comes from the backend's own reward table: the segment that begins at
        // place 1, and its coins item.
        var prize = game.Backend.GameData.TourMode.Rewards.Single(reward => reward.Segment.Min == 1).Items.Single(item => item.VirtualItemId == "currency_coins").Amount;
        Assert.Equal(before + prize, Coins(game, player));
        Assert.Equal(0, game.HomeTab);

        // After the restart, the refusal to pay twice has to rest on state that outlived the first
        // backend run, not on something held in its memory.
        await game.StopBackendAsync();
        await game.StartBackendAsync();
        // This claim calls the function directly instead of going through the screens, using the
        // same tour id.
        var again = game.Runtime.RunOnMainThread(() => container.Resolve<ICloudFunctionService>()
            .ExecuteFunctionAsync<CollectTourRewardsRequest, CollectTourRewardsResponse>("CollectTourRewards", new CollectTourRewardsRequest(tour.Id)));
        game.RunUntil(() => again.IsCompleted);

        Assert.True(again.IsCompletedSuccessfully, again.Exception?.ToString());
        // The repeated claim still succeeds and reports the same items; only the balance shows
        // that nothing was added. From 500 coins with a prize of 200, it reads 700 after both
        // claims.
        Assert.Contains(again.Result.ClaimedRewardDataDto!.Items, item => item.VirtualItemDefinitionId == "currency_coins" && item.Amount == prize);
        Assert.Equal(before + prize, Coins(game, player));
        // The lock keeps other holders of it from changing the lines while they are enumerated.
        lock (game.Lines)
        {
            Assert.DoesNotContain(game.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// OfType also lets through classes derived from the currency type, so the exact type
    /// comparison leaves those out and Single finds just the plain coins entry.
    /// </summary>
    private static long Coins(BootHarness game, Guid player) => game.Backend!.States.Read(player, state =>
        state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_coins").Amount);

    /// <summary>A click delivered in a frame, as the event system delivers the player's.</summary>
    private static void Tap(BootHarness game, UIButton button)
    {
        // Waits only until the click has been delivered, not for what it starts; callers wait for
        // the resulting screen themselves.
        var tapped = game.Runtime.RunOnMainThread(() =>
        {
            button.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        game.RunUntil(() => tapped.IsCompleted);
    }
}
