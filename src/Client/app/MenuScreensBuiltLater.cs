using System.Diagnostics;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.App;

/// <summary>
/// The menu scene's parts in the order the scene holds them, each under its parent: those the first screen needs are
/// built with the scene, the others (screens the player has not asked for yet) once the first screen has been drawn, a
/// frame's share of them at a time, or at once when the router asks for a screen that is not there yet. Each part is
/// built once, in the scene's order, and put where it stands among its parent's children, so the scene ends as it
/// would have been built whole; a part's behaviours start as soon as it is built, so its screens are registered with
/// the router before anything can ask for them. A scene that is unloaded, or never goes live, builds nothing more.
/// </summary>
public sealed class MenuScreensBuiltLater : Behaviour, IScreensBuiltLater
{
    private readonly List<Part> _parts = [];
    private int _next;
    private int _built;
    private ViewManager? _router;
    private bool _firstScreenSeen;

    /// <summary>Every part is built.</summary>
    public bool IsWhole => _built == _parts.Count;

    /// <summary>The building done in one frame before the next one is let through.</summary>
    internal TimeSpan Share { get; set; } = FrameSlices.FrameShare;

    public void Construct(ViewManager router) => _router = router;

    /// <summary>Builds a part now, while the scene is built; <paramref name="build"/> puts what it makes under <paramref name="parent"/>.</summary>
    public void Now(Transform parent, Action build)
    {
        var part = new Part(parent, build);
        _parts.Add(part);
        Place(part);
    }

    /// <summary>Builds now what <paramref name="build"/> makes, put under <paramref name="parent"/>.</summary>
    public void Now(Transform parent, Func<Component> build) => Now(parent, () => PutUnder(parent, build));

    /// <summary>Keeps a part for later; it will stand where it was asked for among <paramref name="parent"/>'s children.</summary>
    public void Later(Transform parent, Action build) => _parts.Add(new Part(parent, build));

    /// <summary>Keeps for later what <paramref name="build"/> makes, to be put under <paramref name="parent"/>.</summary>
    public void Later(Transform parent, Func<Component> build) => Later(parent, () => PutUnder(parent, build));

    private static void PutUnder(Transform parent, Func<Component> build) =>
        build().Transform.SetParent(parent, worldPositionStays: false);

    /// <summary>Builds the next part not built yet and starts it; false when every part is built.</summary>
    public bool BuildNextNow()
    {
        while (_next < _parts.Count && _parts[_next].Built)
        {
            _next++;
        }
        if (_next == _parts.Count)
        {
            return false;
        }
        var part = _parts[_next++];
        try
        {
            Place(part);
        }
        catch (Exception error)
        {
            Runtime.Log.Unhandled(error, $"[{nameof(MenuScreensBuiltLater)}] A part of the menu scene could not be built");
        }
        foreach (var obj in part.Placed)
        {
            if (!obj.IsDestroyed)
            {
                Runtime.RunStartsNow(obj);
            }
        }
        return true;
    }

    protected override void Update()
    {
        // The first screen has come in whole (its show animation over, the splash let go) and been drawn so once.
        if (_router?.ActiveView is not { } first || first is Component screen && screen.GetComponent<UIContainer>() is { VisibilityState: not VisibilityState.Visible })
        {
            return;
        }
        if (!_firstScreenSeen)
        {
            _firstScreenSeen = true;
            return;
        }
        var started = Stopwatch.GetTimestamp();
        while (BuildNextNow() && Stopwatch.GetElapsedTime(started) < Share)
        {
        }
        if (IsWhole)
        {
            Enabled = false;
        }
    }

    // What the part puts under its parent goes before the first child of the next part already built there.
    private void Place(Part part)
    {
        part.Built = true;
        _built++;
        var before = new HashSet<Transform>(ChildrenOf(part.Parent));
        part.Build();
        part.Placed.AddRange(ChildrenOf(part.Parent).Where(child => !before.Contains(child)).Select(child => child.GameObject));
        var next = _parts.Skip(_parts.IndexOf(part) + 1)
            .FirstOrDefault(other => ReferenceEquals(other.Parent, part.Parent) && other.Built && other.Placed.Any(obj => !obj.IsDestroyed));
        if (next == null)
        {
            return;
        }
        int at = next.Placed.First(obj => !obj.IsDestroyed).Transform.GetSiblingIndex();
        foreach (var obj in part.Placed)
        {
            obj.Transform.SetSiblingIndex(at++);
        }
    }

    private static IEnumerable<Transform> ChildrenOf(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).ToList();

    private sealed class Part(Transform parent, Action build)
    {
        public Transform Parent { get; } = parent;

        public Action Build { get; } = build;

        public bool Built { get; set; }

        public List<GameObject> Placed { get; } = [];
    }
}
