namespace UI.MVVM.Gameplay;

/// <summary>A fishing screen; it is handed the location before it shows.</summary>
public interface IGameplayView : IView
{
    void SetLocationId(string locationId);
}

/// <summary>The casual fishing screen.</summary>
public interface ICasualGameplayView : IGameplayView
{
}

/// <summary>The ranked-duel fishing screen.</summary>
public interface IDuelGamelayView : IGameplayView
{
}
