/*
 * Checks which events a UIButton raises for a simulated click, and that it raises none while it
 * may not be used. The constructor adds a behaviour for each ButtonBehaviourType, and its listener
 * writes the type's name to a shared list. The tests click once and compare that list, so both the
 * names and their order count.
 */
using Tidecall.Engine.Tests.UI;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Engine.Tests.UIKit;

public sealed class UIButtonTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly List<string> _events = new();
    private readonly UIButton _button;

    public UIButtonTests()
    {
        var image = _ui.Image("button", 0, 0, 100, 100);
        _button = image.GameObject.AddComponent<UIButton>();
        foreach (var type in Enum.GetValues<ButtonBehaviourType>())
        {
            _button.AddBehaviour(type).Event.AddListener(() => _events.Add(type.ToString()));
        }
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_tap_raises_down_up_and_click_in_that_order_and_add_behaviour_returns_the_same_behaviour()
    {
        _ui.Host.Click(_ui.ToScreen(50, 50));

        Assert.Equal(new[] { "PointerDown", "PointerUp", "PointerClick" }, _events);
        // Adding a type that is already there must hand back the existing behaviour, or the
        // listeners added in the constructor would hang on a different object.
        Assert.Same(_button.GetBehaviour(ButtonBehaviourType.PointerClick), _button.AddBehaviour(ButtonBehaviourType.PointerClick));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("behaviour")]
    public void A_button_that_may_not_be_used_raises_nothing(string what)
    {
        switch (what)
        {
            case "button":
                _button.Interactable = false;
                break;
            case "group":
                // The button itself stays interactable here; the group on the scene's root alone
                // has to stop it.
                _ui.Root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "behaviour":
                // Each type has a behaviour with its own listener, so one left enabled could still
                // write to the list.
                foreach (var type in Enum.GetValues<ButtonBehaviourType>())
                {
                    _button.GetBehaviour(type)!.Enabled = false;
                }
                break;
        }

        _ui.Host.Click(_ui.ToScreen(50, 50));

        Assert.Empty(_events);
    }
}
