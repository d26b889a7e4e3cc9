using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using BackendAPI.Infrastructure;
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Connectivity;
using Tidecall.Engine;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Content;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Audio;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI.Text;

namespace Tidecall.Desktop;

/// <summary>
/// The game in its window, in the order that keeps the window from sitting black: the window opens with the
/// launch backdrop, the backend's start is set going on a worker thread, and "Bootstrap" is loaded, whose load
/// waits for the backend before the client's services are built; the splash then runs the start-up against it.
/// A full reload loads "Bootstrap" again and starts a backend that failed to start. Ends as the window closes,
/// or when <see cref="RequestStop"/> is called from any thread; disposing it stops the backend (once its start
/// is over) and then closes the window.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    /// <summary>The window's size: portrait, as the screens are laid out; it can be resized.</summary>
    public const int WindowWidth = 540, WindowHeight = 960;

    /// <summary>Seconds between two probes of the backend, which show or hide the server-not-available overlay.</summary>
    public const float ConnectivityProbeSeconds = 5f;

    /// <summary>Worker threads painting the start-up's pictures: a few, leaving cores to the main thread and the backend.</summary>
    private static readonly int ArtPainters = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly Func<EngineRuntime, Task<EmbeddedBackend>> _startBackend;
    private readonly Lazy<EnvironmentConfiguration> _environment;
    private readonly object _gate = new();
    private readonly UnobservedTaskFailures _unobservedFailures;
    private Task<EmbeddedBackend> _backend;
    private int _boots;
    private bool _disposed;

    private DesktopGame(RaylibHost host, Task<EmbeddedBackend> backend, Func<EngineRuntime, Task<EmbeddedBackend>> startBackend,
        Lazy<EnvironmentConfiguration> environment)
    {
        Host = host;
        _backend = backend;
        _startBackend = startBackend;
        _environment = environment;
        _unobservedFailures = UnobservedTaskFailures.ReportTo(host.Runtime.Log);
    }

    public RaylibHost Host { get; }

    /// <summary>The backend's latest start: still running while the first frames are drawn.</summary>
    public Task<EmbeddedBackend> Backend
    {
        get
        {
            lock (_gate)
            {
                return _backend;
            }
        }
    }

    /// <summary>
    /// Opens the window and loads "Bootstrap". <paramref name="startBackend"/> is called on a worker thread once the
    /// window is open, and is not waited for; it is called again by a reload after a start that failed.
    /// </summary>
    public static DesktopGame Open(RaylibHostOptions options, Func<EngineRuntime, Task<EmbeddedBackend>> startBackend)
    {
        ArgumentNullException.ThrowIfNull(startBackend);
        var host = new RaylibHost(options);
        Task<EmbeddedBackend>? backend = null;
        try
        {
            var runtime = host.Runtime;
            // The build's environment is read once, at its first use, for the connectivity probe and the client alike.
            var environment = new Lazy<EnvironmentConfiguration>(() => EnvironmentConfiguration.LoadConfiguration(runtime.Content));
            backend = StartBackend(runtime, startBackend, environment);
            ArtContent.Register(runtime.Content);
            // The pictures of the splash and the home screen are painted on workers while the start-up runs; the
            // main thread only draws frames and builds screens.
            ArtContent.PaintAheadAsync(runtime.Content, ArtPainters).Forget(runtime.Log, "PaintArtAhead");
            FontLocator.MeasureAheadAsync().Forget(runtime.Log, "MeasureTextAhead");
            RegisterSounds(host);
            runtime.Application.TargetFrameRate = 60;
            var game = new DesktopGame(host, backend, startBackend, environment);
            BootstrapScene.ShowLaunchBackdrop(runtime);
            BootstrapScene.Register(runtime, ClientPlatform.Desktop() with { Environment = _ => environment.Value }, game.BeforeBootAsync);
            BootstrapScene.Boot(runtime);
            return game;
        }
        catch
        {
            StopBackend(backend);
            host.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until the window is closed or a stop is requested.</summary>
    public void Run() => Host.Run();

    /// <summary>Ends the game as closing the window does, at the start of the next frame. Safe from any thread.</summary>
    public void RequestStop() => Host.Runtime.MainThread.Post(_ => Host.Runtime.Application.Quit(), null);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            InternetChecker.CancleRepeatCheck();
            StopBackend(Backend);
        }
        finally
        {
            _unobservedFailures.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Runs before each load of "Bootstrap" builds anything: the first waits for the backend's start; a later one (a
    /// reload) starts the backend again when its last start failed or left no backend, then waits for it.
    /// </summary>
    private async Task BeforeBootAsync(CancellationToken cancellationToken)
    {
        var runtime = Host.Runtime;
        var current = Backend;
        if (_boots++ > 0)
        {
            await current.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            if (!current.IsCompletedSuccessfully || current.Result.Address == null)
            {
                runtime.Log.Info("[DesktopGame] Starting the local backend again");
                current = StartBackend(runtime, _startBackend, _environment);
                lock (_gate)
                {
                    _backend = current;
                }
            }
        }
        // A failed start is in the log; the start-up then fails its first call and offers to try again.
        await current.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static Task<EmbeddedBackend> StartBackend(EngineRuntime runtime, Func<EngineRuntime, Task<EmbeddedBackend>> startBackend,
        Lazy<EnvironmentConfiguration> environment)
    {
        var backend = Task.Run(() => startBackend(runtime));
        backend.Forget(runtime.Log, "The backend failed to start");
        _ = backend.ContinueWith(started => runtime.MainThread.Post(_ => StartConnectivityProbe(environment, started.Result), null),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        return backend;
    }

    /// <summary>Probes the backend that answered, on the main thread; a backend that could not start has nothing to probe.</summary>
    private static void StartConnectivityProbe(Lazy<EnvironmentConfiguration> environment, EmbeddedBackend backend)
    {
        if (backend.Address is { } address)
        {
            InternetChecker.SetCheckInternetAddress(environment.Value, address.ToString());
            InternetChecker.RepeatCheckInternet(ConnectivityProbeSeconds);
        }
    }

    private static void StopBackend(Task<EmbeddedBackend>? start)
    {
        if (start == null)
        {
            return;
        }
        // A start that failed has nothing to stop; its failure is in the log.
        var backend = start.ContinueWith(static started => started.IsCompletedSuccessfully ? started.Result : null,
            TaskScheduler.Default).GetAwaiter().GetResult();
        backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>The sounds made in code: known to the audio toolkit, and heard when there is a sound device.</summary>
    private static void RegisterSounds(RaylibHost host)
    {
        // The recipes are made side by side (each is a pure function of its own); the clips are registered in their order.
        var made = SoundRecipes.All.AsParallel().AsOrdered().Select(recipe => (recipe.ClipName, Samples: recipe.Make())).ToList();
        foreach (var (clipName, samples) in made)
        {
            host.Runtime.Audio.RegisterClip(new AudioClip(clipName, samples.Length / (float)SoundRecipes.SampleRate));
            (host.Audio as RaylibAudioOutput)?.AddGenerated(clipName, samples, SoundRecipes.SampleRate);
        }
        foreach (var sound in SoundRecipes.Sounds)
        {
            host.Runtime.Audio.RegisterSound(sound);
        }
    }
}
