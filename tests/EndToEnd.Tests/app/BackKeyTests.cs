using Tidecall.Client.Screens.Store;
using Tidecall.Engine.Input;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Views;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// Escape, the desktop's back key, in the booted game over loopback: at home it changes nothing, it answers the top
/// popup with its way out, it leaves a screen by the back arrow on display, and it takes a screen opened from the
/// navigation bar back to the one before, the bar following.
/// </summary>
public sealed class BackKeyTests
{
    [Fact]
    public async Task Escape_closes_the_top_popup_leaves_the_screen_it_is_on_and_at_home_does_nothing()
    {
        await using var game = await BootHarness.StartAsync();
        // A tall phone held upright: the feed's first region tile lies above the navigation bar.
        game.Host.Resize(540, 1400);
        game.BootToHome(seconds: 90);
        var runtime = game.Runtime;
        var home = game.Home!;
        var navigation = runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!;
        var store = runtime.FindFirstObjectByType<StoreView>(includeInactive: true)!;
        var collection = runtime.FindFirstObjectByType<LocationCollectionView>(includeInactive: true)!;
        game.RunUntil(() => home.IsVisible() && home.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()));
        game.Host.Step(30);

        void Escape()
        {
            game.Host.PressKey(Key.Escape);
            game.Host.Step(30);
        }

        // At home: nothing to go back to, no control the key would press, and no way out of the game it could take.
        bool? wentBack = null;
        _ = runtime.RunOnMainThread(() =>
        {
            wentBack = BackKey.Get(runtime).GoBack();
            return Task.CompletedTask;
        });
        game.RunUntil(() => wentBack != null);
        Assert.False(wentBack);
        Escape();
        Assert.True(home.IsVisible());
        Assert.False(runtime.Application.QuitRequested);

        // A question in the modal layer: Escape is its decline.
        var viewManager = game.Injector.ProjectContainer.Resolve<ViewManager>();
        Task<bool>? answer = null;
        _ = runtime.RunOnMainThread(() =>
        {
            answer = viewManager.ConfirmWithPopupAsync("Quit_Header", "Quit_Body");
            return Task.CompletedTask;
        });
        game.RunUntil(() => answer != null);
        var question = runtime.FindObjectsByType<ConfirmationPopupViewComponent>(includeInactive: true);
        game.RunUntil(() => question.Any(popup => popup.IsVisible()));
        game.Host.Step(30);
        Escape();
        game.RunUntil(() => answer!.IsCompleted);
        Assert.False(answer!.Result);
        Assert.True(home.IsVisible());

        // A region's locations, with the bar's back arrow: Escape takes it, back to the feed.
        Tap(game, home.GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
        game.RunUntil(() => collection.IsVisible() && !home.IsVisible());
        game.Host.Step(30);
        Assert.True(navigation._safeButton!.IsEnabled);
        Escape();
        game.RunUntil(() => home.IsVisible() && !collection.IsVisible());
        Assert.False(navigation._safeButton.IsEnabled);

        // The store, opened from the bar, has no back arrow: Escape goes back to the home screen, and the bar shows it.
        Tap(game, navigation._shopNavigationButton!.GetComponent<UIButton>()!);
        game.RunUntil(() => store.IsVisible() && !home.IsVisible());
        game.Host.Step(30);
        Escape();
        game.RunUntil(() => home.IsVisible() && !store.IsVisible());
        Assert.True(navigation._homeNavigationButton!.IsSelected);
        Assert.False(navigation._shopNavigationButton.IsSelected);

        Escape();
        Assert.True(home.IsVisible());

    }

    private static void Tap(BootHarness game, UIButton button)
    {
        var centre = button.GameObject.GetRectTransform().WorldRect.Center;
        game.Host.Click(new System.Numerics.Vector2(centre.X, game.Runtime.Screen.Height - centre.Y));
        game.Host.Step(2);
    }
}
