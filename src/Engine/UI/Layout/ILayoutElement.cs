namespace Tidecall.Engine.UI;

/// <summary>Something that knows the size it would like to have (a label, a layout group).</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }
}

/// <summary>Overrides the preferred size of its object, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private bool _ignoreLayout;

    /// <summary>The preferred width, or a negative value to leave it to the object's other elements.</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    /// <summary>When set, layout groups leave the object where it is and give it no room.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            _ignoreLayout = value;
            LayoutRebuilder.MarkLayoutDirty(GameObject.GetRectTransform().ParentRect);
        }
    }

    private void Set(ref float field, float value)
    {
        field = value;
        LayoutRebuilder.MarkLayoutDirty(GameObject.GetRectTransform().ParentRect);
    }
}

/// <summary>Preferred sizes of objects as layout groups and size fitters see them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size along an axis (0 horizontal, 1 vertical): a <see cref="LayoutElement"/>'s value when set,
    /// else that of the first other enabled layout element on the object, else the rectangle's current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        float? fromElement = null;
        foreach (var component in rect.GameObject.Components)
        {
            if (component is not ILayoutElement element || component.IsDestroyed ||
                component is Behaviour { Enabled: false })
            {
                continue;
            }
            if (component is LayoutElement explicitElement)
            {
                float value = axis == 0 ? explicitElement.PreferredWidth : explicitElement.PreferredHeight;
                if (value >= 0f)
                {
                    return value;
                }
                continue;
            }
            fromElement ??= axis == 0 ? element.PreferredWidth : element.PreferredHeight;
        }
        return fromElement ?? (axis == 0 ? rect.Width : rect.Height);
    }

    public static bool IgnoresLayout(RectTransform rect) =>
        rect.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };
}
