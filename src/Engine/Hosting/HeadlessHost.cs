using System.Diagnostics;
using System.Numerics;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Input;

namespace Tidecall.Engine.Hosting;

/// <summary>Settings of a headless host.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Data root of this host; a fresh temporary folder (deleted on dispose) when none is given.</summary>
    public string? DataRoot { get; init; }

    public string? ContentRoot { get; init; }

    /// <summary>Real time for real-time waits; a <c>FakeTimeProvider</c> in unit tests.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    public bool IsDevelopmentBuild { get; init; } = true;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Game seconds per frame of <see cref="HeadlessHost.Step(int)"/>.</summary>
    public float FrameDelta { get; init; } = 1f / 60f;

    /// <summary>Where the audio toolkit plays; silence unless a test records it.</summary>
    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>Seed of the shared random generator, for runs that repeat exactly.</summary>
    public int? RandomSeed { get; init; }
}

/// <summary>
/// Runs the engine without a display on a stepped game clock, with input injected by the caller.
/// Every test drives the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedRoot;
    private bool _pointerDown;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        Device.Application.UseInvariantCulture();
        options ??= new HeadlessHostOptions();
        var root = options.DataRoot;
        if (root == null)
        {
            root = Path.Combine(Path.GetTempPath(), "tidecall-headless", Guid.NewGuid().ToString("N"));
            _ownedRoot = root;
        }
        FrameDelta = options.FrameDelta;
        Runtime = new EngineRuntime(new EngineOptions
        {
            DataRoot = root,
            ContentRoot = options.ContentRoot,
            TimeProvider = options.TimeProvider,
            IsDevelopmentBuild = options.IsDevelopmentBuild,
            PlatformName = "Headless",
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            AudioOutput = options.AudioOutput,
            RandomSeed = options.RandomSeed,
        });
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Game seconds of one stepped frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Step(float deltaSeconds, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(deltaSeconds);
        }
    }

    public void Step(int frames = 1) => Step(FrameDelta, frames);

    /// <summary>Steps frames of <see cref="FrameDelta"/> for the given game seconds.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));
        Step(FrameDelta, frames);
    }

    /// <summary>
    /// Steps one frame at a time until <paramref name="predicate"/> holds, and returns as soon as the frame
    /// that made it hold has ended. When a frame posted nothing, waits up to one frame of wall-clock time for
    /// work from other threads (a loopback server, say). Fails once <paramref name="timeoutSeconds"/> of
    /// wall-clock time have passed and as many seconds of frames have been stepped: it only catches what never
    /// happens, and a loaded machine that draws frames slowly does not make a condition that needs frames fail.
    /// </summary>
    public void RunUntil(Func<bool> predicate, double timeoutSeconds = 60)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (predicate())
        {
            return;
        }
        var clock = Stopwatch.StartNew();
        var frameWait = TimeSpan.FromSeconds(FrameDelta);
        double framesDue = FrameDelta > 0f ? timeoutSeconds / FrameDelta : 0d;
        long stepped = 0;
        while (true)
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds && stepped >= framesDue)
            {
                throw new TimeoutException(
                    $"Condition not met after {timeoutSeconds} s of wall-clock time ({Runtime.Time.FrameCount} frames).");
            }
            Runtime.Tick(FrameDelta);
            stepped++;
            if (predicate())
            {
                return;
            }
            if (Runtime.MainThread.PendingCount == 0)
            {
                Runtime.MainThread.WaitForPost(frameWait);
            }
        }
    }

    /// <summary>Runs asynchronous game code on the main thread, stepping frames until it finishes.</summary>
    public void Run(Func<Task> work, double timeoutSeconds = 60)
    {
        var task = Runtime.RunOnMainThread(work);
        RunUntil(() => task.IsCompleted, timeoutSeconds);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs asynchronous code on the calling thread, as a test body does, and waits for it as the main thread.
    /// With the main thread's context current, a continuation of <paramref name="body"/> after an await that
    /// did not finish at once is posted to the main thread; nobody would run it, and a test awaiting the body
    /// would wait for good. Here the posted work runs while waiting. No frame is stepped: a body that needs one
    /// steps it itself, and one that waits for a frame it never steps fails after the main thread's wait limit.
    /// </summary>
    public void Await(Func<Task> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var task = body();
        using (Runtime.MainThread.Enter())
        {
            Runtime.MainThread.WaitPumping(task);
        }
        task.GetAwaiter().GetResult();
    }

    public T Run<T>(Func<Task<T>> work, double timeoutSeconds = 10)
    {
        var task = Runtime.RunOnMainThread(work);
        RunUntil(() => task.IsCompleted, timeoutSeconds);
        return task.GetAwaiter().GetResult();
    }

    public void PointerDown(Vector2 position)
    {
        _pointerDown = true;
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, position));
    }

    public void PointerMove(Vector2 position) =>
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, position));

    public void PointerUp(Vector2 position)
    {
        _pointerDown = false;
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, position));
    }

    public bool IsPointerDown => _pointerDown;

    /// <summary>Presses and releases the pointer at a point, one frame apart.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp(position);
        Step();
    }

    /// <summary>
    /// Turns the mouse wheel by <paramref name="steps"/> notches with the pointer at a point (positive: away from the
    /// player, towards the top); applied in the next frame.
    /// </summary>
    public void Scroll(Vector2 position, float steps) =>
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.Scroll, position, ScrollDelta: new Vector2(0f, steps)));

    public void KeyDown(Key key) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key));

    public void KeyUp(Key key) => Runtime.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: key));

    /// <summary>Presses and releases a key, one frame apart.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void TypeText(string text)
    {
        foreach (var character in text)
        {
            Runtime.Input.Enqueue(new InputEvent(InputEventKind.Text, Character: character));
        }
    }

    public void RaisePause(bool paused) => Runtime.RaisePause(paused);

    public void RaiseFocus(bool focused) => Runtime.RaiseFocus(focused);

    public void RaiseQuit() => Runtime.Application.Quit();

    public void Resize(int width, int height) => Runtime.SetScreenSize(width, height);

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedRoot != null)
        {
            try
            {
                Directory.Delete(_ownedRoot, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
