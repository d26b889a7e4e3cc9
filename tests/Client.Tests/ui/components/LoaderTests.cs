/*
 * Checks that a Loader turns its ring by a fixed step per frame while enabled, and that disabling
 * it stops the ring and hides the object.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class LoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_spinner_turns_one_step_per_frame_while_enabled_and_one_disable_stops_and_hides_it()
    {
        var obj = UIObject.Create("Loader");
        var ring = UIObject.Create("Ring", obj.Transform).Transform;
        var loader = obj.AddComponent<Loader>();
        loader._loader = ring;
        loader._rotationSpeed = 10f;
        obj.SetActive(false);
        _host.Runtime.Scenes.CreateScene("Menu").Add(obj);

        loader.EnableLoader();
        // A second enable changes nothing: three frames at 10 degrees give 30, not 60, and a
        // single disable is enough.
        loader.EnableLoader();
        _host.Step(3);
        float turned = ring.LocalEulerAngles.Z;
        loader.DisableLoader();
        _host.Step(3);

        // An angle may read as 330 instead of -30, so values above 180 are brought back to their
        // signed form.
        Assert.Equal(-30f, turned > 180f ? turned - 360f : turned, 2);
        Assert.False(loader.IsEnabled);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(turned, ring.LocalEulerAngles.Z, 3);
    }
}
