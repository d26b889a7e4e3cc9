/*
 * Checks a group of independent scene scripts: bird emission, fish turning, greyscale switching,
 * animator synchronising, label placeholders and array helpers. Each test class owns a
 * WidgetFixture that is disposed after each test. Tests that depend on time or start-up build
 * their objects in code, register them with Add and then advance the host with Step. That order
 * matters, because some scripts only act on a frame: a greyscale change made before the first
 * step, for example, is stored and applied by it.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class Bird_particleTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void With_every_time_at_zero_the_birds_cycle_in_steps_of_a_tenth_of_a_second()
    {
        var birds = new GameObject("Birds");
        var effect = birds.AddComponent<ParticleSystem>();
        // The effect must not start by itself, or the first recorded change would not come from
        // the script.
        effect.PlayOnAwake = false;
        var script = birds.AddComponent<Bird_particle>();
        script.particleSysRef = effect;
        _fixture.Add(script);
        var changes = new List<(int Frame, bool Emitting)>();
        bool last = false;

        // Frames of 1/64 s: a tenth of a second takes seven of them.
        for (int frame = 1; frame <= 60; frame++)
        {
            _fixture.Host.Step(1f / 64f);
            if (effect.IsEmitting != last)
            {
                last = effect.IsEmitting;
                changes.Add((frame, last));
            }
        }

        // Only the first seven changes are compared, which is enough to show the on and off
        // alternation; the exact number within 60 frames is left open.
        Assert.Equal([true, false, true, false, true, false, true], changes.Take(7).Select(change => change.Emitting));
        // Six frames last 0.094 s, just short of the wait, and seven last 0.109 s. The gap is 7
        // each time, so the overshoot is not carried into the next wait; carrying it would produce
        // some gaps of 6.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.Equal(7, pair.Second.Frame - pair.First.Frame));
    }
}

public sealed class FishRotateUpgradeScreenTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The rows fit 25 degrees per second for each unit of movement, with the size held between 25
    /// and 1000 and the sign kept. So 10 gives 250, 0.5 would give 12.5 and is raised to 25, and
    /// 100 would give 2500 and is cut to 1000. Zero is exempt from the lower bound and stays 0, so
    /// a resting finger does not turn the fish.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 25f)]
    [InlineData(100f, 1000f)]
    [InlineData(-0.5f, -25f)]
    [InlineData(-100f, -1000f)]
    [InlineData(10f, 250f)]
    [InlineData(0f, 0f)]
    public void The_turning_speed_follows_the_finger_within_its_bounds(float movement, float degreesPerSecond) =>
        Assert.Equal(degreesPerSecond, FishRotateUpgradeScreen.SpeedFor(movement));

    [Fact]
    public void A_press_on_the_fish_turns_it_about_its_pivot_with_the_drag_until_the_release()
    {
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
        var fish = new GameObject("Fish");
        fish.AddComponent<Tidecall.Engine.Physics.SphereCollider>().Radius = 1f;
        var turner = fish.AddComponent<FishRotateUpgradeScreen>();
        _fixture.Add(cameraObject.GetComponent<Camera>()!);
        _fixture.Add(turner);
        EventSystem.Get(_fixture.Runtime);
        _fixture.Host.Step(1);
        // The press lands in the middle of the screen, where the view from z = -5 meets the sphere
        // around the origin; the collider is what makes the fish pressable.
        var centre = new Vector2(640f, 360f);

        _fixture.Host.PointerDown(centre);
        _fixture.Host.Step(1);
        Assert.True(turner.IsFollowingDrag);
        // The press leaves the fish as a child of the pivot, so the turn is measured on the pivot
        // below.
        Assert.Same(turner.Pivot, fish.Transform.Parent);
        _fixture.Host.PointerMove(centre + new Vector2(100f, 0f));
        _fixture.Host.Step(0.1f);
        // Read before the release, while the drag is still turning the pivot.
        float turned = EngineMath.Angle(Quaternion.Identity, turner.Pivot!.Rotation);
        _fixture.Host.PointerUp(centre + new Vector2(100f, 0f));
        _fixture.Host.Step(1);

        // A drag of 100 reaches the upper bound of 1000 degrees per second, and one step of 0.1 s
        // at that speed turns 100 degrees.
        Assert.Equal(100f, turned, 1);
        Assert.False(turner.IsFollowingDrag);
    }
}

public sealed class GreyscaleUIControllerTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Before_the_start_a_change_is_only_remembered_and_after_it_every_image_switches_and_returns()
    {
        var root = UIObject.Create<Image>("Tile");
        root.Material = "UI/Shine";
        var child = UIObject.Create<Image>("Icon", root.Transform);
        var controller = root.AddComponent<GreyscaleUIController>();
        _fixture.Add(controller);

        controller.SetGreyscale(true);
        Assert.Equal(("UI/Shine", (string?)null), (root.Material, child.Material));
        _fixture.Host.Step(1);
        Assert.Equal((UIMaterials.Greyscale, UIMaterials.Greyscale), (root.Material, child.Material));

        controller.ToggleGreyscale();

        // Each image gets back the material it had before: "UI/Shine" for the root and none for
        // the child.
        Assert.Equal(("UI/Shine", (string?)null), (root.Material, child.Material));
    }

    [Fact]
    public void A_background_image_switches_to_grey_and_back_to_no_material()
    {
        var image = UIObject.Create<Image>("Background");
        image.Material = "UI/Shine";
        var background = image.AddComponent<BackgroundImage>();
        background._image = image;

        background.SetGrayscale(true);
        Assert.Equal(UIMaterials.Greyscale, image.Material);
        background.SetGrayscale(false);
        // Unlike the controller above, BackgroundImage does not bring back the earlier "UI/Shine";
        // switching grey off clears the material.
        Assert.Null(image.Material);
    }
}

public sealed class AnimatorSynchroniserTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Commands_reach_every_animator_and_readings_come_from_the_first()
    {
        var animators = Enumerable.Range(0, 3).Select(i =>
        {
            var animator = new GameObject("Fish" + i).AddComponent<Animator>();
            animator.AddParameter("Swim", AnimatorParameterType.Bool);
            animator.GetLayer(0).AddState("Idle");
            animator.GetLayer(0).AddState("Jump");
            return _fixture.Add(animator);
        }).ToArray();
        var synchroniser = new GameObject("Fan").AddComponent<AnimatorSynchroniser>();
        synchroniser.animators = animators;

        synchroniser.SetBool("Swim", true);
        synchroniser.Play("Jump");
        synchroniser.Speed = 2f;
        // The animators are set apart directly, past the synchroniser. The first holds false and
        // the last true, so a reading of false rules out both "any of them" and "the last one".
        animators[1].SetBool("Swim", false);
        animators[0].SetBool("Swim", false);
        animators[2].SetBool("Swim", true);

        Assert.All(animators, animator => Assert.Equal(("Jump", 2f), (animator.GetCurrentAnimatorStateInfo(0).Name, animator.Speed)));
        Assert.False(synchroniser.GetBool("Swim"));
    }
}

public sealed class LabelContainerTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Placeholders_are_replaced_pair_after_pair_and_a_missing_one_changes_nothing()
    {
        var label = _fixture.TranslatedLabel("Refill", "Starts_In");
        var container = label.AddComponent<LabelContainer>();
        container._label = label;
        _fixture.Add(container);

        // "#NONE#" does not occur in the translated text, so its pair has no effect, while the
        // other two produce "+5 in 3m".
        container.SetLocalizationKey("EnergyRefillTimer", new Dictionary<string, string> { ["#VALUE1#"] = "5", ["#VALUE2#"] = "3m", ["#NONE#"] = "x" });
        Assert.Equal("+5 in 3m", label.Text);

        // SetText writes the string literally: the value given for "#VALUE1#" a moment ago is not
        // applied to it.
        container.SetText("as it stands #VALUE1#");
        Assert.Equal("as it stands #VALUE1#", label.Text);
    }
}

public sealed class ArrayHelperTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Elements_are_appended_to_a_new_array_and_a_missing_array_becomes_one_element()
    {
        int[]? numbers = null;

        // The array is passed by reference because arrays have a fixed length: growing one means
        // replacing the caller's array. The added element is returned.
        Assert.Equal(7, ArrayHelper.AddArrayElement(ref numbers, 7));
        ArrayHelper.AddArrayElement(ref numbers, 9);
        List<string>[]? lists = [];
        // Without a value the helper creates the element itself, and the returned list is the same
        // instance that sits in the array.
        var added = ArrayHelper.AddArrayElement(ref lists);

        Assert.Equal([7, 9], numbers!);
        Assert.Same(added, Assert.Single(lists!));
    }

    [Theory]
    [InlineData(-1, new[] { 1, 2, 3 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(0, new[] { 2, 3 })]
    [InlineData(1, new[] { 1, 3 })]
    [InlineData(2, new[] { 1, 2 })]
    public void Deleting_keeps_the_order_and_a_bad_index_is_refused_with_a_warning(int index, int[] expected)
    {
        int[] numbers = [1, 2, 3];

        _fixture.Host.Run(() =>
        {
            ArrayHelper.DeleteArrayElement(ref numbers, index);
            return Task.CompletedTask;
        }, 30);

        Assert.Equal(expected, numbers);
        // Valid indices of three elements are 0 to 2, so -1 and 3 must leave one message each and
        // the others none.
        Assert.Equal(index is < 0 or >= 3 ? ["invalid index in DeleteArrayElement: " + index] : [], _fixture.Problems);
    }
}
