/*
 * Walks a development build from the privacy terms to the home screen, opens the debug screen with
 * its button and tries to connect to an address that the rule refuses. Each press runs on the
 * game's main thread, and frames are drawn until its effect is visible before the next step relies
 * on it.
 */
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components.Debug;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UIKit;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The debug button on the home screen of a development build, and the debug screen it opens, against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class DebugToolsWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-debug-tools-");

    public void Dispose() => _game.Dispose();

    private static void Press(RaylibHost host, Action press) => host.Runtime.RunOnMainThread(() =>
    {
        press();
        return Task.CompletedTask;
    });

    [WindowFact]
    public void The_home_screens_debug_button_opens_the_debug_screen_which_names_the_backend_and_refuses_an_address_the_rule_does_not_allow()
    {
        var host = _game.Boot(developmentBuild: true, storeKey: true);
        // The pattern fails while the view does not exist yet, so the wait covers both its
        // creation and its showing.
        _game.DrawUntil(() => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(), 1);
        Press(host, () => _game.Find<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick));
        var home = _game.DrawUntil(() => _game.Find<HomeScreenView>() is { } screen && screen.IsVisible(), 30);
        home.SavePng(WindowTestOutput.PathOf("debug-button-on-home.png"));

        Press(host, () => _game.Find<DebugToolButtonViewComponent>()._debugToolsButton!.Raise(ButtonBehaviourType.PointerClick));
        var debug = _game.Find<DebugToolsView>();
        _game.DrawUntil(() => debug.IsVisible(), 20);
        // Plain http to a host that is neither this machine nor in a private network range, which
        // is the case the rule refuses.
        Press(host, () => debug._ipAdressInputField!.Text = "203.0.113.7:5080");
        Press(host, () => debug._connectButton!.Raise(ButtonBehaviourType.PointerClick));
        // The message starts out empty, so any text in it means that the attempt has been
        // answered.
        var frame = _game.DrawUntil(() => debug._addressMessageText!.Text.Length > 0, 20);
        frame.SavePng(WindowTestOutput.PathOf("debug-tools.png"));

        // Only the beginning is compared, which leaves the local backend's port open.
        Assert.StartsWith("Connected to: http://127.0.0.1:", debug._connectionInfoText!.Text);
        Assert.Equal("This address is not allowed: plain http reaches only this machine or a private-network host.", debug._addressMessageText!.Text);
        // A refused address must not be stored as the override.
        Assert.False(host.Runtime.Preferences.HasKey("BaseAddressOverride"));
    }
}
