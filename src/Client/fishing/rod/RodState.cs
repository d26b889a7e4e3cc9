namespace Tidecall.Client.Fishing.Rod;

/// <summary>Who moves the rod.</summary>
public enum RodState
{
    /// <summary>The animator alone moves the rod.</summary>
    Animation = 0,

    /// <summary>The rod is aimed at the fish.</summary>
    IK = 1,

    /// <summary>The rod is being hidden or shown.</summary>
    Transition = 2,
}
