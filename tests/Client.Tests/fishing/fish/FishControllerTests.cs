/*
 * Tests FishController through a whole catch: spawning, hooking, reeling, pulling in, landing, and
 * losing or clearing the fish. The constructor builds a rod with its lure, the movement path and
 * the perks, then listens for distance messages. Spawn creates a fish from _record and hands it to
 * the controller, and most tests then call HookFish, because swimming and pulling need the Moving
 * state. Frames are advanced by the test itself, through InFrame for a call made inside a frame
 * and Step for letting time pass.
 */
using System.Numerics;
using Helpers.Audio;
using InGameMessages;
using Kavel.Repository.Client;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Fishing;

public sealed class FishControllerTests : IDisposable
{
    /// <summary>
    /// Message bus and audio facade are static, so both are isolated here. Field initializers run
    /// in textual order, which puts the isolation in place before the scene is created.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly IDisposable _audio = AudioManager.UseIsolatedState();
    private readonly FishingScene _scene = new();
    private readonly PerksAggregatorService _perks = new();
    private readonly InMemoryRepository<PerkConfig> _perkConfigs = new();
    private readonly FishController _controller;
    private readonly Transform _lureJoint;
    private readonly Transform _lure;
    private readonly List<FishDistanceChangeMessage> _messages = new();
    private readonly UserCatchRecord _record = new("c", "p", "fish_bass", null, 2f, 60f, 2, 50, true, 0.2f, "fish_bass");

    public FishControllerTests()
    {
        FishModels.MainCamera(_scene);
        FishModels.RegisterFish(_scene.Runtime, "fish_bass");
        var paths = _scene.Scene.CreateObject("MovementPaths");
        foreach (var z in new[] { -10f, -20f, -30f, -40f })
        {
            paths.CreateChild($"Point{-z}").Transform.Position = new Vector3(z / 10f, -1f, z);
        }
        var spawnHeight = _scene.Scene.CreateObject("FishSpawn").Transform;
        // Only the height is taken from this point: fish are expected at (0, -0.7, -30), not at
        // its x or z of 5.
        spawnHeight.Position = new Vector3(5f, -0.7f, 5f);

        var rod = new GameObject("Rod");
        _lureJoint = rod.CreateChild("LureJNT").Transform;
        _lureJoint.LocalPosition = new Vector3(0f, 2f, -2f);
        _lure = _lureJoint.GameObject.CreateChild("Lure").Transform;
        _lure.GameObject.CreateChild("LureMesh").AddComponent<MeshRenderer>();
        // An inactive hook with a disabled renderer, so that restoring the lure is also checked on
        // meshes a search of active objects would miss.
        var hidden = _lure.GameObject.CreateChild("Hook");
        hidden.CreateChild("HookMesh").AddComponent<MeshRenderer>().Enabled = false;
        hidden.SetActive(false);

        _controller = rod.AddComponent<FishController>();
        _controller.FishingLure = _lure;
        _controller.LureJNT = _lureJoint;
        _controller.MovementPathsRoot = paths;
        _controller.FishSpawnPos = spawnHeight;
        _controller.FishMovementConfig = new FishMovementConfiguration
        {
            PullingSpeed = 3f, FasterPullingSpeed = 6f, PullingRotateSpeed = 4f, RotationSpeed = 1.5f,
            DistanceFromPoint = 1.5f, Accelaration = 0.6f, MaxSpeed = 2.2f, MinSpeed = 0.9f,
            DistanceBetweenFishAndPoint = 3f, BorderToMoveInFurtherAreaInPercentage = 40f,
            BorderToMoveInMiddleAreaInPercentage = 30f, BorderToMoveInCloserAreaInPercentage = 30f,
            PercentageToChangeSpeed = 0, NumOfAreas = 3, MovementSpeeds = [1.5f],
        };
        // The references, the configuration and the perks are set before the rod joins the scene
        // and its first frame runs.
        _controller.Construct(_perks);
        _scene.Scene.Add(rod);
        _scene.Step(1f / 60f);
        MessageManager.Instance.RegisterListener<FishDistanceChangeMessage>(_messages.Add);

        foreach (var effect in new[] { "FX_Hooked", "FX_OutOfWater" })
        {
            // Effects are bare named objects, which Effect later looks up among the scene's roots.
            _scene.Runtime.Content.Register(effect, () => new GameObject(effect));
        }
        _controller.FishHookedEffect = "FX_Hooked";
        _controller.OutOfWaterEffect = "FX_OutOfWater";
        _scene.Runtime.Audio.RegisterSound(new SoundItem(SoundEffect.FishOutOfWater, "splash.wav", "SoundEffects"));
        AudioManager.Attach(_scene.Runtime.Audio, _scene.Runtime.Haptics);
    }

    private GameObject? Effect(string name) => _scene.Scene.RootObjects.FirstOrDefault(root => root.Name == name);

    public void Dispose()
    {
        // The scene goes first, while the isolated bus and audio state it may still use are in
        // place.
        _scene.Dispose();
        _bus.Dispose();
        _audio.Dispose();
    }

    private GameObject Spawn()
    {
        // Creation is asynchronous, so Host.Run drives it to the end; SpawnFish then gives the
        // controller the finished object.
        var fish = _scene.Host.Run(() => new FishCreatorUtility(_scene.Runtime).CreateFishAsync(_record))!;
        _controller.SpawnFish(fish.GameObject, _record);
        return fish.GameObject;
    }

    private PerkBase ReelingPerk(float factor)
    {
        // A fresh id per perk lets several configs with the same factor live in one repository.
        string id = Guid.NewGuid().ToString();
        _perkConfigs.CreateAsync(new FactorBasedPerkConfig(id, factor)).AsTask().GetAwaiter().GetResult();
        return new GameplayReelingPerk(_perkConfigs, id);
    }

    /// <summary>
    /// Perks compound: 15 * 1.2 = 18, and a second 0.2 gives 18 * 1.2 = 21.6, not 15 * 1.4 = 21.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 15f)]
    [InlineData(new[] { 0.2f }, 18f)]
    [InlineData(new[] { 0.2f, 0.2f }, 21.6f)]
    public void Each_spawn_takes_the_reel_time_from_the_configured_one_after_the_reeling_perks(float[] factors, float reelTime)
    {
        _perks.AggregatePerks(factors.Select(ReelingPerk));

        var first = Spawn();
        Assert.Equal(reelTime, _controller.TimeToReel, 4);
        Assert.Equal(new Vector3(0f, -0.7f, -30f), first.Transform.LocalPosition);
        Assert.Equal(FishStates.Spawned, _controller.CurrentState);

        // The second spawn must start again from the configured 15. Starting from the already
        // raised 18 would give 21.6 with a single perk.
        _controller.DespawnFish(false);
        Spawn();
        Assert.Equal(reelTime, _controller.TimeToReel, 4);
        Assert.Equal(15f, _controller.StartTimeToReel);
    }

    [Fact]
    public void The_shown_distance_falls_linearly_with_the_reel_time_and_the_fish_is_done_when_it_runs_out()
    {
        var fish = Spawn();
        int completions = 0;
        _controller.HookFish(() => completions++);
        float start = _controller.GetRemainingDistance();
        // The distance runs from the spawn point to the point by the boat, about 24.2 units.
        Assert.Equal(Vector3.Distance(new Vector3(-0.15f, -0.1f, -5.8f), new Vector3(0f, -0.7f, -30f)), start, 3);

        // The shown value is start * 1.4 * (1 - elapsed / 15), so half the time (7.5) leaves start
        // * 0.7. Past 15 it stays at 0. The completion callback runs on each update from 15
        // onwards, so a caller that keeps updating gets it again: once at 15, a second time at 20.
        var steps = new (float Elapsed, float Shown, int Completions)[]
        {
            (0f, start * 1.4f, 0),
            (7.5f, start * 0.7f, 0),
            (14f, start * 1.4f / 15f, 0),
            (15f, 0f, 1),
            (20f, 0f, 2),
        };
        foreach (var (elapsed, shown, done) in steps)
        {
            // The argument is the total time since reeling began, not the length of a frame.
            _scene.InFrame(() => _controller.UpdateFish(elapsed));
            Assert.Equal(shown, _messages[^1].NewHealth, 3);
            Assert.Equal(done, completions);
        }
        // GetRemainingDistance still returns the starting distance although the fish has swum
        // elsewhere; only the broadcast value falls.
        Assert.Equal(start, _controller.GetRemainingDistance());
        Assert.NotEqual(new Vector3(0f, -0.7f, -30f), fish.Transform.Position);
        // One message object is reused for each broadcast, so a listener that wants to keep values
        // must copy them.
        Assert.All(_messages, message => Assert.Same(_messages[0], message));
        Assert.Equal(0f, _messages[0].DamageAmount);
    }

    [Fact]
    public void Before_the_hook_the_distance_is_broadcast_but_the_fish_does_not_swim()
    {
        var fish = Spawn();
        var camera = _scene.Runtime.Graphics.MainCamera!;

        _scene.InFrame(() => _controller.UpdateFish(1f));

        Assert.Equal(new Vector3(0f, -0.7f, -30f), fish.Transform.Position);
        var message = Assert.Single(_messages);
        Assert.Equal(camera.WorldToScreenPoint(fish.Transform.Position), message.CurrentPointOnScreen);
        Assert.Equal(camera.WorldToViewportPoint(fish.Transform.Position), message.CurrentViewPortPoint);
        Assert.InRange(message.CurrentViewPortPoint.X, 0.49f, 0.51f);
    }

    [Fact]
    public void Hooking_hangs_the_lure_on_the_fish_and_holding_before_the_bite_keeps_the_fish_under_it()
    {
        var fish = Spawn();
        _lure.Position = new Vector3(1f, 0.5f, -25f);
        _controller.AutoPullFish();
        // Before the bite the fish follows the lure in x and z but stays at its own depth of -0.7.
        Assert.Equal(new Vector3(1f, -0.7f, -25f), fish.Transform.Position);

        _controller.HookFish(null);

        var linePoint = fish.GetComponent<FishAttatchments>()!.FishingLinePosition!.Transform;
        Assert.Same(linePoint, _lure.Parent);
        Assert.Equal(Vector3.Zero, _lure.LocalPosition);
        Assert.Equal(FishStates.Moving, _controller.CurrentState);
        Assert.Equal(1f, fish.GetComponent<Animator>()!.Speed);
    }

    [Fact]
    public void The_bite_splashes_on_the_water_above_the_fish()
    {
        // Without a fish the call must pass quietly and spawn nothing.
        _scene.InFrame(_controller.PlayHookEffect);
        Assert.Null(Effect("FX_Hooked"));

        var fish = Spawn();
        fish.Transform.Position = new Vector3(1f, -0.7f, -28f);
        _scene.InFrame(_controller.PlayHookEffect);

        // The splash takes x and z from the fish but lies at height 0, not at the fish's -0.7.
        Assert.Equal(new Vector3(1f, 0f, -28f), Effect("FX_Hooked")!.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pulling_brings_the_fish_within_a_unit_of_the_boat_and_reports_it_once_arrived(bool instant)
    {
        var fish = Spawn();
        _controller.HookFish(null);
        int arrivals = 0;
        // This overload only stores the arrival callback; the one taking a bool, called once per
        // frame below, moves the fish.
        _controller.PullFish(() => arrivals++);
        int frames = 0;
        // The frame limit ends the loop if the fish does not arrive, and the arrivals check then
        // fails.
        while (arrivals == 0 && frames < 2000)
        {
            _scene.InFrame(() => _controller.PullFish(instant));
            frames++;
        }

        Assert.Equal(1, arrivals);
        Assert.True(Vector3.Distance(fish.Transform.Position, new Vector3(-0.15f, -0.1f, -5.8f)) <= 1f + 1e-3f);
        // 24 units at 3 (or 6) per second, with some turning.
        Assert.InRange(frames / 60f, instant ? 3.5f : 7.5f, instant ? 6f : 11f);
    }

    [Fact]
    public void Pulling_does_nothing_until_the_fish_moves()
    {
        var fish = Spawn();
        int arrivals = 0;
        _controller.OnPullingComplete = () => arrivals++;

        // The fish is spawned but not hooked, so its state is still Spawned and the pull is
        // ignored.
        _scene.InFrame(() => _controller.PullFish(false));

        Assert.Equal(new Vector3(0f, -0.7f, -30f), fish.Transform.Position);
        Assert.Equal(0, arrivals);
    }

    [Fact]
    public void A_landed_fish_hangs_from_the_lure_joint_and_accepts_touches_a_second_later()
    {
        var fish = Spawn();
        _controller.HookFish(null);
        var animator = fish.GetComponent<Animator>()!;
        // A pending Swim trigger is set so that the test can see it being cleared on landing.
        animator.SetTrigger("Swim");

        _scene.InFrame(() => _controller.SetFishToIdle(true));
        _controller.OnFishingEnd();

        Assert.True(_controller.NewRecord);
        Assert.True(animator.GetBool("NewRecord"));
        Assert.True(animator.GetBool("Caught"));
        Assert.False(animator.GetBool("Swim"));
        Assert.Same(_lureJoint, fish.Transform.Parent);
        Assert.Equal(Vector3.Zero, fish.Transform.LocalPosition);
        // The rotation is compared as an angle, which allows for rounding and for a quaternion and
        // its negative being the same rotation.
        Assert.True(EngineMath.Angle(EngineMath.Euler(0f, -180f, 0f), fish.Transform.LocalRotation) < 0.01f);
        Assert.Equal(Vector3.Zero, _lure.LocalPosition);
        Assert.Equal(Quaternion.Identity, _lure.Rotation);
        Assert.False(_lure.Find("LureMesh")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);

        // A tenth of a second later the fish comes out of the water with a splash and its sound.
        _controller.FinalEffectOffset = new Vector3(0.5f, 0.3f, -0.2f);
        _scene.Step(0.05f);
        Assert.Null(Effect("FX_OutOfWater"));
        Assert.False(_scene.Runtime.Audio.IsPlaying(SoundEffect.FishOutOfWater));
        // 0.05 s was too early; this brings the total to 0.11 s, just past the delay of a tenth of
        // a second.
        _scene.Step(0.06f);
        var at = fish.Transform.Position;
        // The offset's x and z are added to the fish's position, but its y is used as the height
        // itself, so the splash is at 0.3 however high the fish hangs.
        Assert.Equal(new Vector3(at.X + 0.5f, 0.3f, at.Z - 0.2f), Effect("FX_OutOfWater")!.Transform.Position);
        Assert.True(_scene.Runtime.Audio.IsPlaying(SoundEffect.FishOutOfWater));

        var landed = fish.GetComponent<Fish>()!;
        // The total is now 0.91 s and touches are still off; the next 0.2 s bring it to 1.11 s,
        // past the one-second wait.
        _scene.StepSeconds(0.8f);
        Assert.False(landed.IsInteractionEnabled);
        _scene.StepSeconds(0.2f);
        Assert.True(landed.IsInteractionEnabled);
    }

    [Fact]
    public void Clearing_removes_the_fish_and_restores_the_lure_with_all_its_meshes()
    {
        var fish = Spawn();
        _controller.HookFish(null);
        _controller.SetFishToIdle(false);
        _controller.OnFishingEnd();
        _lure.LocalRotation = EngineMath.Euler(10f, 20f, 30f);

        _controller.Clear();
        _scene.Step(1f / 60f);

        Assert.True(fish.IsDestroyed);
        Assert.Null(_controller.SpawnedObj);
        Assert.Same(_lureJoint, _lure.Parent);
        Assert.Equal(Vector3.Zero, _lure.LocalPosition);
        Assert.Equal(Quaternion.Identity, _lure.LocalRotation);
        // This includes the hook's mesh, which was disabled from the start: clearing enables each
        // renderer under the lure instead of restoring its earlier state.
        Assert.All(_lure.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.Enabled));
    }

    [Fact]
    public void A_lost_fish_is_removed_and_the_lure_goes_home_without_keeping_its_place()
    {
        var fish = Spawn();
        _controller.HookFish(null);
        _scene.InFrame(() => _controller.UpdateFish(5f));
        var last = _messages[^1];
        (float shown, var onScreen) = (last.NewHealth, last.CurrentPointOnScreen);
        _lure.LocalScale = new Vector3(2f);
        // A position other than zero shows the difference from Clear: LockLure resets scale and
        // rotation but carries the local position over to the joint unchanged.
        _lure.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var before = _lure.LocalPosition;

        _controller.DespawnFish(false);
        _controller.LockLure();
        _scene.Step(1f / 60f);

        Assert.True(fish.IsDestroyed);
        Assert.Same(_lureJoint, _lure.Parent);
        Assert.Equal(before, _lure.LocalPosition);
        Assert.Equal(Vector3.One, _lure.LocalScale);
        Assert.Equal(Quaternion.Identity, _lure.LocalRotation);

        // Without a fish the last distance and screen point are broadcast again.
        _scene.InFrame(() => _controller.UpdateFish(6f));
        // One message comes from the update at 5 and one from this update at 6; despawning and
        // locking the lure send none.
        Assert.Equal(2, _messages.Count);
        Assert.Equal(shown, _messages[^1].NewHealth);
        Assert.Equal(onScreen, _messages[^1].CurrentPointOnScreen);
    }
}
