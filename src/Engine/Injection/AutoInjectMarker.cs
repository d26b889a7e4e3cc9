namespace Tidecall.Engine.Injection;

/// <summary>
/// Marks a template whose copies inject themselves: the engine's injection pass injects them from
/// their nearest context when they join a live scene, so the instantiation service does not.
/// </summary>
public sealed class AutoInjectMarker : Component
{
}
