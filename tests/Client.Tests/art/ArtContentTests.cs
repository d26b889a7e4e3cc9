/*
 * Checks the art that ArtContent registers, such as fish, sprites, scenery and models, by loading
 * it by key through the engine's content system. The tests compare object identity, geometry,
 * colours and camera projection instead of rendered images. xUnit makes a new instance of the
 * class per test, so the constructor registers the content on a fresh host and Dispose ends that
 * host.
 */
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Art;

public sealed class ArtContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ArtContentTests() => ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Blocks without stepping the host, so it suits loads that finish by themselves; a failed load
    /// throws its own exception here rather than an AggregateException.
    /// </summary>
    private T Load<T>(string key) where T : class => _host.Runtime.Content.Load<T>(key).Task.GetAwaiter().GetResult();

    [Fact]
    public void A_fish_key_gives_a_fresh_fish_with_the_shared_species_mesh_and_its_blend_shape()
    {
        var first = Load<GameObject>("P_largemouth_bass");
        var second = Load<GameObject>("P_largemouth_bass");
        var other = Load<GameObject>("P_northern_pike");

        Assert.Equal("P_largemouth_bass", first.Name);
        Assert.NotSame(first, second);
        var body = first.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        var secondBody = second.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        // The mesh is shared per species while each fish has its own material, so recolouring one
        // fish leaves the others alone.
        Assert.Same(body.SharedMesh, secondBody.SharedMesh);
        Assert.NotSame(body.SharedMaterial, secondBody.SharedMaterial);
        // The index matters: the girth test below sets the weight by the number 0, not by name.
        Assert.Equal(0, body.SharedMesh!.GetBlendShapeIndex(Models.FatterShape));
        Assert.NotSame(body.SharedMesh, other.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!.SharedMesh);
    }

    [Fact]
    public void A_fish_is_one_unit_long_nose_forward_and_its_blend_shape_makes_it_fatter()
    {
        var fish = Load<GameObject>("P_bass");
        var body = fish.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        var (_, size) = body.SharedMesh!.Bounds;

        Assert.InRange(size.Z, 0.95f, 1.15f);
        Assert.True(size.Y > size.X, "A fish is taller than it is wide.");
        Assert.True(size.Z > size.Y * 1.5f, "A fish is longer than it is tall.");

        // Fins set the extremes; the body's girth shows in how far its vertices sit from the spine.
        float Girth() => body.DeformedVertices.Average(v => MathF.Abs(v.Y));
        // Measured before the weight changes; Girth reads the deformed vertices anew on each call.
        float slim = Girth();
        body.SetBlendShapeWeight(0, 100f);
        // More than 5 % is asked for: a slim girth of 0.10 must grow beyond 0.105.
        Assert.True(Girth() > slim * 1.05f, $"{Girth()} is not fatter than {slim}.");
    }

    [Fact]
    public void Species_have_their_own_colours_and_unknown_keys_a_stable_one()
    {
        Assert.NotEqual(FishLooks.For("bass").Body, FishLooks.For("pike").Body);
        // Both keys must lead to one look, compared as a whole and not just by Body.
        Assert.Equal(FishLooks.For("rainbowtrout"), FishLooks.For("trout"));
        // An unknown key must give the same look at each call, while the next line asks that
        // neighbouring keys still differ.
        Assert.Equal(FishLooks.For("fish_0042"), FishLooks.For("fish_0042"));
        Assert.NotEqual(FishLooks.For("fish_0042").Body, FishLooks.For("fish_0043").Body);
    }

    [Fact]
    public void Any_key_gives_a_sprite_of_its_picture_size_and_panels_keep_their_corners_when_sliced()
    {
        var coin = Load<Sprite>("coin_S");
        var pixels = Load<SpritePixels>("coin_S");
        var panel = Load<Sprite>("panel_rounded");

        Assert.Equal(new System.Numerics.Vector2(96, 96), coin.Size);
        Assert.Equal((96, 96), (pixels.Width, pixels.Height));
        // Pixels are one object per key, unlike game objects, which are made anew per load.
        Assert.Same(pixels, Load<SpritePixels>("coin_S"));
        Assert.Equal(System.Numerics.Vector4.Zero, coin.Border);
        // The one-argument Vector4 sets all four sides to PanelRadius, so slicing leaves the round
        // corners unstretched.
        Assert.Equal(new System.Numerics.Vector4(SpriteRecipes.PanelRadius), panel.Border);
    }

    [Fact]
    public void A_place_has_sky_water_bank_and_hills_and_the_models_are_registered()
    {
        var place = Load<GameObject>(LocationScenery.Prefix + "lake_tahoe");

        // Compares names and order, so adding or reordering a child of the scenery breaks this
        // line.
        Assert.Equal(["Sky", "Water", "Bank", "Hills"], place.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal("Water", place.Transform.Find("Water")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
        Assert.Equal("Sky", place.Transform.Find("Sky")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
        foreach (var key in new[] { Models.RodKey, Models.LureKey, Models.BobberKey })
        {
            Assert.NotNull(Load<GameObject>(key).GetComponent<MeshRenderer>()!.Mesh);
        }
        // The bare prefix names no fish. The failure is read from the handle, since Load would
        // throw it.
        Assert.IsType<ContentNotFoundException>(_host.Runtime.Content.Load<GameObject>("P_").Failure);
    }

    [Fact]
    public void A_place_seen_from_the_bank_has_the_main_camera_looking_out_over_the_water()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Location");
        LocationView.Build(_host.Runtime, scene, "lake");
        _host.Step();

        var camera = _host.Runtime.Graphics.MainCamera!;
        var lure = camera.WorldToViewportPoint(LocationView.LurePosition);
        Assert.InRange(lure.X, 0.2f, 0.8f);
        Assert.InRange(lure.Y, 0.3f, 0.8f);
        // Needed beside the ranges above, as a point behind a camera can project to the same X and
        // Y.
        Assert.True(lure.Z > 0, "The lure is in front of the camera.");
        // The added vector cancels the viewer's height, so the point lies at height 0, 800 units
        // further along Z: from a height of 2 it is 2 - 2 = 0.
        var horizon = camera.WorldToViewportPoint(LocationScenery.ViewPosition + new System.Numerics.Vector3(0, -LocationScenery.ViewPosition.Y, 800));
        Assert.InRange(horizon.Y, 0.2f, 0.5f);
    }
}
