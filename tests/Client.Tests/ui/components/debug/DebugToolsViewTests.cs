/*
 * Builds the debug screen and its button from their layouts in a headless host. One test hangs the
 * button under the screen on a canvas, adds the canvas to a scene, steps the host and searches for
 * both components, once for each kind of build. The other builds the two objects outside a scene
 * and checks their authored references. Both tests register the art content before building,
 * because the layouts build from the host's content.
 */
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components.Debug;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Components.Debug;

/// <summary>The debug button and screen as the menu scene creates them, in each kind of build.</summary>
public sealed class DebugToolsViewTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_button_and_screen_exist_only_in_a_development_build(bool developmentBuild)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = developmentBuild });
        ArtContent.Register(host.Runtime.Content);
        var scene = host.Runtime.Scenes.CreateScene("MenuV3");
        var canvas = UIObject.Create<Canvas>("Canvas");
        var screen = new DebugToolsLayout().Build(host.Runtime.Content);
        screen.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var button = new DebugToolButtonLayout().Build(host.Runtime.Content);
        button.Transform.SetParent(screen.Transform, worldPositionStays: false);
        scene.Add(canvas.GameObject);
        host.Step(2);

        // The search includes inactive objects, so null means that the component is gone and not
        // just hidden.
        Assert.Equal(developmentBuild, host.Runtime.FindFirstObjectByType<DebugToolsView>(includeInactive: true) != null);
        Assert.Equal(developmentBuild, host.Runtime.FindFirstObjectByType<DebugToolButtonViewComponent>(includeInactive: true) != null);
    }

    [Fact]
    public void The_layout_assigns_every_authored_reference()
    {
        using var host = new HeadlessHost();
        ArtContent.Register(host.Runtime.Content);
        var screen = new DebugToolsLayout().Build(host.Runtime.Content);

        Assert.Empty(AuthoredReferences.FindUnassigned(screen.GameObject));
        Assert.Empty(AuthoredReferences.FindUnassigned(new DebugToolButtonLayout().Build(host.Runtime.Content).GameObject));
    }
}
