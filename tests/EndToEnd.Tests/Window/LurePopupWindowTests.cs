/*
 * Opens the lure popup on a seeded perch, previews its highest level, goes back and then confirms
 * the popup for the ranked mode. The starting state comes from
 * LureCollectionWindowTests.SeedLures, so the ids and numbers expected here depend on that method.
 * Input is raised on the buttons on the main thread, and frames are drawn until the view has
 * reacted.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Implementations;
using TidecallClient.Ui.ViewComponents;
using UI.MVVM;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.LevelUp;
using UI.MVVM.Common.LurePopup;
using TidecallClient.Ui.Views;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The lure popup and the unlocked game-mode popup in the portrait window, after the real start-up against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LurePopupWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-lure-popup-");

    public void Dispose() => _game.Dispose();

    private void BootToHome()
    {
        _game.Boot();
        _game.DrawToHome();
    }

    private Tidecall.Engine.Injection.InjectionContainer Container => _game.Injector.ProjectContainer;

    [WindowFact]
    public void The_lure_popup_shows_an_upgradable_lure_and_its_highest_level_preview_and_the_ranked_mode_popup_reads_its_texts()
    {
        BootToHome();
        LureCollectionWindowTests.SeedLures(_game);
        var router = Container.Resolve<ViewManager>();
        var popup = _game.Find<LurePopupView>();

        _game.OnMainThread(() => router.ExecuteThenShowAsync<ILurePopupView>(BackstackRequestType.SingleInstance, view =>
        {
            // The first id is the owned item, which SeedLures builds as "seed_" plus the config
            // id; the second is the config id itself.
            view.SetLureId("seed_fish_perch", "fish_perch");
            return Task.CompletedTask;
        }, false));
        // The popup may be visible before its data has arrived, so the card data is awaited as
        // well.
        var frame = _game.DrawUntil(() => popup.IsVisible() && popup._lureCardData != null, settleFrames: 60);
        WindowGame.Save(frame, "lure-popup.png");
        var header = (LurePopupHeaderViewComponent)popup.Header;
        // Level 3 with 9 of 8 cards, as seeded: enough for an upgrade, so its cost is shown too.
        Assert.Equal(("3", "<b>9</b>/8"), (header._levelLabel!.Text, header._lureCardsLabel!.Text));
        Assert.Equal("Upgrade available", header._colletMoreCards!.Text);
        Assert.True(popup._upgradeCostGroup!.ActiveSelf);

        _game.OnMainThread(() =>
        {
            // The button is pressed and not released, so the preview is still held when the
            // picture is taken. The upgrade button's disappearance tells that it has begun.
            popup._maxLevelButton!.Raise(ButtonBehaviourType.PointerDown);
            return Task.CompletedTask;
        });
        frame = _game.DrawUntil(() => !popup._upgradeButton!.GameObject.ActiveSelf, settleFrames: 20);
        WindowGame.Save(frame, "lure-popup-max.png");
        _game.OnMainThread(() =>
        {
            // Releases the button before going back, so the popup is not left with a press in
            // progress.
            popup._maxLevelButton!.Raise(ButtonBehaviourType.PointerUp);
            router.GoBack();
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => !popup.IsVisible(), settleFrames: 10);

        var modes = _game.Find<UnlockedGameModePopupView>();
        // Given a completed task at first only so that the lambda can assign it.
        Task confirmed = Task.CompletedTask;
        _game.OnMainThread(() =>
        {
            // The task is kept, not awaited: it ends with the player's confirmation, and waiting
            // for it here would hold up the test before it can click.
            confirmed = modes.ShowAndConfirmAsync(TidecallClient.Data.Common.GameMode.Ranked);
            return Task.CompletedTask;
        });
        frame = _game.DrawUntil(() => modes.IsVisible(), settleFrames: 40);
        WindowGame.Save(frame, "unlocked-ranked.png");
        Assert.Equal("Ranked mode unlocked!", modes._headerText!.Text);
        Assert.True(modes._rankedModeContainer!.ActiveSelf);
        // Still pending while the popup is open, which shows that the click below is what
        // completes it.
        Assert.False(confirmed.IsCompleted);
        _game.OnMainThread(() =>
        {
            modes._confirmButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => confirmed.IsCompleted, settleFrames: 10);
        Assert.False(modes.IsVisible());
    }
}
