/*
 * Opens the desktop game through DesktopGame.Open with a callback that starts the local backend,
 * and checks what the window draws and which state it reaches while that start is held back,
 * failed or finished. Frames advance only when a test calls RunFrames, so the tests loop over it
 * with a limit on time or frames instead of waiting idly. The backend is awaited through
 * game.Backend, and disposing the game ends both. The tests put their data under a temporary
 * folder that is deleted once the game is gone.
 */
using System.Diagnostics;
using Tidecall.Client.App;
using Tidecall.Client.Backend.Connectivity;
using Tidecall.Desktop;
using Tidecall.Engine.UIKit;
using Tidecall.Engine.Raylib;
using Tidecall.LocalBackend.Hosting;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The order the program opens in: the window and the first scene never wait for the backend's start.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class DesktopGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test finds the data or the folder lock of
    /// another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-desktop-game-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using blocks have already ended the game;
    /// files still open in the folder could make the delete throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Blue must lead red by more than 30: red 100 with blue 131 passes, blue 130 does not, and
    /// black or grey fails because both channels are equal.
    /// </summary>
    private static bool Bluish((byte R, byte G, byte B, byte A) p) => p.B > p.R + 30;

    [WindowFact]
    public void The_first_scene_is_drawn_while_the_backend_is_still_starting_and_the_end_waits_for_it()
    {
        // Continuations run asynchronously, so SetResult below returns at once instead of starting
        // the backend on the test's own thread.
        var mayStart = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var called = new ManualResetEventSlim();
        var game = DesktopGame.Open(new RaylibHostOptions { DataRoot = _root, Sound = false, FixedFrameDelta = 1f / 60f }, runtime =>
        {
            called.Set();
            // Held back until the frames are checked; should the opening wait for it, it goes on by itself later
            // and the check below fails instead of hanging.
            return Task.WhenAny(mayStart.Task, Task.Delay(TimeSpan.FromSeconds(30))).ContinueWith(_ => EmbeddedBackend.StartAsync(runtime.DataPaths, runtime.Content, _ => { }, _ => null),
                TaskScheduler.Default).Unwrap();
        });
        EmbeddedBackend backend;
        using (game)
        {
            // Set going by the opening itself, before any frame.
            Assert.True(called.Wait(TimeSpan.FromSeconds(60)), "The backend's start was never set going.");

            var frame = game.Host.RunFrames(3);

            // Has to be checked before mayStart is set; until then only the 30 s delay in the
            // callback could let the start go on.
            Assert.False(game.Backend.IsCompleted, "The frames waited for the backend.");
            Assert.True(Bluish(frame[100, 30]), $"No sky in the first frames ({frame[100, 30]}).");

            // Completes the WhenAny in the callback, whose continuation now starts the real
            // backend; Unwrap makes the game's task end with that start and not with the
            // continuation.
            mayStart.SetResult();
            // WaitAsync turns a hang into a TimeoutException, and GetResult rethrows a failed
            // start as its own exception, not wrapped in an AggregateException.
            backend = game.Backend.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            Assert.NotNull(backend.Host);
        }

        // Ending the game stopped its backend, which let go of its folder.
        using var free = DataFolderLock.Acquire(Path.Combine(_root, "backend"));
    }

    [WindowFact]
    public void No_frame_from_the_window_opening_to_the_splash_on_display_is_black()
    {
        using var game = DesktopGame.Open(new RaylibHostOptions
        {
            DataRoot = _root,
            Sound = false,
            FixedFrameDelta = 1f / 60f,
            Portrait = true,
            Width = DesktopGame.WindowWidth,
            Height = DesktopGame.WindowHeight,
        }, runtime => EmbeddedBackend.StartAsync(runtime.DataPaths, runtime.Content, _ => { }, _ => null));
        // Inactive objects are searched too, so the splash may be found before it is on display; a
        // missing or destroyed one counts as not shown.
        bool SplashShown() => game.Host.Runtime.FindFirstObjectByType<SplashScreenView>(includeInactive: true) is { IsDestroyed: false } splash &&
                              splash.IsVisible();
        var clock = Stopwatch.StartNew();
        // The first counts every frame drawn, for the messages; the second only those with the
        // splash visible, so the loop covers the change from backdrop to splash and 30 frames
        // beyond it.
        int frames = 0, afterSplash = 0;
        while (afterSplash < 30)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"The splash never showed ({frames} frames).");
            // One frame at a time, since a single black frame within a longer run would go unseen.
            var frame = game.Host.RunFrames(1);
            frames++;
            // The top of the window is the backdrop's blue in the launch backdrop and the splash alike, dimmed at most
            // by the terms popup that comes up over the splash; never the black the window is cleared to.
            var top = frame[frame.Width / 2, 20];
            // A narrower margin than Bluish, as dimming shrinks the difference: a lead of 60
            // dimmed to a quarter is still 15, while black gives 0 and fails.
            Assert.True(top.B > top.R + 8, $"Frame {frames} is not the backdrop at its top: {top}.");
            if (SplashShown())
            {
                afterSplash++;
            }
        }
    }

    [WindowFact]
    public void A_backend_that_failed_to_start_is_started_again_by_the_reload_of_the_no_connection_popup()
    {
        // Decides the outcome in the callback: the call that raises it to 1 gets a failed task,
        // later ones a real start.
        int starts = 0;
        var game = DesktopGame.Open(new RaylibHostOptions
        {
            DataRoot = _root,
            Sound = false,
            FixedFrameDelta = 1f / 60f,
            Portrait = true,
            Width = DesktopGame.WindowWidth,
            Height = DesktopGame.WindowHeight,
        }, runtime => Interlocked.Increment(ref starts) == 1
            ? Task.FromException<EmbeddedBackend>(new IOException("The first start fails."))
            : EmbeddedBackend.StartAsync(runtime.DataPaths, runtime.Content, _ => { }, _ => null));
        using (game)
        {
            // Looked up anew on each call, because the reload replaces the splash and a kept
            // reference would go on pointing at the old one.
            SplashScreenView? Splash() =>
                game.Host.Runtime.FindFirstObjectByType<SplashScreenView>(includeInactive: true) is { IsDestroyed: false } splash ? splash : null;
            // Searches below the current splash and needs one to exist, so the first wait tests
            // Splash() for null before it asks for a popup.
            T Popup<T>() where T : UI.MVVM.ViewComponent => Splash()!.GameObject.GetComponentInChildren<T>(includeInactive: true)!;
            void DrawUntil(Func<bool> condition)
            {
                var clock = Stopwatch.StartNew();
                while (!condition())
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "The game never reached the expected state.");
                    game.Host.RunFrames(2);
                }
            }

            DrawUntil(() => Splash() != null && Popup<PrivacyPolicyViewComponent>().IsVisible());
            Popup<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick);
            DrawUntil(() => Popup<InternetErrorViewComponent>().IsVisible());
            // Kept to tell the new splash from this one: the last wait accepts success only from a
            // different instance.
            var failed = Splash();
            Popup<InternetErrorViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick);
            DrawUntil(() => Splash() is { } splash && splash != failed && splash.RunState == SplashRunState.Succeeded);

            // One failed start and one from the reload; a third would mean that something else
            // starts the backend as well.
            Assert.Equal(2, starts);
            // Result would throw if the game still held the task of the failed start.
            Assert.NotNull(game.Backend.Result.Host);
        }
    }

    [WindowFact]
    public void Once_the_backend_answered_the_repeating_probe_reaches_its_health_page_under_the_hidden_server_not_available_overlay()
    {
        using var game = DesktopGame.Open(new RaylibHostOptions { DataRoot = _root, Sound = false, FixedFrameDelta = 1f / 60f },
            runtime => EmbeddedBackend.StartAsync(runtime.DataPaths, runtime.Content, _ => { }, _ => null));
        var backend = game.Backend.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        var health = new Uri(backend.Address!, ConnectivityProbe.BackendHealthPath);

        // At most 600 frames, 10 s of game time at 1/60 s each; running out is reported by the
        // assertion after the loop.
        for (int frames = 0; InternetChecker.Probe.CheckInternetAddress != health && frames < 600; frames++)
        {
            game.Host.RunFrames(1);
        }

        Assert.Equal(health, InternetChecker.Probe.CheckInternetAddress);
        // The first repeated probe comes after its 5 s wait; 30 s of wall-clock time only guard against a hang.
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while (!InternetChecker.HasInternet && bound.Elapsed < TimeSpan.FromSeconds(30))
        {
            game.Host.RunFrames(1);
        }
        Assert.True(InternetChecker.HasInternet, "The backend's health page was never probed.");
        // Assert.Single returns the one matching root and fails on none or on two, so the overlay
        // must be in the scene even though it is hidden.
        var overlay = Assert.Single(game.Host.Runtime.Scenes.SurvivorScene.RootObjects,
            root => root.Name == ServerNotAvailableOverlay.TemplateKey).GetComponent<ServerNotAvailablePopup>()!;
        Assert.False(overlay.IsShown);
    }
}
