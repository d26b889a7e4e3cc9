/*
 * Plays whole fishing attempts in a FishingSession with the space key alone and checks state
 * names, animator states and saved frames on the way. Tick moves the game on without drawing,
 * TickUntil repeats it until a condition holds, and Save draws one frame and keeps it as a PNG.
 * Key events are only queued, so each needs a tick before it has an effect. The fake clock, the
 * fixed frame time and the random seed keep runs alike, and the waits are counted in game time,
 * not wall-clock time.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Art;
using Tidecall.Desktop;
using Tidecall.Engine.Input;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.Rendering;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The fishing scene in the window at the moments of an attempt: the cast and its end, the reel under tension, the pull, the landed fish.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class FishingSessionTests
{
    private const int Width = 1280, Height = 720;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Given to the host as its time provider and moved on only by Tick.
    /// </summary>
    private readonly FakeTimeProvider _clock = new();

    private static bool Bluish((byte R, byte G, byte B, byte A) p) => p.B > p.R + 30;

    /// <summary>
    /// The clock goes first, so code that reads the time during the tick already sees the new
    /// frame's time; both advance by the same Dt.
    /// </summary>
    private void Tick(RaylibHost host, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(Dt));
            host.Runtime.Tick(Dt);
        }
    }

    /// <summary>
    /// The limit is game time: 3 s are about 180 ticks. The condition is tested before each tick,
    /// and eachFrame runs ahead of the tick so that keys it queues are taken in that same frame.
    /// </summary>
    private void TickUntil(RaylibHost host, Func<bool> done, float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < seconds / Dt && !done(); i++)
        {
            eachFrame?.Invoke();
            Tick(host);
        }
        Assert.True(done(), "The attempt did not get there in time.");
    }

    /// <summary>
    /// The key stays down until the matching release is queued, so the ticks between the two calls
    /// are the length of the hold.
    /// </summary>
    private static void Button(RaylibHost host, bool down) =>
        host.Runtime.Input.Enqueue(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: Key.Space));

    /// <summary>
    /// Drawing runs one more frame of the game, so state read afterwards is that of the saved
    /// picture; _clock does not move with it.
    /// </summary>
    private static FrameCapture Save(RaylibHost host, string name)
    {
        var frame = host.RunFrames(1);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, $"{name} was not written.");
        return frame;
    }

    /// <summary>
    /// Same half-open rectangle as its callers pass, cut to the frame's size: (0, 300) to (1280,
    /// 600) covers 384,000 pixels.
    /// </summary>
    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                if (match(frame[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    // Water below the horizon, sky above it, and the dark rod blank in the lower right.
    private static void AssertReadsAsFishing(FrameCapture frame, string name)
    {
        // Sampled off centre: a big landed fish may hang across the middle of the view.
        Assert.True(Bluish(frame[100, 30]) && frame[100, 30].B > 170, $"{name}: no sky at the top ({frame[100, 30]}).");
        // More than half of the band, 192,000 of its 384,000 pixels, must be blue, which leaves
        // room for the rod, the fish and the shore.
        Assert.True(Count(frame, 0, 300, Width, 600, Bluish) > Width * 300 / 2, $"{name}: not mostly water below the horizon.");
        Assert.True(Count(frame, 640, 200, Width, Height, p => p.R < 70 && p.G < 70 && p.B < 80) > 400, $"{name}: no rod in view.");
    }

    [WindowFact]
    public void After_a_lost_fish_left_for_five_seconds_the_next_cast_plays_and_its_trail_follows_the_lure()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            TimeProvider = _clock,
            RandomSeed = 11,
            FixedFrameDelta = Dt,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        ArtContent.Register(host.Runtime.Content);
        using var session = FishingSession.Open(host.Runtime, "lake");
        var rod = session.Parts.Rod.Animator!;
        Tick(host, 2);

        // Cast, then never reel: the line breaks.
        Button(host, down: true);
        // Ten ticks are a hold of about 0.17 s; the release after it makes the cast.
        Tick(host, 10);
        Button(host, down: false);
        TickUntil(host, () => session.State == "FishingStateNoCatch", 30f);
        // 300 ticks, the five seconds of the test's name, without any key pressed.
        Tick(host, 5 * 60);
        Assert.Equal("Lost", rod.GetCurrentAnimatorStateInfo(0).Name);

        // The press that goes on is held into idle and let go there: it does not cast.
        Button(host, down: true);
        Tick(host, 20);
        Button(host, down: false);
        Tick(host, 30);
        Assert.Equal("FishingStateIdle", session.State);

        // This press begins in the idle state, unlike the one before, and so its release casts.
        Button(host, down: true);
        Tick(host, 10);
        Button(host, down: false);
        // Normalized time is the share of the clip played, so this stops past 70 % of the cast,
        // while the lure is in flight.
        TickUntil(host, () => rod.GetCurrentAnimatorStateInfo(0) is { Name: "Cast", NormalizedTime: > 0.7f }, 3f);
        var trail = session.Parts.RodRig.Lure.GameObject.GetComponent<TrailRenderer>()!;
        // Needed before the check of the points below, since Assert.All passes on an empty trail.
        Assert.True(trail.PositionCount > 3, "The flight leaves no trail.");
        // Nothing of the swing over the shoulder: the trail runs out from the tip towards the water ahead.
        var tip = session.Parts.RodRig.Tip.Position;
        // Ahead is −z, so a point behind the tip has a larger z. With the tip at −1.00, a point at
        // −0.96 is within the tolerance and one at −0.90 fails.
        Assert.All(trail.Points, point => Assert.True(point.Position.Z <= tip.Z + 0.05f, $"A trail point {point.Position} lies behind the tip {tip}."));
        AssertReadsAsFishing(Save(host, "fishing-cast-after-a-loss.png"), "cast after a loss");
        TickUntil(host, () => session.State == "FishingStateReelToHook", 3f);
    }

    [WindowFact]
    public void An_attempt_is_drawn_at_the_cast_under_tension_and_with_the_fish_landed()
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            TimeProvider = _clock,
            // The same catch and the same frame times on every run, so the frames checked are the same.
            RandomSeed = 7,
            FixedFrameDelta = Dt,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        ArtContent.Register(host.Runtime.Content);
        using var session = FishingSession.Open(host.Runtime, "lake");
        Tick(host, 2);
        Assert.Equal("FishingStateIdle", session.State);

        Button(host, down: true);
        Tick(host, 20);
        Button(host, down: false);
        var rod = session.Parts.Rod.Animator!;
        TickUntil(host, () => rod.GetCurrentAnimatorStateInfo(0) is { Name: "Cast", NormalizedTime: > 0.62f }, 3f);
        var cast = Save(host, "fishing-cast.png");
        AssertReadsAsFishing(cast, "cast");

        // Once the cast is over the lure lies on the water out in front, below the rod tip, with the line run out to it.
        TickUntil(host, () => rod.GetCurrentAnimatorStateInfo(0).IsName("CastIdle"), 3f);
        var thrown = Save(host, "fishing-after-cast.png");
        AssertReadsAsFishing(thrown, "after the cast");
        var camera = host.Runtime.Graphics.MainCamera!;
        var rig = session.Parts.RodRig;
        // Projected after the save, so tip and lure are where the saved frame shows them.
        var tip = camera.WorldToScreenPoint(rig.Tip.Position);
        var lure = camera.WorldToScreenPoint(rig.Lure.Position);
        Assert.InRange(tip.X, 0f, Width);
        Assert.InRange(tip.Y, 0f, Height);
        Assert.InRange(lure.X, 0f, Width);
        Assert.InRange(lure.Y, tip.Y, Height);
        Assert.Null(rig.Lure.Parent);
        Assert.Equal(0f, rig.Lure.Position.Y, 3);
        Assert.True(Count(thrown, 0, Height / 2, Width, Height, p => p.R < 70 && p.G < 70 && p.B < 80) > 400, "No rod blank across the lower half.");

        TickUntil(host, () => session.State == "FishingStateReel", 8f);
        // Mirrors the key's state, so that an event is queued only when it changes and not on each
        // frame.
        bool holding = false;
        // Two thresholds keep the key from flickering: below 0.45 it goes down, above 0.7 it comes
        // up, and in between it stays as it is. At 0.6 it is thus held while the tension climbs
        // and free while it falls.
        void KeepTensionInBand()
        {
            if (!holding && session.Tension < 0.45f)
            {
                holding = true;
                Button(host, down: true);
            }
            else if (holding && session.Tension > 0.7f)
            {
                holding = false;
                Button(host, down: false);
            }
        }
        // Four seconds of reeling in full, without an early end, to show that tension kept in the
        // band neither breaks the line nor lands the fish that soon.
        for (int i = 0; i < 60 * 4; i++)
        {
            KeepTensionInBand();
            Tick(host);
        }
        Assert.Equal("FishingStateReel", session.State);
        // Waits for the upper end of the band with the key still down, shortly before the helper
        // lets go above 0.7.
        TickUntil(host, () => holding && session.Tension > 0.66f, 6f, KeepTensionInBand);
        var reel = Save(host, "fishing-reel.png");
        AssertReadsAsFishing(reel, "reel");

        TickUntil(host, () => session.State == "FishingStatePullFish", 30f, KeepTensionInBand);
        // Whatever the helper left, the key is up from here on, so the press at the end counts as
        // a new one.
        Button(host, down: false);
        TickUntil(host, () => Vector3.Distance(session.Parts.Fish.SpawnedObj!.Transform.Position, camera.Transform.Position) < 10f, 20f);
        // Long enough into the pull for its splashing to show.
        for (int i = 0; i < 12 && session.State == "FishingStatePullFish"; i++)
        {
            Tick(host);
        }
        Save(host, "fishing-pull.png");
        TickUntil(host, () => session.State == "FishingStateCatch", 20f);
        TickUntil(host, () => rod.GetCurrentAnimatorStateInfo(0).IsName("Hanging"), 5f);
        // 1.5 s for the hanging fish to settle before it is drawn.
        Tick(host, 90);
        var landed = Save(host, "fishing-landed.png");
        AssertReadsAsFishing(landed, "landed");

        var fish = session.Parts.Fish.SpawnedObj!;
        var onScreen = camera.WorldToScreenPoint(fish.Transform.Position);
        Assert.InRange(onScreen.X, 0f, Width);
        Assert.InRange(onScreen.Y, 0f, Height);
        // The x and y checks are not enough, as a point behind the camera can also project into
        // the window; a positive z means in front.
        Assert.True(onScreen.Z > 0f, "The landed fish is behind the camera.");

        // The press alone leads back to idle within two ticks; no release is needed.
        Button(host, down: true);
        Tick(host, 2);
        Assert.Equal("FishingStateIdle", session.State);
    }
}
