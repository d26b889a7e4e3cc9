using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Benchmarks.Window;

/// <summary>
/// The game booted in the window against the local backend on loopback, as the desktop program boots it, taken to the
/// home screen of a new player (the terms accepted on the way); and the bare layout of the frame it draws there: the
/// canvas's own drawing of the last frame drawn (every quad of its pictures, sliced panels and fills with their corner
/// colours, every glyph of its texts where the layout put it, the masks' scissors), taken down and drawn again in plain
/// raylib calls with the same textures and glyph atlases and no engine behind them (<see cref="BareCanvas"/>). What it
/// leaves out is the engine: the tick, the walk over the screen's objects, the layout, the building of the canvas's
/// list of steps; so the game's frame time over the bare layout's is what the engine adds to that frame. That it draws
/// the game's picture is checked, pixel by pixel, against the game's frame read back (<see cref="SamePixels"/>).
/// </summary>
internal sealed class HomeScreenWindow : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly LocalBackendHost _backend;
    private readonly string _root;
    private readonly BareCanvas _bare = new();

    private HomeScreenWindow(LocalBackendHost backend, string root, RaylibHost host, SceneObjectInjector injector)
    {
        _backend = backend;
        _root = root;
        Host = host;
        Injector = injector;
    }

    public RaylibHost Host { get; }

    /// <summary>The way to the game's project container, as the bootstrap scene registered it.</summary>
    public SceneObjectInjector Injector { get; }

    public static HomeScreenWindow Boot(int width, int height)
    {
        var root = Directory.CreateTempSubdirectory("tidecall-window-fps-home").FullName;
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = width,
            Height = height,
            Portrait = height >= width,
            FixedFrameDelta = Dt,
            RandomSeed = 3,
            DefaultFrameRate = 0,
            DataRoot = Path.Combine(root, "client"),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        FunctionsAddressMapping Configure(FunctionsAddressMapping mapping, EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{backend.BaseAddress.Port}/", backend.FunctionKey);
        var injector = BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        var window = new HomeScreenWindow(backend, root, host, injector);
        BootstrapScene.Boot(runtime);
        window.TickUntil(() => Find<PrivacyPolicyViewComponent>(runtime) is { } terms && terms.IsVisible(), "the terms");
        var accepted = runtime.RunOnMainThread(() =>
        {
            Find<PrivacyPolicyViewComponent>(runtime)!._okButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        window.TickUntil(() => accepted.IsCompleted, "the terms accepted");
        window.TickUntil(() => Find<HomeScreenView>(runtime) is { } home && home.IsVisible(), "the home screen");
        // The home screen's own animations (tiles coming in) end before anything is measured.
        host.DrawFrames(120);
        return window;
    }

    private static T? Find<T>(EngineRuntime runtime) where T : Component => runtime.FindFirstObjectByType<T>(includeInactive: true);

    /// <summary>Ticks the game without drawing until the condition holds, doing what is given before each tick.</summary>
    public void TickUntil(Func<bool> condition, string what, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException($"The game never got to {what}.");
            }
            eachFrame?.Invoke();
            Host.Runtime.Tick(Dt);
            if (Host.Runtime.MainThread.PendingCount == 0)
            {
                // The backend answers on its own threads; a frame with nothing to do waits a little for it.
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Takes down the canvas's drawing of the last frame the game drew, as the bare layout draws it.</summary>
    public void TakeBareLayout() => _bare.Take(Host);

    /// <summary>Number of quads, glyphs, atlas choices and clips the bare layout draws.</summary>
    public int BareStepCount => _bare.Count;

    /// <summary>One frame of the bare layout: the window cleared as the game clears it, and the canvas's steps in plain calls.</summary>
    public void DrawBareFrame() => DrawBare(read: false);

    /// <summary>
    /// Share of the pixels of <paramref name="game"/>, the game's frame that was taken down, that the bare layout draws
    /// alike (each channel within one step).
    /// </summary>
    public double SamePixels(FrameCapture game) => BareCanvas.SamePixels(game, DrawBare(read: true)!);

    private FrameCapture? DrawBare(bool read)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        _bare.Draw();
        var frame = read ? FrameCapture.FromScreen() : null;
        RL.EndDrawing();
        return frame;
    }

    public void Dispose()
    {
        Host.Dispose();
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }
}
