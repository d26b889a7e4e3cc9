namespace Tidecall.Client.Fishing.Fish;

/// <summary>What the hooked fish is doing; the controller only ever sets <see cref="Moving"/> and <see cref="Spawned"/>.</summary>
public enum FishStates
{
    Moving = 0,
    Jumping = 1,
    Splash = 2,
    Effects = 3,
    Spawned = 4,
}
