using System.Diagnostics;
using Raylib_cs;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.Raylib.Audio;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Raylib.Input;
using Tidecall.Engine.Raylib.Rendering;
using Tidecall.Engine.Raylib.Text;
using Tidecall.Engine.UI.Text;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib;

/// <summary>Settings of the window host.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Size of a landscape window.</summary>
    public const int LandscapeWidth = 1280, LandscapeHeight = 720;

    /// <summary>Size of the phone-like portrait window.</summary>
    public const int PortraitWidth = 432, PortraitHeight = 768;

    public string Title { get; init; } = "Tidecall";

    /// <summary>Opens a phone-like portrait window instead of the landscape one.</summary>
    public bool Portrait { get; init; }

    /// <summary>Window size in pixels; the landscape or portrait default when none is given.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public string? DataRoot { get; init; }

    public string? ContentRoot { get; init; }

    public bool IsDevelopmentBuild { get; init; }

    /// <summary>Frame rate used while the application leaves it to the host.</summary>
    public int DefaultFrameRate { get; init; } = 60;

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Seed of the engine's shared random source; none draws a fresh one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// Game seconds of every drawn frame instead of the measured frame time, so that a run of frames plays
    /// the same way each time (tests and screenshots); none follows the clock.
    /// </summary>
    public float? FixedFrameDelta { get; init; }

    /// <summary>Opens the sound device; when false (or when there is none) the game is silent.</summary>
    public bool Sound { get; init; } = true;
}

/// <summary>The window could not be opened: no display, or the graphics driver refused.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The game in a native window: runs the engine frame loop at the application's target frame rate,
/// maps the mouse to the primary touch and the keyboard to engine keys, forwards focus, minimise
/// (pause), resizing and window close (quit), and draws the 3D scene and the canvases each frame.
/// One window can be open per process at a time.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>What raylib itself may print: its warnings and errors, not its chatter.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    private static int _windowOpen;

    private readonly WindowInput _input = new();
    private readonly WindowStateForwarder _windowState;
    private readonly HashSet<string> _reportedFaults = new(StringComparer.Ordinal);
    private readonly int _defaultFrameRate;
    private readonly IAudioOutput _audio;
    private int _appliedFrameRate = int.MinValue;
    private readonly float? _fixedFrameDelta;
    private bool _firstFrame = true;
    private bool _playing;
    private bool _hadFocus;
    private FrameTimes _times;
    private bool _disposed;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        options ??= new RaylibHostOptions();
        if (Interlocked.Exchange(ref _windowOpen, 1) == 1)
        {
            throw new InvalidOperationException("A game window is already open in this process; close it before opening another.");
        }
        try
        {
            if (!DisplayProbe.CanOpenWindow())
            {
                throw new WindowUnavailableException("No display to open the game window on (is DISPLAY set?).");
            }
            int width = options.Width ?? (options.Portrait ? RaylibHostOptions.PortraitWidth : RaylibHostOptions.LandscapeWidth);
            int height = options.Height ?? (options.Portrait ? RaylibHostOptions.PortraitHeight : RaylibHostOptions.LandscapeHeight);
            // Finding and reading the font (fontconfig runs as a process) overlaps the opening of the window, so
            // that the first frame comes sooner; the atlases below wait for it.
            var findingFont = Task.Run(() => FontLocator.DefaultMetrics);
            OpenNativeWindow(width, height, options.Title);
            // Escape belongs to the game (back), not to raylib's quit shortcut.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(320, 320);
            _defaultFrameRate = options.DefaultFrameRate;
            _fixedFrameDelta = options.FixedFrameDelta;

            var contentRoot = options.ContentRoot ?? Tidecall.Engine.Content.ContentStore.DefaultContentRoot;
            _audio = options.Sound ? RaylibAudioOutput.Open(contentRoot) : new SilentAudioOutput();
            Runtime = new EngineRuntime(new EngineOptions
            {
                AudioOutput = _audio,
                Clipboard = new RaylibClipboard(),
                DataRoot = options.DataRoot,
                ContentRoot = options.ContentRoot,
                TimeProvider = options.TimeProvider,
                RandomSeed = options.RandomSeed,
                IsDevelopmentBuild = options.IsDevelopmentBuild,
                PlatformName = "Desktop",
                ScreenWidth = RL.GetScreenWidth(),
                ScreenHeight = RL.GetScreenHeight(),
            });
            WindowLibraryLog.Attach(Runtime.Log);
            if (_audio is RaylibAudioOutput device)
            {
                device.Log = Runtime.Log;
            }
            else if (options.Sound)
            {
                Runtime.Log.Warning("[Audio] No sound device; the game runs silently.");
            }
            findingFont.Forget(Runtime.Log, "RaylibHost.FindFont");
            _windowState = new WindowStateForwarder(Runtime);
            Fonts = new FontAtlases();
            Layers.Add(new SceneRenderer());
            Layers.Add(new CanvasRenderer(Fonts));
        }
        catch
        {
            (_audio as IDisposable)?.Dispose();
            Interlocked.Exchange(ref _windowOpen, 0);
            throw;
        }
    }

    private static bool _nativeWindowCreated;

    /// <summary>
    /// Opens the process's native window, or reuses it for a later host. The native window is created
    /// once per process: creating and destroying GL windows over and over crashes some drivers (Mesa
    /// under Xvfb among them), so a disposed host leaves it to the next one, and the process closes it
    /// by ending.
    /// </summary>
    private static void OpenNativeWindow(int width, int height, string title)
    {
        if (!_nativeWindowCreated)
        {
            RL.SetTraceLogLevel(TraceLevel);
            WindowLibraryLog.Install();
            // The 3D pass is multisampled off-screen where it can be, so the rest of the frame is drawn once a pixel.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | (MultisampleTarget.IsAvailable ? 0 : ConfigFlags.Msaa4xHint));
            RL.InitWindow(width, height, title);
            if (!RL.IsWindowReady())
            {
                throw new WindowUnavailableException("The graphics driver could not open the game window.");
            }
            _nativeWindowCreated = true;
            return;
        }
        RL.SetWindowTitle(title);
        RL.SetWindowSize(width, height);
        // Let the resize reach the framebuffer before the first frame of the new host is drawn.
        for (int attempt = 0; attempt < 20 && (RL.GetRenderWidth() != width || RL.GetRenderHeight() != height); attempt++)
        {
            RL.BeginDrawing();
            RL.EndDrawing();
        }
    }

    public EngineRuntime Runtime { get; }

    public FontAtlases Fonts { get; }

    /// <summary>The output behind <c>Runtime.Audio</c>: the sound device, or the silent output when there is none.</summary>
    public IAudioOutput Audio => _audio;

    /// <summary>Drawn every frame after the engine's tick, in order: the 3D scene, then the canvases on top.</summary>
    public List<IWindowLayer> Layers { get; } = new();

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Where the frames' time went since the window opened: the engine's ticks, the layers handing their drawing to
    /// the graphics driver, the driver presenting the frame (where a software renderer does most of its work), and
    /// the processor time the game's thread itself spent in the ticks and the drawing.
    /// </summary>
    public FrameTimes Times => _times;

    /// <summary>True once the window was closed or the game asked to quit.</summary>
    public bool ShouldStop => Runtime.Application.QuitRequested;

    /// <summary>Runs frames until the window is closed or the game quits.</summary>
    public void Run()
    {
        _playing = true;
        try
        {
            while (!ShouldStop)
            {
                Frame(capture: false);
            }
        }
        finally
        {
            _playing = false;
        }
    }

    /// <summary>Frames a second of a window that is minimised, or in the background after it was in front.</summary>
    public const int BackgroundFrameRate = 4;

    /// <summary>
    /// While the game plays (<see cref="Run"/>), a window that is minimised, or that lost the focus it had, draws a
    /// few frames a second: nobody is looking, and the machine is left to what is in front. Frames driven one by one
    /// (<see cref="DrawFrames"/>, <see cref="RunFrames"/>) are never slowed.
    /// </summary>
    private bool InBackground()
    {
        if (!_playing)
        {
            return false;
        }
        bool focused = RL.IsWindowFocused();
        _hadFocus |= focused;
        return RL.IsWindowMinimized() || (_hadFocus && !focused);
    }

    /// <summary>Runs <paramref name="frames"/> frames (fewer when the game quits) without reading any back.</summary>
    public void DrawFrames(int frames)
    {
        for (int i = 0; i < frames && !ShouldStop; i++)
        {
            Frame(capture: false);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames (fewer when the game quits) and reads the last one back.</summary>
    public FrameCapture RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        for (int i = 1; i < frames && !ShouldStop; i++)
        {
            Frame(capture: false);
        }
        return Frame(capture: true)!;
    }

    /// <summary>Draws <paramref name="frames"/> frames and writes the last as a PNG file.</summary>
    public FrameCapture Screenshot(string path, int frames)
    {
        var capture = RunFrames(frames);
        capture.SavePng(path);
        return capture;
    }

    private FrameCapture? Frame(bool capture)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ApplyFrameRate();
        ForwardWindowState();
        _input.Poll(Runtime.Input);

        // The first frame has no measured duration; later ones are capped so a stall is not one huge step. While the
        // game plays, a frame is timed from the start of the one before, as frames that keep their picture never reach
        // the driver's own frame timing.
        long started = Stopwatch.GetTimestamp();
        float measured = _playing && _lastFrameStarted != 0
            ? (float)Stopwatch.GetElapsedTime(_lastFrameStarted, started).TotalSeconds
            : RL.GetFrameTime();
        float delta = _fixedFrameDelta
            ?? (_firstFrame ? 1f / Math.Max(1, _appliedFrameRate) : Math.Clamp(measured, 0f, 0.1f));
        _firstFrame = false;
        _lastFrameStarted = _playing ? started : 0;
        var cpuStarted = ThreadClock.Now();
        try
        {
            Runtime.Tick(delta);
        }
        catch (Exception error) when (error is not ObjectDisposedException)
        {
            // A frame that fails is reported and the game goes on with the next one; one that fails the same way
            // every frame is reported once.
            if (_reportedFaults.Add($"Tick: {error.GetType().Name}: {error.Message}"))
            {
                Runtime.Log.Unhandled(error, "A frame failed");
            }
        }
        (_audio as RaylibAudioOutput)?.Update();
        long ticked = Stopwatch.GetTimestamp();

        bool unchanged = PrepareLayers();
        if (_playing && !capture && unchanged && CanKeepPicture())
        {
            KeepPicture(started, cpuStarted, ticked);
            return null;
        }

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        foreach (var layer in Layers)
        {
            try
            {
                layer.Draw(Runtime);
            }
            catch (Exception error)
            {
                // A fault that repeats every frame is reported once, not sixty times a second.
                if (_reportedFaults.Add($"{layer.GetType().Name}: {error.GetType().Name}: {error.Message}"))
                {
                    Runtime.Log.Unhandled(error, $"{layer.GetType().Name} failed to draw");
                }
            }
        }
        long drawn = Stopwatch.GetTimestamp();
        var cpuUsed = ThreadClock.Now() - cpuStarted;
        var frame = capture ? FrameCapture.FromScreen() : null;
        long presenting = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        _times = new FrameTimes(
            _times.Tick + Stopwatch.GetElapsedTime(started, ticked),
            _times.Draw + Stopwatch.GetElapsedTime(ticked, drawn),
            _times.Present + Stopwatch.GetElapsedTime(presenting),
            _times.TickAndDrawCpu + cpuUsed);
        FramesDrawn++;
        _lastDrawn = Stopwatch.GetTimestamp();
        _drawnWidth = RL.GetScreenWidth();
        _drawnHeight = RL.GetScreenHeight();
        _drawnFocused = RL.IsWindowFocused();

        if (RL.WindowShouldClose())
        {
            Runtime.Application.Quit();
        }
        return frame;
    }

    /// <summary>
    /// Longest time the window keeps a picture without drawing it afresh, so that one a window manager lost (the window
    /// uncovered, say) comes back soon.
    /// </summary>
    internal TimeSpan KeptPictureLimit { get; set; } = TimeSpan.FromSeconds(1);

    private long _lastFrameStarted;
    private long _lastDrawn;
    private int _drawnWidth, _drawnHeight;
    private bool _drawnFocused;

    /// <summary>Frames that kept the picture of the last drawn frame instead of drawing the same again.</summary>
    public long FramesKept { get; private set; }

    /// <summary>Lets every layer work out its drawing; true when none would draw anything but what is on screen.</summary>
    private bool PrepareLayers()
    {
        bool unchanged = true;
        foreach (var layer in Layers)
        {
            try
            {
                unchanged &= layer.PrepareFrame(Runtime);
            }
            catch (Exception error)
            {
                unchanged = false;
                if (_reportedFaults.Add($"{layer.GetType().Name}: {error.GetType().Name}: {error.Message}"))
                {
                    Runtime.Log.Unhandled(error, $"{layer.GetType().Name} failed to draw");
                }
            }
        }
        return unchanged;
    }

    /// <summary>The picture on screen is still the window's: same size and focus as when it was drawn, and not old.</summary>
    private bool CanKeepPicture() =>
        FramesDrawn > 0 && Stopwatch.GetElapsedTime(_lastDrawn) < KeptPictureLimit &&
        RL.GetScreenWidth() == _drawnWidth && RL.GetScreenHeight() == _drawnHeight && RL.IsWindowFocused() == _drawnFocused;

    /// <summary>
    /// A frame whose drawing would be the picture already on screen: nothing is drawn or presented; the input is read and
    /// the frame waits out its share of the frame rate, as a drawn one does in the driver.
    /// </summary>
    private void KeepPicture(long started, TimeSpan cpuStarted, long ticked)
    {
        var cpuUsed = ThreadClock.Now() - cpuStarted;
        _times = _times with
        {
            Tick = _times.Tick + Stopwatch.GetElapsedTime(started, ticked),
            TickAndDrawCpu = _times.TickAndDrawCpu + cpuUsed,
        };
        FramesKept++;
        if (_appliedFrameRate > 0)
        {
            var left = TimeSpan.FromSeconds(1d / _appliedFrameRate) - Stopwatch.GetElapsedTime(started);
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }
        }
        RL.PollInputEvents();
        if (RL.WindowShouldClose())
        {
            Runtime.Application.Quit();
        }
    }

    private void ApplyFrameRate()
    {
        int target = Runtime.Application.TargetFrameRate;
        int rate = target > 0 ? target : _defaultFrameRate;
        if (InBackground())
        {
            rate = rate > 0 ? Math.Min(rate, BackgroundFrameRate) : BackgroundFrameRate;
        }
        if (rate != _appliedFrameRate)
        {
            _appliedFrameRate = rate;
            RL.SetTargetFPS(rate);
        }
    }

    private void ForwardWindowState() =>
        _windowState.Forward(RL.IsWindowFocused(), RL.IsWindowMinimized(), RL.GetScreenWidth(), RL.GetScreenHeight());

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        WindowLibraryLog.Detach(Runtime.Log);
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            foreach (var layer in Layers)
            {
                (layer as IDisposable)?.Dispose();
            }
            Fonts.Dispose();
            _input.Dispose();
            (_audio as IDisposable)?.Dispose();
            Interlocked.Exchange(ref _windowOpen, 0);
        }
    }
}

/// <summary>Time the window's frames spent in each of their stages, summed over the frames.</summary>
/// <param name="Tick">The engine's frame: input, updates, continuations and the rest of the frame loop.</param>
/// <param name="Draw">The layers handing the 3D scene and the canvases to the graphics driver.</param>
/// <param name="Present">Ending the frame: the driver finishes drawing it, shows it and waits for the frame cap.</param>
/// <param name="TickAndDrawCpu">
/// Processor time of the game's thread during the tick and the drawing: without the time it waited for the driver to
/// finish earlier drawing (a copy of the scene so far, say), which <paramref name="Draw"/> includes; with the driver's
/// own work on that thread (vertex shading, for a software renderer). Zero where the system has no such clock.
/// </param>
public readonly record struct FrameTimes(TimeSpan Tick, TimeSpan Draw, TimeSpan Present, TimeSpan TickAndDrawCpu = default);

/// <summary>Something the window draws each frame from the engine's state.</summary>
public interface IWindowLayer
{
    void Draw(EngineRuntime runtime);

    /// <summary>
    /// Called before each frame is drawn, after the engine's tick: true when the layer would draw exactly what it drew
    /// in the last frame that was drawn, so a window that plays may keep the picture on screen. A layer that can not
    /// tell says false.
    /// </summary>
    bool PrepareFrame(EngineRuntime runtime) => false;
}
