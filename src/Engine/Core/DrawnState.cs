namespace Tidecall.Engine;

/// <summary>
/// A count of the changes to what canvases draw from: a transform's pose, size or place in the hierarchy, an object
/// made active or inactive, a component added, enabled, disabled or destroyed, a canvas enabled or sorted, and the look
/// of each graphic, group and effect. A renderer that keeps the drawing it worked out for a frame may draw it again as
/// long as the count stands where it stood before that drawing was worked out; any change moves it, so it shows on the
/// very next frame. One count for the process: a change under another runtime makes a renderer work its drawing out
/// again, which costs time but never misses a change. It is moved on the main thread, as the objects it counts.
/// </summary>
internal static class DrawnState
{
    /// <summary>Moves with every change; compared for equality only.</summary>
    internal static int Version;

    internal static void Changed() => Version++;
}
