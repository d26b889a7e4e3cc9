/*
 * Shows the popup that sells more fishing time, in a Raylib window with a hand-made running event,
 * and checks its texts, its gem and the dimmed page. StoreRunningEvent fills the container's
 * repositories with the event, its configuration and the player's progress, and has to run before
 * the popup is shown, which takes its minutes and price from there. The popup is opened on the
 * main thread, captured after 40 frames and closed without buying, after which its task must have
 * ended. Count does the pixel checks.
 */
using System.Numerics;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The fishing-time popup in a portrait window over the lake, composed by the game's own installers, for a
/// running event whose fishing time is used up: the panel over the dimmed page with its minutes, its price
/// beside the gem and its two buttons.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class PurchaseFishingTimePopupWindowTests
{
    /// <summary>
    /// Half the canvas reference of 1080 by 1920, so the canvas keeps its proportions and the
    /// region searched for the gem fits this size.
    /// </summary>
    private const int Width = 540, Height = 960;

    /// <summary>
    /// Upper bounds are exclusive and the region is clipped to the frame. The gem's region, x 190
    /// to 270 and y 500 to 580, holds 80 * 80 = 6,400 pixels, of which more than 400 must be
    /// clearly bluer than red.
    /// </summary>
    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                if (match(frame[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>A running event in the fjord with its fishing time used up, for a level-7 player.</summary>
    private static void StoreRunningEvent(InjectionContainer container, DateTimeOffset now)
    {
        var factory = container.Resolve<IRepositoryFactory>();
        var conversion = container.Resolve<IDtoConversionService>();
        var items = factory.RepositoryOf<VirtualItemBase>();
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        // Both currencies are stored first, because the level rewards and the price below refer to
        // them through this repository.
        Wait(items.CreateAsync([new VirtualItemCurrency(VirtualItemCurrency.ID_COINS, assetMap), new VirtualItemCurrency(VirtualItemCurrency.ID_GEMS, assetMap)]));
        Wait(factory.RepositoryOf<Region>().CreateAsync([conversion.Convert(new RegionDto("fjord", 6, [new LocationDto("fjord_harbour", 1, [])]))!]));
        Wait(factory.RepositoryOf<UserProgress>().CreateAsync([conversion.Convert(new UserProgressDto(Guid.NewGuid(), Guid.NewGuid(), 0, 7, 100, 0, 0))!]));
        // The index sets both the level's number and its reward: 500 points are level 1 with 100
        // coins, 2000 are level 2 with 200, and 4500 are level 3 with 300.
        var levels = new[] { 500, 2000, 4500 }.Select((points, index) => new LiveOpConfigEvent.EventLevelDefinition(index + 1, points,
            new VirtualItemReference(items, 100 * (index + 1), VirtualItemCurrency.ID_COINS)));
        var configs = factory.RepositoryOf<LiveOpConfigBase>();
        // The twenty minutes and the price of 20 gems given here are the two texts expected on the
        // popup.
        Wait(configs.CreateAsync([new LiveOpConfigEvent("event_weekend", TimeSpan.FromMinutes(20), new VirtualItemReference(items, 20, VirtualItemCurrency.ID_GEMS), levels)]));
        // Started three hours ago and ending in two days, so the present lies well inside the
        // event and agrees with the InProgress state.
        var liveOpEvent = new LiveOpEvent(configs, Guid.NewGuid().ToString(), "event_weekend", now - TimeSpan.FromHours(3), now + TimeSpan.FromDays(2), null,
            LiveOpBase.LiveOpState.InProgress);
        Wait(factory.RepositoryOf<LiveOpBase>().CreateAsync([liveOpEvent]));
        // The zero time is the used-up fishing time that gives the popup its purpose. The 650
        // points lie between the first two levels, 500 and 2000.
        Wait(factory.RepositoryOf<UserEventProgress>().CreateAsync([new UserEventProgress(Guid.NewGuid().ToString(), "player", liveOpEvent.Id, "fjord_harbour", 650,
            TimeSpan.Zero)]));
    }

    /// <summary>
    /// Blocks until the repository has stored the records, so the setup is complete before a frame
    /// is run. AsTask is needed because a ValueTask may not be blocked on before it has completed.
    /// </summary>
    private static void Wait<T>(ValueTask<T> task) => task.AsTask().GetAwaiter().GetResult();

    [WindowFact]
    public void The_popup_offers_the_minutes_for_its_gem_price_over_the_dimmed_page()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime), new ModalPopupsWindowTests.ScreenBars()]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        LocationView.Build(runtime, scene, "lake");
        // Stored before the popup is built, with the runtime's own time and not the system clock.
        StoreRunningEvent(injector.ProjectContainer, runtime.TimeProvider.GetUtcNow());

        var canvasObject = UIObject.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var popup = new PurchaseFishingTimePopupLayout().Build(runtime.Content);
        popup.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        var layer = new ModalPopupsLayout().Build(runtime.Content);
        layer.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        scene.Add(canvasObject);
        // The page without the popup, kept so that the scrim can be judged against the same corner
        // pixel.
        var empty = host.RunFrames(5);

        // The task lasts as long as the popup is open, so it is held here while the frames run.
        var shown = runtime.RunOnMainThread(popup.ShowAndAwaitPurchaseAsync);
        var frame = host.RunFrames(40);
        var path = WindowTestOutput.PathOf("purchase-fishing-time.png");
        frame.SavePng(path);

        Assert.Equal(("+20 minutes", "20"), (popup._timeAmountLabel!.Text, popup._priceLabel!.Text));
        Assert.True(frame[10, 10].R < empty[10, 10].R || frame[10, 10].B < empty[10, 10].B, "The scrim does not darken the page behind.");
        // Searched to the left of the window's middle. White and grey have equal channels and fail
        // the test for blue, so the panel and the price's text are not counted.
        Assert.True(Count(frame, Width / 2 - 80, Height / 2 + 20, Width / 2, Height / 2 + 100, p => p.B > p.R + 60) > 400, "No gem beside the price.");
        Assert.True(new FileInfo(path).Length > 10_000);
        // Closing counts as an answer too: the awaited purchase must end although nothing was
        // bought.
        popup._closeButton!.Raise(ButtonBehaviourType.PointerClick);
        host.RunFrames(30);
        Assert.True(shown.IsCompletedSuccessfully);
    }
}
