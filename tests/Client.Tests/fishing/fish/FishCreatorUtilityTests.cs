/*
 * Tests how FishCreatorUtility turns a catch record into a fish placed in the scene: it loads the
 * model, scales it by length, sets its shape and gives it a random look. Create runs the
 * asynchronous call to its end on the scene's host, so the tests read the result directly. The
 * constructor registers one test model, fish_bass; other tests add their own content or use the
 * game's models in a separate scene. The failing cases differ: some return null, one throws, and
 * one only logs.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.Rendering;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Fishing;

public sealed class FishCreatorUtilityTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private readonly FishCreatorUtility _creator;

    public FishCreatorUtilityTests()
    {
        _creator = new FishCreatorUtility(_scene.Runtime);
        FishModels.RegisterFish(_scene.Runtime, "fish_bass");
    }

    public void Dispose() => _scene.Dispose();

    private static UserCatchRecord Catch(string contentKey, float length, float morphing = 0f) =>
        new("catch", "player", "fish_bass", null, 1.2f, length, 3, 120, false, morphing, contentKey);

    private Fish? Create(UserCatchRecord? record) => _scene.Host.Run(() => _creator.CreateFishAsync(record));

    /// <summary>
    /// The test curve gives length / 100, held between 0.2 and 2.2: 45 becomes 0.45, 10 is raised
    /// from 0.1 to 0.2, and 300 is cut from 3 to 2.2.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.2f)]
    [InlineData(20f, 0.2f)]
    [InlineData(45f, 0.45f)]
    [InlineData(220f, 2.2f)]
    [InlineData(300f, 2.2f)]
    public void The_fish_is_scaled_by_its_length_on_the_curve_within_the_clamps(float length, float scale)
    {
        var fish = Create(Catch("fish_bass", length))!;

        Assert.Equal(new Vector3(scale), fish.Transform.LocalScale);
        Assert.Equal(FishCreatorUtility.FishPrefix + "fish_bass", fish.Name);
        Assert.Contains(fish.GameObject, _scene.Scene.RootObjects);
        Assert.False(fish.IsInteractionEnabled);
    }

    [Fact]
    public void The_shape_value_sets_every_blend_shape_and_each_fish_gets_its_own_quality_and_hue()
    {
        // The queued numbers are used in order, quality before hue: 0.25 and 0.75 go to the first
        // fish, 0.6 and 0.1 to the second.
        _scene.Random.Floats(0.25f, 0.75f, 0.6f, 0.1f);

        var first = Create(Catch("fish_bass", 50f, morphing: 0.35f))!;
        var second = Create(Catch("fish_bass", 50f))!;

        var renderer = first.SkinnedMeshRenderer!;
        // The record's 0.35 becomes a weight of 35 on both blend shapes; rounding removes float
        // noise.
        Assert.Equal([35f, 35f], Enumerable.Range(0, 2).Select(i => renderer.GetBlendShapeWeight(i)).Select(w => MathF.Round(w, 3)));
        var material = renderer.Material;
        Assert.Equal(0.25f, material.GetFloat("_QualityFloat"));
        Assert.Equal(1, material.GetInt("_HueToggle"));
        Assert.Equal(0.75f, material.GetFloat("_HueFloat"));
        Assert.Equal(0.6f, second.SkinnedMeshRenderer!.Material.GetFloat("_QualityFloat"));
        // A shared material would let the second fish's values overwrite those of the first.
        Assert.NotSame(material, second.SkinnedMeshRenderer.Material);
    }

    [Fact]
    public void No_record_builds_nothing_and_a_model_without_a_fish_stays_placed_without_one()
    {
        Assert.Null(Create(null));

        // The record's key "rock" is looked up as "P_rock". The model enters the scene before its
        // Fish component is sought, so it remains there although the caller gets null.
        _scene.Runtime.Content.Register<GameObject>("P_rock", () => FishModels.Model("P_rock"));
        Assert.Null(Create(Catch("rock", 50f)));
        Assert.Contains(_scene.Scene.RootObjects, root => root.Name == "P_rock");
    }

    [Fact]
    public void A_model_that_cannot_be_loaded_fails_the_caller()
    {
        Assert.Throws<ContentNotFoundException>(() => Create(Catch("fish_unknown", 50f)));
    }

    [Fact]
    public void A_template_without_its_mesh_or_scale_curve_is_left_as_it_is_and_the_fault_is_logged()
    {
        var errors = new List<string>();
        _scene.Runtime.Log.LineLogged += entry => errors.Add(entry.Message);
        _scene.Runtime.Content.Register("P_bare", () =>
        {
            // Without a scale curve the length of 150 has no effect: the scale stays 1, the hue is
            // not set, and the fish is still returned.
            var model = FishTemplate.Dress(FishModels.Model("P_bare"), globalFishScale: null);
            return model;
        });

        var fish = Create(Catch("bare", 150f))!;

        Assert.Equal(Vector3.One, fish.Transform.LocalScale);
        Assert.Contains("Required components missing on P_bare", errors);
        Assert.False(fish.SkinnedMeshRenderer!.Material.HasProperty("_HueToggle"));
    }

    [Fact]
    public void The_game_models_are_fish_templates_that_draw_small_fish_larger_and_big_fish_smaller_than_life()
    {
        using var scene = new FishingScene();
        ArtContent.Register(scene.Runtime.Content);
        var creator = new FishCreatorUtility(scene.Runtime);

        var perch = scene.Host.Run(() => creator.CreateFishAsync(Catch("fish_perch", 20f, morphing: 0.5f)))!;
        var sturgeon = scene.Host.Run(() => creator.CreateFishAsync(Catch("fish_sturgeon", 200f)))!;

        // A plain length / 100 would give 0.2 for the perch and 2 for the sturgeon; the game's
        // curve draws the first larger and keeps the second at 2 or below.
        Assert.InRange(perch.Transform.LocalScale.X, 0.3f, 0.4f);
        Assert.InRange(sturgeon.Transform.LocalScale.X, 1.6f, 2f);
        // The shape is found by name, since its index depends on the mesh.
        var shape = perch.SkinnedMeshRenderer!.SharedMesh!.GetBlendShapeIndex(Models.FatterShape);
        Assert.Equal(50f, perch.SkinnedMeshRenderer.GetBlendShapeWeight(shape), 3);
        Assert.NotNull(perch.GetComponent<FishAttatchments>()!.FishingLinePosition);
        Assert.NotNull(perch.GetComponent<Animator>());
    }
}
