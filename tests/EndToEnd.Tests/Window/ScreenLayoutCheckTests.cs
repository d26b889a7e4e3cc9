using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using Tidecall.Tests.Layout;
using Tidecall.Tests.Window;
using TidecallClient.Data.Runtime;
using UI.MVVM;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The layout check over the menu's screens as a player reaches them, in English and German, in the portrait window
/// and a wide one, with seven-digit numbers in the header: no text overflowing or cut inside a word, no buttons
/// overlapping or covered, no text under another element. Every screen it looks at is saved for a person to look at.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class ScreenLayoutCheckTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-layout-");
    private readonly List<LayoutFault> _faults = [];

    public void Dispose() => _game.Dispose();

    [WindowTheory]
    [InlineData("EN", 540, 960)]
    [InlineData("DE", 540, 960)]
    [InlineData("EN", 1200, 800)]
    [InlineData("DE", 1200, 800)]
    public void Every_menu_screen_is_laid_out_without_faults(string language, int width, int height)
    {
        _game.Boot(width: width, height: height, storeKey: true);
        _game.DrawToHome();
        var home = _game.Find<HomeScreenView>();
        var menu = SceneContext.Find(home.GameObject.Scene!)!.Container!;
        if (language != "EN")
        {
            _game.OnMainThread(() => menu.Resolve<PlayerCardSelectLanguageSubViewModel>().ChangeLanguageAsync(language));
        }
        var topBar = menu.Resolve<TopBarViewModel>();
        var navigation = _game.Find<NavigationView>();
        string shape = $"{language.ToLowerInvariant()}-{width}x{height}";

        Look($"home-{shape}", () => home.IsVisible(), topBar);
        Press(navigation._shopNavigationButton!);
        var store = _game.Find<StoreView>();
        Look($"store-{shape}", () => store.IsVisible(), topBar);
        Press(navigation._seasonPassNavigationButton!);
        Look($"season-pass-{shape}", () => _game.Find<Tidecall.Client.Screens.Ranked.SeasonPass.SeasonPassView>() is { } pass && pass.IsVisible(), topBar);
        Press(navigation._playerCardNavigationButton!);
        Look($"player-card-{shape}", () => _game.Find<PlayerCardView>() is { } card && card.IsVisible(), topBar);

        Assert.True(_faults.Count == 0, $"{_faults.Count} layout faults:\n" + string.Join("\n", _faults));
    }

    private void Press(NavigationButton button) => _game.OnMain(button.OnNavigationButtonClick);

    /// <summary>Waits for the screen, puts seven-digit numbers in the header, saves the frame and checks it.</summary>
    private void Look(string screen, Func<bool> shown, TopBarViewModel topBar)
    {
        _game.DrawUntil(shown, settleFrames: 5);
        _game.OnMain(() =>
        {
            topBar.Coins.SetPropertyValue(9_999_999);
            topBar.Gems.SetPropertyValue(9_999_999);
            topBar.UserProgress.SetPropertyValue(new UserProgress(null!, null!, null!, "progress", "u1", 1_234_567, 99, 9_999_999, 0, 0));
        });
        var frame = _game.DrawUntil(() => true, settleFrames: 60);
        // Saved without the fixture's own check, so that one run names the faults of every screen.
        frame.SavePng(WindowTestOutput.PathOf($"layout-{screen}.png"));
        _game.OnMain(() => _faults.AddRange(ScreenLayoutCheck.Run(_game.Host.Runtime, screen)));
    }
}
