using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The splash in the portrait window: a first launch, the bar on its way, and the no-connection and maintenance popups.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class SplashScreenTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-splash-").FullName;
    private readonly List<IDisposable> _cleanUp = [];

    public void Dispose()
    {
        foreach (var item in Enumerable.Reverse(_cleanUp))
        {
            item.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    /// <summary>The game's window booting "Bootstrap" against the backend at <paramref name="port"/> with <paramref name="key"/>.</summary>
    private RaylibHost Boot(int port, string key)
    {
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Portrait = true,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(host);
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) => mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{port}/", key);
        BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(runtime);
        return host;
    }

    private static SplashScreenView? Splash(RaylibHost host) => host.Runtime.FindFirstObjectByType<SplashScreenView>(includeInactive: true);

    private static T Popup<T>(RaylibHost host, string? name = null) where T : ViewComponent =>
        Splash(host)!.GameObject.GetComponentsInChildren<T>(includeInactive: true).First(popup => name == null || popup.Name == name);

    /// <summary>Draws frames until the condition holds (a minute at most), then a few more for the animations to end, and reads the last back.</summary>
    private static FrameCapture DrawUntil(RaylibHost host, Func<bool> condition, int settleFrames = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "The splash never reached the expected state.");
            host.RunFrames(2);
        }
        return host.RunFrames(settleFrames);
    }

    private static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, name + " was not written.");
    }

    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;

    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 110 && p.B < 110;

    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                count += match(frame[x, y]) ? 1 : 0;
            }
        }
        return count;
    }

    private sealed class Stop(LocalBackendHost backend) : IDisposable
    {
        public void Dispose() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [WindowFact]
    public void A_first_launch_shows_the_terms_popup_over_the_loading_bar()
    {
        // Started without awaiting: the window must be opened on this test's thread, as raylib keeps its context there.
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        _cleanUp.Add(new Stop(backend));
        var host = Boot(backend.BaseAddress.Port, backend.FunctionKey);

        var frame = DrawUntil(host, () => Splash(host) != null && Popup<PrivacyPolicyViewComponent>(host).IsVisible());

        Save(frame, "splash-first-launch.png");
        Assert.True(Count(frame, 60, 300, 480, 660, Light) > 40_000, "No terms panel in the middle of the window.");
        // Under the popup's scrim the gold of the bar is dimmed, still warmer than the blue around it.
        Assert.True(Count(frame, 80, 700, 460, 760, p => p.R > p.B + 40 && p.G > p.B + 20) > 500, "No loading bar under the panel.");
    }

    [WindowFact]
    public void On_its_way_the_bar_shows_its_percentage_and_the_first_launch_message()
    {
        // A backend that takes the requests and never answers: the start-up waits, the bar goes on.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                try
                {
                    held.Add(await silent.AcceptTcpClientAsync());
                }
                catch (Exception)
                {
                    return;
                }
            }
        });
        var host = Boot(((IPEndPoint)silent.LocalEndpoint).Port, "silent-key");
        DrawUntil(host, () => Splash(host) != null && Popup<PrivacyPolicyViewComponent>(host).IsVisible(), settleFrames: 1);
        Popup<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);

        var frame = host.RunFrames(30);

        Save(frame, "splash-loading.png");
        var percentage = int.Parse(Splash(host)!.LoadingBar.PercentageText.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(percentage, 55, 89);
        Assert.False(Popup<PrivacyPolicyViewComponent>(host).IsVisible());
        Assert.True(Count(frame, 80, 720, 460, 760, Gold) > 300, "No gold fill in the bar.");
    }

    [WindowTheory]
    [InlineData("NoConnectionPopup", "splash-no-connection.png")]
    [InlineData("MaintenancePopup", "splash-maintenance.png")]
    public void A_failed_start_up_shows_its_popup_over_the_splash(string popupName, string fileName)
    {
        var host = Boot(ClosedPort(), "no-backend");
        DrawUntil(host, () => Splash(host) != null && Popup<PrivacyPolicyViewComponent>(host).IsVisible(), settleFrames: 1);
        Popup<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        DrawUntil(host, () => Popup<InternetErrorViewComponent>(host).IsVisible(), settleFrames: 1);
        if (popupName == "MaintenancePopup")
        {
            // The local backend is never in maintenance: the popup is shown as the splash shows it for that failure.
            Popup<InternetErrorViewComponent>(host).InstantHide();
            Popup<MaintenanceViewComponent>(host).Show();
        }

        var frame = host.RunFrames(40);

        Save(frame, fileName);
        Assert.True(Popup<SplashPopupViewComponent>(host, popupName).IsVisible());
        Assert.True(Count(frame, 60, 330, 480, 630, Light) > 30_000, "No popup panel in the middle of the window.");
    }
}
