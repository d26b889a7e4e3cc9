/*
 * Checks how a fish swims between waypoints: which band of waypoints it uses as the reel time runs
 * out, how it picks targets and speeds, and how it is pulled in. Tests build a Config, pass it to
 * SetUp and then call the movement directly, changing the fish's transform between calls to set
 * the distance they need. Picking a target consumes random draws, so the expected ones are queued
 * before the call that triggers it. Update takes its time step from the host's last frame, which
 * stays in force until the host is stepped again.
 */
using System.Numerics;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Mathematics;
using Band = Tidecall.Client.Fishing.Fish.WaypointFishMovementBehavior.DistanceForFishToMove;

namespace Tidecall.Client.Tests.Fishing;

public sealed class WaypointFishMovementBehaviorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Hands out scripted draws in order, so a change in how many draws a target takes shifts the
    /// meaning of the later ones.
    /// </summary>
    private readonly QueuedRandom _random = new();
    private readonly GameObject _paths = new("MovementPaths");
    private readonly Transform _fish = new GameObject("Fish").Transform;

    public WaypointFishMovementBehaviorTests()
    {
        _host.Runtime.Random = _random;
        // The scene looks from the boat (at the origin) down -z; bands go by |z|.
        foreach (var z in new[] { -10f, -15f, -20f, -25f, -30f, -35f, -40f })
        {
            // The waypoints lie at y = -1 and the fish at -0.7, which lets the tests see that a
            // target takes its height from the fish.
            _paths.CreateChild($"Point{-z}").Transform.Position = new Vector3(0f, -1f, z);
        }
        _fish.Position = new Vector3(0f, -0.7f, -30f);
        // Gives the Update calls that follow a frame time of 0.1 s.
        _host.Step(0.1f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default percentages add up to 100, which brings the last border to 0.
    /// </summary>
    private static FishMovementConfiguration Config(float further = 40f, float middle = 30f, float closer = 30f,
        int percentageToChangeSpeed = 0, params float[] speeds) => new()
    {
        PullingSpeed = 2f,
        FasterPullingSpeed = 4f,
        PullingRotateSpeed = 3f,
        RotationSpeed = 2f,
        DistanceFromPoint = 1f,
        Accelaration = 0.5f,
        MaxSpeed = 2.5f,
        MinSpeed = 0.8f,
        DistanceBetweenFishAndPoint = 3f,
        BorderToMoveInFurtherAreaInPercentage = further,
        BorderToMoveInMiddleAreaInPercentage = middle,
        BorderToMoveInCloserAreaInPercentage = closer,
        PercentageToChangeSpeed = percentageToChangeSpeed,
        NumOfAreas = 3,
        MovementSpeeds = speeds.Length > 0 ? speeds.ToList() : [1.5f],
    };

    // Set-up draws the speed index, then a new target: the speed-change draw and the waypoint index.
    private WaypointFishMovementBehavior SetUp(FishMovementConfiguration config, int speedIndex = 0)
    {
        // A draw of 99 keeps the speed unless the percentage is 99 or more, and the closing 0
        // takes the first far waypoint.
        _random.Ints(speedIndex, 99, 0);
        var movement = new WaypointFishMovementBehavior(_host.Runtime);
        movement.Setup(_fish, _paths, config);
        return movement;
    }

    /// <summary>
    /// Borders start from 1 and lose one band's percentage at a time: 50, 25 and 10 give 0.5, 0.25
    /// and 0.15. A band of 0 percent leaves the border where it was.
    /// </summary>
    [Theory]
    [InlineData(40f, 30f, 30f, 0.6f, 0.3f, 0.0f)]
    [InlineData(50f, 25f, 10f, 0.5f, 0.25f, 0.15f)]
    [InlineData(0f, 0f, 100f, 1.0f, 1.0f, 0.0f)]
    public void Borders_are_the_remaining_share_of_the_reel_time_after_each_band(
        float further, float middle, float closer, float furtherBorder, float middleBorder, float closerBorder)
    {
        var movement = SetUp(Config(further, middle, closer));

        Assert.Equal(furtherBorder, movement.Borders.Further, 4);
        Assert.Equal(middleBorder, movement.Borders.Middle, 4);
        Assert.Equal(closerBorder, movement.Borders.Closer, 4);
        Assert.Equal(furtherBorder, movement.BorderToCheck, 4);
        Assert.Equal(Band.FURTHER, movement.CurrentBand);
    }

    [Fact]
    public void Waypoints_are_banded_by_their_distance_along_z_from_the_nearest_one()
    {
        var movement = SetUp(Config());

        // The waypoints span 10 to 40, and 30 over three areas makes 10. A waypoint on a boundary
        // belongs to the farther band, so 20 is middle and 30 is far, and 40 at the outer end
        // still counts as far.
        Assert.Equal(10f, movement.DistanceBetweenAreas, 4);
        Assert.Equal(["Point10", "Point15"], movement.CloserPoints.Select(p => p.GameObject.Name));
        Assert.Equal(["Point20", "Point25"], movement.MiddlePoints.Select(p => p.GameObject.Name));
        Assert.Equal(["Point30", "Point35", "Point40"], movement.FurtherPoints.Select(p => p.GameObject.Name));
        // The first target is a far waypoint at the fish's own depth.
        Assert.Equal(new Vector3(0f, -0.7f, -30f), movement.Target);
    }

    [Fact]
    public void Bands_advance_as_the_reel_time_runs_out_and_a_skip_keeps_the_far_border()
    {
        // A band ends when the value reaches its border, not just when it falls below: 0.6 already
        // gives the middle band, while 0.45 stays there because the next border is 0.3.
        var steps = new (float Health, Band Band, float Border)[]
        {
            (0.7f, Band.FURTHER, 0.6f),
            (0.6f, Band.MIDDLE, 0.3f),
            (0.45f, Band.MIDDLE, 0.3f),
            (0.3f, Band.CLOSER, 0.0f),
            (0.1f, Band.CLOSER, 0.0f),
        };
        var movement = SetUp(Config());
        foreach (var (health, band, border) in steps)
        {
            movement.Update(health);
            Assert.Equal(band, movement.CurrentBand);
            Assert.Equal(border, movement.BorderToCheck, 4);
        }

        var skipped = SetUp(Config());
        // The skip picks a target too: 99 keeps the speed and 0 takes Point20, the first middle
        // waypoint.
        _random.Ints(99, 0);
        skipped.SkipFurtherMovementPoints();
        Assert.Equal(Band.MIDDLE, skipped.CurrentBand);
        Assert.Equal(0.6f, skipped.BorderToCheck, 4);
        Assert.Equal(-20f, skipped.Target.Z);

        // At the far border the band change goes straight to the near band, whose border holds from then on.
        _random.Ints(99, 1);
        skipped.Update(0.6f);
        Assert.Equal(Band.CLOSER, skipped.CurrentBand);
        Assert.Equal(0.0f, skipped.BorderToCheck, 4);
        Assert.Equal(-15f, skipped.Target.Z);
    }

    [Fact]
    public void Percentages_under_a_hundred_let_the_band_run_past_the_near_one_and_keep_the_near_points()
    {
        // These percentages leave 0.1 after the near band, so the last border can be crossed
        // before the reel time is used up.
        var movement = SetUp(Config(40f, 30f, 20f));
        movement.Update(0.6f);
        movement.Update(0.3f);
        Assert.Equal(0.1f, movement.BorderToCheck, 4);

        _random.Ints(99, 1);
        movement.Update(0.05f);

        // The band's value moves one past the near band while its points and border stay in use,
        // so code that switches on the band can meet a 3.
        Assert.Equal((Band)3, movement.CurrentBand);
        Assert.Equal(0.1f, movement.BorderToCheck, 4);
        Assert.Equal(-15f, movement.Target.Z);
    }

    /// <summary>
    /// A draw equal to the percentage still changes the speed, so 0 percent does so on a 0. The
    /// speed index is drawn again until it differs from the current one: from index 0, the draws 0,
    /// 0, 1 end at speed 2.
    /// </summary>
    [Theory]
    // percentage, draw of 0..99, scripted speed indices after it, expected speed
    [InlineData(0, 0, new[] { 2 }, 3f)]
    [InlineData(0, 1, new int[0], 1f)]
    [InlineData(30, 30, new[] { 0, 0, 1 }, 2f)]
    [InlineData(30, 31, new int[0], 1f)]
    [InlineData(98, 98, new[] { 1 }, 2f)]
    public void A_new_target_changes_speed_on_one_draw_more_than_the_percentage(
        int percentage, int draw, int[] speedDraws, float expectedSpeed)
    {
        var config = Config(percentageToChangeSpeed: percentage, speeds: [1f, 2f, 3f]);
        config = WithoutSpeedLimits(config);
        var movement = SetUp(config);

        _random.Ints([draw, .. speedDraws, 0]);
        movement.SkipFurtherMovementPoints();

        Assert.Equal(expectedSpeed, movement.MovementSpeed);
    }

    /// <summary>
    /// At 100 percent the change draws pass, yet no speed index is drawn, because with one entry a
    /// redraw until it differs would not end. The second 0 is therefore the waypoint index.
    /// </summary>
    [Fact]
    public void A_single_speed_never_changes_and_never_blocks()
    {
        var movement = SetUp(WithoutSpeedLimits(Config(percentageToChangeSpeed: 100, speeds: [1.5f])));

        _random.Ints(0, 0);
        movement.SkipFurtherMovementPoints();

        Assert.Equal(1.5f, movement.MovementSpeed);
    }

    /// <summary>
    /// Leaves the speed limits and acceleration unset, so the expected speeds, 3 included, come
    /// from the speed list alone.
    /// </summary>
    private static FishMovementConfiguration WithoutSpeedLimits(FishMovementConfiguration config) => new()
    {
        RotationSpeed = config.RotationSpeed,
        NumOfAreas = config.NumOfAreas,
        PercentageToChangeSpeed = config.PercentageToChangeSpeed,
        MovementSpeeds = config.MovementSpeeds,
        BorderToMoveInFurtherAreaInPercentage = 40f,
        BorderToMoveInMiddleAreaInPercentage = 30f,
        BorderToMoveInCloserAreaInPercentage = 30f,
    };

    [Fact]
    public void Speed_approaches_the_maximum_far_from_the_target_and_the_minimum_near_it()
    {
        var movement = SetUp(Config());
        // Point20, which the skip picks, is then ten units away, well beyond the 3 units of
        // DistanceBetweenFishAndPoint.
        _fish.Position = new Vector3(0f, -0.7f, -10f);
        _random.Ints(99, 0);
        movement.SkipFurtherMovementPoints();
        Assert.Equal(1.5f, movement.MovementSpeed);

        // Ten units from its target: 0.5 per second for 0.1 s towards 2.5.
        movement.Update(0.9f);
        Assert.Equal(1.55f, movement.MovementSpeed, 4);

        _fish.Position = movement.Target + new Vector3(0f, 0f, 2f);
        movement.Update(0.9f);
        Assert.Equal(1.50f, movement.MovementSpeed, 4);

        // The last step lands exactly on the limit.
        _host.Step(2f);
        // In a 2 s frame the speed could fall by 1, from 1.5 to 0.5, so it has to stop at the
        // minimum of 0.8.
        _fish.Position = movement.Target + new Vector3(0f, 0f, 2.5f);
        movement.Update(0.9f);
        Assert.Equal(0.8f, movement.MovementSpeed);
    }

    [Fact]
    public void The_fish_swims_forward_while_it_turns_towards_its_target_and_picks_another_on_arrival()
    {
        var movement = SetUp(Config());
        var target = movement.Target;
        Assert.Equal(new Vector3(0f, -0.7f, -30f), target);
        _fish.Position = new Vector3(4f, -0.7f, -25f);
        _fish.Rotation = Quaternion.Identity; // heading +z, away from the target

        // One step: a partial turn, so the fish does not head straight for its target, and never vertically.
        var before = _fish.Position;
        movement.Update(0.9f);
        Assert.NotEqual(EngineMath.DirectionTo(before, target), EngineMath.DirectionTo(before, _fish.Position));
        Assert.Equal(-0.7f, _fish.Position.Y, 4);
        Assert.True(Vector3.Distance(before, _fish.Position) > 0.1f);

        // Queued ahead because the draws are taken on arrival; index 1 is Point35. The cap of 400
        // updates, 40 s of swimming, makes a fish that circles its target fail the assertion
        // instead of hanging the test.
        _random.Ints(99, 1);
        for (int i = 0; i < 400 && movement.Target == target; i++)
        {
            movement.Update(0.9f);
        }
        Assert.Equal(new Vector3(0f, -0.7f, -35f), movement.Target);
    }

    [Fact]
    public void Pulling_moves_a_distant_fish_at_pull_depth_and_leaves_one_within_a_unit()
    {
        var movement = SetUp(Config());
        // Read before the fish moves: the value does not follow it but stays the distance from the
        // pull point to (0, -0.7, -30), both its start and its first target.
        float remaining = movement.RemainingDistance();
        var pullPoint = movement.PointToPullFishTo;

        _fish.Position = pullPoint + new Vector3(0f, 0f, -0.8f);
        Assert.Equal(0.8f, movement.PullingFish(fasterInstantCatch: false), 4);
        Assert.Equal(pullPoint + new Vector3(0f, 0f, -0.8f), _fish.Position);

        _fish.Position = pullPoint + new Vector3(0f, 0f, -5f);
        _fish.Rotation = EngineMath.LookRotation(Vector3.UnitZ);
        // The result is the distance before the move, hence still 5.
        Assert.Equal(5f, movement.PullingFish(fasterInstantCatch: false), 4);
        Assert.Equal(-0.2f, _fish.Position.Y, 4);
        float slow = Vector3.Distance(_fish.Position, pullPoint);

        _fish.Position = pullPoint + new Vector3(0f, 0f, -5f);
        movement.PullingFish(fasterInstantCatch: true);
        Assert.True(Vector3.Distance(_fish.Position, pullPoint) < slow);

        Assert.Equal(remaining, movement.RemainingDistance());
        Assert.Equal(Vector3.Distance(pullPoint, new Vector3(0f, -0.7f, -30f)), remaining, 4);
    }

    [Fact]
    public void Auto_pull_puts_the_fish_under_the_lure_at_its_own_depth()
    {
        var movement = SetUp(Config());
        var lure = new GameObject("Lure").Transform;
        lure.Position = new Vector3(1.5f, 3f, -12f);

        // The lure gives x and z, and its height of 3 is ignored.
        movement.AutoPullingFish(lure);
        Assert.Equal(new Vector3(1.5f, -0.7f, -12f), _fish.Position);

        movement.AutoPullingFish(null);
        Assert.Equal(new Vector3(1.5f, -0.7f, -12f), _fish.Position);
    }

    [Fact]
    public void Set_up_without_waypoints_or_speeds_fails_clearly()
    {
        // Calls Setup directly, because the SetUp helper always passes the waypoints.
        var movement = new WaypointFishMovementBehavior(_host.Runtime);
        Assert.Throws<InvalidOperationException>(() => movement.Setup(_fish, null, Config()));
        Assert.Throws<InvalidOperationException>(() =>
            movement.Setup(_fish, _paths, new FishMovementConfiguration { NumOfAreas = 3 }));
    }
}
