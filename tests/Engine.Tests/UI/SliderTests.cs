/*
 * Drives a real Slider through the headless host with pointer events and checks the values its
 * listeners receive and the fill rect it moves. Input is queued on the host and followed by a Step
 * each time, so every pointer position is handled in a frame of its own.
 */
using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly UITestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Pressing_and_dragging_set_the_value_from_the_pointer_and_move_the_fill()
    {
        var track = _ui.Image("track", 100, 100, 200, 20);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var fill = UIObject.Create("fill", track.Transform).GetRectTransform();
        fill.Stretch();
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        _ui.Host.Step();

        // The track covers x 100 to 300, so 160 is 0.3 of the way and gives 3, 260 gives 8, and
        // 400 lies past the end and is held at 10.
        _ui.Host.PointerDown(_ui.ToScreen(160, 110));
        _ui.Host.Step();
        _ui.Host.PointerMove(_ui.ToScreen(260, 110));
        _ui.Host.Step();
        _ui.Host.PointerMove(_ui.ToScreen(400, 110));
        _ui.Host.Step();
        _ui.Host.PointerUp(_ui.ToScreen(400, 110));
        _ui.Host.Step();

        Assert.Equal(new[] { 3f, 8f, 10f }, values);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        // Sets half of the range: the fill must become 100 wide, while the listener's list stays
        // at three values.
        slider.SetValueWithoutNotify(5);
        Assert.Equal(200f * 0.5f, fill.Width, 3);
        Assert.Equal(3, values.Count);
    }
}
