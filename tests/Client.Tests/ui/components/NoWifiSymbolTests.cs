/*
 * Checks how long a NoWifiSymbol blinks after repeated calls and which symbol counts as the
 * runtime's instance. Symbol builds one with a hidden container and a looping animation and adds
 * it to the fixture; the tests then move time by stepping the host.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Ui.Components;

[Collection(Tidecall.Client.Tests.Screens.Gameplay.SceneSingletonsCollection.Name)]
public sealed class NoWifiSymbolTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private NoWifiSymbol Symbol()
    {
        var obj = UIObject.Create("NoWifi");
        var container = obj.AddComponent<UIContainer>();
        // Starting hidden means that visibility after ShowAndBlink can only come from that call.
        container.StartVisibility = VisibilityState.Hidden;
        var animator = obj.AddComponent<Animator>();
        animator.GetLayer(0).AddState("BasicWiFiAnimation", 1f, loop: true);
        var symbol = obj.AddComponent<NoWifiSymbol>();
        symbol._uiViewComponent = container;
        symbol._animator = animator;
        return _fixture.Add(symbol);
    }

    [Fact]
    public void Blinking_twice_a_second_apart_hides_the_symbol_the_default_time_after_the_second_call()
    {
        var symbol = Symbol();
        _fixture.Host.Step(1);

        symbol.ShowAndBlink();
        Assert.True(symbol.IsVisible());
        Assert.True(symbol._animator!.Enabled);
        Assert.Equal("BasicWiFiAnimation", symbol._animator.GetCurrentAnimatorStateInfo(0).Name);
        _fixture.Host.StepSeconds(1f);
        symbol.ShowAndBlink();
        // Three seconds have now passed since the first call and two since the second. The symbol
        // is still visible here and gone 0.4 seconds later, so the second call restarts the wait.
        _fixture.Host.StepSeconds(2f);
        Assert.True(symbol.IsVisible(), "The first call's hide ran.");
        _fixture.Host.StepSeconds(0.4f);

        Assert.False(symbol.IsVisible());
        Assert.False(symbol._animator.Enabled);
    }

    [Fact]
    public void The_first_symbol_is_the_instance_and_a_later_one_does_not_replace_it()
    {
        var first = Symbol();
        var second = Symbol();

        Assert.Same(first, NoWifiSymbol.InstanceIn(_fixture.Host.Runtime));
        // Destroying the first symbol does not promote the second, although that one is still in
        // the scene.
        first.GameObject.Destroy();
        _fixture.Host.Step(1);
        Assert.NotSame(second, NoWifiSymbol.InstanceIn(_fixture.Host.Runtime));
    }
}
