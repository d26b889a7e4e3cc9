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
        _popup.SetReferences(_view, _close, _clear, new Tidecall.Engine.GameObject("Text").AddComponent<TextLabel>());
        scene.Add(panel);
        // The buttons are wired when the panel starts, at its first frame.
        _host.Step();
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
}
