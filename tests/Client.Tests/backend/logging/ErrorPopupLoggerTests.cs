/*
 * Checks that ErrorPopupLogger shows unhandled exceptions on a popup inside a debug canvas, and
 * that it ignores other kinds of log calls. The canvas comes from a content factory that a test
 * registers under the logger's key, and a counter in that factory tells how often one was built.
 * Tests report an exception, step the headless host by one frame and then look up the popup in the
 * runtime. Leaving out the registration, or destroying the canvas, gives the failure and recovery
 * cases.
 */
using BackendAPI.Infrastructure.Logger;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Backend.Logging;

public sealed class ErrorPopupLoggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ErrorPopupLogger _logger;
    private int _canvasesBuilt;

    public ErrorPopupLoggerTests()
    {
        _host.Runtime.Scenes.CreateScene("MenuV3");
        _logger = new ErrorPopupLogger(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registering builds nothing yet; the counter rises only when the factory runs. The panel
    /// starts with alpha 0, so a visible popup proves that it was revealed by the report.
    /// </summary>
    private void RegisterDebugCanvas() => _host.Runtime.Content.Register(ErrorPopupLogger.DebugCanvasKey, () =>
    {
        _canvasesBuilt++;
        var canvas = new GameObject("DebugCanvas");
        var panel = new GameObject("ErrorPopup");
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var popup = panel.AddComponent<ErrorPopup>();
        var view = panel.AddComponent<CanvasGroup>();
        view.Alpha = 0f;
        var text = new GameObject("ErrorText").AddComponent<TextLabel>();
        text.Transform.SetParent(panel.Transform, worldPositionStays: false);
        popup.SetReferences(view, new GameObject("Close").AddComponent<UIButton>(), new GameObject("Clear").AddComponent<UIButton>(), text);
        return canvas;
    });

    private ErrorPopup? Popup() => _host.Runtime.FindFirstObjectByType<ErrorPopup>();

    private void Report(Exception exception)
    {
        _logger.LogUnhandledException(exception);
        _host.Step(1);
    }

    [Fact]
    public void Unhandled_exceptions_are_collected_on_one_panel_that_is_shown_in_front()
    {
        RegisterDebugCanvas();

        Report(new InvalidOperationException("first failure"));
        Report(new KeyNotFoundException("second failure"));

        // Two reports but one build: the second exception must be added to the popup that is
        // already there.
        Assert.Equal(1, _canvasesBuilt);
        var popup = Popup()!;
        Assert.StartsWith("<b>Exception:</b><br>System.InvalidOperationException: first failure<br><b>StackTrace:</b><br>", popup.Text);
        Assert.Contains("System.Collections.Generic.KeyNotFoundException: second failure", popup.Text);
        var view = popup.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true, true), (view.Alpha, view.BlocksRaycasts, view.Interactable));
    }

    [Fact]
    public void Lines_and_handled_exceptions_show_nothing()
    {
        RegisterDebugCanvas();

        _logger.Log("[Store] opened");
        _logger.LogWarning("slow");
        _logger.LogError("no products");
        _logger.LogHandledException(new TimeoutException("Cast"));
        _host.Step(1);

        // No build at all is a stronger check than a hidden popup, since even an invisible canvas
        // would raise the counter.
        Assert.Equal(0, _canvasesBuilt);
    }

    [Fact]
    public void Without_a_debug_canvas_nothing_is_shown_and_a_later_exception_tries_again()
    {
        // Nothing is registered under the key yet, so the report has to pass without throwing. Its
        // text is dropped, not queued, as the last check shows.
        Report(new Exception("nowhere to show"));
        Assert.Null(Popup());

        RegisterDebugCanvas();
        Report(new Exception("shown"));

        Assert.Contains("shown", Popup()!.Text);
        Assert.DoesNotContain("nowhere to show", Popup()!.Text);
    }

    [Fact]
    public void A_destroyed_debug_canvas_is_created_anew()
    {
        RegisterDebugCanvas();
        Report(new Exception("before"));
        // The popup's parent is the canvas root, so this removes the whole canvas. The step lets
        // the host process the removal before the next report.
        Popup()!.GameObject.Transform.Parent!.GameObject.Destroy();
        _host.Step(1);

        Report(new Exception("after"));

        Assert.Equal(2, _canvasesBuilt);
        Assert.DoesNotContain("before", Popup()!.Text);
    }
}
