/*
 * Checks that CloseScreenIfClickedOutside closes its screen by where a press began, not by where
 * it ended. The test lays a panel over a full-size popup, sends a press and a release through the
 * headless host, and looks at which screens the recording router was asked to hide.
 */
using System.Numerics;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class CloseScreenIfClickedOutsideTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Only notes the screen it is asked to hide and does not call the base method, so a test sees
    /// the request without a real transition.
    /// </summary>
    private sealed class RecordingRouter(EngineRuntime runtime) : ViewManager(new RecordingLogger(), new Keys(), runtime.Scenes, BackKey.Get(runtime))
    {
        public List<IDisplayable> Hidden { get; } = [];

        public override void HideScreen(IDisplayable screenToHide) => Hidden.Add(screenToHide);
    }

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    /// <summary>
    /// Does nothing when shown or hidden and reports itself as visible throughout, so the outcome
    /// depends on the pointer alone.
    /// </summary>
    private sealed class Screen : Displayable
    {
        public override void Hide()
        {
        }

        public override void InstantHide()
        {
        }

        public override void InstantShow()
        {
        }

        public override void Show()
        {
        }

        protected override VisibilityState VisibilityState => VisibilityState.Visible;
    }

    /// <summary>
    /// Positions have Y up. The panel covers x 440 to 840 and y 210 to 510, so (100, 100) is
    /// outside and (640, 360) inside. The first two rows swap press and release, and only the press
    /// outside closes. The third moves ten units each way within the panel.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 640f, 360f, true)]
    [InlineData(640f, 360f, 100f, 100f, false)]
    [InlineData(640f, 360f, 650f, 370f, false)]
    public void The_press_position_decides_whether_the_tap_was_outside(float pressX, float pressY, float releaseX, float releaseY,
        bool closes)
    {
        var router = new RecordingRouter(_fixture.Runtime);
        var canvas = UIObject.Create<Canvas>("Canvas");
        var screenObject = UIObject.Create("Popup", canvas.Transform);
        screenObject.GetRectTransform().Stretch();
        var catcher = screenObject.AddComponent<Image>();
        // The image is invisible but covers the whole popup, giving presses beside the panel
        // something to hit.
        catcher.Color = Color.Clear;
        var screen = screenObject.AddComponent<Screen>();
        var area = UIObject.Create("Panel", screenObject.Transform).GetRectTransform();
        area.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var closer = screenObject.AddComponent<CloseScreenIfClickedOutside>();
        closer._referenceRect = area;
        // The router is handed over by hand, before the canvas joins the scene and the first frame
        // runs.
        closer.Construct(router);
        _fixture.Add(canvas);
        _fixture.Host.Step(1);

        // The host's pointer is in pixels from the top-left; the panel is the middle 400 x 300 of 1280 x 720.
        _fixture.Host.PointerDown(new Vector2(pressX, 720f - pressY));
        // Press and release get a frame each, so the host sees them as two separate events.
        _fixture.Host.Step(1);
        _fixture.Host.PointerUp(new Vector2(releaseX, 720f - releaseY));
        _fixture.Host.Step(1);

        // A closing tap must ask for this very screen, and exactly once.
        Assert.Equal(closes ? [screen] : [], router.Hidden);
    }
}
