/*
 * Checks how renderers share and copy materials, and which renderers the graphics system lists for
 * drawing. Reading Material or Materials gives a renderer copies of its own, while SharedMaterial
 * reads or assigns a slot without copying. The material tests need no host; only the drawing list
 * does, since it depends on objects being live in a scene.
 */
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Rendering;

public sealed class RendererTests
{
    [Fact]
    public void Reading_the_material_gives_the_renderer_its_own_copy_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("Standard", "fish");
        shared.SetFloat("_QualityFloat", 0.25f);
        var first = new GameObject("first").AddComponent<MeshRenderer>();
        var second = new GameObject("second").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // This read makes the copy and puts it in the slot, so both Material and SharedMaterial
        // return that same copy from here on.
        var own = first.Material;
        own.SetFloat("_QualityFloat", 0.9f);
        own.SetInt("_HueToggle", 1);
        own.Color = Color.Black;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.True(first.OwnsMaterial(0));
        Assert.Equal(0.25f, shared.GetFloat("_QualityFloat"));
        Assert.False(shared.HasProperty("_HueToggle"));
        // The second renderer still uses the shared material, so a colour change leaking through
        // the copy would show up here.
        Assert.Equal(Color.White, second.SharedMaterial!.Color);
        Assert.Equal(1, own.GetInt("_HueToggle"));

        // Assigning a shared material replaces the copy and ends the ownership of the slot.
        first.SharedMaterial = shared;
        Assert.False(first.OwnsMaterial(0));
        Assert.Same(shared, first.SharedMaterial);
    }

    [Fact]
    public void Every_slot_is_copied_once_and_a_renderer_without_material_gets_a_default_one()
    {
        var a = new Material(name: "a");
        var b = new Material(name: "b");
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [a, b];

        var owned = renderer.Materials;
        Assert.Equal(new[] { "a", "b" }, owned.Select(m => m.Name));
        Assert.DoesNotContain(owned, m => ReferenceEquals(m, a) || ReferenceEquals(m, b));
        Assert.Equal(owned, renderer.Materials);

        var bare = new GameObject("bare").AddComponent<LineRenderer>();
        // SharedMaterial shows the empty slot as null and creates nothing; reading Material on the
        // next line is what fills it.
        Assert.Null(bare.SharedMaterial);
        Assert.Equal("Standard", bare.Material.Shader);
    }

    [Fact]
    public void A_cloned_material_changes_independently_and_every_change_bumps_the_version()
    {
        var material = new Material("Water");
        material.SetColor("_Deep", Color.Black);
        material.SetFloat("_Wave", 2f);
        // The version is noted after the first two changes, so later comparisons do not depend on
        // how many changes setting up takes.
        int version = material.Version;

        var clone = material.Clone();
        clone.SetFloat("_Wave", 3f);

        Assert.Equal(2f, material.GetFloat("_Wave"));
        Assert.Equal(3f, clone.GetFloat("_Wave"));
        Assert.Equal(Color.Black, clone.GetColor("_Deep"));
        Assert.Equal("Water", clone.Shader);
        // Neither cloning nor writing to the clone may count as a change to the source.
        Assert.Equal(version, material.Version);
        material.SetInt("_Count", 1);
        Assert.Equal(version + 1, material.Version);
        // Reading a float that was never set gives 0 and does not throw.
        Assert.Equal(0f, material.GetFloat("_Missing"));
    }

    [Fact]
    public void Only_active_enabled_renderers_are_listed_for_drawing()
    {
        using var host = new Hosting.HeadlessHost();
        var scene = host.Runtime.Scenes.CreateScene("Test");
        var lure = new GameObject("lure");
        var child = lure.CreateChild("mesh");
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = ProceduralMeshes.Sphere();
        // The line is added after the child's mesh renderer but sits on the parent, so the
        // expected order follows the hierarchy and not the order of creation.
        var line = lure.AddComponent<LineRenderer>();
        scene.Add(lure);

        // Objects come to life parent first.
        Assert.Equal(new Renderer[] { line, renderer }, host.Runtime.Graphics.Renderers);

        renderer.Enabled = false;
        Assert.Equal(new Renderer[] { line }, host.Runtime.Graphics.Renderers);
        Assert.False(renderer.IsVisible);

        // Enabled again first, so that the empty list below can only come from the inactive
        // parent.
        renderer.Enabled = true;
        lure.SetActive(false);
        Assert.Empty(host.Runtime.Graphics.Renderers);

        // Both renderers are brought back before the object is destroyed; otherwise the list would
        // already be empty and prove nothing.
        lure.SetActive(true);
        lure.Destroy();
        host.Step();
        Assert.Empty(host.Runtime.Graphics.Renderers);
    }
}
