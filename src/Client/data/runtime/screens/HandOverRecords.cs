using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace Gameplay.Domain.Model;

/// <summary>The game mode and location being entered, handed from the screens to the gameplay screen.</summary>
public class PlayModeInfoData : Item, IMemoryItem
{
    public GameMode GameMode { get; set; }

    public string LocationId { get; set; } = string.Empty;

    public override object Clone() => new PlayModeInfoData { Id = Id, GameMode = GameMode, LocationId = LocationId };
}

/// <summary>The transition animation the screens ask of the fishing scene.</summary>
public class UiToSceneTransitionData : Item, IMemoryItem
{
    public AnimationType AnimationType { get; set; }

    public override object Clone() => new UiToSceneTransitionData { Id = Id, AnimationType = AnimationType };
}

/// <summary>The transition animations between the screens and the fishing scene.</summary>
public enum AnimationType
{
    None = 0,
    WindUp = 1,
    WindDown = 2,
    InstantWindDown = 3,
}

/// <summary>The fishing state just entered, by its class name; written by the fishing state machine.</summary>
public class StateTransitionData : Item, IMemoryItem
{
    public string? CurrentState { get; set; }

    public override object Clone() => new StateTransitionData { Id = Id, CurrentState = CurrentState };
}
