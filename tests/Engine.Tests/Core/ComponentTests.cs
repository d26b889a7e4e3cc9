/*
 * Checks what a component reports as its runtime and transform while its object changes around it.
 * Two hosts, each with a runtime of its own, let a test move an object from one runtime to the
 * other, with a stop under an object that is in no scene.
 */
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.Core;

/// <summary>A component reaches its object's current transform and the runtime of the scene its object is in now.</summary>
public sealed class ComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HeadlessHost _otherHost = new();

    public void Dispose()
    {
        _host.Dispose();
        _otherHost.Dispose();
    }

    private sealed class Plain : Component;

    [Fact]
    public void The_runtime_follows_the_object_from_scene_to_scene_and_out_of_every_scene()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var otherScene = _otherHost.Runtime.Scenes.CreateScene("Other");
        var parent = scene.CreateObject("parent");
        var child = parent.CreateChild("child");
        var component = child.AddComponent<Plain>();
        var detached = new GameObject("detached");
        Assert.Same(_host.Runtime, component.Runtime);
        Assert.Same(_host.Runtime.Time, component.Time);

        // The new parent is in no scene, so the child leaves its own, and asking for the runtime
        // throws instead of returning the old one.
        child.Transform.SetParent(detached.Transform);
        Assert.Throws<InvalidOperationException>(() => component.Runtime);

        child.Transform.SetParent(otherScene.CreateObject("other parent").Transform);
        Assert.Same(_otherHost.Runtime, component.Runtime);
        Assert.Same(_otherHost.Runtime, child.AddComponent<Plain>().Runtime);
    }

    [Fact]
    public void A_rect_transform_that_takes_the_plain_ones_place_is_the_transform_of_every_component()
    {
        var obj = _host.Runtime.Scenes.CreateScene("Test").CreateObject("obj");
        var plain = obj.Transform;
        var kept = obj.AddComponent<Plain>();
        var removed = obj.AddComponent<Plain>();
        GameObject.Destroy(removed);
        // The step gives the destruction a frame to take effect before the transform is swapped.
        _host.Step();

        var rect = obj.AddComponent<RectTransform>();

        Assert.Same(rect, obj.Transform);
        // Even the destroyed component and the replaced transform answer with the new one, so a
        // component must not hold on to the transform it first saw.
        Assert.All(new Component[] { kept, removed, plain, rect }, component => Assert.Same(rect, component.Transform));
        Assert.Same(rect, obj.AddComponent<Plain>().Transform);
    }

    [Fact]
    public void A_component_that_was_never_attached_fails_to_reach_its_object()
    {
        var component = new Plain();

        // Without an object both properties throw rather than return null.
        Assert.Throws<InvalidOperationException>(() => component.Transform);
        Assert.Throws<InvalidOperationException>(() => component.Runtime);
    }
}
