/*
 * Runs the client's whole start-up against a loopback backend and checks where it ends: at the
 * home feed, at the no-connection popup, or at the question about another device. Each test boots
 * a BootHarness, steps its frames until a condition holds, then reads the harness's counters. A
 * popup's button is raised only after the wait has seen that popup.
 */
using Tidecall.Client.App;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>The game booting from "Bootstrap" against the local backend on loopback.</summary>
public sealed class BootOverLoopbackTests
{
    [Fact]
    public async Task A_first_launch_waits_for_the_terms_then_signs_in_loads_the_player_and_asks_the_router_for_the_home_feed()
    {
        await using var game = await BootHarness.StartAsync();

        game.Boot();
        // Without these frames the two checks below would pass on a game that had not started
        // moving.
        game.Host.Step(10);
        Assert.Equal(0, game.HomeRequests);
        Assert.DoesNotContain("Info: authentication", game.Lines);
        game.AcceptTerms();
        game.RunUntil(() => game.HomeRequests > 0);

        // The wait ends at the first request, so the exact count catches a second one made in the
        // same step.
        Assert.Equal(1, game.HomeRequests);
        Assert.Equal(0, game.HomeTab);
        Assert.Equal(SplashRunState.Succeeded, game.Splash!.RunState);
        Assert.Contains(game.Lines, line => line.StartsWith("Info: Initialization Finished", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_the_backend_down_the_no_connection_popup_shows_and_its_button_starts_again_once_the_backend_is_back()
    {
        await using var game = await BootHarness.StartAsync(startBackend: false);

        game.Boot();
        game.AcceptTerms();
        game.RunUntil(() => game.IsShown<InternetErrorViewComponent>());
        Assert.Equal(SplashRunState.Failed, game.Splash!.RunState);
        Assert.Equal(0, game.HomeRequests);

        // The backend has to be up before the press, or the new start would fail like the first.
        await game.StartBackendAsync();
        game.Popup<InternetErrorViewComponent>()!._okButton!.Raise(ButtonBehaviourType.PointerClick);
        game.RunUntil(() => game.HomeRequests > 0);

        // One load comes from Boot, the other from the popup's button.
        Assert.Equal(2, game.BootstrapLoads);
        Assert.Equal(SplashRunState.Succeeded, game.Splash!.RunState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_second_installation_of_the_same_player_is_asked_about_the_other_device_and_either_answer_reloads(bool retry)
    {
        // Disposed only when the test ends, so the first installation is still running while the
        // second boots.
        await using var first = await BootHarness.StartAsync();
        first.BootToHome();
        await using var second = BootHarness.SamePlayerAs(first);

        second.Boot();
        second.RunUntil(() => second.Popup<ConfirmationPopupViewComponent>("AlreadyConnectedPopup") is { IsWaitingForAnswer: true });
        Assert.False(second.IsShown<InternetErrorViewComponent>());
        var question = second.Popup<ConfirmationPopupViewComponent>("AlreadyConnectedPopup")!;
        (retry ? question._okButton : question._cancelButton)!.Raise(ButtonBehaviourType.PointerClick);
        // Load one is Boot's and load two follows the answer; the run stops there, before any home
        // request.
        second.RunUntil(() => second.BootstrapLoads == 2);

        Assert.Equal(0, second.HomeRequests);
        Assert.Equal(1, first.HomeRequests);
    }
}
