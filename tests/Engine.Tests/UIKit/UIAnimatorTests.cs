using Tidecall.Engine.Animation;
using System.Numerics;
using Tidecall.Engine.Tests.UI;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Engine.Tests.UIKit;

public sealed class UIAnimatorTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly UIAnimator _animator;
    private readonly RectTransform _rect;

    public UIAnimatorTests()
    {
        _ui.Host.FrameDelta = 0.25f;
        _rect = _ui.Rect("pop", 0, 0, 10, 10);
        _animator = _rect.GameObject.AddComponent<UIAnimator>();
        _animator.Scale.Enabled = true;
        _animator.Scale.Duration = 1f;
        _animator.Scale.Ease = Ease.Linear;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Each_play_starts_from_its_start_offset_and_finishes_once_at_the_rest_value()
    {
        int finished = 0;
        _animator.OnFinished.AddListener(() => finished++);
        _animator.Scale.StartOffset = new Vector3(0.1f);
        _animator.Play();
        _ui.Host.Step(2);
        Assert.Equal(1.05f, _rect.LocalScale.X, 3);

        _animator.Scale.StartOffset = new Vector3(0.2f);
        _animator.Play();
        Assert.Equal(1.2f, _rect.LocalScale.X, 3);
        _ui.Host.Step(6);

        Assert.Equal(Vector3.One, _rect.LocalScale);
        Assert.Equal(1, finished);
        Assert.False(_animator.IsPlaying);
    }

    [Fact]
    public void A_looping_animation_restarts_and_never_finishes()
    {
        int finished = 0;
        _animator.OnFinished.AddListener(() => finished++);
        _animator.Loop = true;
        _animator.Scale.EndOffset = new Vector3(1f);

        _animator.Play();
        _ui.Host.Step(5);

        Assert.True(_animator.IsPlaying);
        Assert.Equal(1.25f, _rect.LocalScale.X, 3);
        Assert.Equal(0, finished);
    }
}
