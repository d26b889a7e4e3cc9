/*
 * Tests the reel component against a bare animator that has three parameters: the `ReelSpeed`
 * float and the `FishingReel` and `Cast` flags. The tests call the reel directly and read the
 * parameters straight back, without stepping the scene.
 */
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine.Animation;

namespace Tidecall.Client.Tests.Fishing;

public sealed class ReelControlTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private readonly ReelControl _reel;
    private readonly Animator _animator;

    public ReelControlTests()
    {
        var reel = _scene.Scene.CreateObject("Reel");
        _animator = reel.AddComponent<Animator>();
        _animator.AddParameter("ReelSpeed", AnimatorParameterType.Float);
        _animator.AddParameter("FishingReel", AnimatorParameterType.Bool);
        _animator.AddParameter("Cast", AnimatorParameterType.Bool);
        _reel = reel.AddComponent<ReelControl>();
        _reel.ReelAnimator = _animator;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The fixed speed is 1.6 × pull², the inverted one 1.6 × (1 − |pull|)². A pull of 1.5 gives
    /// 1.6 × 2.25 = 3.6 and 1.6 × 0.25 = 0.4, so pulls beyond 1 are not clamped, and −1 gives the
    /// same as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.6f)]
    [InlineData(0.5f, 0.4f, 0.4f)]
    [InlineData(1f, 1.6f, 0f)]
    [InlineData(-1f, 1.6f, 0f)]
    [InlineData(1.5f, 3.6f, 0.4f)]
    public void The_reel_speed_grows_with_the_square_of_the_pull_or_of_its_inverse(float pull, float fixedSpeed, float invertedSpeed)
    {
        _reel.UpdateReelSpeedFixed(pull);
        Assert.Equal(fixedSpeed, _animator.GetFloat("ReelSpeed"), 4);

        _reel.UpdateReelSpeed(pull);
        Assert.Equal(invertedSpeed, _animator.GetFloat("ReelSpeed"), 4);
    }

    [Fact]
    public void Casting_and_reeling_set_their_flags_and_a_reset_clears_both()
    {
        _reel.Cast();
        _reel.StartReel();
        Assert.True(_animator.GetBool("Cast"));
        Assert.True(_animator.GetBool("FishingReel"));

        _reel.ResetReel();

        Assert.False(_animator.GetBool("Cast"));
        Assert.False(_animator.GetBool("FishingReel"));
    }
}
