using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Desktop;
using Tidecall.Engine;
using Tidecall.Engine.Device;
using Tidecall.Engine.Input;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend.Hosting;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Views;
using UI.MVVM.Gameplay.View;

namespace Tidecall.DesktopWalk;

/// <summary>
/// The desktop game put together as its program does (its data folder held, the window, the embedded backend, the
/// stop signals), walked by pointer presses at the buttons' places as a player would: from the home screen to a
/// location's casual fishing. Once there it prints <see cref="Arrived"/> and plays on until it is stopped; it exits
/// with code 0 when the game ended after the walk, 3 when the walk lost its way and 4 when the game ended before the walk got there.
/// </summary>
public static class Program
{
    /// <summary>The line printed once the fishing screen is up.</summary>
    public const string Arrived = "[DesktopWalk] At the fishing screen";

    private const string Usage = "Usage: Tidecall.DesktopWalk fishing";

    /// <summary>Generous, so that a loaded machine never loses the way: a healthy walk takes a few seconds.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public static int Main(string[] args)
    {
        if (args is not ["fishing"])
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Tidecall.Client.Ui.Components.FixCultureRuntime.FixCulture();
        using var dataRoot = DataFolderLock.Acquire(DataPaths.ResolveDefaultRoot());
        using var game = DesktopGame.Open(new RaylibHostOptions
        {
            Portrait = true,
            Width = DesktopGame.WindowWidth,
            Height = DesktopGame.WindowHeight,
            DataRoot = dataRoot.Folder,
        }, runtime => EmbeddedBackend.StartAsync(runtime.DataPaths, runtime.Content, Console.WriteLine));
        using var stop = new StopSignals(game.RequestStop);
        var lost = 0;
        var runtime = game.Host.Runtime;
        var walked = runtime.RunOnMainThread(() => WalkToFishingAsync(runtime)).ContinueWith(walk =>
        {
            if (walk.IsCompletedSuccessfully)
            {
                Console.WriteLine(Arrived);
                return;
            }
            Console.Error.WriteLine($"[DesktopWalk] The walk lost its way: {walk.Exception?.InnerException?.Message}");
            lost = 1;
            game.RequestStop();
        }, TaskScheduler.Default);
        game.Run();
        if (!walked.IsCompleted)
        {
            // Said, so that a game that ended by itself (its window closed, say) is not taken for a stop.
            Console.Error.WriteLine("[DesktopWalk] The game ended before the walk got to the fishing screen.");
            return 4;
        }
        return lost == 0 ? 0 : 3;
    }

    private static async Task WalkToFishingAsync(EngineRuntime runtime)
    {
        var home = await UntilAsync(runtime, "the home screen", () =>
            Find<HomeScreenView>(runtime) is { } shown && shown.IsVisible() && shown.GameObject.GetComponentsInChildren<RegionTileSubView>().Count > 0 ? shown : null);
        // The regions are below the offers and the game modes: the feed is scrolled until the first is in full view.
        var region = home.GameObject.GetComponentsInChildren<RegionTileSubView>()[0];
        for (var step = 0; !InFullView(region._button!); step++)
        {
            if (step > 200)
            {
                throw new TimeoutException("The feed never scrolled the first region into view.");
            }
            runtime.Input.Enqueue(new InputEvent(InputEventKind.Scroll, new Vector2(DesktopGame.WindowWidth / 2f, DesktopGame.WindowHeight / 2f),
                ScrollDelta: new Vector2(0f, -1f)));
            await runtime.Frames.DelayFrames(4);
        }
        await runtime.Frames.DelayFrames(60);
        await TapAsync(runtime, region._button!);

        var tile = await UntilAsync(runtime, "the region's locations", () =>
            Find<LocationCollectionView>(runtime) is { } collection && collection.IsVisible()
            && collection.List.GetHolderIfVisible(1) is LocationTileViewHolder millpond ? millpond : null);
        await TapAsync(runtime, tile.Tile._tileButton!);

        var fish = await UntilAsync(runtime, "the location's fish", () =>
            Find<LocationInfoView>(runtime) is { } screen && screen.IsVisible()
            && screen.GameObject.GetComponentInChildren<FishSpeciesTabSubView>(includeInactive: true) is { } tab && tab.IsVisible() ? tab : null);
        await TapAsync(runtime, fish._playButton!);

        await UntilAsync(runtime, "the fishing screen", () =>
            Find<CasualGameplayView>(runtime) is { } casual && casual.IsVisible() && Find<LocationInfoView>(runtime) is { } screen && !screen.IsVisible()
                ? casual : null);
    }

    private static T? Find<T>(EngineRuntime runtime) where T : Component => runtime.FindFirstObjectByType<T>(includeInactive: true);

    /// <summary>Waits frame by frame until <paramref name="found"/> finds something, and a few frames more for the screen to settle.</summary>
    private static async Task<T> UntilAsync<T>(EngineRuntime runtime, string what, Func<T?> found) where T : class
    {
        var started = runtime.Time.RealtimeSinceStartup;
        while (found() is null)
        {
            if (runtime.Time.RealtimeSinceStartup - started > Patience.TotalSeconds)
            {
                throw new TimeoutException($"The game never showed {what}.");
            }
            await runtime.Frames.NextFrame();
        }
        // The screen's own animations end before the player presses anything on it.
        await runtime.Frames.DelayFrames(60);
        return found() ?? throw new InvalidOperationException($"The game showed {what}, then no longer.");
    }

    /// <summary>Whether the whole button is on the screen, clear of the top bar and the menu below.</summary>
    private static bool InFullView(UIButton button)
    {
        var rect = button.GameObject.GetRectTransform().WorldRect;
        float top = DesktopGame.WindowHeight - rect.Center.Y - rect.Height / 2f, bottom = top + rect.Height;
        return top > DesktopGame.WindowHeight * 0.2f && bottom < DesktopGame.WindowHeight * 0.8f;
    }

    /// <summary>Presses and lets go at the middle of the button, a few frames apart, as the window's mouse does.</summary>
    private static async Task TapAsync(EngineRuntime runtime, UIButton button)
    {
        var rect = button.GameObject.GetRectTransform().WorldRect;
        var point = new Vector2(rect.Center.X, DesktopGame.WindowHeight - rect.Center.Y);
        runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, point));
        await runtime.Frames.DelayFrames(2);
        runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, point));
        await runtime.Frames.DelayFrames(3);
        runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, point));
        await runtime.Frames.DelayFrames(2);
    }
}
