/*
 * Opens a Raylib window, composes the menu chrome with a sample tabbed screen over the lake, and
 * checks both the view tree and the drawn pixels. The theory runs for a portrait and a landscape
 * window, each with its own host. A run builds the scene, queues the showing of the views on the
 * main thread, fills the top bar's view model with sample values, then captures a frame that is
 * saved and sampled. Frames must run between these steps, as queued work is expected to be
 * finished only after them.
 */
using System.Numerics;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Tests.Menu;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The menu scene's chrome as the game composes it, in a portrait and a landscape window: the top bar, the
/// navigation bar with home selected, and a tabbed screen between them with its second tab current.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class MenuChromeWindowTests
{
    /// <summary>
    /// The greens are 74 and 143, so even the widest tolerance used here, 40, cannot take the plain
    /// bar colour for the accent.
    /// </summary>
    private static readonly (byte R, byte G, byte B) BarColour = (0x0E, 0x4A, 0x6B), AccentColour = (0x2A, 0x8F, 0xA8);

    /// <summary>
    /// The tolerance is inclusive for each channel and alpha is ignored. With the default 24, a
    /// green of 98 still passes for the bar's 74, while 99 does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c, int tolerance = 24) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>
    /// World y grows upwards while frame rows count down from the top, so y is mirrored: in a
    /// window 960 high, a centre at y 100.6 gives row 959 - 100 = 859.
    /// </summary>
    private static (int X, int Y) Pixel(RectTransform rect, int height)
    {
        var centre = rect.WorldRect.Center;
        return ((int)centre.X, height - 1 - (int)centre.Y);
    }

    [WindowTheory]
    [InlineData(540, 960, "menu-chrome-portrait.png")]
    [InlineData(960, 540, "menu-chrome-landscape.png")]
    public void The_bars_frame_a_tabbed_screen_with_its_underline_under_the_second_tab(int width, int height, string file)
    {
        // The fixed delta ties animation time to the frame count, so 20 frames are a third of a
        // second on a slow machine too. The fresh data root keeps the two runs from sharing stored
        // state.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = width,
            Height = height,
            FixedFrameDelta = 1f / 60f,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime), new SampleScreenInstaller()]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        LocationView.Build(runtime, scene, "lake");
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        var screen = new SampleTabbedLayout().Build(runtime.Content);
        screen.Transform.SetParent(chrome.Screens, worldPositionStays: false);
        host.RunFrames(3);

        // The task is kept and checked after the frames have run, because this thread drives the
        // frames that the queued work needs.
        var shown = runtime.RunOnMainThread(() =>
        {
            screen.SetActiveTab(1);
            screen.InstantShow();
            chrome.TopBar.InstantShow();
            chrome.NavigationBar.InstantShow();
            return Task.CompletedTask;
        });
        host.RunFrames(20);
        Assert.True(shown.IsCompletedSuccessfully);
        SampleValues.Show(injector.ProjectContainer.Resolve<TopBarViewModel>());
        // These ten frames carry the sample values into the labels before the capture; the earlier
        // 20 ran without them.
        var frame = host.RunFrames(10);
        var path = WindowTestOutput.PathOf(file);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{file} was not written.");

        Assert.Equal(1, screen.GetActiveTabIndex());
        Assert.Equal(["12500", "340", "7", "350/900"],
            [chrome.TopBar._coinsLabel!.Text, chrome.TopBar._gemsLabel!.Text, chrome.TopBar._levelLabel!.Text, chrome.TopBar._experienceLabel!.Text]);
        Assert.True(Near(frame[width / 2, 4], BarColour), $"The top bar is {frame[width / 2, 4]}.");
        Assert.True(Near(frame[width / 2, height - 4], BarColour), $"The navigation bar is {frame[width / 2, height - 4]}.");

        // The underline sits under the second header, in the accent colour.
        var underline = screen._underline!;
        var header = screen.GameObject.GetComponentsInChildren<TabHeaderSubView>().Single(h => h.TabIndex == 1).LayoutRect;
        // Precision 0 compares the centres rounded to whole pixels, so fractions left by scaling
        // do not matter.
        Assert.Equal(header.WorldRect.Center.X, underline.WorldRect.Center.X, 0);
        var (ux, uy) = Pixel(underline, height);
        Assert.True(Near(frame[ux, uy], AccentColour), $"The underline is {frame[ux, uy]}.");

        // Home shows its selected plate; the four buttons fit the window side by side.
        var home = chrome.NavigationBar._homeNavigationButton!._buttonImage!;
        Assert.Equal(NavigationIcons.KeyOf("home", selected: true), home.Sprite!.Key);
        var (hx, hy) = Pixel(home.GameObject.GetRectTransform(), height);
        // Sampled 40% of the width left of the centre, a tenth inside the plate's left edge, with
        // the wider tolerance of 40.
        Assert.True(Near(frame[hx - (int)(home.GameObject.GetRectTransform().WorldRect.Width * 0.4f), hy], AccentColour, 40),
            $"The home plate is {frame[hx, hy]}.");
        var buttons = new[]
        {
            chrome.NavigationBar._homeNavigationButton!, chrome.NavigationBar._shopNavigationButton!,
            chrome.NavigationBar._seasonPassNavigationButton!, chrome.NavigationBar._playerCardNavigationButton!,
        }.Select(button => button.NavigationButtonRect.WorldRect).ToArray();
        // A wide window shows the portrait layout as it is, centred at the window's height.
        float column = Math.Min(width, height * 1080f / 1920f), left = MathF.Floor((width - column) / 2f);
        // At 960 by 540 the column is 540 * 1080 / 1920 = 303.75 wide and starts at floor(656.25 /
        // 2) = 328, so it ends at 631.75 and a button is about 76 wide. At 540 by 960 it runs from
        // 0 to 540 with buttons of 135.
        Assert.Equal(left, buttons[0].XMin, 0);
        Assert.Equal(left + column, buttons[3].XMax, 0);
        Assert.All(buttons, rect => Assert.Equal(column / 4f, rect.Width, 0));
        // Nothing of the top bar's counters leaves the window.
        Assert.All(new[] { chrome.TopBar._coinsButton!, chrome.TopBar._gemsButton!, chrome.TopBar._playerProgressButton! },
            button =>
            {
                var rect = button.GameObject.GetRectTransform().WorldRect;
                Assert.InRange(rect.XMin, 0f, width);
                Assert.InRange(rect.XMax, 0f, width);
            });
    }
}
