namespace Tidecall.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of everything beneath its object to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => GameObject.GetRectTransform();

    /// <summary>The world rectangle children are clipped to.</summary>
    public Rect WorldClipRect => RectTransform.WorldRect;

    /// <summary>The intersection of the enabled masks above <paramref name="obj"/> (not on it), or none.</summary>
    public static Rect? GetClipRect(GameObject obj)
    {
        Rect? clip = null;
        for (var current = obj.Transform.Parent; current != null; current = current.Parent)
        {
            foreach (var component in current.GameObject.Components)
            {
                if (component is RectMask { Enabled: true, IsDestroyed: false } mask && mask.GameObject.ActiveInHierarchy)
                {
                    var rect = mask.WorldClipRect;
                    clip = clip is { } existing ? existing.Intersect(rect) : rect;
                }
            }
        }
        return clip;
    }
}
