namespace Tidecall.Engine.UI;

/// <summary>
/// Fades and gates a whole branch of the UI: its alpha multiplies every graphic beneath it; a group that is not
/// interactable makes buttons beneath it ignore presses; one that does not block raycasts lets the pointer pass
/// through every graphic beneath it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one have no effect on its branch.</summary>
    public bool IgnoreParentGroups { get; set; }

    private bool Counts => Enabled && GameObject.ActiveInHierarchy;

    /// <summary>The product of the alphas of the groups on the object and above it.</summary>
    public static float GetAlpha(GameObject obj)
    {
        float alpha = 1f;
        foreach (var group in GroupsAbove(obj))
        {
            alpha *= group._alpha;
        }
        return alpha;
    }

    /// <summary>False when a group on the object or above it lets raycasts through.</summary>
    public static bool AllowsRaycasts(GameObject obj)
    {
        foreach (var group in GroupsAbove(obj))
        {
            if (!group.BlocksRaycasts)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>False when a group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        foreach (var group in GroupsAbove(obj))
        {
            if (!group.Interactable)
            {
                return false;
            }
        }
        return true;
    }

    private static IEnumerable<CanvasGroup> GroupsAbove(GameObject obj)
    {
        for (Transform? current = obj.Transform; current != null; current = current.Parent)
        {
            bool ignoreParents = false;
            foreach (var component in current.GameObject.Components)
            {
                if (component is CanvasGroup { IsDestroyed: false } group && group.Counts)
                {
                    yield return group;
                    ignoreParents |= group.IgnoreParentGroups;
                }
            }
            if (ignoreParents)
            {
                yield break;
            }
        }
    }
}
