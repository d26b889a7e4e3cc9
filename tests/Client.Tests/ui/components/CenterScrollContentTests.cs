/*
 * Checks the side padding with which CenterScrollContent centres the first item of a horizontal
 * row, and the spacing it sets on tablets. Row builds a viewport, its content and at most one
 * item, runs a frame and returns the component with its layout group. The theory then compares the
 * calculated padding with what was written to the group.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class CenterScrollContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Device(bool tablet) : IDeviceInfoService
    {
        public bool IsTablet() => tablet;

        public bool IsPhone() => !tablet;
    }

    /// <summary>
    /// A null firstChildWidth builds a row without items. The device binding is installed before
    /// any object is created, so the component can be given its IDeviceInfoService.
    /// </summary>
    private (CenterScrollContent Centre, HorizontalLayoutGroup Row) Row(float viewportWidth, float? firstChildWidth, bool tablet)
    {
        SceneObjectInjector.Install(_host.Runtime, () => [new DeviceBinding(new Device(tablet))]);
        var viewport = UIObject.Create("Viewport").GetRectTransform();
        viewport.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(viewportWidth, 300f));
        var content = UIObject.Create("Content", viewport);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        if (firstChildWidth is { } width)
        {
            UIObject.Create("Item", content.Transform).GetRectTransform()
                .Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, 200f));
        }
        var centre = content.AddComponent<CenterScrollContent>();
        centre.spacingMultiplier = 0.5f;
        _host.Runtime.Scenes.CreateScene("Menu").Add(viewport.GameObject);
        // The component writes padding and spacing while the host runs, so the row must be in a
        // scene and a frame must pass before the values are read.
        _host.Step();
        return (centre, row);
    }

    /// <summary>
    /// Padding is (viewport - item) / 2: (1000 - 200) / 2 = 400, while 1001 gives 400.5 and so 400,
    /// and 1003 gives 401.5 and so 402. On a tablet the spacing becomes 0.5 x 400 = 200; on a phone
    /// the row keeps its 20.
    /// </summary>
    public static TheoryData<float, float?, bool, int, float> Rows => new()
    {
        { 1000f, 200f, false, 400, 20f },
        // Halves round to the even neighbour.
        { 1001f, 200f, false, 400, 20f },
        { 1003f, 200f, false, 402, 20f },
        // No items: half the viewport.
        { 900f, null, false, 450, 20f },
        // A tablet spaces the items by the multiplied padding.
        { 1000f, 200f, true, 400, 200f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_item_is_centred_in_the_viewport(float viewport, float? firstChild, bool tablet, int padding, float spacing)
    {
        var (centre, row) = Row(viewport, firstChild, tablet);

        Assert.Equal(padding, centre.CalculateCenteringPadding(viewport));
        Assert.Equal(padding, row.Padding.Left);
        Assert.Equal(padding, row.Padding.Right);
        Assert.Equal(spacing, row.Spacing);
    }

    private sealed class DeviceBinding(IDeviceInfoService device) : Installer
    {
        public override void InstallBindings() => Container.Bind<IDeviceInfoService>().FromInstance(device);
    }
}
