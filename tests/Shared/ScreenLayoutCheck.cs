using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Tests.Layout;

/// <summary>One thing wrong with what a screen shows: what kind, on which element, where (screen pixels, Y-up).</summary>
public sealed record LayoutFault(string Screen, string Kind, string Element, Rect Rect, string Detail)
{
    public override string ToString() =>
        $"{Screen}: {Kind}: {Element} at ({Rect.X:0},{Rect.Y:0} {Rect.Width:0}x{Rect.Height:0}): {Detail}";
}

/// <summary>
/// Looks at the canvas tree of a running game as the player sees it: a label whose text overflows its box or is
/// broken inside a word; two buttons the pointer can reach that overlap, or a button partly under another element;
/// text partly under an element drawn after it. It reads only the layout tree and the labels' measured lines, so it
/// works the same in the headless host and under the window.
/// </summary>
public static class ScreenLayoutCheck
{
    /// <summary>How far (pixels) one rectangle may run into another before it counts, so touching edges don't.</summary>
    private const float Tolerance = 2f;

    /// <summary>An element covering this much of the screen is a backdrop or a popup's blocker, not a neighbour.</summary>
    private const float BackdropShare = 0.7f;

    public static List<LayoutFault> Run(EngineRuntime runtime, string screen)
    {
        var faults = new List<LayoutFault>();
        var screenRect = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        var drawn = CanvasSystem.Get(runtime).GraphicsInDrawOrder()
            .Where(g => g.IsDrawn && g.DrawColor.A > 0.05f && VisibleRect(g, screenRect) is { } r && r.Width > 0.5f && r.Height > 0.5f)
            .ToList();
        // What lies under the last backdrop (a popup's dimmer, a screen drawn over another) is not what the player looks at.
        int firstInFront = 0;
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            if (IsBackdrop(drawn[i], screenRect))
            {
                firstInFront = i;
                break;
            }
        }
        var front = drawn.Skip(firstInFront).ToList();

        for (int i = 0; i < front.Count; i++)
        {
            if (front[i] is TextLabel label && !string.IsNullOrWhiteSpace(label.VisibleText))
            {
                CheckText(label, screen, screenRect, front, i, faults);
            }
        }
        CheckButtons(runtime, screen, screenRect, front, faults);
        return faults;
    }

    /// <summary>The faults of one label alone: overflowing its box or broken inside a word.</summary>
    public static List<LayoutFault> CheckLabel(TextLabel label, string screen)
    {
        var faults = new List<LayoutFault>();
        var layout = label.Layout;
        var rect = label.RectTransform.WorldRect;
        var size = label.RectTransform.Size;
        string name = Describe(label);
        if (size.X > 0f && layout.Width > size.X + Tolerance)
        {
            faults.Add(new LayoutFault(screen, "text overflows its box", name, rect,
                $"{layout.Width:0} wide in {size.X:0} at size {layout.FontSize:0}"));
        }
        else if (layout.Lines.Count > 1 && size.Y > 0f && layout.Height > size.Y + Tolerance)
        {
            faults.Add(new LayoutFault(screen, "text overflows its box", name, rect,
                $"{layout.Lines.Count} lines {layout.Height:0} tall in {size.Y:0} at size {layout.FontSize:0}"));
        }
        if (CutsAWord(label.VisibleText, layout.Lines.Select(l => l.Text)))
        {
            faults.Add(new LayoutFault(screen, "text broken inside a word", name, rect,
                string.Join(" | ", layout.Lines.Select(l => l.Text))));
        }
        return faults;
    }

    /// <summary>True when the lines, read one after another, split a word of the text (they break where it has no space).</summary>
    public static bool CutsAWord(string text, IEnumerable<string> lines) =>
        !Words(text).SequenceEqual(lines.SelectMany(Words));

    /// <summary>The rectangle the label's lines take, in world pixels.</summary>
    public static Rect InkRect(TextLabel label)
    {
        var layout = label.Layout;
        var box = label.RectTransform.WorldRect;
        float scale = label.RectTransform.Width > 0f ? box.Width / label.RectTransform.Width : 1f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var line in layout.Lines)
        {
            if (string.IsNullOrWhiteSpace(line.Text))
            {
                continue;
            }
            float left = box.XMin + line.X * scale, top = box.YMax - line.Top * scale;
            min = Vector2.Min(min, new Vector2(left, top - layout.LineHeight * scale));
            max = Vector2.Max(max, new Vector2(left + line.Width * scale, top));
        }
        return min.X > max.X ? new Rect(box.Center.X, box.Center.Y, 0f, 0f) : Rect.FromMinMax(min, max);
    }

    private static void CheckText(TextLabel label, string screen, Rect screenRect, List<Graphic> front, int index, List<LayoutFault> faults)
    {
        faults.AddRange(CheckLabel(label, screen));
        var ink = InkRect(label);
        var seen = Clip(ink, label, screenRect);
        if (seen is not { } visible || visible.Width <= Tolerance || visible.Height <= Tolerance)
        {
            return;
        }
        if (label.ClipRect == null && (ink.XMin < screenRect.XMin - Tolerance || ink.XMax > screenRect.XMax + Tolerance))
        {
            faults.Add(new LayoutFault(screen, "text cut by the window's edge", Describe(label), ink, label.VisibleText));
        }
        // Text partly under something drawn after it: the cover is another element, not one of the label's own.
        var labelObject = label.GameObject;
        var scrolled = ScrolledContent(labelObject);
        for (int j = index + 1; j < front.Count; j++)
        {
            var cover = front[j];
            // Content scrolls under what stands over its list, and the player scrolls it into view; effects come and go.
            // An info tooltip the player opened stands over what it explains until it is closed.
            if (cover.DrawColor.A < 0.5f || cover is TextLabel { VisibleText.Length: 0 } || cover is UIParticleSystem || IsTooltip(cover.GameObject)
                || Related(cover.GameObject, labelObject) || Shares(cover, screenRect) > BackdropShare
                || (scrolled != null && !IsSelfOrBelow(cover.GameObject, scrolled)))
            {
                continue;
            }
            var coverRect = cover is TextLabel text ? Clip(InkRect(text), text, screenRect) : VisibleRect(cover, screenRect);
            if (coverRect is { } c && Overlap(visible, c) is { } o && o.Width > Tolerance && o.Height > Tolerance
                && !HidesWholePanel(cover, label, screenRect))
            {
                faults.Add(new LayoutFault(screen, "text under another element", Describe(label), visible,
                    $"\"{Short(label.VisibleText)}\" under {Describe(cover)} at ({c.X:0},{c.Y:0} {c.Width:0}x{c.Height:0})"));
                return;
            }
        }
    }

    private static void CheckButtons(EngineRuntime runtime, string screen, Rect screenRect, List<Graphic> front, List<LayoutFault> faults)
    {
        var events = EventSystem.Get(runtime);
        var frontObjects = front.Select(g => g.GameObject).ToHashSet();
        var reachable = new List<(UIButton Button, Rect Rect)>();
        foreach (var button in runtime.FindObjectsByType<UIButton>(includeInactive: false))
        {
            if (!button.Enabled || !button.IsInteractable || !button.GameObject.ActiveInHierarchy
                || !button.GameObject.SelfAndDescendants(includeInactive: false).Any(frontObjects.Contains))
            {
                continue;
            }
            var graphic = button.GameObject.GetComponent<Graphic>();
            var rect = graphic != null ? VisibleRect(graphic, screenRect) : Intersect(button.GameObject.GetRectTransform().WorldRect, screenRect);
            if (rect is not { } r || r.Width <= 2 * Tolerance || r.Height <= 2 * Tolerance || Shares(r, screenRect) > BackdropShare)
            {
                continue;
            }
            if (!Hits(events, r.Center, button.GameObject))
            {
                continue; // under a popup, or wholly behind another layer
            }
            reachable.Add((button, r));
            float inset = Math.Min(6f, Math.Min(r.Width, r.Height) / 4f);
            foreach (var corner in new[]
                     {
                         new Vector2(r.XMin + inset, r.YMin + inset), new Vector2(r.XMax - inset, r.YMin + inset),
                         new Vector2(r.XMin + inset, r.YMax - inset), new Vector2(r.XMax - inset, r.YMax - inset),
                     })
            {
                var hit = events.Raycast(corner);
                // A corner under another button is the overlap found below.
                if (hit != null && !Related(hit.GameObject, button.GameObject) && Shares(hit, screenRect) <= BackdropShare
                    && !InsideAButton(hit.GameObject))
                {
                    faults.Add(new LayoutFault(screen, "button partly under another element", Describe(button.GameObject), r,
                        $"its corner at ({corner.X:0},{corner.Y:0}) takes presses for {Describe(hit)}"));
                    break;
                }
            }
        }
        for (int a = 0; a < reachable.Count; a++)
        {
            for (int b = a + 1; b < reachable.Count; b++)
            {
                var (first, firstRect) = reachable[a];
                var (second, secondRect) = reachable[b];
                if (Related(first.GameObject, second.GameObject))
                {
                    continue;
                }
                if (Overlap(firstRect, secondRect) is { } o && o.Width > Tolerance && o.Height > Tolerance)
                {
                    faults.Add(new LayoutFault(screen, "buttons overlap", Describe(first.GameObject), o,
                        $"with {Describe(second.GameObject)}"));
                }
            }
        }
    }

    /// <summary>The content of the nearest scroll view the object scrolls with, if any.</summary>
    private static GameObject? ScrolledContent(GameObject obj)
    {
        for (Transform? current = obj.Transform.Parent; current != null; current = current.Parent)
        {
            if (current.GameObject.GetComponent<ScrollView>() is { Content: { } content } && IsSelfOrBelow(obj, content.GameObject))
            {
                return content.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// The cover hides the label's whole panel, not a part of its text: the back of a card lying face down, a curtain
    /// over a face. What the player sees is the cover.
    /// </summary>
    private static bool HidesWholePanel(Graphic cover, TextLabel label, Rect screenRect)
    {
        // The panel as far as it shows: a panel scrolled half out of its list is hidden whole by a cover over the half shown.
        if (Clip(label.RectTransform.ParentRect?.WorldRect ?? label.RectTransform.WorldRect, label, screenRect) is not { } panel)
        {
            return false;
        }
        // The cover itself, or the drawn piece it lies on (an emblem on a card's back).
        for (Transform? current = cover.Transform; current != null && !IsSelfOrBelow(label.GameObject, current.GameObject); current = current.Parent)
        {
            if (current.GameObject.GetComponent<Graphic>() is { IsDrawn: true } graphic && graphic.DrawColor.A >= 0.5f
                && VisibleRect(graphic, screenRect) is { } c
                && c.XMin <= panel.XMin + Tolerance && c.XMax >= panel.XMax - Tolerance
                && c.YMin <= panel.YMin + Tolerance && c.YMax >= panel.YMax - Tolerance)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsTooltip(GameObject obj)
    {
        for (Transform? current = obj.Transform; current != null; current = current.Parent)
        {
            if (current.GameObject.Name.Contains("Tooltip", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static bool InsideAButton(GameObject obj) =>
        obj.GetComponent<UIButton>() != null || obj.GetComponentInParent<UIButton>() != null;

    private static bool Hits(EventSystem events, Vector2 point, GameObject target) =>
        events.Raycast(point) is { } hit && IsSelfOrBelow(hit.GameObject, target);

    private static bool IsBackdrop(Graphic graphic, Rect screenRect) =>
        graphic is not TextLabel && (graphic.DrawColor.A >= 0.3f || graphic.RaycastTarget) && Shares(graphic, screenRect) > BackdropShare;

    private static float Shares(Graphic graphic, Rect screenRect) =>
        VisibleRect(graphic, screenRect) is { } r ? Shares(r, screenRect) : 0f;

    private static float Shares(Rect rect, Rect screenRect) => rect.Width * rect.Height / (screenRect.Width * screenRect.Height);

    private static Rect? VisibleRect(Graphic graphic, Rect screenRect) => Clip(graphic.RectTransform.WorldRect, graphic, screenRect);

    private static Rect? Clip(Rect rect, Graphic graphic, Rect screenRect)
    {
        var visible = Intersect(rect, screenRect);
        if (visible is { } v && graphic.ClipRect is { } clip)
        {
            visible = Intersect(v, clip);
        }
        return visible;
    }

    private static Rect? Intersect(Rect a, Rect b)
    {
        float xMin = Math.Max(a.XMin, b.XMin), yMin = Math.Max(a.YMin, b.YMin);
        float xMax = Math.Min(a.XMax, b.XMax), yMax = Math.Min(a.YMax, b.YMax);
        return xMax > xMin && yMax > yMin ? new Rect(xMin, yMin, xMax - xMin, yMax - yMin) : null;
    }

    private static Rect? Overlap(Rect a, Rect b) => Intersect(a, b);

    /// <summary>One is the other or lies inside it.</summary>
    private static bool Related(GameObject a, GameObject b) => IsSelfOrBelow(a, b) || IsSelfOrBelow(b, a);

    private static bool IsSelfOrBelow(GameObject candidate, GameObject ancestor)
    {
        for (Transform? current = candidate.Transform; current != null; current = current.Parent)
        {
            if (current.GameObject == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static string[] Words(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static string Short(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static string Describe(Component component) => Describe(component.GameObject) +
        (component is TextLabel label ? $" \"{Short(label.VisibleText)}\"" : "");

    /// <summary>The object's path, from the nearest few ancestors down.</summary>
    private static string Describe(GameObject obj)
    {
        var names = new List<string>();
        for (Transform? current = obj.Transform; current != null && names.Count < 4; current = current.Parent)
        {
            names.Add(current.GameObject.Name);
        }
        names.Reverse();
        return string.Join("/", names);
    }
}
