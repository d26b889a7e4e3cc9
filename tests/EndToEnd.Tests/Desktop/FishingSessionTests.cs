/*
 * Plays fishing attempts through a headless host and checks the session's state after presses and
 * releases of the space bar. Tests act through Hold, which sets the button and then runs whole
 * frames through Tick; nothing moves unless a frame is stepped, so a state is read only after the
 * frames that should have produced it. The message bus and audio state are isolated for each test,
 * and the fixed seeds make the random choices repeatable.
 */
using Helpers.Audio;
using InGameMessages;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Art;
using Tidecall.Desktop;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Input;

namespace Tidecall.EndToEnd.Tests.Desktop;

/// <summary>The window's one-button fishing, played headless on the stepped clock as a player would with the space bar.</summary>
public sealed class FishingSessionTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Field initializers run before the constructor body, so both isolations are in place when the
    /// host is built; Dispose releases them last, after the session and host that ran under them.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly IDisposable _audio = AudioManager.UseIsolatedState();
    private readonly FakeTimeProvider _clock = new();
    private readonly HeadlessHost _host;
    private readonly FishingSession _session;
    private readonly List<LogEntry> _problems = [];
    /// <summary>
    /// Mirrors the key's state as last sent to the host, so that only changes are forwarded.
    /// </summary>
    private bool _down;

    public FishingSessionTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock, RandomSeed = 25 });
        // Subscribed before the session opens, so warnings raised while opening count as problems
        // too.
        _host.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                _problems.Add(entry);
            }
        };
        ArtContent.Register(_host.Runtime.Content);
        _session = FishingSession.Open(_host.Runtime, "lake");
        Tick();
    }

    public void Dispose()
    {
        _session.Dispose();
        _host.Dispose();
        _audio.Dispose();
        _bus.Dispose();
    }

    private float GameTime => (float)_host.Runtime.Time.UnscaledTime;

    /// <summary>
    /// Clock and host advance by the same step in each frame, which keeps timers on the clock in
    /// line with frame time.
    /// </summary>
    private void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(Dt));
            _host.Step(Dt);
        }
    }

    private void Button(bool down)
    {
        if (down != _down)
        {
            _down = down;
            if (down)
            {
                _host.KeyDown(Key.Space);
            }
            else
            {
                _host.KeyUp(Key.Space);
            }
        }
    }

    /// <summary>
    /// Rounds to whole frames and runs at least one: 0.2 s gives 12 frames, 0 s still gives 1. The
    /// button stays as set afterwards.
    /// </summary>
    private void Hold(float seconds, bool down)
    {
        Button(down);
        Tick(Math.Max(1, (int)MathF.Round(seconds / Dt)));
    }

    [Fact]
    public void The_press_that_ends_an_attempt_does_not_cast_again_when_it_is_let_go_in_idle()
    {
        Hold(0.2f, down: true);
        Hold(0.1f, down: false);
        Assert.Equal("FishingStateCast", _session.State);
        // Waits at most 3600 frames, one minute of game time, with the button up; an attempt
        // nobody reacts to ends without a catch.
        for (int i = 0; i < 60 * 60 && _session.State is not ("FishingStateCatch" or "FishingStateNoCatch"); i++)
        {
            Tick();
        }
        Assert.Equal("FishingStateNoCatch", _session.State);

        Hold(0.5f, down: true);
        Assert.Equal("FishingStateIdle", _session.State);
        Hold(1f, down: false);
        Assert.Equal("FishingStateIdle", _session.State);

        // A new press begun in idle does cast, and the cast shows one frame after the release.
        Hold(0.1f, down: true);
        Hold(Dt, down: false);
        Assert.Equal("FishingStateCast", _session.State);
    }

    [Fact]
    public void Three_hundred_attempts_played_with_random_timings_each_come_back_to_idle()
    {
        const int Attempts = 300;
        // The longest attempt seen takes under a minute: a cast, the longest bite, a fish reeled in skilfully
        // all the way, the landing and the catch panel left open for a while.
        const float Bound = 120f;
        var random = new Random(25);
        var pressedIn = new HashSet<string>();
        var ends = new Dictionary<string, int>();
        // Notes the state only when the button goes from up to down, and before the key is sent,
        // since the press itself may change the state.
        void Press(bool down)
        {
            if (down && !_down)
            {
                pressedIn.Add(_session.State);
            }
            Button(down);
        }

        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            Assert.Equal("FishingStateIdle", _session.State);
            Hold(random.NextSingle() * 0.5f, down: false);
            Press(true);
            Hold(random.NextSingle() * 0.6f, down: true);
            Press(false);
            Tick();
            Assert.Equal("FishingStateCast", _session.State);
            float castAt = GameTime;

            // Until the attempt ends: either mashing the button at random, or reeling by the tension with random
            // slips, pressing on through the landing.
            bool skilled = random.Next(2) == 0;
            float nextFlip = GameTime + random.NextSingle() * 0.8f;
            while (_session.State is not ("FishingStateCatch" or "FishingStateNoCatch"))
            {
                // The loop's only other exit is an end state, so this bound turns a stuck attempt
                // into a failure that names the state and the rod's animation.
                Assert.True(GameTime - castAt < Bound,
                    $"Attempt {attempt} is stuck in {_session.State} ({_session.Parts.Rod.Animator!.GetCurrentAnimatorStateInfo(0).Name}).");
                // In 19 of 20 reeling frames a skilled player follows the tension: press below
                // 0.45, let go above 0.7, and in between keep the button as it is, so at 0.5 a
                // held button stays held. The remaining frame falls through to the random flip,
                // which acts only once nextFlip has passed.
                if (skilled && _session.State == "FishingStateReel" && random.Next(20) != 0)
                {
                    if (!_down && _session.Tension < 0.45f)
                    {
                        Press(true);
                    }
                    else if (_down && _session.Tension > 0.7f)
                    {
                        Press(false);
                    }
                }
                else if (GameTime >= nextFlip)
                {
                    Press(!_down);
                    nextFlip = GameTime + random.NextSingle() * 0.8f;
                }
                Tick();
            }
            ends[_session.State] = ends.GetValueOrDefault(_session.State) + 1;

            // The result is looked at for up to six seconds, the button first let go; then a press goes on, held
            // into idle for a moment and let go there, which must not cast.
            Hold(random.NextSingle() * 0.3f, down: false);
            Hold(random.NextSingle() * 6f, down: false);
            Press(true);
            // The added Dt keeps the hold from being shorter than a frame, so the press is seen
            // before the idle check.
            Hold(Dt + random.NextSingle() * 0.5f, down: true);
            Assert.True(GameTime - castAt < Bound, $"Attempt {attempt} took {GameTime - castAt} s.");
            Assert.Equal("FishingStateIdle", _session.State);
            Press(false);
            Tick();
            Assert.Equal("FishingStateIdle", _session.State);
        }

        Assert.Empty(_problems);
        // More than 10 of each ending in 300 attempts shows that the random play really reached
        // both outcomes.
        Assert.True(ends.GetValueOrDefault("FishingStateCatch") > 10 && ends.GetValueOrDefault("FishingStateNoCatch") > 10,
            "The attempts should end both ways: " + string.Join(", ", ends));
        // The expected subset comes first: a press must have begun in each of these seven states
        // at least once, or the run left one of them untested.
        Assert.Superset(new HashSet<string>
        {
            "FishingStateIdle", "FishingStateCast", "FishingStateReelToHook", "FishingStateReel",
            "FishingStatePullFish", "FishingStateCatch", "FishingStateNoCatch",
        }, pressedIn);
    }
}
