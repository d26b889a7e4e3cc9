using Cheats;
using Kavel.Localization.Runtime;
using BackendAPI.Infrastructure;
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Connectivity;
using Tidecall.Engine;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Content;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Audio;

namespace Tidecall.Desktop;

/// <summary>
/// The game in its window, in the order that keeps the window from sitting black: the window opens, the backend's
/// start is set going on a worker thread, the first scene is built and frames are drawn while the backend comes up.
/// Ends as the window closes, or when <see cref="RequestStop"/> is called from any thread; disposing it stops the
/// backend (once its start is over) and then closes the window.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    /// <summary>The place the window opens on until the start-up sequence leads to the home screen.</summary>
    public const string OpeningLocation = "lake";

    /// <summary>Seconds between two probes of the backend, which show or hide the server-not-available overlay.</summary>
    public const float ConnectivityProbeSeconds = 5f;

    private readonly FishingSession _fishing;
    private bool _disposed;

    private DesktopGame(RaylibHost host, Task<EmbeddedBackend> backend, FishingSession fishing)
    {
        Host = host;
        Backend = backend;
        _fishing = fishing;
    }

    public RaylibHost Host { get; }

    /// <summary>The backend's start: still running while the first frames are drawn.</summary>
    public Task<EmbeddedBackend> Backend { get; }

    /// <summary>
    /// Opens the window and the first scene. <paramref name="startBackend"/> is called on a worker thread once the
    /// window is open, and is not waited for.
    /// </summary>
    public static DesktopGame Open(RaylibHostOptions options, Func<EngineRuntime, Task<EmbeddedBackend>> startBackend)
    {
        ArgumentNullException.ThrowIfNull(startBackend);
        var host = new RaylibHost(options);
        Task<EmbeddedBackend>? backend = null;
        try
        {
            var runtime = host.Runtime;
            backend = Task.Run(() => startBackend(runtime));
            backend.ContinueWith(failed => runtime.Log.Unhandled(failed.Exception!.GetBaseException(), "The backend failed to start"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            ArtContent.Register(runtime.Content);
            RegisterSounds(host);
            runtime.Application.TargetFrameRate = 60;
            var fishing = FishingSession.Open(runtime, OpeningLocation);
            if (runtime.Application.IsDevelopmentBuild)
            {
                DevOverlays.Register(runtime.Content);
                runtime.Instantiate(DevOverlays.TemplateKey);
            }
            LocalizationManager.UseEngine(runtime);
            ServerNotAvailableOverlay.Register(runtime.Content);
            runtime.Instantiate(ServerNotAvailableOverlay.TemplateKey);
            backend.ContinueWith(started => runtime.MainThread.Post(_ => StartConnectivityProbe(runtime, started.Result), null),
                CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            return new DesktopGame(host, backend, fishing);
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
            _fishing.Dispose();
            InternetChecker.CancleRepeatCheck();
            StopBackend(Backend);
        }
        finally
        {
            Host.Dispose();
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

    /// <summary>Probes the backend that answered, on the main thread; a backend that could not start has nothing to probe.</summary>
    private static void StartConnectivityProbe(EngineRuntime runtime, EmbeddedBackend backend)
    {
        if (backend.Address is { } address)
        {
            InternetChecker.SetCheckInternetAddress(EnvironmentConfiguration.LoadConfiguration(runtime.Content), address.ToString());
            InternetChecker.RepeatCheckInternet(ConnectivityProbeSeconds);
        }
    }

    /// <summary>The sounds made in code: known to the audio toolkit, and heard when there is a sound device.</summary>
    private static void RegisterSounds(RaylibHost host)
    {
        foreach (var (clipName, make) in SoundRecipes.All)
        {
            var samples = make();
            host.Runtime.Audio.RegisterClip(new AudioClip(clipName, samples.Length / (float)SoundRecipes.SampleRate));
            (host.Audio as RaylibAudioOutput)?.AddGenerated(clipName, samples, SoundRecipes.SampleRate);
        }
        foreach (var (soundName, clipName) in SoundRecipes.Sounds)
        {
            host.Runtime.Audio.RegisterSound(new SoundItem(soundName, clipName, Helpers.Audio.AudioCategory.SoundEffects));
        }
    }
}
