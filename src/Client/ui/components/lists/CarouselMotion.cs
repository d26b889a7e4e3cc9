using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>The rules both snapping carousels move by: drag direction, linear slowing, arrival, the highlight zone and taps.</summary>
internal static class CarouselMotion
{
    /// <summary>Positive when the pointer is right of the reference x, else negative.</summary>
    public static DragType DirectionOf(float pointerX, float referenceX) => pointerX > referenceX ? DragType.Positive : DragType.Negative;

    /// <summary>1 at the start of the slowing stretch, falling linearly to 0 at the target; 0 when the stretch has no length.</summary>
    public static float SlowingFactor(float contentX, float slowFrom, float target)
    {
        float length = target - slowFrom;
        return length == 0f ? 0f : Math.Clamp(1f - (contentX - slowFrom) / length, 0f, 1f);
    }

    /// <summary>True once the content is within the tolerance of the target, seen from the way it moves.</summary>
    public static bool HasArrived(float contentX, float slowFrom, float target, float tolerance) =>
        slowFrom < target ? contentX >= target - tolerance : contentX <= target + tolerance;

    /// <summary>True when the item's world x lies between the two markers' world x, both included.</summary>
    public static bool IsInZone(RectTransform item, RectTransform left, RectTransform right)
    {
        float x = item.Position.X;
        float from = MathF.Min(left.Position.X, right.Position.X);
        float to = MathF.Max(left.Position.X, right.Position.X);
        return x >= from && x <= to;
    }

    /// <summary>The index of the item whose own object is under the pointer, or -1.</summary>
    public static int TappedItem(IReadOnlyList<RectTransform> items, PointerEventData eventData)
    {
        var hit = eventData.PointerCurrentRaycast ?? eventData.PointerPressRaycast;
        for (int i = 0; i < items.Count; i++)
        {
            if (hit != null && items[i].GameObject == hit)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>-1 left of the screen's middle, +1 right of it, 0 exactly on it.</summary>
    public static int SideOfMiddle(EngineRuntime runtime, PointerEventData eventData) =>
        Math.Sign(eventData.Position.X - runtime.Screen.Width / 2f);

    /// <summary>+1 for zero and positive values, -1 for negative ones.</summary>
    public static float SignOf(float value) => value >= 0f ? 1f : -1f;

    public static void SetX(RectTransform rect, float x) => rect.AnchoredPosition = rect.AnchoredPosition with { X = x };

    public static Vector2 Horizontal(float x) => new(x, 0f);
}
