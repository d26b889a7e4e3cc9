using System.Numerics;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

/// <summary>
/// The carousel demonstration on a 1080 x 1920 canvas, started, with every selection recorded and helpers that
/// press, drag and release the host's pointer at world points of the canvas.
/// </summary>
internal sealed class CarouselFixture : IDisposable
{
    private readonly ListFixture _list = new();

    public CarouselFixture()
    {
        Sample = _list.Add(new SnappingCarouselSampleLayout());
        Sample.GetRectTransform().Stretch();
        Clamped.OnItemSelect += selected => ClampedSelections.Add(selected.SelectedItemIndex);
        var showCaption = Infinite.OnItemSelect;
        Infinite.OnItemSelect = selected =>
        {
            showCaption?.Invoke(selected);
            InfiniteSelections.Add(selected.SelectedItemIndex);
        };
        Step(2);
    }

    public SnappingCarouselSample Sample { get; }

    public ClampedAutoSelectScroll Clamped => Sample._clamped!;

    public InfinityAutoSelectScroll Infinite => Sample._infinite!;

    public List<int> ClampedSelections { get; } = [];

    public List<int> InfiniteSelections { get; } = [];

    public float Middle => _list.Host.Runtime.Screen.Width / 2f;

    public void Step(int frames = 1) => _list.Host.Step(frames);

    /// <summary>The world centre of an object's rectangle.</summary>
    public static Vector2 CentreOf(RectTransform rect) => rect.WorldRect.Center;

    public static float ContentX(ScrollView scroll) => scroll.Content!.AnchoredPosition.X;

    public ScrollView ScrollOf(Behaviour carousel) => carousel.GameObject.GetComponent<ScrollView>()!;

    /// <summary>Presses at a world point and releases there a frame later.</summary>
    public void Tap(Vector2 world)
    {
        _list.Host.PointerDown(Pixel(world));
        Step();
        _list.Host.PointerUp(Pixel(world));
        Step();
    }

    /// <summary>Presses at a world point, moves by <paramref name="dx"/> in <paramref name="moves"/> frames and releases.</summary>
    public void Swipe(Vector2 world, float dx, int moves)
    {
        _list.Host.PointerDown(Pixel(world));
        Step();
        for (int i = 1; i <= moves; i++)
        {
            _list.Host.PointerMove(Pixel(world + new Vector2(dx * i / moves, 0f)));
            Step();
        }
        _list.Host.PointerUp(Pixel(world + new Vector2(dx, 0f)));
        Step();
    }

    /// <summary>Steps until the carousel has stopped on its own, at most five seconds of frames.</summary>
    public void RunToRest(Func<bool> moving)
    {
        for (int frame = 0; frame < 300 && moving(); frame++)
        {
            Step();
        }
        Assert.False(moving(), "The carousel did not come to rest.");
    }

    /// <summary>The host's pointer works in pixels from the top-left corner; the canvas in world units from the lower-left.</summary>
    private Vector2 Pixel(Vector2 world) => new(world.X, _list.Host.Runtime.Screen.Height - world.Y);

    public void Dispose() => _list.Dispose();
}
