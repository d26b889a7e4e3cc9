namespace Tidecall.Engine.UI;

/// <summary>
/// The pointer-hit tester of the canvas on its object. A canvas without one takes hits; while it is disabled the
/// graphics of that canvas (up to a nested canvas of their own) take none.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>False when the nearest canvas above <paramref name="obj"/> carries a disabled raycaster.</summary>
    public static bool AllowsHits(GameObject obj)
    {
        for (Transform? current = obj.Transform; current != null; current = current.Parent)
        {
            if (current.GameObject.GetComponent<Canvas>() != null)
            {
                return current.GameObject.GetComponent<GraphicRaycaster>() is not { } raycaster || raycaster.Enabled;
            }
        }
        return true;
    }
}
