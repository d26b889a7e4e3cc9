/*
 * Exercises the server-not-available overlay together with a real connectivity probe, a headless
 * game host and a small loopback page. A test stops or restarts the page and runs a check. The
 * probe raises its event with the new status, and the overlay bound to that probe shows or hides
 * itself. Most tests build the overlay through OpenOverlay, and TapsThrough tells whether it lets
 * clicks reach the button beneath. The listeners fill shared fields, which start fresh because
 * xUnit creates a new instance of the class for each test.
 */
using System.Numerics;
using BackendAPI.Infrastructure;
using Kavel.Localization.Runtime;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Connectivity;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// The server-not-available overlay over a button of the screen beneath, following a probe of a page on
/// loopback that the test stops and starts again. The probe's time-out and repeats follow a fake clock.
/// </summary>
[Collection(Tidecall.EndToEnd.Tests.App.LanguageChangingCollection.Name)]
public sealed class ServerNotAvailablePopupTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// HttpClient's own time-out runs on real time, so it is switched off and cannot cut a request
    /// short while the fake clock stands still.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly ConnectivityProbe _probe;
    /// <summary>
    /// Statuses in the order the probe raised them. The list is compared whole, so a repeated or
    /// missing announcement fails as well as a wrong one.
    /// </summary>
    private readonly List<InternetStatus> _announced = new();
    private readonly LoopbackPage _page = LoopbackPage.Start(204);
    private int _taps;

    public ServerNotAvailablePopupTests()
    {
        // TapsThrough clicks at 270, 480, the centre of this 540 by 960 window. Change the two
        // together.
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock, ScreenWidth = 540, ScreenHeight = 960 });
        ArtContent.Register(_host.Runtime.Content);
        _probe = new ConnectivityProbe(_http, _clock);
        _probe.OnInternetConnectionChanged += _announced.Add;
        _probe.SetCheckInternetAddress(new EnvironmentConfiguration { ConnectivityProbeAddress = _page.Address.ToString() }, "http://127.0.0.1:1");
    }

    public void Dispose()
    {
        // The repeating check is stopped first, so that no repeat starts on a page or client that
        // is already disposed.
        _probe.CancleRepeatCheck();
        _page.Dispose();
        _http.Dispose();
        _host.Dispose();
    }

    /// <summary>The overlay, built as the template builds it, translated by a translator of this test's engine.</summary>
    internal static ServerNotAvailablePopup BuildOverlay(EngineRuntime runtime, ConnectivityProbe probe)
    {
        var popup = ServerNotAvailableOverlay.Template(runtime.Content).Build().GetComponent<ServerNotAvailablePopup>()!;
        // Probe and translator are handed over here, before OpenOverlay adds the popup to a scene.
        popup.Probe = probe;
        var translator = new LocalizationManager(runtime.Content, runtime.Preferences, runtime.Log);
        // Inactive children are included, since a text that is inactive while the popup is hidden
        // needs its translator too.
        foreach (var text in popup.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            text.Manager = translator;
        }
        return popup;
    }

    private ServerNotAvailablePopup OpenOverlay()
    {
        var popup = BuildOverlay(_host.Runtime, _probe);
        _host.Runtime.Scenes.CreateScene("Bootstrap").Add(popup.GameObject);
        return popup;
    }

    /// <summary>A screen beneath: one button over the whole window that counts its taps, and the scene's input blocker.</summary>
    private UIBlocker OpenScreenBeneath()
    {
        var scene = _host.Runtime.Scenes.CreateScene("MenuV3");
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var button = UIObject.Create<Image>("Button", canvas.Transform).Fill();
        button.RaycastTarget = true;
        button.AddComponent<UIButton>().OnClickBehaviour.Event.AddListener(() => _taps++);
        scene.Add(canvas);

        var shield = UIObject.Create("Blocker");
        var blocker = shield.AddComponent<UIBlocker>();
        // The blocker is put together by hand here, so the canvas group it works on has to be
        // assigned explicitly.
        blocker._blockerCanvasGroup = shield.AddComponent<CanvasGroup>();
        scene.Add(shield);
        return blocker;
    }

    /// <summary>
    /// Runs the check through the host. The tests read the overlay's state straight after this call
    /// without stepping a frame, unlike after a check started on another thread.
    /// </summary>
    private bool Probe() => _host.Run(() => _probe.CheckForInternet(), 30);

    private int TapsThrough()
    {
        // The counter is never reset, so the result is a difference. With one earlier tap, a click
        // the overlay swallows gives 1 - 1 = 0, and a click that gets through gives 2 - 1 = 1.
        int before = _taps;
        _host.Click(new Vector2(270f, 480f));
        _host.Step(2);
        return _taps - before;
    }

    [Fact]
    public async Task An_answer_that_comes_on_another_thread_reaches_the_overlay_in_the_games_next_frame()
    {
        var overlay = OpenOverlay();
        _host.Step(2);
        _page.Stop();

        // Task.Run moves the check to a pool thread. The answer is already known when the await
        // returns, but the overlay must stay as it was until the host runs a frame.
        Assert.False(await Task.Run(() => _probe.CheckForInternet()));
        Assert.False(overlay.IsShown);

        _host.Step(2);
        Assert.True(overlay.IsShown);
    }

    [Fact]
    public void A_server_that_stops_shows_the_overlay_over_the_screen_and_its_return_hides_it_and_lowers_the_blocker()
    {
        var blocker = OpenScreenBeneath();
        var overlay = OpenOverlay();
        _host.Step(2);
        Assert.False(overlay.IsShown);
        // Shows that the hidden overlay lets clicks through. Without this, the later count of 0
        // could also come from a button that never worked.
        Assert.Equal(1, TapsThrough());

        Assert.True(Probe());
        Assert.False(overlay.IsShown);

        _page.Stop();
        Assert.False(Probe());
        Assert.Equal([InternetStatus.HAS_CONNECTION, InternetStatus.NO_CONNECTION], _announced);
        Assert.True(overlay.IsShown);
        Assert.Equal(0, TapsThrough());
        // A call cut off by the outage raised the shield and never lowered it.
        blocker.ActivateBlocker(false);

        _page.Restart();
        Assert.True(Probe());

        Assert.Equal([InternetStatus.HAS_CONNECTION, InternetStatus.NO_CONNECTION, InternetStatus.HAS_CONNECTION], _announced);
        Assert.False(overlay.IsShown);
        Assert.False(blocker.IsUIBlockerOn);
        Assert.Equal(1, TapsThrough());
    }

    [Fact]
    public void The_overlay_stays_over_scene_loads_shows_an_earlier_answer_and_ending_it_ends_the_repeating_probe()
    {
        // The outage is announced before the overlay exists, so the overlay can only be shown here
        // if it takes up the probe's present state when it opens.
        _page.Stop();
        Assert.False(Probe());
        var overlay = OpenOverlay();
        Assert.True(overlay.IsShown);
        // OpenOverlay added the popup to the Bootstrap scene, yet it now belongs to the survivor
        // scene, which is what keeps it over scene loads.
        Assert.Same(_host.Runtime.Scenes.SurvivorScene, overlay.GameObject.Scene);

        _host.Run(() =>
        {
            _probe.RepeatCheckInternet(1f, _host.Runtime.Log);
            return Task.CompletedTask;
        });
        overlay.GameObject.Destroy();
        _host.Step(2);
        _page.Restart();
        // The page answers again and the clock moves past the repeat interval, so a repeat that
        // outlived the overlay would now send a request.
        _clock.Advance(TimeSpan.FromSeconds(3));
        _host.Step(5);

        // The page was already stopped at the first check, so that check never reached it and zero
        // means no request in the whole test.
        Assert.Equal(0, _page.Requests);
        Assert.False(_probe.HasInternet);
    }

    [Fact]
    public void A_disabled_overlay_no_longer_follows_the_probe()
    {
        var overlay = OpenOverlay();
        // Disabled before the outage, so the overlay has to miss the announcement itself and not
        // just a later frame.
        overlay.GameObject.SetActive(false);
        _page.Stop();

        Assert.False(Probe());

        Assert.False(overlay.IsShown);
    }

    [Fact]
    public void The_template_is_a_hidden_canvas_over_the_screens_with_both_texts_in_english_and_german()
    {
        var overlay = OpenOverlay();
        _host.Step(2);

        Assert.Empty(AuthoredReferences.FindUnassigned(overlay.GameObject));
        Assert.False(overlay.IsShown);
        // A hidden canvas that still blocked raycasts would swallow clicks meant for the screens
        // beneath it.
        Assert.False(overlay._serverNotAvailablePopup!.BlocksRaycasts);
        Assert.True(overlay.GetComponent<Canvas>()!.SortOrder > 0);
        var texts = overlay.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true);
        Assert.Equal([ServerNotAvailableOverlay.TitleKey, ServerNotAvailableOverlay.MessageKey], texts.Select(text => text.LocalizationKey));
        Assert.Equal(["Server not available", "Please check your internet connection."], texts.Select(text => text.GetComponent<TextLabel>()!.Text));
        // BuildOverlay gave both texts the same translator, so switching the language through the
        // first must change the second too.
        texts[0].Manager.ChangeLanguage("DE");
        try
        {
            Assert.Equal(["Server nicht erreichbar", "Bitte prüfe deine Internetverbindung."], texts.Select(text => text.GetComponent<TextLabel>()!.Text));
        }
        finally
        {
            // The manager is the process-wide one: games of other tests running beside this one read their texts through it.
            texts[0].Manager.ChangeLanguage("EN");
        }
    }
}
