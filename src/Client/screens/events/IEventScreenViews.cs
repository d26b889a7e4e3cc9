namespace UI.MVVM.Gameplay.Events;

/// <summary>The live event's fishing screen; it is handed the event location before it shows.</summary>
public interface IEventGameplayView : IGameplayView
{
}

/// <summary>The live-event screen.</summary>
public interface IEventScreenView : IView
{
}
