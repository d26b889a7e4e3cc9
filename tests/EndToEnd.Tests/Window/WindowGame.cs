using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store.Economy;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The game in a 540x960 portrait window, booted as the desktop program boots it against a backend on loopback, under
/// a temporary root of its own; with what window tests do to it: draw until a state holds, find a view, work on the
/// main thread, save a frame. Disposing it closes the window, stops the local backend and deletes the root.
/// </summary>
public sealed class WindowGame : IDisposable
{
    public const int Width = 540, Height = 960;

    /// <summary>The time each frame advances the game by, whatever the wall clock does.</summary>
    public const float FrameDelta = 1f / 60f;

    private readonly List<IDisposable> _cleanUp = [];
    private readonly List<string> _lines = [];
    private readonly int _settleFrames;
    private readonly TimeSpan _patience;
    private readonly string _stuck;
    private readonly string _ticking;
    private RaylibHost? _host;
    private LocalBackendHost? _backend;
    private SceneObjectInjector? _injector;

    /// <param name="rootPrefix">What the name of the temporary root starts with.</param>
    /// <param name="settleFrames">The frames <see cref="DrawUntil"/> draws once its condition holds, unless a call says otherwise.</param>
    /// <param name="patience">How long <see cref="DrawUntil"/> waits for its condition; 90 seconds unless given.</param>
    /// <param name="stuck">What a test that waited in vain fails with, before the last lines of the game's log.</param>
    /// <param name="ticking">Who <see cref="TickUntil"/> says never got there when its condition never holds.</param>
    public WindowGame(string rootPrefix, int settleFrames = 40, TimeSpan? patience = null, string stuck = "The game never reached the expected state.",
        string ticking = "The game")
    {
        Root = Directory.CreateTempSubdirectory(rootPrefix).FullName;
        _settleFrames = settleFrames;
        _patience = patience ?? TimeSpan.FromSeconds(90);
        _stuck = stuck;
        _ticking = ticking;
    }

    /// <summary>The temporary root the backend's and the client's data folders sit under.</summary>
    public string Root { get; }

    public RaylibHost Host => _host ?? throw new InvalidOperationException("The game has not booted.");

    /// <summary>The local backend <see cref="Boot"/> started.</summary>
    public LocalBackendHost Backend => _backend ?? throw new InvalidOperationException("No local backend was started.");

    /// <summary>What the bootstrap scene registered: the way to the game's project container.</summary>
    public SceneObjectInjector Injector => _injector ?? throw new InvalidOperationException("The game has not booted.");

    public void Dispose()
    {
        if (s_drawing == this)
        {
            s_drawing = null;
        }
        foreach (var item in Enumerable.Reverse(_cleanUp))
        {
            item.Dispose();
        }
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>
    /// Starts the local backend on loopback, on <paramref name="backendClock"/> when given, and boots the game against
    /// it. With <paramref name="storeKey"/> the simulated platform store signs with the key this backend checks, as the
    /// desktop program's does, so prices show.
    /// </summary>
    public RaylibHost Boot(int height = Height, bool developmentBuild = false, int? randomSeed = null, bool storeKey = false,
        TimeProvider? backendClock = null, TimeProvider? clock = null, int width = Width)
    {
        // Started and waited for here: the window must be opened on the test's thread, as raylib keeps its context there.
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(Root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }, configureServices: null, timeProvider: backendClock).GetAwaiter().GetResult();
        _cleanUp.Add(new Stop(backend));
        _backend = backend;
        return BootAgainst(backend.BaseAddress.Port, backend.FunctionKey, height, developmentBuild, randomSeed,
            storeKey ? new SimulatedStoreKey(backend.PurchaseKey) : null, clock, width);
    }

    /// <summary>
    /// Boots the game's window against whatever listens on the loopback <paramref name="port"/>, calling it with
    /// <paramref name="functionKey"/>; the game reads the time from <paramref name="clock"/> when given.
    /// </summary>
    public RaylibHost BootAgainst(int port, string functionKey, int height = Height, bool developmentBuild = false, int? randomSeed = null,
        SimulatedStoreKey? storeKey = null, TimeProvider? clock = null, int width = Width)
    {
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Portrait = height >= width,
            Width = width,
            Height = height,
            FixedFrameDelta = FrameDelta,
            RandomSeed = randomSeed,
            IsDevelopmentBuild = developmentBuild,
            DataRoot = Path.Combine(Root, "client"),
            TimeProvider = clock ?? TimeProvider.System,
        });
        _cleanUp.Add(host);
        _host = host;
        s_drawing = this;
        host.Runtime.Log.LineLogged += entry =>
        {
            lock (_lines)
            {
                _lines.Add(entry.Level + " " + entry.Message + " " + entry.Exception);
            }
        };
        ArtContent.Register(host.Runtime.Content);
        if (storeKey != null)
        {
            host.Runtime.Content.Register(SimulatedPlatformPurchaseService.KeyResourceName, () => storeKey);
        }
        FunctionsAddressMapping Configure(FunctionsAddressMapping mapping, EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{port}/", functionKey);
        _injector = BootstrapScene.Register(host.Runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(host.Runtime);
        return host;
    }

    /// <summary>Draws frames until the condition holds, then <paramref name="settleFrames"/> more for the animations to end, and reads the last back.</summary>
    public FrameCapture DrawUntil(Func<bool> condition, int? settleFrames = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < _patience, _stuck + " Log:\n" + string.Join("\n", LastLines(15)));
            Host.RunFrames(2);
        }
        return Host.RunFrames(settleFrames ?? _settleFrames);
    }

    /// <summary>Advances the game frame by frame without drawing until the condition holds, doing <paramref name="eachFrame"/> before each.</summary>
    public void TickUntil(Func<bool> condition, string what, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"{_ticking} never got to {what}.");
            eachFrame?.Invoke();
            Host.Runtime.Tick(FrameDelta);
        }
    }

    /// <summary>Ticks through the start-up to the home screen, accepting the terms on the way as a new player does.</summary>
    public void TickToHome()
    {
        TickUntil(() => Find<PrivacyPolicyViewComponent>() is { } terms && terms.IsVisible(), "the terms");
        TickPress(() => Find<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick));
        TickUntil(() => Find<HomeScreenView>() is { } home && home.IsVisible() && MenuIsWhole, "the home screen");
    }

    /// <summary>The menu scene, when loaded, has built every screen it builds after its first one, so that a test finds each of them in the scene.</summary>
    public bool MenuIsWhole => Host.Runtime.FindFirstObjectByType<Tidecall.Client.App.MenuScreensBuiltLater>() is not { IsWhole: false };

    /// <summary>Draws through the start-up to the home screen, accepting the terms on the way as a new player does.</summary>
    public void DrawToHome()
    {
        DrawUntil(() => Find<PrivacyPolicyViewComponent>() is { } terms && terms.IsVisible(), settleFrames: 1);
        OnMain(() => Find<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick));
        DrawUntil(() => Find<HomeScreenView>() is { } home && home.IsVisible() && MenuIsWhole, settleFrames: 30);
    }

    /// <summary>The first component of the type in the game's scenes, active or not.</summary>
    public T Find<T>() where T : Component => Host.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    /// <summary>Does the work on the game's main thread, drawing until it is done, and lets what it threw fail the test.</summary>
    /// <summary>Presses on the game's main thread, inside a frame, ticking without drawing until it is done, so that what the press starts goes on in the game's frames.</summary>
    public void TickPress(Action press)
    {
        var done = Host.Runtime.RunOnMainThread(() =>
        {
            press();
            return Task.CompletedTask;
        });
        TickUntil(() => done.IsCompleted, "the press");
        done.GetAwaiter().GetResult();
    }

    public void OnMain(Action work) => OnMainThread(() =>
    {
        work();
        return Task.CompletedTask;
    });

    /// <summary>Runs the work on the game's main thread, drawing until it is done and <paramref name="settleFrames"/> more, and lets what it threw fail the test.</summary>
    public void OnMainThread(Func<Task> work, int settleFrames = 1)
    {
        var done = Host.Runtime.RunOnMainThread(work);
        DrawUntil(() => done.IsCompleted, settleFrames);
        done.GetAwaiter().GetResult();
    }

    /// <summary>Writes the frame as <paramref name="name"/> into the window tests' output folder, and fails if it came out empty.</summary>
    public static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, name + " was not written.");
        // Every screen a window test draws is also checked for layout faults, as the player would see them.
        if (s_drawing?._host is { } host)
        {
            var faults = Tidecall.Tests.Layout.ScreenLayoutCheck.Run(host.Runtime, name);
            Assert.True(faults.Count == 0, $"{faults.Count} layout faults:\n" + string.Join("\n", faults));
        }
    }

    private static WindowGame? s_drawing;

    /// <summary>Draws <paramref name="frames"/> frames and saves the last as <paramref name="name"/>.</summary>
    public FrameCapture DrawAndSave(string name, int frames = 1)
    {
        var frame = Host.RunFrames(frames);
        Save(frame, name);
        return frame;
    }

    private List<string> LastLines(int count)
    {
        lock (_lines)
        {
            return _lines.TakeLast(count).ToList();
        }
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    private sealed class Stop(LocalBackendHost backend) : IDisposable
    {
        public void Dispose() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
