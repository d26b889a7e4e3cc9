/*
 * Runs tweens on a host with 0.25 s frames and compares the values they hand to their callbacks.
 * The start value is reported apart from the advancing frames, which then report one value apiece
 * until the tween ends, is cancelled or loses its owner. Its task yields true for completion and
 * false for cancellation.
 */
using System.Numerics;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Hosting;

namespace Tidecall.Engine.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.25f });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tween_steps_per_frame_with_its_easing_and_completes_at_the_end_value()
    {
        var values = new List<float>();
        var tween = _host.Runtime.Tweens().Float(0, 100, 1f, values.Add, Ease.InQuad);
        bool completed = false;
        tween.Completed += () => completed = true;

        // The values are the start and four frames: 0.25 squared x 100 = 6.25, then 25, 56.25 and
        // 100. The fifth frame adds none, as the tween is already done.
        _host.Step(5);

        Assert.Equal(new[] { 0f, 6.25f, 25f, 56.25f, 100f }, values);
        Assert.True(completed);
        Assert.True(tween.Task.Result);
        Assert.Equal(0, _host.Runtime.Tweens().ActiveCount);
    }

    [Fact]
    public void Cancelling_or_destroying_the_owner_stops_a_tween_without_completion()
    {
        var owner = _host.Runtime.Scenes.CreateScene("S").CreateObject("o").AddComponent<Marker>();
        var position = Vector3.Zero;
        var colour = Color.Black;
        var moving = _host.Runtime.Tweens().Vector3(Vector3.Zero, new Vector3(4, 0, 0), 1f, v => position = v, owner: owner);
        var fading = _host.Runtime.Tweens().Color(Color.Black, Color.White, 1f, c => colour = c);

        _host.Step();
        fading.Cancel();
        owner.GameObject.Destroy();
        _host.Step();
        // Read one frame after Destroy, so a last report in that frame is still allowed; the five
        // frames that follow must change nothing.
        var atDestroy = position;
        _host.Step(5);

        Assert.Equal(atDestroy, position);
        Assert.True(position.X < 4f);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), colour);
        Assert.False(moving.Task.Result);
        Assert.True(moving.IsCancelled && fading.IsCancelled);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_unscaled_tweens_ignore_the_time_scale()
    {
        var delayed = new List<float>();
        var unscaled = new List<float>();
        _host.Runtime.Time.TimeScale = 0.5f;
        _host.Runtime.Tweens().Float(0, 1, 0.5f, delayed.Add, delay: 0.5f);
        _host.Runtime.Tweens().Float(0, 1, 0.5f, unscaled.Add, ignoreTimeScale: true);

        // At scale 0.5 a frame adds 0.125 s, so three give 0.375 of the 0.5 s delay. The fourth
        // frame reports 0, the next two 0.25 and 0.5.
        _host.Step(3);
        Assert.Empty(delayed);
        _host.Step(3);

        Assert.Equal(new[] { 0f, 0.5f, 1f }, unscaled);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, delayed);
    }

    private sealed class Marker : Behaviour
    {
    }

    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }
}
