using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;


namespace Tidecall.Client.Ui.Components;

/// <summary>The veil a screen lays over itself while it waits for the backend, with the ring of dots turning at its centre.</summary>
public static class LoaderOverlay
{
    /// <summary>Makes <paramref name="veil"/> the overlay, hidden at first and letting taps through until it shows.</summary>
    public static (FadeOverlay Overlay, Loader Loader) Build(LayoutBuilder ui, Image veil)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(veil);
        var group = veil.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var overlay = veil.AddComponent<FadeOverlay>();
        overlay._canvasGroup = group;
        var spinner = UIObject.Create("Spinner", veil.Transform);
        spinner.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(96f));
        var ring = ui.Node("Ring", spinner.GetRectTransform()).Fill();
        for (int i = 0; i < 8; i++)
        {
            float angle = MathF.Tau * i / 8;
            var dot = ui.Image("Dot" + i, ring, "ui_dot_panel", Tidecall.Client.Ui.Theme.Theme.Colors.White.WithAlpha(0.25f + 0.75f * i / 7f));
            dot.Pin(Alignment.MiddleCenter, new Vector2(20f), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 36f);
        }
        var loader = spinner.AddComponent<Loader>();
        loader._loader = ring;
        spinner.SetActive(false);
        return (overlay, loader);
    }
}
