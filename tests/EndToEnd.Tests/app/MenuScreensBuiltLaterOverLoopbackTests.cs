using Tidecall.Client.App;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine;
using Tidecall.Engine.Input;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.Gameplay.View;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The booted game over loopback shows its home screen before it has built the screens the home screen does not
/// show; a bar's tab pressed as soon as home is up opens its screen as it always did, and the back key takes the
/// player home again; the menu scene then builds what is left, each screen once.
/// </summary>
public sealed class MenuScreensBuiltLaterOverLoopbackTests
{
    public static TheoryData<string> Tabs => ["shop", "season pass", "profile"];

    [Theory]
    [MemberData(nameof(Tabs))]
    public async Task A_tab_pressed_as_soon_as_home_shows_opens_its_screen_built_at_once_and_back_goes_home(string tab)
    {
        await using var game = await BootHarness.StartAsync();
        game.Boot();
        game.AcceptTerms();
        var runtime = game.Runtime;
        // One screen a frame, so that the tab's own screen is still to come when the player can first press it.
        game.RunUntil(() => runtime.FindFirstObjectByType<MenuScreensBuiltLater>() != null, seconds: 90);
        runtime.FindFirstObjectByType<MenuScreensBuiltLater>()!.Share = TimeSpan.Zero;
        game.RunUntil(() => game.Home is { } shown && shown.IsVisible() && !(game.Splash?.IsVisible() ?? false), seconds: 90);
        var home = game.Home!;
        var navigation = runtime.FindFirstObjectByType<NavigationView>(includeInactive: true)!;
        var (button, find) = tab switch
        {
            "shop" => (navigation._shopNavigationButton!, (Func<Component?>)(() => runtime.FindFirstObjectByType<StoreView>(includeInactive: true))),
            "season pass" => (navigation._seasonPassNavigationButton!, () => runtime.FindFirstObjectByType<SeasonPassView>(includeInactive: true)),
            _ => (navigation._playerCardNavigationButton!, () => runtime.FindFirstObjectByType<PlayerCardView>(includeInactive: true)),
        };
        Assert.False(game.MenuIsWhole);
        Assert.Null(find());

        var centre = button.GetComponent<UIButton>()!.GameObject.GetRectTransform().WorldRect.Center;
        game.Host.Click(new System.Numerics.Vector2(centre.X, runtime.Screen.Height - centre.Y));
        game.RunUntil(() => find() is IView { } shown && shown.IsVisible() && !home.IsVisible());
        var screen = find()!;
        var router = game.Injector.ProjectContainer.Resolve<ViewManager>();
        Assert.Same(screen, router.ActiveView);
        Assert.Same(screen, router.Backstack.Peek());
        Assert.True(button.IsSelected);
        Assert.False(navigation._homeNavigationButton!.IsSelected);

        game.Host.Step(30);
        game.Host.PressKey(Key.Escape);
        game.RunUntil(() => home.IsVisible() && !((IView)screen).IsVisible());
        Assert.True(navigation._homeNavigationButton.IsSelected);

        game.RunUntil(() => game.MenuIsWhole);
        Assert.Same(screen, find());
        foreach (var type in new[] { typeof(StoreView), typeof(SeasonPassView), typeof(PlayerCardView), typeof(CasualGameplayView) })
        {
            Assert.Single(runtime.FindObjectsByType<Component>(includeInactive: true), component => component.GetType() == type);
        }
        lock (game.Lines)
        {
            Assert.DoesNotContain(game.Lines, line => line.Contains("not found", StringComparison.Ordinal));
        }
    }
}
