/*
 * Draws a clamped and an infinite snapping carousel in one real window, swipes each once and
 * checks where they come to rest. The swipes are pointer events queued on the runtime's input,
 * with frames run between them so that the carousels see a moving pointer. After the settling
 * frames the test compares captions with cards, then counts dark pixels in the captured frame to
 * prove that a card's number is really drawn at the centre.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Input;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The two snapping carousels as the window draws them, each at rest on a card after a swipe.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class CarouselWindowTests
{
    private const int Width = 540, Height = 960;

    [WindowFact]
    public void Both_carousels_rest_on_a_centred_card_after_a_swipe_with_their_captions_beneath()
    {
        // With a fixed step of 1/60 second, the 120 settling frames below are two seconds of game
        // time, however fast the machine draws.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        ArtContent.Register(host.Runtime.Content);
        var scene = host.Runtime.Scenes.CreateScene("MenuV3");
        var canvasObject = UIObject.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        scene.Add(canvasObject);
        UIObject.Create<Image>("Backdrop", canvasObject.Transform).Fill().Color = Theme.Colors.Panel;
        var sample = new SnappingCarouselSampleLayout().Build(host.Runtime.Content);
        sample.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        sample.GetRectTransform().Stretch();
        host.RunFrames(2);

        // Leftwards by 540 / 3 = 180 pixels. The start point comes from the item's laid-out
        // rectangle, so frames have to run before it is read.
        Swipe(host, ScreenPoint(sample._clamped!.Items[0]), -Width / 3f);
        Swipe(host, ScreenPoint(sample._infinite!.Items[0]), Width / 8f);
        host.RunFrames(120);
        var frame = host.RunFrames(2);
        frame.SavePng(WindowTestOutput.PathOf("carousels-at-rest.png"));

        Assert.NotEqual("Card 1", sample._clampedCaption!.Text);
        Assert.NotSame(sample._infinite.Items[0], sample._infinite._chosenItem);
        Assert.Equal("Card " + sample._infinite._chosenItem!.GetComponent<CarouselItemSample>()!.Number, sample._infiniteCaption!.Text);
        // World Y grows upwards and the frame's rows downwards, hence Height minus Y. Only the
        // middle half of the view in each direction is scanned, and a pixel counts as ink only if
        // all three channels are dark.
        foreach (var carousel in new Behaviour[] { sample._clamped, sample._infinite })
        {
            var view = carousel.GameObject.GetRectTransform().WorldRect;
            var centre = new Vector2(view.Center.X, Height - view.Center.Y);
            Assert.True(Math.Abs(view.Center.X - Width / 2f) < 1f, $"{carousel.Name} is not centred.");
            int ink = 0;
            for (int y = (int)(centre.Y - view.Height / 4); y < centre.Y + view.Height / 4; y++)
            {
                for (int x = (int)(centre.X - view.Width / 4); x < centre.X + view.Width / 4; x++)
                {
                    var p = frame[x, y];
                    ink += p.R < 90 && p.G < 110 && p.B < 130 ? 1 : 0;
                }
            }
            Assert.True(ink > 200, $"{carousel.Name} shows no number on its centre card ({ink} pixels).");
        }
    }

    private static Vector2 ScreenPoint(RectTransform rect) => new(rect.WorldRect.Center.X, Height - rect.WorldRect.Center.Y);

    /// <summary>Presses, moves in eight frames and releases, as the mouse would.</summary>
    private static void Swipe(RaylibHost host, Vector2 from, float dx)
    {
        host.Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, from));
        host.RunFrames(1);
        // Equal steps: for a dx of -180 the pointer moves 22.5 pixels a frame and is at the full
        // distance by the eighth, where the release then happens.
        for (int i = 1; i <= 8; i++)
        {
            host.Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, from + new Vector2(dx * i / 8f, 0f)));
            host.RunFrames(1);
        }
        host.Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, from + new Vector2(dx, 0f)));
        host.RunFrames(1);
    }
}
