/*
 * Drives UIAnimator by stepping a test scene by hand, so animation time depends only on the number
 * of steps. The constructor builds one rect with a linear scale animation of one second, which two
 * tests replay with other offsets or with looping. The tint test puts a second animator on an
 * image in the same scene. The expected numbers follow from the share of the animation that the
 * steps have covered.
 */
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
        // Four frames of 0.25 s make up the 1 s animation, and linear easing turns each frame into
        // exactly a quarter of the way.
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
        // Two of four frames leave half of the start offset: 1 + 0.1 × 0.5 = 1.05.
        Assert.Equal(1.05f, _rect.LocalScale.X, 3);

        _animator.Scale.StartOffset = new Vector3(0.2f);
        _animator.Play();
        // No frame has run since Play, so the offset applies at once, and to the rest scale of 1
        // rather than to the 1.05 reached before.
        Assert.Equal(1.2f, _rect.LocalScale.X, 3);
        _ui.Host.Step(6);

        Assert.Equal(Vector3.One, _rect.LocalScale);
        // Six frames outlast the four needed, and the play that was cut short adds no finish of
        // its own.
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
        // Five frames are one whole round and a quarter of the next: 1 + 1 × 0.25.
        Assert.Equal(1.25f, _rect.LocalScale.X, 3);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_tint_pops_the_graphics_colour_within_0_to_1_keeps_its_alpha_and_returns_to_rest()
    {
        var label = _ui.Image("label", 0, 0, 10, 10);
        label.Color = new Color(1f, 1f, 1f, 0.5f);
        var tint = label.AddComponent<UIAnimator>();
        tint.Tint.Enabled = true;
        tint.Tint.Duration = 1f;
        tint.Tint.Ease = Ease.Linear;
        tint.Tint.StartOffset = new Vector3(0f, -0.4f, -0.8f);
        _ui.Host.Step();

        tint.Play();
        AssertColour(new Color(1f, 0.6f, 0.2f, 0.5f), label.Color);
        tint.Tint.StartOffset = new Vector3(0.5f, -2f, 0f);
        tint.Play();
        // Counted from the resting white, not the tint shown before: red 1.5 is cut to 1, green -1
        // to 0, and blue is back at 1.
        AssertColour(new Color(1f, 0f, 1f, 0.5f), label.Color);
        // Three quarters through, a quarter of the -2 is left: still clamped to 0 halfway, half a shade now.
        _ui.Host.Step(3);
        Assert.Equal(0.5f, label.Color.G, 3);

        tint.ResetToRest();
        AssertColour(new Color(1f, 1f, 1f, 0.5f), label.Color);
        Assert.Equal(1f, tint.Duration);
    }

    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
