using System.Diagnostics;
using System.Numerics;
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
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using Image = Tidecall.Engine.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Benchmarks.Window;

/// <summary>
/// The game booted in the window against the local backend on loopback, as the desktop program boots it, taken to the
/// home screen of a new player (the terms accepted on the way); and the bare scene of the same layout: every picture,
/// panel and text the screen shows, drawn once more in plain raylib calls with no engine behind them. The layout is
/// read again for another screen the game is taken to (<see cref="TakeBareLayout"/>).
/// </summary>
internal sealed class HomeScreenWindow : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly LocalBackendHost _backend;
    private readonly string _root;
    private readonly List<BareItem> _bare = [];
    private readonly Dictionary<string, Raylib_cs.Texture2D> _textures = new(StringComparer.Ordinal);
    private Raylib_cs.Font _font;

    /// <summary>A graphic of the home screen as plain data: a tinted picture (none for a flat panel) or a line of text.</summary>
    private readonly record struct BareItem(Rect Screen, Raylib_cs.Color Colour, string? Picture, string? Text, float FontSize);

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
        window.TakeBareLayout();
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

    /// <summary>Reads the graphics the screen draws now, in draw order, as the bare scene draws them.</summary>
    public void TakeBareLayout()
    {
        var runtime = Host.Runtime;
        _bare.Clear();
        var items = new List<CanvasDrawItem>();
        runtime.GetSystem<CanvasSystem>()!.CollectDrawItems(items);
        float screenHeight = runtime.Screen.Height;
        foreach (var item in items)
        {
            if (item.DrawColor.A <= 0f)
            {
                continue;
            }
            var colour = new Raylib_cs.Color((byte)(item.DrawColor.R * 255f), (byte)(item.DrawColor.G * 255f), (byte)(item.DrawColor.B * 255f),
                (byte)(item.DrawColor.A * 255f));
            switch (item.Graphic)
            {
                case Image image:
                    _bare.Add(new BareItem(Canvas.ToTopLeftScreenRect(image.DrawRect, screenHeight), colour, image.Sprite?.Key, null, 0f));
                    break;
                case TextLabel label when !string.IsNullOrWhiteSpace(label.Text):
                    var world = label.RectTransform.WorldRect;
                    float scale = label.RectTransform.Width > 0 ? world.Width / label.RectTransform.Width : 1f;
                    _bare.Add(new BareItem(Canvas.ToTopLeftScreenRect(world, screenHeight), colour, null, label.Text, label.FontSize * scale));
                    break;
            }
        }
        foreach (var key in _bare.Select(item => item.Picture).OfType<string>().Distinct().Where(key => !_textures.ContainsKey(key)))
        {
            var handle = runtime.Content.Load<SpritePixels>(key);
            if (handle.Status == Tidecall.Engine.Content.ContentStatus.Succeeded)
            {
                _textures[key] = Upload(handle.Result);
            }
            runtime.Content.Release(handle);
        }
        _font = Host.Fonts.Get("", bold: false, 24f);
    }

    private static unsafe Raylib_cs.Texture2D Upload(SpritePixels pixels)
    {
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    /// <summary>Number of pictures, panels and texts the bare scene draws.</summary>
    public int BareItemCount => _bare.Count;

    /// <summary>One frame of the bare scene: the screen's graphics as plain textured rectangles, rectangles and text.</summary>
    public void DrawBareFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        foreach (var item in _bare)
        {
            var dest = new Raylib_cs.Rectangle(item.Screen.X, item.Screen.Y, item.Screen.Width, item.Screen.Height);
            if (item.Text != null)
            {
                RL.DrawTextEx(_font, item.Text, new Vector2(dest.X, dest.Y), item.FontSize, 0f, item.Colour);
            }
            else if (item.Picture != null && _textures.TryGetValue(item.Picture, out var texture))
            {
                RL.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, item.Colour);
            }
            else
            {
                RL.DrawRectangleRec(dest, item.Colour);
            }
        }
        RL.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            RL.UnloadTexture(texture);
        }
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
