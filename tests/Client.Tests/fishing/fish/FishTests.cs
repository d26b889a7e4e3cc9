/*
 * Drives a created fish with scripted pointer input and checks when a touch makes it flop and when
 * it turns into a drag. The constructor puts the camera at the origin and the fish ten units in
 * front of it, so the fish shows at FishOnScreen. Tests enable interaction first, then send
 * touches frame by frame through the host and read the outcome from the animator and the fish's
 * transform.
 */
using System.Numerics;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Fishing;

public sealed class FishTests : IDisposable
{
    private const float Dt = 0.05f;
    private static readonly Vector2 FishOnScreen = new(640f, 360f);

    private readonly FishingScene _scene = new();
    private readonly Fish _fish;
    private readonly Animator _animator;

    public FishTests()
    {
        FishModels.MainCamera(_scene);
        FishModels.RegisterFish(_scene.Runtime, "fish_bass");
        var record = new UserCatchRecord("c", "p", "fish_bass", null, 1f, 100f, 1, 10, false, 0f, "fish_bass");
        _fish = _scene.Host.Run(() => new FishCreatorUtility(_scene.Runtime).CreateFishAsync(record))!;
        _fish.Transform.Position = new Vector3(0f, 0f, -10f);
        _animator = _fish.GameObject.GetComponent<Animator>()!;
        _scene.Step(Dt);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Interaction does not come on at once, so 20 steps of 0.05 s give it a full second after the
    /// enable call.
    /// </summary>
    private void Land()
    {
        _scene.InFrame(_fish.EnableInteraction, Dt);
        _scene.Step(Dt, 20);
        Assert.True(_fish.IsInteractionEnabled);
    }

    /// <summary>A touch that lands at <paramref name="down"/>, moves by <paramref name="moves"/> and lifts after <paramref name="seconds"/>.</summary>
    private void Touch(Vector2 down, float seconds, params Vector2[] moves)
    {
        _scene.Host.PointerDown(down);
        _scene.Step(Dt);
        var at = down;
        foreach (var move in moves)
        {
            at += move;
            _scene.Host.PointerMove(at);
            _scene.Step(Dt);
        }
        // The press and the moves have each used a frame already: 0.2 s is 4 frames, so one move
        // leaves 2 to rest. The floor at zero avoids a negative step count.
        int rest = Math.Max(0, (int)MathF.Round(seconds / Dt) - 1 - moves.Length);
        _scene.Step(Dt, rest);
        _scene.Host.PointerUp(at);
        _scene.Step(Dt);
    }

    /// <summary>
    /// The trigger stays set until ResetTrigger, so a test that expects no second flop has to clear
    /// it first.
    /// </summary>
    private bool Flopped => _animator.GetBool("Flop");

    /// <summary>
    /// The rows bracket three limits: 0.29 of the 1280-pixel width (371.2 pixels) passes and 0.31
    /// (396.8) fails, 20 pixels of movement pass and 25 fail, 0.3 s passes and 0.4 s fails.
    /// </summary>
    [Theory]
    // landing point as a share of the screen width from the fish, movement in pixels, duration, flop
    [InlineData(0f, 10f, 0.2f, true)]
    [InlineData(0.29f, 0f, 0.1f, true)]
    [InlineData(0.31f, 0f, 0.1f, false)]
    [InlineData(0f, 20f, 0.3f, true)]
    [InlineData(0f, 25f, 0.2f, false)]
    [InlineData(0f, 0f, 0.4f, false)]
    public void Only_a_short_still_touch_near_the_fish_makes_it_flop(float offset, float moved, float seconds, bool flops)
    {
        Land();
        _scene.Random.Ints(3);

        Touch(FishOnScreen + new Vector2(offset * 1280f, 0f), seconds, new Vector2(0f, moved));

        Assert.Equal(flops, Flopped);
        Assert.Equal(flops ? 3 : 0, _animator.GetInteger("Floping"));
        Assert.False(_fish.IsDragging);
    }

    [Fact]
    public void Touches_before_interaction_is_enabled_or_with_the_fish_behind_the_camera_are_ignored()
    {
        _scene.InFrame(_fish.EnableInteraction, Dt);
        _scene.Step(Dt, 9);
        Touch(FishOnScreen, 0.1f);
        Assert.False(Flopped);

        _scene.Step(Dt, 10);
        // The camera looks down -z, so this is behind it, where a point on its axis would still
        // project to the screen centre.
        _fish.Transform.Position = new Vector3(0f, 0f, 10f);
        Touch(FishOnScreen, 0.1f);
        Assert.False(Flopped);

        _fish.Transform.Position = new Vector3(0f, 0f, -10f);
        Touch(FishOnScreen, 0.1f);
        Assert.True(Flopped);

        _fish.DisableInteraction();
        // Clears the flop of the accepted touch above, which the last assertion would otherwise
        // read.
        _animator.ResetTrigger("Flop");
        Touch(FishOnScreen, 0.1f);
        Assert.False(Flopped);
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void Dragging_sideways_spins_the_fish_about_its_length_once_the_touch_has_moved_beyond_a_tap(bool invert, float sign)
    {
        _fish.InvertRotation = invert;
        Land();
        const float frame = 1f / 60f;

        _scene.Host.PointerDown(FishOnScreen);
        _scene.Step(frame);
        _scene.Host.PointerMove(FishOnScreen + new Vector2(15f, 0f));
        _scene.Step(frame, 10);
        Assert.False(_fish.IsDragging);
        Assert.Equal(Quaternion.Identity, _fish.Transform.Rotation);

        // Positions count from the landing point, so this moves 25 pixels on from the last one.
        _scene.Host.PointerMove(FishOnScreen + new Vector2(40f, 0f));
        _scene.Step(frame, 60);

        Assert.True(_fish.IsDragging);
        float z = EngineMath.DeltaAngle(0f, _fish.Transform.EulerAngles.Z);
        Assert.Equal(sign, MathF.Sign(z));
        // The upper bound is half a degree for each of those 25 pixels, 12.5 degrees.
        Assert.InRange(MathF.Abs(z), 1f, 0.5f * 25f);
        Assert.Equal(0f, EngineMath.DeltaAngle(0f, _fish.Transform.EulerAngles.X), 2);
        Assert.Equal(0f, EngineMath.DeltaAngle(0f, _fish.Transform.EulerAngles.Y), 2);

        _scene.Host.PointerUp(FishOnScreen + new Vector2(40f, 0f));
        _scene.Step(frame);
        Assert.False(_fish.IsDragging);
        Assert.False(Flopped);
    }
}
