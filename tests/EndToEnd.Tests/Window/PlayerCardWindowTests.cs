/*
 * Plays a new player's way through the player card and the anglers career in the started game,
 * against the local backend. After the terms are accepted, statistics are written straight into
 * the backend's state and reach the client through a reload, so the pages show values that went
 * through the real loading path. Presses are queued on the main thread by Press, and DrawUntil
 * then draws until their effect shows. The steps build on one another: units are set before the
 * statistics are read, and the first visit to the career fills the list that the later jump to the
 * fjord searches.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using UI.MVVM;
using UI.MVVM.AnglersCareerScreen;
using UI.MVVM.PlayerCardScreen;
using SharedContracts.DTOs;
using Tidecall.Engine.Injection;
using TidecallClient.Ui.SubViews;
using WireFishRarity = SharedContracts.Enums.FishRarity;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The player card and the anglers career as a new player reaches them: from the home screen the navigation bar's
/// card button, each of the five pages, and the top bar's progress button, against the local backend.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class PlayerCardWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-player-card-");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Usable once the menu scene exists, as both lookups take their result to be non-null. The
    /// container is looked up anew on each call and not kept.
    /// </summary>
    private static InjectionContainer Menu(RaylibHost host) =>
        SceneContext.Find(host.Runtime.Scenes.GetSceneByName(GameSceneManager.MenuSceneName)!)!.Container!;

    /// <summary>
    /// What some play would have left in the player's statistics: a 2 kg, 50 cm pike as the best catch, one duel
    /// top catch and three duels won of four.
    /// </summary>
    private static void PlayedSomeGames(LocalBackendHost backend, Guid player) => backend.States.Update(player, state =>
    {
        // The 2 kg and 50 cm here are what the statistics page later shows as 4.41 lbs and 19.69
        // in.
        var pike = new CatchRecordDto(Guid.NewGuid(), player, "fish_pike", [], 2f, 50f, 3, 250, 0f);
        // The record is added before its id is set as the best catch, so the id refers to a stored
        // record.
        state.CatchRecords.Add(pike);
        (state.BestCatchRecordId, state.BestCatchTime) = (pike.Id, new DateTime(2026, 12, 20, 9, 30, 0, DateTimeKind.Utc));
        (state.TotalFishCaught, state.DuelsPlayed, state.DuelsWon, state.HighestWinningStreak) = (14, 4, 3, 2);
        (state.BestDuelCatchTop, state.BestDuelTime) = ([new CatchTopInfoDataDto("fish_pike", 180, WireFishRarity.Epic)], new DateTime(2026, 12, 22, 18, 0, 0, DateTimeKind.Utc));
        // The value is not used; the callback merely has to return one.
        return 0;
    });

    [WindowFact]
    public void The_navigation_bar_opens_the_card_on_its_licences_every_page_draws_a_complete_location_claims_and_the_top_bar_opens_the_career()
    {
        var host = _game.Boot();
        var backend = _game.Backend;
        // The terms are searched among inactive objects too, and a missing one counts as not yet
        // shown, so the wait can begin before they exist.
        _game.DrawUntil(() => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), 1);
        Press(host, () => _game.Find<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick));
        _game.DrawUntil(() => _game.Find<HomeScreenView>() is { } home && home.IsVisible(), 30);

        // Only possible after start-up, because the player's id comes from the signed-in user. The
        // client does not see this change until the reload further down.
        PlayedSomeGames(backend, Guid.Parse(Menu(host).Resolve<IUserService>().CurrentUser!.UserId));

        // The navigation bar and the progress button are raised with PointerDown, the other
        // buttons here with PointerClick.
        Press(host, () => _game.Find<NavigationView>()._playerCardNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown));
        var card = _game.Find<PlayerCardView>();
        _game.DrawUntil(() => card.IsVisible(), 30);
        Assert.Equal(PlayerCardTabs.LicensesTab, card.GetActiveTabIndex());
        Assert.False(_game.Find<HomeScreenView>().IsVisible());

        // The player measures in imperial units and comes back to the game, which reloads what was played meanwhile.
        host.Runtime.RunOnMainThread(() =>
        {
            card.ScrollToTab(PlayerCardTabs.SettingsTab);
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => card.GetActiveTabIndex() == PlayerCardTabs.SettingsTab, 20);
        var settings = _game.Find<PlayerCardSettingsTabSubView>();
        Press(host, () => settings._useImperialSystemToggle!._button!.Raise(ButtonBehaviourType.PointerClick));
        // The toggle starts work that outlasts the press, so its task is awaited before the
        // reload, which would otherwise run alongside it.
        _game.DrawUntil(() => settings.LastUnitToggle.IsCompleted, 5);
        _game.OnMainThread(() => Menu(host).Resolve<Kavel.Actions.LoadAllUserDataAction>().ExecuteAsync(true), settleFrames: 2);

        // The names follow the tab indices: the position in this array is the index passed to
        // ScrollToTab.
        string[] pages = ["player-card-licences.png", "player-card-stats.png", "player-card-progress.png", "player-card-account.png", "player-card-settings.png"];
        for (int tab = 0; tab < pages.Length; tab++)
        {
            // A lambda captures a for loop's variable itself and not its value, so each pass takes
            // a copy for its queued work.
            int index = tab;
            host.Runtime.RunOnMainThread(() =>
            {
                card.ScrollToTab(index);
                return Task.CompletedTask;
            });
            var frame = _game.DrawUntil(() => card.GetActiveTabIndex() == index, 60);
            WindowGame.Save(frame, pages[tab]);
            if (index == PlayerCardTabs.StatsTab)
            {
                var record = card.GameObject.GetComponentsInChildren<PlayerCardStatsRecordCatchViewComponent>().Single();
                // 2 kg * 2.20462 = 4.409 and 50 cm / 2.54 = 19.685, each rounded to two decimals.
                Assert.Equal(("4.41 lbs", "19.69 in"), (record._weight!.Text, record._length!.Text));
                var duels = card.GameObject.GetComponentsInChildren<PlayerCardStatsDuelViewComponent>().Single();
                // The stored top holds a single catch of 180 points, so the other two of the three
                // slots show dashes.
                Assert.Equal(["180", "--", "--"], duels._fishPoints.Select(label => label.Text));
                // Further down the page: the duel slots' points and the league with its rank images.
                var stats = _game.Find<PlayerCardStatsTabSubView>()._playerStatsListView!;
                host.Runtime.RunOnMainThread(() =>
                {
                    // The offset that brings the end of the content into view is what the viewport
                    // cannot hold: content 3000 high in a viewport of 1200 would move by 1800.
                    stats.Content.AnchoredPosition = new System.Numerics.Vector2(0f, stats.Content.Height - stats.ScrollView.Viewport.Height);
                    return Task.CompletedTask;
                });
                WindowGame.Save(_game.DrawUntil(() => true, 10), "player-card-stats-league.png");
            }
        }
        var progress = _game.Find<PlayerCardRegionProgressTabSubView>();
        Assert.Equal(12, progress._listView!.Data.Count);

        // A new player's licence already opens all of the millpond's fish: its reward is claimable, and claiming it
        // shows the reward screen and reloads the row as claimed.
        host.Runtime.RunOnMainThread(() =>
        {
            // The loop above ended on the settings tab, so the card has to go back.
            card.ScrollToTab(PlayerCardTabs.ProgressTab);
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => card.GetActiveTabIndex() == PlayerCardTabs.ProgressTab, 20);
        var millpond = progress.GameObject.GetComponentsInChildren<PlayerCardRegionProgressViewHolder>()
            .Single(row => row.Shown?.LocationId == "meadow_millpond");
        Assert.True(millpond._unlockedFishClaimButton!.GameObject.ActiveSelf);
        Press(host, () => millpond._unlockedFishClaimButton.Raise(ButtonBehaviourType.PointerClick));
        var reward = _game.Find<Tidecall.Client.Screens.Store.Rewards.RewardScreenView>();
        // Two things follow from one press, and the claim may end before or after the reward
        // screen appears; the checks need both.
        _game.DrawUntil(() => reward.IsVisible() && progress.LastClaim.IsCompleted, 30);
        var reloaded = progress._listView.Data.Single(row => row.LocationId == "meadow_millpond");
        Assert.True(reloaded.UnlockedFishProgress.RewardClaimed);
        // The row's view is looked up again by its location, since after the reload another holder
        // may show it. Inactive holders are included, and those without data are passed over by
        // the null check.
        var claimedRow = progress.GameObject.GetComponentsInChildren<PlayerCardRegionProgressViewHolder>(includeInactive: true)
            .Single(row => row.Shown?.LocationId == "meadow_millpond");
        Assert.True(claimedRow._unlockedFishClaimedLabel!.Enabled);
        Assert.False(claimedRow._unlockedFishClaimButton!.GameObject.ActiveSelf);
        host.Runtime.RunOnMainThread(() =>
        {
            // Ends the reward early; its screen must be gone before the career is opened and
            // captured.
            reward.CancelRewardSequence();
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => !reward.IsVisible(), 5);

        Press(host, () => _game.Find<Tidecall.Client.Ui.Components.TopBarController>()._playerProgressButton!.Raise(ButtonBehaviourType.PointerDown));
        var career = _game.Find<AnglersCareerView>();
        // The close button must be interactable as well, because it is the next thing pressed.
        var shown = _game.DrawUntil(() => career.IsVisible() && career.anglersCareerListView!.ItemsCount > 1 && career.closeButton!.Interactable, 60);
        WindowGame.Save(shown, "anglers-career.png");
        Assert.False(_game.Find<NavigationView>().IsVisible());

        // Back home, the fjord's locked tile opens the career on the level that unlocks the fjord.
        Press(host, () => career.closeButton!.Raise(ButtonBehaviourType.PointerClick));
        Press(host, () => _game.Find<NavigationView>()._homeNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown));
        var home = _game.Find<HomeScreenView>();
        _game.DrawUntil(() => home.IsVisible() && !career.IsVisible(), 30);
        var fjord = host.Runtime.FindObjectsByType<RegionTileSubView>(includeInactive: true).Single(tile => tile._regionId == "fjord");
        Press(host, () => fjord._button!.Raise(ButtonBehaviourType.PointerClick));
        var list = career.anglersCareerListView!;
        // Found by the region it unlocks and not by a fixed index, so added levels do not break
        // the check.
        int fjordRow = list.Data.ToList().FindIndex(row => row.UnlockedRegion?.Id == "fjord");
        // Visible is not enough: the list must have stopped, less than one unit from the offset
        // that centres the fjord's row.
        var moved = _game.DrawUntil(() => career.IsVisible() && !list.IsMoving && Math.Abs(list.Content.AnchoredPosition.Y - list.CentredOffset(fjordRow)) < 1f, 40);
        WindowGame.Save(moved, "anglers-career-region.png");
    }

    /// <summary>A press as the player makes it: on the main thread, where its continuations run too.</summary>
    private static void Press(RaylibHost host, Action press) => host.Runtime.RunOnMainThread(() =>
    {
        press();
        return Task.CompletedTask;
    });
}
