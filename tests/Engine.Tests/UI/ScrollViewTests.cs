using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;

    public ScrollViewTests()
    {
        var viewport = _ui.Image("view", 0, 0, 400, 400);
        _scroll = viewport.GameObject.AddComponent<ScrollView>();
        _scroll.Horizontal = false;
        viewport.GameObject.AddComponent<RectMask>();
        _content = UIObject.Create("content", viewport.Transform).GetRectTransform();
        _content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2000));
        _scroll.Content = _content;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private void Fling(float fromY, float toY, int steps)
    {
        _ui.Host.PointerDown(_ui.ToScreen(200, fromY));
        _ui.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            _ui.Host.PointerMove(_ui.ToScreen(200, fromY + (toY - fromY) * i / steps));
            _ui.Host.Step();
        }
        _ui.Host.PointerUp(_ui.ToScreen(200, toY));
        _ui.Host.Step();
    }

    [Fact]
    public void A_fling_keeps_moving_then_decelerates_to_rest_inside_the_content()
    {
        var values = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(values.Add);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);

        Fling(100, 300, 5);
        float atRelease = _content.AnchoredPosition.Y;
        Assert.True(_scroll.Velocity.Y > 100f, $"velocity {_scroll.Velocity.Y}");
        _ui.Host.StepSeconds(0.5f);
        float coasting = _content.AnchoredPosition.Y;
        _ui.Host.StepSeconds(10f);

        Assert.True(coasting > atRelease);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        float rest = _content.AnchoredPosition.Y;
        _ui.Host.Step(10);
        Assert.Equal(rest, _content.AnchoredPosition.Y);
        Assert.InRange(_scroll.VerticalNormalizedPosition, 0f, 1f);
        Assert.NotEmpty(values);
        Assert.Equal(_scroll.NormalizedPosition, values[^1]);
    }

    [Fact]
    public void Pulling_past_the_top_springs_back_to_the_end()
    {
        Fling(300, 100, 5);
        Assert.True(_scroll.VerticalNormalizedPosition > 1f, $"{_scroll.VerticalNormalizedPosition}");

        _ui.Host.StepSeconds(3f);

        Assert.InRange(_content.AnchoredPosition.Y, 0f, 0.5f);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Stop_movement_halts_a_coasting_content_and_normalized_position_moves_it()
    {
        Fling(100, 300, 5);
        _scroll.StopMovement();
        float stopped = _content.AnchoredPosition.Y;
        _ui.Host.Step(5);
        Assert.Equal(stopped, _content.AnchoredPosition.Y);

        _scroll.VerticalNormalizedPosition = 0f;

        Assert.Equal(1600f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);
    }
}
