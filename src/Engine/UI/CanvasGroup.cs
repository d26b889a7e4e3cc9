namespace Tidecall.Engine.UI;

/// <summary>
/// Fades and gates a whole branch of the UI: its alpha multiplies every graphic beneath it; a group that is not
/// interactable makes buttons beneath it ignore presses; one that does not block raycasts lets the pointer pass
/// through every graphic beneath it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float alpha = Math.Clamp(value, 0f, 1f);
            if (!alpha.Equals(_alpha))
            {
                _alpha = alpha;
                DrawnState.Changed();
            }
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one have no effect on its branch.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value)
            {
                _ignoreParentGroups = value;
                DrawnState.Changed();
            }
        }
    }

    private bool Counts => Enabled && GameObject.ActiveInHierarchy;

    /// <summary>The product of the alphas of the groups on the object and above it.</summary>
    public static float GetAlpha(GameObject obj)
    {
        float alpha = 1f;
        for (Transform? current = obj.Transform; current != null; current = current.Parent)
        {
            bool ignoreParents = false;
            foreach (var component in current.GameObject.Components)
            {
                if (component is CanvasGroup { IsDestroyed: false } group && group.Counts)
                {
                    alpha *= group._alpha;
                    ignoreParents |= group.IgnoreParentGroups;
                }
            }
            if (ignoreParents)
            {
                break;
            }
        }
        return alpha;
    }

    /// <summary>False when a group on the object or above it lets raycasts through.</summary>
    public static bool AllowsRaycasts(GameObject obj) => !AnyGroupAbove(obj, static group => !group.BlocksRaycasts);

    /// <summary>False when a group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject obj) => !AnyGroupAbove(obj, static group => !group.Interactable);

    /// <summary>
    /// Whether a counting group on the object or above it (up to the first that ignores its parents) matches: the
    /// walk of every graphic's look and every pointer hit, so it allocates nothing.
    /// </summary>
    private static bool AnyGroupAbove(GameObject obj, Func<CanvasGroup, bool> match)
    {
        for (Transform? current = obj.Transform; current != null; current = current.Parent)
        {
            bool ignoreParents = false;
            foreach (var component in current.GameObject.Components)
            {
                if (component is CanvasGroup { IsDestroyed: false } group && group.Counts)
                {
                    if (match(group))
                    {
                        return true;
                    }
                    ignoreParents |= group.IgnoreParentGroups;
                }
            }
            if (ignoreParents)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>
    /// The alpha a group on <paramref name="node"/> hands down to its branch, given what reached the node from above:
    /// for walks that go down the tree and carry the alpha with them.
    /// </summary>
    internal static float AlphaBelow(Transform node, float fromAbove)
    {
        float alpha = fromAbove, own = 1f;
        bool any = false, ignoreParents = false;
        foreach (var component in node.GameObject.Components)
        {
            if (component is CanvasGroup { IsDestroyed: false } group && group.Counts)
            {
                any = true;
                own *= group._alpha;
                ignoreParents |= group.IgnoreParentGroups;
            }
        }
        if (!any)
        {
            return alpha;
        }
        return ignoreParents ? own : alpha * own;
    }
}
