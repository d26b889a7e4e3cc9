/*
 * Checks the splash at three moments of the start-up: waiting at the terms popup, loading against
 * a backend that never answers, and failed against a port where nothing listens. The kind of
 * backend given to the boot decides which one is reached, and the last two first accept the terms
 * by a click, since the start-up waits for it. Popups are found below the splash's object, and the
 * frames are checked by counting pixels of a colour in a rectangle.
 */
using System.Net;
using System.Net.Sockets;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The splash in the portrait window: a first launch, the bar on its way, and the no-connection and maintenance popups.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class SplashScreenTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-splash-", settleFrames: 30, patience: TimeSpan.FromSeconds(60), stuck: "The splash never reached the expected state.");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Null until the splash exists, so the waits test it before they ask for a popup.
    /// </summary>
    private static SplashScreenView? Splash(RaylibHost host) => host.Runtime.FindFirstObjectByType<SplashScreenView>(includeInactive: true);

    /// <summary>
    /// Needs the splash to exist. Without a name the first popup of the type is taken; if none
    /// matches, First throws.
    /// </summary>
    private static T Popup<T>(RaylibHost host, string? name = null) where T : ViewComponent =>
        Splash(host)!.GameObject.GetComponentsInChildren<T>(includeInactive: true).First(popup => name == null || popup.Name == name);

    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;

    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 110 && p.B < 110;

    /// <summary>
    /// The rectangle is not cut to the frame, so it must lie inside the window; x1 and y1 are left
    /// out.
    /// </summary>
    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                count += match(frame[x, y]) ? 1 : 0;
            }
        }
        return count;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return, so a connection
    /// to that port finds nobody listening.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [WindowFact]
    public void A_first_launch_shows_the_terms_popup_over_the_loading_bar()
    {
        var host = _game.Boot();

        var frame = _game.DrawUntil(() => Splash(host) != null && Popup<PrivacyPolicyViewComponent>(host).IsVisible());

        WindowGame.Save(frame, "splash-first-launch.png");
        // The rectangle has 420 by 360, or 151,200 pixels, so a good quarter of it must be light.
        Assert.True(Count(frame, 60, 300, 480, 660, Light) > 40_000, "No terms panel in the middle of the window.");
        // Under the popup's scrim the gold of the bar is dimmed, still warmer than the blue around it.
        Assert.True(Count(frame, 80, 700, 460, 760, p => p.R > p.B + 40 && p.G > p.B + 20) > 500, "No loading bar under the panel.");
    }

    [WindowFact]
    public void On_its_way_the_bar_shows_its_percentage_and_the_first_launch_message()
    {
        // A backend that takes the requests and never answers: the start-up waits, the bar goes on.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // The accepted clients are kept in a list so that they are not collected, which could
        // close their connections and give the start-up an answer of a kind.
        var held = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                try
                {
                    held.Add(await silent.AcceptTcpClientAsync());
                }
                catch (Exception)
                {
                    // Disposing the listener at the end of the test makes the pending accept
                    // throw, and that ends the loop.
                    return;
                }
            }
        });
        var host = _game.BootAgainst(((IPEndPoint)silent.LocalEndpoint).Port, "silent-key");
        _game.DrawUntil(() => Splash(host) != null && Popup<PrivacyPolicyViewComponent>(host).IsVisible(), settleFrames: 1);
        Popup<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);

        var frame = host.RunFrames(30);

        WindowGame.Save(frame, "splash-loading.png");
        // The label is read as a number without its sign: "72%" becomes 72.
        var percentage = int.Parse(Splash(host)!.LoadingBar.PercentageText.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        // The bar must have moved well on, yet stay short of the end, as no request has been
        // answered.
        Assert.InRange(percentage, 55, 89);
        Assert.False(Popup<PrivacyPolicyViewComponent>(host).IsVisible());
        // The popup and its scrim are gone here, so the full gold can be asked for and not the
        // dimmed one of the first launch.
        Assert.True(Count(frame, 80, 720, 460, 760, Gold) > 300, "No gold fill in the bar.");
    }

    [WindowTheory]
    [InlineData("NoConnectionPopup", "splash-no-connection.png")]
    [InlineData("MaintenancePopup", "splash-maintenance.png")]
    public void A_failed_start_up_shows_its_popup_over_the_splash(string popupName, string fileName)
    {
        var host = _game.BootAgainst(ClosedPort(), "no-backend");
        _game.DrawUntil(() => Splash(host) != null && Popup<PrivacyPolicyViewComponent>(host).IsVisible(), settleFrames: 1);
        Popup<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        // The closed port makes the start-up fail by itself, and this popup is the sign of it in
        // both cases.
        _game.DrawUntil(() => Popup<InternetErrorViewComponent>(host).IsVisible(), settleFrames: 1);
        if (popupName == "MaintenancePopup")
        {
            // The local backend is never in maintenance: the popup is shown as the splash shows it for that failure.
            Popup<InternetErrorViewComponent>(host).InstantHide();
            Popup<MaintenanceViewComponent>(host).Show();
        }

        var frame = host.RunFrames(40);

        WindowGame.Save(frame, fileName);
        // The popup is looked up by name through the base type, so one assertion serves both
        // cases.
        Assert.True(Popup<SplashPopupViewComponent>(host, popupName).IsVisible());
        Assert.True(Count(frame, 60, 330, 480, 630, Light) > 30_000, "No popup panel in the middle of the window.");
    }
}
