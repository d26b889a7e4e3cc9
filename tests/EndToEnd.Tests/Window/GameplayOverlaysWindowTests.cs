/*
 * Checks the fishing parts in two ways: by the state of the view objects, and by counting pixels
 * of an expected colour in captured frames. The one test builds its runtime step by step: content,
 * location scene, injection container, player records, then a canvas with a host view that carries
 * the parts. The small private types supply that host and the bar services bound in the container.
 * From then on, changes to the views and message broadcasts go through OnMain, and frames must be
 * run before their effect can be read.
 */
using System.Numerics;
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.HomeScreen.ViewComponents;
using UI.MVVM.Layout;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The fishing screens' parts over a location's fishing scene in a portrait window: the cast panel with four
/// power-ups (one equipped, one run out), the heads-up display while reeling (high tension, a 45 % bonus with its
/// praise, the distance over the fish), the lost-fish panel and the big-hook banner.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class GameplayOverlaysWindowTests
{
    /// <summary>
    /// Half the canvas's reference resolution of 1080 by 1920 on both axes. The rectangles given to
    /// Count are in these window pixels and have to change with the size.
    /// </summary>
    private const int Width = 540, Height = 960;

    private sealed class HostModel : ViewModel;

    /// <summary>
    /// Adds nothing of its own: showing and hiding do nothing and no analytics are sent, so the
    /// frames show only the parts placed in it and the scene behind.
    /// </summary>
    private sealed class Host : View<HostModel>
    {
        protected override bool SendShowAndHideAnalyticEvents => false;

        protected override void Initialize()
        {
        }

        protected override void ShowView()
        {
        }

        protected override void HideView()
        {
        }
    }

    private sealed class HostLayout(Action<LayoutBuilder, Host> place) : ViewLayout<Host>
    {
        public override string Key => "GameplayWindowHost";

        /// <summary>
        /// The test shows and hides only the parts, never the host, so the host starts out visible.
        /// </summary>
        protected override VisibilityState StartVisibility => VisibilityState.Visible;

        protected override void Build(LayoutBuilder ui, Host view) => place(ui, view);
    }

    private sealed class TestBindings : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<ITopBarController>().FromInstance(new NoBars());
            Container.Bind<INavigationView>().FromInstance(new NoBars());
            Container.Bind<HostModel>().To<HostModel>().AsSingle();
        }
    }

    /// <summary>
    /// Answers for the top bar and the navigation without drawing either. It reports itself
    /// invisible, ignores commands and returns completed tasks, so code that awaits a bar goes
    /// straight on.
    /// </summary>
    private sealed class NoBars : ITopBarController, INavigationView
    {
        public bool IsVisible() => false;

        public ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }

        public void AnimatedHide()
        {
        }

        public void NavigateToShop()
        {
        }

        public void EnableSafeButton()
        {
        }

        public void DisableSafeButton()
        {
        }

        public void DisableSafeButton(Type viewTypeToActivate)
        {
        }

        public void NavigateToFeedScreen()
        {
        }

        public void RegisterNavigationScreen(IView view)
        {
        }
    }

    /// <summary>
    /// Returns the captured frame, so the pixel checks look at the same picture that was written to
    /// disk. PNG packs flat areas tightly, so the floor of 10,000 bytes asks for some detail and
    /// not merely for a file.
    /// </summary>
    private static FrameCapture Save(RaylibHost host, string name, int frames)
    {
        var frame = host.RunFrames(frames);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }

    /// <summary>
    /// Counts matches in a rectangle whose right and bottom edges are excluded, with row 0 at the
    /// top of the window. From 100, 780 to 440, 880 it looks at 340 by 100, or 34,000 pixels. What
    /// lies outside the frame is clipped, so a rectangle wholly outside gives 0.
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

    /// <summary>
    /// Wraps plain work as a task. The task from RunOnMainThread is not waited for, so callers run
    /// frames before they check the result.
    /// </summary>
    private static void OnMain(EngineRuntime runtime, Action work) => runtime.RunOnMainThread(() =>
    {
        work();
        return Task.CompletedTask;
    });

    [WindowFact]
    public void The_fishing_parts_read_over_the_lake()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            RandomSeed = 5,
            FixedFrameDelta = 1f / 60f,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        Kavel.Localization.Runtime.LocalizationManager.UseEngine(runtime);
        LocationView.Build(runtime, runtime.Scenes.CreateScene("Location"), "lake");
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime), new TestBindings()]);
        var records = injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var items = records.RepositoryOf<VirtualItemBase>();
        records.RepositoryOf<PlayModeInfoData>().CreateAsync(new PlayModeInfoData { GameMode = TidecallClient.Data.Common.GameMode.Casual, LocationId = "lake" }).AsTask().Wait();
        records.RepositoryOf<MetricSettings>().CreateAsync(new MetricSettings()).AsTask().Wait();
        var inventory = records.RepositoryOf<InventoryItemBase>();
        // Amounts in the order of CastPanelLayout.PowerUps, which needs at least four entries.
        // They must appear as x3, x5, x0 and x12, which covers both an empty stock and a two-digit
        // one.
        int[] owned = [3, 5, 0, 12];
        for (int i = 0; i < owned.Length; i++)
        {
            var id = CastPanelLayout.PowerUps[i].PowerUpId;
            inventory.CreateAsync(new InventoryItemPowerUp(items, "inventory_" + id, "player", id, owned[i])).AsTask().Wait();
        }
        // This one is second in the panel's order, hence the single true at index 1 in the
        // selection check. Equipping it takes nothing from the stock, which is still expected to
        // read x5.
        injector.ProjectContainer.Resolve<IPowerUpService>().ActivatePowerUpAsync("powerupsteadyhands").Wait();

        var menu = runtime.Scenes.CreateScene("MenuV3");
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        CasualCastSubView cast = null!;
        CasualHudSubView hud = null!;
        ReelViewComponent reel = null!;
        FailViewComponent lost = null!;
        HookAnimationTextViewComponent banner = null!;
        var screen = new HostLayout((ui, view) =>
        {
            cast = ui.Place(new CastPanelLayout(), view);
            hud = ui.Place(new HudLayout(), view);
            reel = ui.Place(new ReelButtonLayout(), view);
            banner = ui.Place(new HookBannerLayout(), view);
            lost = ui.Place(new LostFishLayout(), view);
        }).Build(runtime.Content);
        screen.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        menu.Add(canvas);
        host.RunFrames(3);

        OnMain(runtime, () => cast.Show());
        var castFrame = Save(host, "cast-panel.png", 30);
        Assert.Equal(["x3", "x5", "x0", "x12"], cast.PowerUpButtons.Select(button => button._powerUpAmountText!.Text));
        Assert.Equal([false, true, false, false], cast.PowerUpButtons.Select(button => button.IsSelected));
        Assert.True(Count(castFrame, 100, 780, 440, 880, p => p.B > p.R + 40) > 4000, "No cast button in the lower middle.");

        // Reeling: the panel goes, the reel button and the display come; a fish rises over the lake.
        var fish = runtime.Instantiate("P_Fish_Perch", new Vector3(0.6f, 0.25f, -8f));
        fish.Transform.LocalEulerAngles = new Vector3(0f, 80f, -20f);
        OnMain(runtime, () =>
        {
            cast.InstantHide();
            cast.PowerUpButtons.ToList().ForEach(button => button.InstantHide());
            cast.GameObject.GetComponentInChildren<CastButtonViewComponent>()!.InstantHide();
            reel.Show();
            hud.Show();
        });
        host.RunFrames(20);
        var bonus = new BonusChangedMessage(0f, "");
        // Ten steps raise the bonus by 5 at a time from 0 to 45. The praise is empty up to step 3,
        // Nice from 4 to 7 and Great from 8. Tension stays at 0.6 and jumps to 0.97 only at step
        // 9, so the warning is fresh when the picture is taken.
        for (int step = 0; step <= 9; step++)
        {
            // A for loop has one variable for all its rounds, so the callback captures this copy;
            // otherwise work that ran later would read a step that had moved on.
            int frame = step;
            OnMain(runtime, () =>
            {
                MessageManager.Instance.BroadcastMessage(new TensionChangedMessage(frame < 9 ? 0.6f : 0.97f));
                bonus.BonusValue = frame * 5f;
                bonus.BonusText = frame >= 8 ? "Great" : frame >= 4 ? "Nice" : "";
                MessageManager.Instance.BroadcastMessage(bonus);
                var camera = runtime.Graphics.MainCamera!;
                var onScreen = camera.WorldToScreenPoint(fish.Transform.Position);
                var viewport = new Vector3(onScreen.X / Width, onScreen.Y / Height, 0f);
                MessageManager.Instance.BroadcastMessage(new FishDistanceChangeMessage(0.1f, 12.3f, onScreen, viewport));
            });
            // Earlier steps get 24 frames, or 0.4 seconds, to animate. The last gets one, since
            // Save runs 12 more before the capture.
            host.RunFrames(frame == 9 ? 1 : 24);
        }
        var hudFrame = Save(host, "hud-reeling.png", 12);
        var labels = hud.GameObject.GetComponentsInChildren<TextLabel>().Select(label => label.Text).ToList();
        Assert.Contains("12.3 m", labels);
        Assert.Contains("45%", labels);
        var area = hud.GameObject.GetComponentInChildren<ComboAreaViewComponent>()!;
        Assert.True(area._highTensionAnimator!.IsVisible && area._tensionWarningAnimator!.IsVisible, "No high-tension warning.");
        // The strip holds 500 by 60 pixels, and 300 red ones, one in a hundred, are enough because
        // only a rim is coloured.
        Assert.True(Count(hudFrame, 20, 80, 520, 140, p => p.R > p.G + 60 && p.R > p.B + 60) > 300, "The warning rim is not red in the window.");

        OnMain(runtime, () =>
        {
            reel.InstantHide();
            hud.InstantHide();
            lost.Show();
        });
        var lostFrame = Save(host, "lost-fish.png", 40);
        Assert.True(Count(lostFrame, 100, 400, 440, 560, p => p.R > 230 && p.G > 230 && p.B > 230) > 10_000, "No lost-fish panel in the middle.");

        OnMain(runtime, () =>
        {
            lost.InstantHide();
            hud.InstantShow();
            reel.InstantShow();
            banner.Setup("Big_Hook", "NewFish", 108, 3);
            banner.Show();
            hud.SetComboAreaBigHook();
        });
        // The number of frames matters: the banner must be readable by then while some of its
        // sparks are still alive.
        var bigHookFrame = Save(host, "big-hook.png", 24);
        Assert.Equal(area._comboAreaSmall, area._comboArea!.Width);
        Assert.True(banner._particles!.ParticleCount > 0, "The banner threw no sparks.");
        Assert.True(Count(bigHookFrame, 40, 150, 500, 330, p => p.R > 200 && p.G > 150 && p.B < 120) > 500, "No gold banner text.");

        // A # or an underscore in a label points to a key that was not translated. Big_Hook, given
        // to the banner above, would be caught here if it were shown as it is.
        Assert.All(canvas.GetComponentsInChildren<TextLabel>(), label =>
            Assert.False(label.Text.Contains('#') || label.Text.Contains('_'), $"\"{label.Name}\" shows \"{label.Text}\"."));
    }
}
