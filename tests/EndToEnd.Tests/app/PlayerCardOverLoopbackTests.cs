/*
 * Opens the player card in a booted headless game and tests it in two ways: by walking its tabs
 * and choice popups, and by claiming a location reward that a licence edited on the backend has
 * unlocked. OpenCard boots and shows the card, ShowTab moves it, and OnMainThread carries each
 * button event or call into the game, after which the tests wait for the visible result. Buttons
 * are raised directly, so no pointer position is involved. In the claim test the backend edit has
 * to come before the reload, and the reload before the claim.
 */
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using SharedContracts.DTOs.Inventory;
using Tidecall.Client.App;
using Player;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using TidecallClient.Ui.SubViews;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>The player card of the whole headless game against the local backend: its pages, its choices and a progress claim.</summary>
public sealed class PlayerCardOverLoopbackTests
{
    private static T Find<T>(BootHarness game) where T : Component => game.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    private static void OnMainThread(BootHarness game, Action work)
    {
        var done = game.Runtime.RunOnMainThread(() =>
        {
            work();
            return Task.CompletedTask;
        });
        game.RunUntil(() => done.IsCompleted);
        // The task has finished, so this doesn't block; it rethrows what the work threw, which the
        // wait above would let pass as completed.
        done.GetAwaiter().GetResult();
    }

    private static PlayerCardView OpenCard(BootHarness game)
    {
        game.BootToHome();
        OnMainThread(game, () => Find<NavigationView>(game)._playerCardNavigationButton!._navigationButton!.Raise(ButtonBehaviourType.PointerDown));
        var card = Find<PlayerCardView>(game);
        game.RunUntil(() => card.IsVisible());
        // The card settles on its opening tab before a tab can be chosen.
        game.Host.Step(1f / 60f, 30);
        return card;
    }

    private static void ShowTab(BootHarness game, PlayerCardView card, int tab)
    {
        OnMainThread(game, () => card.ScrollToTab(tab));
        // Both conditions are needed: the card may still be sliding when the index already names
        // the tab.
        game.RunUntil(() => card.GetActiveTabIndex() == tab && !card.IsAnimating);
    }

    [Fact]
    public async Task The_card_opens_on_its_licences_shows_each_page_at_its_tab_and_every_choice_hides_both_bars()
    {
        await using var game = await BootHarness.StartAsync();
        var card = OpenCard(game);
        Assert.Equal(PlayerCardTabs.LicensesTab, card.GetActiveTabIndex());

        // Listed by tab: a page's place in the array is the TabIndex it must have, so the order
        // matters.
        Type[] pages = [typeof(LicenseCollectionSubView), typeof(PlayerCardStatsTabSubView), typeof(PlayerCardRegionProgressTabSubView),
            typeof(PlayerCardAccountTabSubView), typeof(PlayerCardSettingsTabSubView)];
        var tabPages = card.GameObject.GetComponentsInChildren<Component>(includeInactive: true).OfType<ITabSubView>().ToList();
        Assert.Equal(pages, tabPages.OrderBy(page => page.TabIndex).Select(page => page.GetType()));
        Assert.Equal(Enumerable.Range(0, pages.Length), tabPages.Select(page => page.TabIndex).Order());
        // Counts down from 4 to 0, so the first step leaves the licence page that the card opened
        // on.
        for (int tab = pages.Length - 1; tab >= 0; tab--)
        {
            ShowTab(game, card, tab);
            Assert.True(((IView)tabPages.Single(page => page.TabIndex == tab)).IsVisible());
        }

        var (topBar, navigation) = (Find<TopBarController>(game), Find<NavigationView>(game));
        Component[] buttons =
        [
            Find<PlayerCardAccountInfoCountrySelector>(game)._uiButton!,
            Find<PlayerCardSettingsLanguageSelector>(game)._uiButton!,
            Find<PlayerCardSettingsGraphicsConfigSelector>(game)._uiButton!,
        ];
        // Runs parallel to the buttons: the button at i opens the popup at i, and only entry 0
        // sits on the account tab.
        Type[] popups = [typeof(PlayerCardSelectCountrySubView), typeof(PlayerCardSelectLanguageSubView), typeof(PlayerCardSelectGraphicsConfigSubView)];
        for (int i = 0; i < buttons.Length; i++)
        {
            ShowTab(game, card, i == 0 ? PlayerCardTabs.AccountTab : PlayerCardTabs.SettingsTab);
            // Both bars must be up first, or the wait for them to hide would prove nothing about
            // this popup.
            Assert.True(topBar.IsVisible() && navigation.IsVisible());
            var popup = (IView)card.GameObject.GetComponentsInChildren<Component>(includeInactive: true).Single(part => part.GetType() == popups[i]);
            var button = (UIButton)buttons[i];

            OnMainThread(game, () => button.Raise(ButtonBehaviourType.PointerClick));
            game.RunUntil(() => popup.IsVisible() && !topBar.IsVisible() && !navigation.IsVisible());

            // Its OK confirms the entry shown selected and closes it, and the popup brings the bars back as it goes.
            var confirm = popup switch
            {
                PlayerCardSelectCountrySubView country => country._countriesListView!._confirmSelectionButton!,
                PlayerCardSelectLanguageSubView language => language._listView!._confirmSelectionButton!,
                PlayerCardSelectGraphicsConfigSubView graphics => graphics._listView!._confirmSelectionButton!,
                _ => throw new InvalidOperationException(popup.GetType().Name),
            };
            game.RunUntil(() => confirm.Interactable);
            OnMainThread(game, () => confirm.Raise(ButtonBehaviourType.PointerClick));
            game.RunUntil(() => !popup.IsVisible() && topBar.IsVisible() && navigation.IsVisible());
        }
    }

    [Fact]
    public async Task A_licence_level_that_unlocks_all_of_a_locations_fish_makes_its_reward_claimable_and_the_claim_reloads_the_row_as_claimed()
    {
        await using var game = await BootHarness.StartAsync();
        var card = OpenCard(game);
        ShowTab(game, card, PlayerCardTabs.ProgressTab);
        var page = Find<PlayerCardRegionProgressTabSubView>(game);
        // Reads the list's data at each call, so it sees the rows a reload has put in.
        UserLocationStats Reedbank() => page._listView!.Data.Single(row => row.LocationId == "meadow_reedbank");
        Assert.False(Reedbank().LocationUnlocked);

        // The reed bank and its chub and pike open at the meadow licence's level 3.
        var player = Guid.Parse(SceneContext.Find(game.Runtime.Scenes.GetSceneByName(GameSceneManager.MenuSceneName)!)!.Container!
            .Resolve<IUserService>().CurrentUser!.UserId);
        // Changes the backend alone: the licence goes to level 3 with its points kept, and the
        // client learns of it by the reload below.
        game.Backend!.States.Update(player, state =>
        {
            var licence = state.Inventory.OfType<InventoryItemLicenseDto>().Single(item => item.ConfigId == "license_meadow");
            state.Inventory[state.Inventory.IndexOf(licence)] = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, 3, licence.Points,
                licence.LicenseType, licence.PerkSlots);
            return 0;
        });
        var reload = SceneContext.Find(game.Runtime.Scenes.GetSceneByName(GameSceneManager.MenuSceneName)!)!.Container!.Resolve<LoadAllUserDataAction>();
        Task? reloading = null;
        // The action only starts the reload and keeps its task, so OnMainThread may return before
        // the answer is in; the next wait covers that.
        OnMainThread(game, () => reloading = reload.ExecuteAsync(true));
        game.RunUntil(() => reloading!.IsCompleted && Reedbank().LocationUnlocked);
        // Five of five fish unlocked and nothing claimed yet is the state in which the claim
        // button is expected to show.
        Assert.Equal((5, 5, false), (Reedbank().UnlockedFishProgress.CurrentProgress, Reedbank().UnlockedFishProgress.TargetProgress,
            Reedbank().UnlockedFishProgress.RewardClaimed));

        var list = page._listView!;
        int index = list.Data.ToList().FindIndex(row => row.LocationId == "meadow_reedbank");
        OnMainThread(game, () => list.ScrollToItem(index));
        // Having a holder at the index isn't enough; the pattern also checks that it is bound to
        // the reed bank's row.
        game.RunUntil(() => list.GetHolderIfVisible(index) is PlayerCardRegionProgressViewHolder { Shown.LocationId: "meadow_reedbank" });
        var row = (PlayerCardRegionProgressViewHolder)list.GetHolderIfVisible(index)!;
        Assert.True(row._unlockedFishClaimButton!.GameObject.ActiveSelf);

        OnMainThread(game, () => row._unlockedFishClaimButton.Raise(ButtonBehaviourType.PointerClick));
        var reward = Find<RewardScreenView>(game);
        game.RunUntil(() => reward.IsVisible() && page.LastClaim.IsCompleted);

        Assert.True(Reedbank().UnlockedFishProgress.RewardClaimed);
        // Asks the list for the holder again, since the row may by now be bound to a different one
        // than before the claim.
        game.RunUntil(() => list.GetHolderIfVisible(index) is PlayerCardRegionProgressViewHolder { Shown.LocationId: "meadow_reedbank" } shown
            && shown._unlockedFishClaimedLabel!.Enabled && !shown._unlockedFishClaimButton!.GameObject.ActiveSelf);
        // The backend's own record is checked as well, so a claim shown only by the client would
        // fail here.
        Assert.True(game.Backend.States.Read(player, state =>
            state.LocationProgresses.Single(progress => progress.LocationId == "meadow_reedbank").IsRewardClaimedUnlockedAllFish));
    }
}
