/*
 * Builds an error popup by hand in a headless scene and checks what its two buttons do to
 * visibility and text, and how exception text is escaped. The constructor wires a new panel for
 * each test, because xUnit creates a new instance of the class per test. The last test leaves that
 * panel alone and instantiates the debug canvas from its registered template instead.
 */
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class ErrorPopupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ErrorPopup _popup;
    private readonly CanvasGroup _view;
    private readonly UIButton _close;
    private readonly UIButton _clear;

    public ErrorPopupTests()
    {
        var scene = _host.Runtime.Scenes.CreateScene("MenuV3");
        var panel = new Tidecall.Engine.GameObject("ErrorPopup");
        _popup = panel.AddComponent<ErrorPopup>();
        _view = panel.AddComponent<CanvasGroup>();
        _close = new Tidecall.Engine.GameObject("Close").AddComponent<UIButton>();
        _clear = new Tidecall.Engine.GameObject("Clear").AddComponent<UIButton>();
        // The references go in before the panel joins the scene, and the step that follows gives
        // it one frame there before a test acts.
        _popup.SetReferences(_view, _close, _clear, new Tidecall.Engine.GameObject("Text").AddComponent<TextLabel>());
        scene.Add(panel);
        _host.Step(1);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_close_button_hides_the_panel_and_keeps_its_text_and_the_clear_button_empties_it()
    {
        _popup.SetException(new InvalidOperationException("broken tile"));

        _close.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal((0f, false, false), (_view.Alpha, _view.BlocksRaycasts, _view.Interactable));
        Assert.Contains("broken tile", _popup.Text);

        _clear.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal(string.Empty, _popup.Text);
    }

    [Fact]
    public void Markup_in_a_message_or_stack_trace_is_shown_as_it_stands()
    {
        _popup.SetException(new InvalidOperationException("the <color=red>tile</color> & <b>row"));

        // Only the exception's own text is escaped; the heading checked below keeps real tags, so
        // escaping the finished string would break it.
        Assert.Contains("InvalidOperationException: the &lt;color=red&gt;tile&lt;/color&gt; &amp; &lt;b&gt;row", _popup.Text);
        Assert.StartsWith("<b>Exception:</b><br>", _popup.Text);
    }

    [Fact]
    public void The_debug_canvas_holds_a_hidden_panel_that_survives_scene_loads()
    {
        // Instantiate looks the template up by key in this runtime's content, so registration has
        // to come first.
        Tidecall.Client.Art.ArtContent.Register(_host.Runtime.Content);

        var canvas = Tidecall.Engine.Content.ContentInstantiation.Instantiate(_host.Runtime, DebugCanvasLayout.TemplateKey);
        var popup = canvas.GetComponentInChildren<ErrorPopup>(includeInactive: true)!;

        Assert.Same(_host.Runtime.Scenes.SurvivorScene, canvas.Scene);
        Assert.Equal((0f, false), (popup._view!.Alpha, popup._view.BlocksRaycasts));
        Assert.True(canvas.GetComponent<Canvas>()!.SortOrder > 1000);
    }
}
