/*
 * Puts shared widgets and the error panel into a window, then checks them by their texts and by
 * the colours of pixels in the captured frame. One test lays the widgets out at fixed places and
 * sets their states on the main thread; the other reports two exceptions through the logger and
 * inspects the popup that results. At places widgets in layout units while Count reads window
 * pixels, two units to a pixel, so a moved widget needs its pixel area moved too. Thrown supplies
 * the exceptions for both tests.
 */
using System.Numerics;
using BackendAPI.Services_Abstraction;
using Assets.Scripts.Helpers.Timers;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using UI.MVVM;
using UI.MVVM.Layout;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The shared widgets on one portrait sheet, built from their layouts and driven as screens drive them: both
/// progress-bar styles, a countdown, the no-connection symbol, the three switch modes, the lure-pack and
/// power-up bubbles, a coin and a lure-pack reward tile, a greyscale picture and the error panel with two reports.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class WidgetSheetWindowTests
{
    /// <summary>
    /// The reference resolution of 1080 by 1920 is exactly twice this, so a widget's layout
    /// coordinates divided by two give its pixels in the captured frame.
    /// </summary>
    private const int Width = 540, Height = 960;

    /// <summary>
    /// Fills the top bar and navigation contracts with inert objects, as the sheet has no bars of
    /// its own. Each contract gets a separate instance, which makes no difference because NoBars
    /// holds no state.
    /// </summary>
    private sealed class ScreenBars : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<ITopBarController>().FromInstance(new NoBars());
            Container.Bind<INavigationView>().FromInstance(new NoBars());
        }
    }

    /// <summary>
    /// Implements both contracts at once, so the view members they share are written a single time.
    /// The async members return completed tasks, so a caller that awaits them goes on at once.
    /// </summary>
    private sealed class NoBars : ITopBarController, INavigationView
    {
        public bool IsVisible() => false;

        public Tidecall.Engine.Injection.ObjectContext? LocalContext => null;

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
    /// Counts the pixels of an area that satisfy match, with x0 and y0 included and x1 and y1 left
    /// out. The area is cut to the frame, so one that reaches past an edge is counted in part and
    /// one wholly outside gives 0.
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
    /// Lets positions be read from the top left corner with y growing downwards. The UI's own y
    /// grows upwards, so y is negated: 50 becomes an offset of -50, below the upper edge.
    /// </summary>
    private static T At<T>(T component, Vector2 size, float x, float y) where T : Component =>
        component.Pin(Alignment.UpperLeft, size, new Vector2(x, -y));

    /// <summary>
    /// The order matters: the sheet is built and added to the scene, two frames let the widgets
    /// come to life, their states are set on the main thread, and forty more frames let these show
    /// before the capture.
    /// </summary>
    [WindowFact]
    public void The_widgets_read_as_one_deliberate_sheet()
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
        var clock = injector.ProjectContainer.Resolve<ITimeSynchronizationService>();
        // A fixed time, given to the synchronised clock before the countdown is set, so that the
        // remaining time does not depend on the day of the run.
        var now = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);
        clock.InitializeTime(TimerHelper.ToTimestamp(now));

        var canvasObject = UIObject.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var ui = new LayoutBuilder(runtime.Content);
        var sheet = ui.Node("Sheet", canvasObject.GetRectTransform()).Fill();
        var backdrop = UIObject.Create<Image>("Backdrop", sheet.Transform);
        backdrop.Color = Looks.Colors.Panel;
        backdrop.Fill();

        var percentage = At(ui.ProgressBar("Percentage", sheet, ProgressBar.Style.Percentage, 200), new Vector2(960f, 64f), 60f, 50f);
        var outOf = At(ui.ProgressBar("OutOf", sheet, ProgressBar.Style.XOutOfY, 100, Looks.Colors.Gold), new Vector2(960f, 64f), 60f, 134f);
        var countdown = At(ui.TimerLabel("Countdown", sheet, "Ends_In", Looks.Type.Heading, Looks.Colors.Ink, Alignment.MiddleLeft),
            new Vector2(700f, 96f), 60f, 220f);
        var symbol = At(ui.NoWifiSymbol("NoWifi", sheet), new Vector2(110f, 110f), 910f, 214f);

        // Rows 110 units high every 122 units leave a gap of 12: they start at 330, 452 and 574,
        // and the last ends at 684, above the bubbles at 710.
        var toggles = new[] { new ToggleButtonLayout(), new ToggleButtonLayout(true, true), new ToggleButtonLayout(true, false) }
            .Select((layout, i) => At(ui.Place(layout, sheet), new Vector2(960f, 110f), 60f, 330f + i * 122f)).ToList();
        var lurePack = At(ui.Place(new LurePackInfoLayout(), sheet), new Vector2(LurePackInfoLayout.Width, LurePackInfoLayout.Height), 30f, 710f);
        var powerUps = At(ui.Place(new PowerUpPackInfoLayout(), sheet), new Vector2(PowerUpPackInfoLayout.Width, 3 * PowerUpPackInfoLayout.RowHeight + 48f), 550f, 710f);
        var coins = At(ui.Place(new RewardContainerLayout(), sheet), new Vector2(RewardContainerLayout.Width, RewardContainerLayout.Height), 60f, 1110f);
        var pack = At(ui.Place(new RewardContainerLayout(), sheet), new Vector2(RewardContainerLayout.Width, RewardContainerLayout.Height), 330f, 1110f);
        var grey = At(ui.Image("GreyLake", sheet, "location_lake_M"), new Vector2(420f, RewardContainerLayout.Height), 600f, 1110f);
        var greyscale = grey.AddComponent<GreyscaleUIController>();
        greyscale.isGreyscale = true;
        scene.Add(canvasObject);

        var debugCanvas = runtime.Instantiate(DebugCanvasLayout.TemplateKey);
        // Inactive objects are included in the search, so the popup is found even while it is
        // hidden.
        var errorPopup = debugCanvas.GetComponentInChildren<ErrorPopup>(includeInactive: true)!;
        // On the sheet the panel takes the bottom band instead of the whole screen.
        errorPopup.Transform.Find("Panel")!.GameObject.GetRectTransform().Band(Alignment.LowerCenter, 500f, offsetY: Looks.Spacing.S, inset: Looks.Spacing.M);
        host.RunFrames(2);

        runtime.RunOnMainThread(() =>
        {
            // 50 of the maximum of 200 set above gives the expected 25%.
            percentage.SetProgress(50);
            // The value exceeds the maximum of 100 on purpose: the label must still tell the real
            // amount, 150/100.
            outOf.SetProgressClamped(150);
            // The label leaves out the seconds. The forty given here let the clock advance during
            // the frames without the minutes dropping from 5 to 4.
            countdown.SetCountTillTime(now + new TimeSpan(2, 5, 40));
            symbol.Show();
            for (int i = 0; i < toggles.Count; i++)
            {
                toggles[i].InitializeViewComponent();
                toggles[i].SetDescriptionTranslationKey(i switch { 0 => "Music", 1 => "Sound_Effects", _ => "Units" });
                toggles[i].SetOnOffTranslationKeys(i == 2 ? "Metric" : "Off", i == 2 ? "Imperial" : "On");
                // The middle switch gets false and the outer two true, so both positions appear on
                // the sheet.
                toggles[i].ToggleButton(i != 1);
            }
            lurePack.InitializeViewComponent();
            lurePack.SetGuaranteedLures(new LurePackInfoData(10, 0, 2, 1));
            lurePack.InstantShow();
            string[] names = ["PowerUp_SteadyReel_Name", "PowerUp_ComboCharm_Name", "PowerUp_LuckyLure_Name"];
            for (int i = 0; i < names.Length; i++)
            {
                powerUps._powerUpSingleElements![i].SetPowerUpElement(names[i], (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "icon_power_up_" + i);
            }
            powerUps.InstantShow();
            // The two reward calls are not awaited; the frames run afterwards give them time to
            // take effect before the capture.
            _ = coins.SetRewardElementsAsync("icon_coin", 12000);
            _ = pack.SetRewardElementsAsync("icon_card_pack");
            // The message carries markup of its own, which has to come out escaped in the panel's
            // text, so that it is shown as written and does not format the report.
            errorPopup.SetException(Thrown(new InvalidOperationException("The tile <b>lost</b> its record.")));
            // A second report must not replace the first: both messages are looked for in the
            // panel below.
            errorPopup.SetException(Thrown(new TimeoutException("The store did not answer in time.")));
            return Task.CompletedTask;
        });
        var frame = host.RunFrames(40);
        var path = WindowTestOutput.PathOf("widget-sheet.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "The sheet was not written.");

        Assert.Equal("25%", percentage._progressPercentage!.Text);
        Assert.Equal("150/100", outOf._progressPercentage!.Text);
        Assert.Equal("Ends in <b>2</b>h <b>5</b>m", countdown._label!.Text);
        // Goes over the labels of both canvases, and the failure message names the offending label
        // with its text.
        Assert.All(canvasObject.GetComponentsInChildren<TextLabel>().Concat(debugCanvas.GetComponentsInChildren<TextLabel>()),
            label => Assert.False(label.Text.Contains('#') || label.Text.StartsWith("Error: ", StringComparison.Ordinal),
                $"\"{label.Name}\" shows \"{label.Text}\"."));
        Assert.Contains("&lt;b&gt;lost&lt;/b&gt;", errorPopup.Text);
        Assert.Contains("The store did not answer in time.", errorPopup.Text);

        // The greyscale picture is grey in the window; the same picture in colour would not be.
        var (gx, gy) = ((600 + 210) / 2, (1110 + 135) / 2);
        // The sample point lies 210 units from the picture's left edge, half its width, and 135
        // below its top: 810 and 1245 in layout units, 405 and 622 in pixels after integer
        // division.
        var greyPixel = frame[gx, gy];
        // Neighbouring channels may differ by up to 5, which leaves room for rounding.
        Assert.True(Math.Abs(greyPixel.R - greyPixel.G) < 6 && Math.Abs(greyPixel.G - greyPixel.B) < 6, $"The greyscale picture is {greyPixel}.");
        // The bar spans pixels 30 to 510 across and 25 to 57 down. A quarter of that width is 120
        // pixels, and the area takes in 15 of the bar's rows, so a fill drawn edge to edge would
        // give about 1800 bluish pixels, well above the 500 asked for.
        Assert.True(Count(frame, 30, 20, 510, 40, p => p.B > p.R + 40) > 500, "The percentage bar shows no fill.");
        // The area is the symbol's own square: 910 and 214 halved are 455 and 107, and its 110
        // units make 55 pixels. The reddish pixels are taken as the stroke.
        Assert.True(Count(frame, 455, 107, 510, 162, p => p.R > p.B + 40) > 20, "The no-connection symbol is not struck through.");
    }

    /// <summary>
    /// The test builds no popup itself: it hands two exceptions to the logger and afterwards finds
    /// the popup by its type.
    /// </summary>
    [WindowFact]
    public void The_error_panel_covers_the_screen_in_front_of_everything_with_its_two_buttons()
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
        runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        // As at the game's start, the translations are loaded before anything goes wrong.
        injector.ProjectContainer.Resolve<Kavel.Localization.Runtime.ILocalizationManager>();
        var logger = new BackendAPI.Infrastructure.Logger.ErrorPopupLogger(runtime);

        logger.LogUnhandledException(Thrown(new InvalidOperationException("The tile <b>lost</b> its record.")));
        logger.LogUnhandledException(Thrown(new TimeoutException("The store did not answer in time.")));
        var frame = host.RunFrames(10);
        var path = WindowTestOutput.PathOf("debug-canvas-error-panel.png");
        frame.SavePng(path);

        var popup = runtime.FindFirstObjectByType<ErrorPopup>()!;
        // The error text is left out because it holds the reports themselves; the other labels
        // must show some text, and none that begins with "Error: ".
        Assert.All(popup.GameObject.GetComponentsInChildren<TextLabel>().Where(label => label != popup._errorText),
            label => Assert.False(string.IsNullOrEmpty(label.Text) || label.Text.StartsWith("Error: ", StringComparison.Ordinal),
                $"\"{label.Name}\" shows \"{label.Text}\"."));
        // Splitting gives one piece more than there are headings, so two reports make three pieces
        // and a count of 2.
        Assert.Equal(2, popup.Text.Split("<b>Exception:</b>").Length - 1);
        // The area is 460 by 760 pixels, 349,600 in all. Asking for 100,000 dark ones leaves room
        // for the text and buttons drawn over the panel.
        Assert.True(Count(frame, 40, 100, 500, 860, p => p.R < 60 && p.G < 80) > 100_000, "The panel does not cover the screen.");
        Assert.True(Count(frame, 280, 820, 500, 900, p => p.B > p.R + 60) > 2_000, "No close button at the bottom right.");
    }

    /// <summary>
    /// An exception that was only constructed has a null StackTrace. Throwing and catching it fills
    /// the trace in, so the reports are made from exceptions like those of a real failure.
    /// </summary>
    private static Exception Thrown(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
