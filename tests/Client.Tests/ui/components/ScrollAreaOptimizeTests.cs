/*
 * Checks that ScrollAreaOptimize hides rows that lie outside the canvas and shows the others, but
 * only while its screen is visible. The test builds a 1000 by 1000 canvas with a hidden
 * UIContainer, registers three rows through SetUpElement, and then steps time so that the repeated
 * checks can run. A row's state is read from its CanvasGroup: alpha, and whether it takes input.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class ScrollAreaOptimizeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Rows_outside_the_canvas_band_are_hidden_at_each_check_while_the_screen_is_visible()
    {
        _host.Runtime.SetScreenSize(1000, 1000);
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var screen = UIObject.Create("Screen", canvas.Transform);
        screen.GetRectTransform().Stretch();
        var container = screen.AddComponent<UIContainer>();
        container.StartVisibility = VisibilityState.Hidden;
        var optimiser = screen.AddComponent<ScrollAreaOptimize>();
        optimiser._uiView = container;
        optimiser._canvasRect = canvas.GetRectTransform();
        // With a centred pivot and a height of 100, the rows cover 450 to 550 (inside), 1350 to
        // 1450 (above) and -350 to -250 (below).
        var rows = new[] { 500f, 1400f, -300f }.Select(y =>
        {
            var row = UIObject.Create("Row", screen.Transform);
            row.GetRectTransform().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(500f, y), new Vector2(800f, 100f));
            return row.AddComponent<CanvasGroup>();
        }).ToArray();
        _host.Runtime.Scenes.CreateScene("Menu").Add(canvas);
        foreach (var row in rows)
        {
            optimiser.SetUpElement(row, row.GameObject.GetRectTransform(), null, null);
        }
        // Registration hides even the row inside the canvas; showing it is left to a later check.
        Assert.All(rows, row => Assert.Equal((0f, false, false), (row.Alpha, row.Interactable, row.BlocksRaycasts)));

        // Hidden screen: the checks leave the rows alone.
        _host.Step(0.05f, 4);
        Assert.All(rows, row => Assert.Equal(0f, row.Alpha));

        container.InstantShow();
        _host.Step(0.05f, 3);
        Assert.Equal([(1f, true), (0f, false), (0f, false)], rows.Select(row => (row.Alpha, row.Interactable)));

        // The first row now covers 1150 to 1250 and is outside. The second covers 950 to 1050,
        // across the upper edge, and counts as visible.
        rows[0].GameObject.GetRectTransform().AnchoredPosition = new Vector2(500f, 1200f);
        rows[1].GameObject.GetRectTransform().AnchoredPosition = new Vector2(500f, 1000f);
        _host.Step(0.05f, 3);
        Assert.Equal([(0f, false), (1f, true), (0f, false)], rows.Select(row => (row.Alpha, row.Interactable)));
    }
}
