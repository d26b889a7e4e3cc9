/*
 * Drives AsyncAnimator, which turns animation playback and animation events into tasks, on a
 * headless host whose frames advance only when a test steps them. The constructor builds one card
 * with an Animator, four one-second states and the AsyncAnimator, and collects the engine's log
 * lines. Tests start a wait through OnMainThread, step a known number of frames and then look at
 * the task, the state's normalized time and the log. Since a frame is an eighth of a second, every
 * expected time is a multiple of 0.125.
 */
using Kavel.Utilities;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Core.Utilities.Animation;

public sealed class AsyncAnimatorTests : IDisposable
{
    // An exact binary step keeps normalized times free of rounding: a 1-second state ends after 8 frames.
    private const float Frame = 0.125f;

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = Frame });
    private readonly List<LogEntry> _log = new();
    private readonly Animator _animator;
    private readonly AsyncAnimator _asyncAnimator;

    public AsyncAnimatorTests()
    {
        // Subscribed before the card exists, so a line logged during the set-up would also break
        // the tests that expect an empty log.
        _host.Runtime.Log.LineLogged += _log.Add;
        var card = new GameObject("card");
        _animator = card.AddComponent<Animator>();
        var layer = _animator.GetLayer(0);
        layer.AddState("Idle", duration: 1f, loop: true);
        // The event calls OnEventTriggered with "Hit" halfway through. Each state lasts one
        // second, so seconds and normalized time are the same number here.
        layer.AddState("Reveal", duration: 1f).AddEvent(0.5f, nameof(AsyncAnimator.OnEventTriggered), "Hit");
        layer.AddState("Spin", duration: 1f, loop: true);
        // An event at time 0 falls in the state's first frame, which makes it the hardest one to
        // catch.
        layer.AddState("Open", duration: 1f).AddEvent(0f, nameof(AsyncAnimator.OnEventTriggered), "Start");
        _asyncAnimator = card.AddComponent<AsyncAnimator>();
        _host.Runtime.Scenes.CreateScene("Rewards").Add(card);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Queues the work and steps one frame to start it. The returned task may still be pending;
    /// tests inspect it instead of awaiting it, because time moves only when they step the host and
    /// an await would wait for good.
    /// </summary>
    private Task OnMainThread(Func<Task> work)
    {
        var task = _host.Runtime.RunOnMainThread(work);
        _host.Step();
        return task;
    }

    private IEnumerable<string> Messages(LogLevel level) => _log.Where(e => e.Level == level).Select(e => e.Message);

    [Theory]
    [InlineData("Reveal")]
    [InlineData("Spin")]
    public void PlayAsync_completes_in_the_first_frame_the_state_reaches_its_end_also_when_it_loops(string state)
    {
        var play = OnMainThread(() => _asyncAnimator.PlayAsync(state));

        // The frame that started the play leaves the state at 0, so seven more bring it to 0.875
        // and the eighth to exactly 1.
        _host.Step(7);
        Assert.False(play.IsCompleted);
        _host.Step();

        Assert.True(play.IsCompletedSuccessfully);
        // The end of the wait must not switch the animator off.
        Assert.True(_animator.Enabled);
        Assert.Equal(1f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void PlayAsync_by_hash_completes_when_another_state_takes_over()
    {
        var play = OnMainThread(() => _asyncAnimator.PlayAsync(Animator.StringToHash("Spin")));
        _host.Step(2);
        Assert.False(play.IsCompleted);

        // Spin is only at 0.25 here, so the task can end only because the state is no longer
        // current, not because its time has run out.
        _animator.Play("Idle");
        _host.Step();

        Assert.True(play.IsCompletedSuccessfully);
    }

    [Fact]
    public void AwaitEnd_waits_for_the_state_to_become_current_before_watching_its_end()
    {
        var end = OnMainThread(() => _asyncAnimator.AwaitEnd("Reveal", 0));
        // Idle loops through its end twice in these 20 frames, which must not be taken for the end
        // of Reveal.
        _host.Step(20);
        Assert.False(end.IsCompleted);

        _animator.Play("Reveal");
        // Playing between frames lets the next frame count in full: seven frames give 0.875, the
        // eighth gives 1.
        _host.Step(7);
        Assert.False(end.IsCompleted);
        _host.Step();

        Assert.True(end.IsCompletedSuccessfully);
    }

    [Fact]
    public void Playing_until_a_time_completes_past_it_while_the_state_plays_on()
    {
        var play = OnMainThread(() => _asyncAnimator.PlayAndAwaitUntilTimeAsync("Reveal", 0.3f));

        // Two frames reach 0.25, short of 0.3; the third reaches 0.375, the first frame time past
        // it.
        _host.Step(2);
        Assert.False(play.IsCompleted);
        _host.Step();
        Assert.True(play.IsCompletedSuccessfully);

        // One more frame moves the state on to 0.5, which shows that the finished wait did not
        // stop it.
        _host.Step();
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Reveal"));
        Assert.Equal(0.5f, info.NormalizedTime);
    }

    [Fact]
    public void A_cancelled_play_ends_cancelled_and_leaves_the_animation_running()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelled at 0.25, far from the 0.9 it waits for, so the task cannot have ended by
        // reaching its time.
        var play = OnMainThread(() => _asyncAnimator.PlayUntilTimeAsync(Animator.StringToHash("Reveal"), 0.9f, token: cancel.Token));
        _host.Step(2);

        cancel.Cancel();
        _host.Step();

        Assert.True(play.IsCanceled);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Reveal"));
        // The frame after the cancellation still advances the state, from 0.25 to 0.375.
        Assert.Equal(0.375f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void AwaitEvent_completes_on_the_animation_event_and_a_second_raising_changes_nothing()
    {
        _animator.Play("Reveal");
        var wait = OnMainThread(() => _asyncAnimator.AwaitEvent("Hit"));

        _host.Step(4);

        Assert.True(wait.IsCompletedSuccessfully);
        // Raising an event again after its wait has ended logs nothing, whereas one that was never
        // awaited gives the warning checked in the next test.
        _asyncAnimator.OnEventTriggered("Hit");
        Assert.Empty(_log);
    }

    [Fact]
    public void An_event_nobody_awaits_is_only_a_warning()
    {
        _animator.Play("Reveal");
        // Eight frames take Reveal through its event at 0.5 once, hence exactly one warning.
        _host.Step(8);

        Assert.Equal(new[] { "[AsyncAnimator] Event 'Hit' was triggered but no one is awaiting it." }, Messages(LogLevel.Warning));
        Assert.Empty(Messages(LogLevel.Error));
    }

    [Fact]
    public void PlayAsyncAwaitEvent_arms_the_wait_before_playing_so_an_event_of_the_first_frame_counts()
    {
        // If the state were played before the wait was registered, the event at 0 would pass
        // unheard: the task would stay pending and the log would hold a warning.
        var play = OnMainThread(() => _asyncAnimator.PlayAsyncAwaitEvent(Animator.StringToHash("Open"), "Start"));
        _host.Step();

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Empty(_log);
    }

    [Fact]
    public void Cancelled_event_waits_end_cancelled_after_their_message()
    {
        using var cancel = new CancellationTokenSource();
        var awaitEvent = OnMainThread(() => _asyncAnimator.AwaitEvent("Never", cancel.Token));
        // Neither state nor event can end these waits: Spin carries no event and nothing raises
        // either name. The shared token ends both.
        var play = OnMainThread(() => _asyncAnimator.PlayAsyncAwaitEvent("Spin", "Nor", token: cancel.Token));

        cancel.Cancel();
        _host.Step();

        Assert.True(awaitEvent.IsCanceled);
        Assert.True(play.IsCanceled);
        // The levels differ by method: a cancelled AwaitEvent logs a warning, a cancelled
        // PlayAsyncAwaitEvent an error.
        Assert.Equal(new[] { "[AsyncAnimator] Awaiting event 'Never' was canceled." }, Messages(LogLevel.Warning));
        Assert.Equal(new[] { "[AsyncAnimator] Awaiting event 'Nor' was canceled." }, Messages(LogLevel.Error));
    }

    [Fact]
    public void A_token_cancelled_before_the_wait_cancels_it_at_once()
    {
        // No further step follows, so the wait has to be cancelled within the frame that starts
        // it.
        var wait = OnMainThread(() => _asyncAnimator.AwaitEvent("Hit", new CancellationToken(canceled: true)));

        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void SetSpeed_scales_playback()
    {
        _asyncAnimator.SetSpeed(0.5f);
        _asyncAnimator.Play("Reveal");
        _host.Step(2);

        // Two frames of 0.125 at half speed: 2 × 0.125 × 0.5 = 0.125.
        Assert.Equal(0.125f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Without_an_animator_plays_fail_with_the_missing_message_and_event_waits_return_at_once()
    {
        var lone = new GameObject("lone");
        var asyncAnimator = lone.AddComponent<AsyncAnimator>();
        _host.Runtime.Scenes.ActiveScene!.Add(lone);
        // The missing animator is reported once as the object is set up; clearing the log keeps
        // that line out of the counts below.
        Assert.Equal(new[] { "[AsyncAnimator] Animator component is missing!" }, Messages(LogLevel.Error));
        _log.Clear();

        Assert.Throws<NullReferenceException>(() => asyncAnimator.Play("Reveal"));
        Assert.Throws<NullReferenceException>(() => asyncAnimator.SetEnabled(true));
        // The task-returning methods do not throw at the call. Exception is read without awaiting,
        // so the tasks must already have failed when they are returned.
        var play = asyncAnimator.PlayAsync("Reveal");
        var playForEvent = asyncAnimator.PlayAsyncAwaitEvent("Reveal", "Hit");
        Assert.IsType<NullReferenceException>(play.Exception?.InnerException);
        Assert.IsType<NullReferenceException>(playForEvent.Exception?.InnerException);
        // One line for each of the four failing calls above.
        Assert.Equal(Enumerable.Repeat("[AsyncAnimator] Animator component is missing!", 4), Messages(LogLevel.Error));
        _log.Clear();

        // With no animator no event could arrive, so the wait completes at once instead of
        // hanging; it and SetSpeed log an error each but do not throw.
        Assert.True(asyncAnimator.AwaitEvent("Hit").IsCompletedSuccessfully);
        asyncAnimator.SetSpeed(0.5f);
        Assert.Equal(Enumerable.Repeat("[AsyncAnimator] Animator is not assigned.", 2), Messages(LogLevel.Error));
    }
}
