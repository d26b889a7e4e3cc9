/*
 * Checks that window state passed in on every call becomes engine events only when it changes. The
 * constructor subscribes to focus, pause and resize before creating the forwarder, and the
 * handlers write to one list, so the test can compare both the events and their order.
 */
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Raylib;

namespace Tidecall.Engine.Tests.Raylib;

public sealed class WindowStateForwarderTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly List<string> _events = new();
    private readonly WindowStateForwarder _forwarder;

    public WindowStateForwarderTests()
    {
        var application = _host.Runtime.Application;
        application.FocusChanged += focused => _events.Add(focused ? "focus" : "blur");
        application.Paused += paused => _events.Add(paused ? "pause" : "resume");
        _host.Runtime.Screen.Resized += (w, h) => _events.Add($"size {w}x{h}");
        _forwarder = new WindowStateForwarder(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_change_of_the_window_reaches_the_engine_once()
    {
        // Matches the host's starting state, so it adds no event.
        _forwarder.Forward(focused: true, minimised: false, 1280, 720);
        _forwarder.Forward(focused: false, minimised: false, 1280, 720);
        _forwarder.Forward(focused: false, minimised: false, 1280, 720);
        // A minimised window reports 0 x 0; only the pause is passed on, not the size.
        _forwarder.Forward(focused: false, minimised: true, 0, 0);
        _forwarder.Forward(focused: false, minimised: true, 0, 0);
        // Focus is reported before resume, and the size is still 1280 x 720, so no resize follows.
        _forwarder.Forward(focused: true, minimised: false, 1280, 720);
        _forwarder.Forward(focused: true, minimised: false, 900, 600);

        Assert.Equal(["blur", "pause", "focus", "resume", "size 900x600"], _events);
        Assert.Equal((900, 600), (_host.Runtime.Screen.Width, _host.Runtime.Screen.Height));
        Assert.False(_host.Runtime.Application.IsPaused);
    }
}
