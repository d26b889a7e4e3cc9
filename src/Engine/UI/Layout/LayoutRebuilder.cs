namespace Tidecall.Engine.UI;

/// <summary>
/// Runs the layout of a tree: size fitters bottom-up, then fitters and layout groups top-down. Changes that
/// affect layout mark their root canvas, which is laid out again before the frame is drawn;
/// <see cref="ForceRebuildLayoutImmediate"/> lays a branch out at once.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic]
    private static int _rebuilding;

    /// <summary>True while a rebuild runs (the changes it makes mark nothing dirty).</summary>
    public static bool IsRebuilding => _rebuilding > 0;

    /// <summary>Marks the root canvas above <paramref name="rect"/> for a layout pass.</summary>
    public static void MarkLayoutDirty(RectTransform? rect)
    {
        if (rect == null || _rebuilding > 0)
        {
            return;
        }
        Canvas? root = null;
        for (Transform? current = rect; current != null; current = current.Parent)
        {
            if (current.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }
        if (root != null)
        {
            root.LayoutDirty = true;
        }
    }

    /// <summary>Lays out <paramref name="root"/> and everything beneath it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _rebuilding++;
        try
        {
            FitBottomUp(root);
            ArrangeTopDown(root);
        }
        finally
        {
            _rebuilding--;
        }
    }

    private static void FitBottomUp(RectTransform rect)
    {
        foreach (var child in rect.Children)
        {
            if (child is RectTransform childRect && child.GameObject.ActiveSelf)
            {
                FitBottomUp(childRect);
            }
        }
        Fit(rect);
    }

    private static void ArrangeTopDown(RectTransform rect)
    {
        Fit(rect);
        foreach (var component in rect.GameObject.Components)
        {
            if (component is HorizontalOrVerticalLayoutGroup { Enabled: true, IsDestroyed: false } group)
            {
                group.Arrange();
            }
        }
        foreach (var child in rect.Children)
        {
            if (child is RectTransform childRect && child.GameObject.ActiveSelf)
            {
                ArrangeTopDown(childRect);
            }
        }
    }

    private static void Fit(RectTransform rect)
    {
        foreach (var component in rect.GameObject.Components)
        {
            if (component is ContentSizeFitter { Enabled: true, IsDestroyed: false } fitter)
            {
                fitter.Fit();
            }
        }
    }
}
