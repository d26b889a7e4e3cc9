/*
 * Checks how widgets attach to views, when they are set up, and how their show, hide and disposal
 * behave. Each test adds a ScreenLayout to the fixture's scene, steps a frame to start it, then
 * reads the screen's widget list or the journal that the widgets write to.
 */
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class ViewComponentTests : IDisposable
{
    private readonly ScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// OtherWidget derives from Widget, so OfType returns those too and the name has to pick out
    /// the one wanted.
    /// </summary>
    private static Widget WidgetA(Screen screen) => screen.Widgets.OfType<Widget>().Single(widget => widget.Name == "WidgetA");

    [Fact]
    public void A_widget_registers_with_the_view_above_it_and_is_set_up_once_though_two_views_list_it()
    {
        Widget? onTheScreen = null;
        // The component is attached before the view enters the scene, and it sits on the screen's
        // own object. It therefore journals under the name TestScreen, while the screen's own step
        // is written as a bare "Initialize".
        var screen = _fixture.Add(new ScreenLayout(parts: 1, widgets: false), s => onTheScreen = s.GameObject.AddComponent<Widget>());
        var part = (Part)screen.Parts[0];
        var widget = part.GameObject.GetComponentInChildren<Widget>()!;

        _fixture.Host.Step();

        Assert.Equal([widget], part.Widgets);
        Assert.Equal([onTheScreen!, widget], screen.Widgets);
        Assert.Single(_fixture.Journal.Lines, "Part0Widget Initialize");
        Assert.Single(_fixture.Journal.Lines, "TestScreen Initialize");
    }

    [Fact]
    public void A_widget_added_to_a_live_view_is_set_up_at_its_creation_and_listed_once()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 0, widgets: false));
        _fixture.Host.Step();
        var obj = UIObject.Create("Late", screen.Transform);
        obj.AddComponent<UIContainer>();

        var widget = obj.AddComponent<Widget>();
        // Adding the component to a live view has already registered it, so this explicit call is
        // a repeat that must not list it twice.
        screen.AddViewComponent(widget);

        Assert.Single(screen.Widgets, widget);
        Assert.Single(_fixture.Journal.Lines, "Late Initialize");
        widget.GameObject.Destroy();
        _fixture.Host.Step();
        Assert.DoesNotContain(widget, screen.Widgets);
    }

    [Fact]
    public void Show_and_hide_commands_run_only_on_a_change_and_a_re_enabled_widget_hears_each_end_once()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 0));
        _fixture.Host.Step();
        var widget = WidgetA(screen);
        widget.InstantHide();
        // Switching the object off and on runs its enabling again. Were the end handlers attached
        // a second time, each "ended" line below would appear twice.
        widget.GameObject.SetActive(false);
        widget.GameObject.SetActive(true);
        _fixture.Journal.Take();

        widget.InstantShow();
        // The widget is already shown, so this adds no line; the Hide after InstantHide is ignored
        // in the same way.
        widget.Show();
        widget.InstantHide();
        widget.Hide();

        // An instant switch ends inside the command, before the widget's own step.
        Assert.Equal(["WidgetA show ended", "WidgetA ShowComponent", "WidgetA hide ended", "WidgetA HideComponent"],
            _fixture.Journal.Take());
    }

    [Fact]
    public void The_clipping_masks_are_on_while_shown_and_off_once_a_hide_has_ended()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 0));
        _fixture.Host.Step();
        var widget = WidgetA(screen);
        var mask = UIObject.Create<RectMask>("Mask", widget.Transform);

        widget.Show();
        Assert.True(mask.Enabled);
        widget.Hide();
        // The mask stays on right after Hide because the hide is still running, and goes off only
        // as later frames finish it.
        Assert.True(mask.Enabled);
        _fixture.Host.RunUntil(() => !mask.Enabled, 30);

        widget.InstantShow();
        Assert.True(mask.Enabled);
    }

    [Fact]
    public void Dispose_destroys_the_widget_once_and_its_view_stops_listing_it()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 0));
        _fixture.Host.Step();
        var widget = WidgetA(screen);

        widget.Dispose();
        // The second call must do nothing, even though the widget is already being destroyed.
        widget.Dispose();
        _fixture.Host.Step();

        Assert.True(widget.IsDestroyed);
        Assert.DoesNotContain(widget, screen.Widgets);
    }
}
