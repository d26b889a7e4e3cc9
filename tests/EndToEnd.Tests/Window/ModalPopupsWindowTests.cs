/*
 * Drives the modal popups one after another in a single Raylib window and checks what was drawn by
 * counting pixels in fixed regions. The popups share one canvas, host and router, so each step
 * answers or ends its popup and runs closing frames before the next one opens. A step queues the
 * call on the main thread, runs frames, saves the capture, checks it, then raises a button or
 * completes a task and checks that the call has ended. ScreenBars supplies inert bars so that the
 * game's container can be composed without the menu's chrome.
 */
using System.Numerics;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using UI.MVVM;
using ResourceType = UI.MVVM.InsufficientResourcesPopupViewModel.ResourceType;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The modal layer and the insufficient-resources popup in a portrait window over the lake, composed by the
/// game's own installers: the two confirmations, the loader, a message mid-animation and the gems popup.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class ModalPopupsWindowTests
{
    /// <summary>
    /// Exactly half the canvas reference of 1080 by 1920 on both axes, so a reference unit is half
    /// a pixel. The pixel regions below are fitted to this size and have to move with it.
    /// </summary>
    private const int Width = 540, Height = 960;

    /// <summary>The bars every screen receives; the popups draw nothing of them.</summary>
    internal sealed class ScreenBars : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<ITopBarController>().FromInstance(new Bars());
            Container.Bind<INavigationView>().FromInstance(new Bars());
        }
    }

    /// <summary>
    /// One class stands in for both interfaces. It reports itself hidden, ignores calls and hands
    /// back completed tasks, so code that awaits a bar goes on at once.
    /// </summary>
    private sealed class Bars : ITopBarController, INavigationView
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
    /// Returns the frame it was given, so that a capture can be saved and kept in one expression.
    /// The PNG must exceed 10,000 bytes to count as written.
    /// </summary>
    private static FrameCapture Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }

    /// <summary>
    /// The comparison is strict, so a channel of exactly 225 fails; alpha plays no part.
    /// </summary>
    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225;

    /// <summary>
    /// The upper bounds are exclusive and the region is clipped to the frame, so one that lies
    /// outside counts 0 instead of reading past the edge. The title's region, 40 to 500 by 330 to
    /// 420, holds 460 * 90 = 41,400 pixels, of which more than 300 must match.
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

    [WindowFact]
    public void The_popups_are_drawn_centred_in_the_theme_over_the_lake()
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
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime), new ScreenBars()]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        LocationView.Build(runtime, scene, "lake");

        var canvasObject = UIObject.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var popup = new InsufficientResourcesPopupLayout().Build(runtime.Content);
        popup.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        var layer = new ModalPopupsLayout().Build(runtime.Content);
        layer.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        scene.Add(canvasObject);
        var router = injector.ProjectContainer.Resolve<ViewManager>();
        // Taken before a popup opens, as the reference for the scrim check: the lake's own colours
        // differ from place to place, so darkness is judged against the same pixel.
        var empty = host.RunFrames(5);
        // The list's order matters: index 0 is expected to answer the default confirmation and
        // index 1 the dangerous one.
        var popups = layer._viewComponentsList.OfType<ConfirmationPopupViewComponent>().ToList();

        // The task ends only when the popup is answered, so it is held here and checked after the
        // button press. Waiting for it now would stop the frames that draw the popup.
        var question = runtime.RunOnMainThread(() => router.ConfirmWithPopupAsync("Confirm_Sign_Out", "Are_You_Sure_Sign_Out"));
        var frame = Save(host.RunFrames(40), "modal-confirmation-default.png");
        Assert.True(popups[0].IsWaitingForAnswer);
        Assert.True(Light(frame[Width / 2, Height / 2 - 60]), $"The panel's middle is {frame[Width / 2, Height / 2 - 60]}.");
        // A drop in either red or blue at the corner is enough.
        Assert.True(frame[10, 10].R < empty[10, 10].R || frame[10, 10].B < empty[10, 10].B, "The scrim does not darken the screen behind.");
        Assert.True(Count(frame, 40, 330, 500, 420, p => p.R < 90 && p.G < 90) > 300, "No title on the panel.");
        popups[0]._okButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick);
        host.RunFrames(30);
        Assert.True(question.IsCompletedSuccessfully);

        var dangerous = runtime.RunOnMainThread(() => router.ConfirmWithPopupAsync("Delete_Profile", "Are_You_Sure_Delete_Profile",
            "Delete_Profile", "Cancel", ConfirmPopupStyle.Dangerous));
        frame = Save(host.RunFrames(40), "modal-confirmation-dangerous.png");
        Assert.True(popups[1].IsWaitingForAnswer);
        // The region is x 270 to 519, the right half, so red drawn on the left does not count.
        // Green and blue must be low as well, which keeps light pixels out.
        Assert.True(Count(frame, Width / 2, 560, Width - 20, 640, p => p.R > 180 && p.G < 110 && p.B < 100) > 800, "The confirm button is not red.");
        popups[1]._cancelButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick);
        host.RunFrames(30);
        // Cancelling must yield false. The frames come first because Result blocks until the task
        // ends, and this thread is the one that runs them.
        Assert.False(dangerous.Result);

        // Stands for work of open-ended length: the loader stays up until SetResult ends it, so
        // the capture cannot come too late.
        var busy = new TaskCompletionSource();
        var loading = runtime.RunOnMainThread(() => router.UsingLoaderAsync(() => busy.Task));
        frame = Save(host.RunFrames(30), "modal-loader.png");
        Assert.True(Count(frame, Width / 2 - 40, Height / 2 - 40, Width / 2 + 40, Height / 2 + 40, Light) > 100, "No spinner dots in the middle.");
        busy.SetResult();
        host.RunFrames(20);
        Assert.True(loading.IsCompletedSuccessfully);

        // No button ends the message; it has to leave by itself. The capture comes after 45
        // frames, 0.75 seconds, and the 240 that follow give it four more seconds to finish.
        var message = runtime.RunOnMainThread(() => router.ShowLocalizedContextualMessageAsync("Insufficient_Coins"));
        frame = Save(host.RunFrames(45), "modal-contextual-message.png");
        Assert.True(Count(frame, 60, Height / 2 + 150, Width - 60, Height / 2 + 270, Light) > 300, "No message text in the banner.");
        host.RunFrames(240);
        Assert.True(message.IsCompletedSuccessfully);

        var shown = runtime.RunOnMainThread(() => popup.ShowPopupAsync(ResourceType.Gems));
        frame = Save(host.RunFrames(40), "insufficient-gems-popup.png");
        // Blue must exceed red by more than 60, which white and grey cannot do, so the panel and
        // its text do not count as the icon.
        Assert.True(Count(frame, Width / 2 - 50, 300, Width / 2 + 50, 400, p => p.B > p.R + 60) > 400, "No gem icon on the popup.");
        popup._cancelButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick);
        host.RunFrames(30);
        Assert.True(shown.IsCompletedSuccessfully);
    }
}
