/*
 * Drives one challenge from seeded progress to collected reward, touching both sides of the
 * loopback: it writes the player's challenges straight into the backend's state, advances them
 * with direct cloud function calls, then works the real screens. The client's repositories are
 * read after a full reload, so seeding, catches and reload must keep that order. Token count and
 * header text are captured before the collect press, because the final assertions compare against
 * them. UI input goes through Press or the host's Run, and each step waits for a visible condition
 * before the next.
 */
using BackendAPI.Services_Abstraction.CloudFunctions;
using InGameMessages;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.Players;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;
using UI.MVVM.SeasonPassScreen;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// A day's challenge as a player plays it, headless against the local backend on loopback: the catches it asks
/// for landed, the season pass opened from the navigation bar, the challenge collected on its tab, the reward
/// screen and the tokens on the header.
/// </summary>
public sealed class SeasonPassOverLoopbackTests
{
    /// <summary>
    /// The same id picks the catalogue definition, the seeded entry, the client's record and the
    /// row on the tab, so it has to exist in the backend's catalogue.
    /// </summary>
    private const string Challenge = "challenge_land_fish";

    [Fact]
    public async Task Landing_what_a_challenge_asks_then_collecting_it_on_the_tab_shows_the_rewards_and_moves_the_header()
    {
        using var bus = MessageManager.UseIsolatedBus();
        await using var game = await BootHarness.StartAsync();
        game.BootToHome(seconds: 90);
        var container = ((SceneObjectInjector)game.Runtime.Injector!).ProjectContainer;
        var factory = container.Resolve<IRepositoryFactory>();
        var player = Guid.Parse(factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId!);
        var definition = game.Backend!.GameData.Challenges.Catalogue.Single(challenge => challenge.Id == Challenge);
        // Single makes the test stop here if the challenge grants no season tokens or lists them
        // twice; the amount is the exact rise expected at the end.
        var tokenReward = definition.Rewards.Single(reward => reward.VirtualItemId == "season_token").Amount;
        // The day dealt this player four challenges, two of which sort before the one to land fish, not begun.
        game.Backend.States.Update(player, state =>
        {
            // The reset time is borrowed from the player's first existing challenge, so the
            // backend must already have dealt at least one. All four replacements share it.
            var reset = state.Challenges[0].ResetTimestamp;
            state.Challenges = new[] { "challenge_casual_catches", "challenge_land_epic", Challenge, "challenge_win_duels" }
                .Select(id => new PlayerChallenge(Guid.NewGuid(), id, 0, ChallengeStatus.Active, reset)).ToList();
            return 0;
        });

        var functions = container.Resolve<ICloudFunctionService>();
        // One cast and one landed fish per step: with a StepsCount of 3, the loop runs three times
        // and the record must then read step 3, Completed.
        for (var landed = 0; landed < definition.StepsCount; landed++)
        {
            var cast = game.Host.Run(() => functions.ExecuteFunctionAsync<CastRequest, CastResponse>("Cast",
                new CastRequest(null, "meadow_millpond", GameMode.Casual, null)), 20);
            // The catch id returned by the cast ties this call to it, so the two calls cannot be
            // reordered or batched.
            game.Host.Run(() => functions.ExecuteFunctionAsync<EndFishingRequest, EndFishingResponse>("EndFishing",
                new EndFishingRequest(cast.CurrentCatchDto.Id, true)), 20);
        }
        // The reload brings the seeded list and the counted catches into the repositories that the
        // following lines read.
        game.Host.Run(() => container.Resolve<LoadAllUserDataAction>().ExecuteAsync(true), 30);
        // A function rather than a value, so that each call queries the repository again and sees
        // the balance of that moment.
        long Tokens() => factory.RepositoryOf<InventoryItemSeasonPassSubscription>().Get(_ => true).Single().Tokens;
        var tokensBefore = Tokens();
        var completed = factory.RepositoryOf<ChallengeInfoData>().Get(record => record.ChallengeID == Challenge).Single();
        Assert.Equal((ChallengeInfoData.ChallengeStatus.Completed, definition.StepsCount), (completed.CurrentState, completed.CurrentStep));

        // Inactive objects are included because the reward screen is looked up before it has been
        // shown.
        var rewardScreen = game.Runtime.FindObjectsByType<Displayable>(includeInactive: true).OfType<IRewardScreenView>().Single();
        // The navigation button is raised with PointerDown, whereas the collect button further
        // down takes PointerClick.
        Press(game, game.Runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!._seasonPassNavigationButton!._navigationButton!,
            ButtonBehaviourType.PointerDown);
        var screen = game.Runtime.FindFirstObjectByType<SeasonPassView>(includeInactive: true)!;
        game.RunUntil(() => screen.IsVisible() && screen.CurrentPosition == 0);
        // The screen settles on its first tab (every header reports, the tab is placed) before the player turns to another.
        game.Host.Step(1f / 60f, 30);
        var header = screen.SeasonInfo!;
        // Taken before the challenge is collected; the last assertion needs the old text to prove
        // that the header moved.
        var headerBefore = header.progressLabel!.Text;
        game.Host.Run(() =>
        {
            screen.ScrollToTab(1);
            return Task.CompletedTask;
        });
        // Gives null until an active row holds this challenge and its collect button is showing,
        // which lets it serve both as the wait condition and as the way to the button.
        ChallengeInfoViewHolder? Row() => game.Runtime.FindObjectsByType<ChallengeInfoViewHolder>()
            .FirstOrDefault(row => row.infoData?.ChallengeID == Challenge && row.collectRewardButton!.GameObject.ActiveSelf);
        var list = game.Runtime.FindFirstObjectByType<ChallengesListView>(includeInactive: true)!;
        // Waiting for the record as well as the tab matters: FindIndex below would give -1 if the
        // list had not yet received the challenge.
        game.RunUntil(() => screen.GetActiveTabIndex() == 1 && list.Data.Any(record => record.ChallengeID == Challenge));
        // Its row lies below the ones that sort before it: the player scrolls to it.
        game.Host.Run(() =>
        {
            list.ScrollToItem(list.Data.ToList().FindIndex(record => record.ChallengeID == Challenge));
            return Task.CompletedTask;
        });
        game.RunUntil(() => Row() != null);

        // Presses arrive on the main thread, in a frame, as the game's input does.
        Press(game, Row()!.collectRewardButton!, ButtonBehaviourType.PointerClick);
        game.RunUntil(() => rewardScreen.IsVisible(), 30);

        Assert.Equal(tokensBefore + tokenReward, Tokens());
        Assert.Equal(ChallengeInfoData.ChallengeStatus.Collected,
            factory.RepositoryOf<ChallengeInfoData>().Get(record => record.ChallengeID == Challenge).Single().CurrentState);
        Assert.NotEmpty(factory.RepositoryOf<BackendAPI.Domain.Entities.RewardScreenData>().Get(_ => true));
        // The expected header text is computed from the season in progress and the subscription as
        // it stands after collecting, so no progress numbers are written into the test. Equality
        // alone would also hold for a header that had not changed, hence the comparison with the
        // earlier text.
        var service = container.Resolve<ISeasonPassRewardService>();
        var season = factory.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpSeason>()
            .Get(candidate => candidate.EventState == TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.InProgress).Single();
        var subscription = factory.RepositoryOf<InventoryItemSeasonPassSubscription>().Get(_ => true).Single();
        Assert.Equal(SeasonInfoContent.ProgressText(service.CalculateTierData(season, subscription)), header.progressLabel.Text);
        Assert.NotEqual(headerBefore, header.progressLabel.Text);
    }

    /// <summary>
    /// Raises the button inside the host's Run and returns when that work is done; whatever the
    /// press sets off is awaited by the caller.
    /// </summary>
    private static void Press(BootHarness game, UIButton button, ButtonBehaviourType how) => game.Host.Run(() =>
    {
        button.Raise(how);
        return Task.CompletedTask;
    });
}
