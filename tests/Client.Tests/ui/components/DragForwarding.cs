using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Components;

/// <summary>
/// A headless host whose canvas holds an outer object that records the drag events it receives and, filling it,
/// an inner object that takes the pointer's hits; the tests put a forwarding component on the inner one.
/// </summary>
internal sealed class DragForwarding : IDisposable
{
    public static readonly Vector2 Centre = new(540f, 960f);

    public DragForwarding()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var scene = Host.Runtime.Scenes.CreateScene("Drags");
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        scene.Add(canvas);
        Outer = UIObject.Create("Outer", canvas.Transform);
        Outer.GetRectTransform().Stretch();
        Recorder = Outer.AddComponent<RecordingDragHandler>();
        Inner = UIObject.Create<Image>("Inner", Outer.Transform).Fill().GameObject;
    }

    public HeadlessHost Host { get; }

    public GameObject Outer { get; }

    public GameObject Inner { get; }

    public RecordingDragHandler Recorder { get; }

    /// <summary>Presses at the centre, moves twice by (dx, dy) (Y up), one frame each, and releases.</summary>
    public void Swipe(float dx, float dy)
    {
        var step = new Vector2(dx, -dy);
        Host.PointerDown(Centre);
        Host.Step();
        Host.PointerMove(Centre + step);
        Host.Step();
        Host.PointerMove(Centre + 2f * step);
        Host.Step();
        Host.PointerUp(Centre + 2f * step);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the kinds of drag event that reach its object.</summary>
internal sealed class RecordingDragHandler : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = [];

    public void OnInitializePotentialDrag(PointerEventData eventData) => Events.Add("potential");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}
