/*
 * Drives a real window with made-up X server input and checks that presses reach UI buttons and
 * key polling. Each test opens a RaylibHost, draws a few frames so that the window and layout are
 * up, then uses FakeInput to move the pointer and send a press and release in one flush. Events
 * arrive from another process, so the test then draws frame after frame until the count rises or
 * 600 frames pass. Ten more frames show that the one press is not counted again.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Tests.Raylib.Input;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests depend on: a
/// RaylibHost throws when it is created while another is open.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class WindowInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a data folder of its
    /// own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if something was written below it, and a missing one must not
        // fail a test that passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public void A_press_and_release_sent_together_click_the_button_under_the_pointer()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 320, Height = 240 });
        var scene = host.Runtime.Scenes.CreateScene("Test");
        var canvasObject = UIObject.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        scene.Add(canvasObject);
        var buttonObject = UIObject.Create("Button", canvasObject.GetRectTransform());
        // Anchors at (0,0) and (1,1) with no offset or extra size stretch the button over the
        // whole canvas, so a click in the middle of the window must hit it.
        buttonObject.GetRectTransform().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<UIButton>().OnClickBehaviour.Event.AddListener(() => clicks++);
        host.DrawFrames(3);

        var window = RL.GetWindowPosition();
        using (var server = FakeInput.Open())
        {
            // The server takes positions on the whole screen, so the window's own position is
            // added; (160, 120) is the middle of the 320 by 240 window.
            server.MoveTo((int)window.X + 160, (int)window.Y + 120);
            host.DrawFrames(5);
            // Both reach the window within one poll, as an instant click or a touchpad tap does.
            server.ClickWithoutPause();
        }
        // Stops at the first click, so a quick machine draws few frames, while a lost click ends
        // at the assertion instead of hanging.
        for (int frame = 0; frame < 600 && clicks == 0; frame++)
        {
            host.DrawFrames(1);
        }

        Assert.Equal(1, clicks);
        host.DrawFrames(10);
        Assert.Equal(1, clicks);
    }

    private sealed class EscapeWatcher : Behaviour
    {
        public int Presses;

        protected internal override void Update()
        {
            if (Runtime.Input.GetKeyDown(Tidecall.Engine.Input.Key.Escape))
            {
                Presses++;
            }
        }
    }

    [WindowFact]
    public void A_key_pressed_and_let_go_within_one_poll_is_pressed_once()
    {
        using var host = new RaylibHost(new RaylibHostOptions { Sound = false, DataRoot = _root, Width = 320, Height = 240 });
        var watcher = host.Runtime.Scenes.CreateScene("Test").CreateObject("Watcher").AddComponent<EscapeWatcher>();
        host.DrawFrames(3);

        var window = RL.GetWindowPosition();
        using (var server = FakeInput.Open())
        {
            // Keys go to the window under the pointer while no window manager gives the focus.
            server.MoveTo((int)window.X + 160, (int)window.Y + 120);
            host.DrawFrames(5);
            // The keysym has to belong to the key that EscapeWatcher asks about, or the count
            // stays at zero.
            server.TapKeyWithoutPause(0xff1b);
        }
        for (int frame = 0; frame < 600 && watcher.Presses == 0; frame++)
        {
            host.DrawFrames(1);
        }

        Assert.Equal(1, watcher.Presses);
        host.DrawFrames(10);
        Assert.Equal(1, watcher.Presses);
        // The release must have been taken in as well: a key that was pressed but never let go
        // would still read as held here.
        Assert.False(host.Runtime.Input.GetKey(Tidecall.Engine.Input.Key.Escape));
    }

    /// <summary>Input made up on the X server, as a player's mouse and keyboard would give it.</summary>
    private sealed class FakeInput : IDisposable
    {
        private IntPtr _display;

        private FakeInput(IntPtr display) => _display = display;

        public static FakeInput Open()
        {
            // A null name makes Xlib use the display named by the DISPLAY environment variable.
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            return new FakeInput(display);
        }

        public void MoveTo(int x, int y)
        {
            // Screen -1 means the one the pointer is on. Xlib buffers requests, so nothing moves
            // until the flush.
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XFlush(_display);
        }

        public void ClickWithoutPause()
        {
            // Button 1 is the left one, and the next argument is 1 for down and 0 for up. A flush
            // between the two calls could let a poll see them apart, which would no longer test an
            // instant click.
            XTestFakeButtonEvent(_display, 1, 1, 0);
            XTestFakeButtonEvent(_display, 1, 0, 0);
            XFlush(_display);
        }

        public void TapKeyWithoutPause(ulong keysym)
        {
            // Fake key events take the keyboard's own keycode, so the keysym is looked up first;
            // Xlib gives 0 when no key on the current layout produces it.
            uint keycode = XKeysymToKeycode(_display, keysym);
            Assert.NotEqual(0u, keycode);
            XTestFakeKeyEvent(_display, keycode, 1, 0);
            XTestFakeKeyEvent(_display, keycode, 0, 0);
            XFlush(_display);
        }

        public void Dispose()
        {
            // Closing also syncs with the server, so requests still pending are handled before the
            // caller goes on to poll for them.
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    }
}
