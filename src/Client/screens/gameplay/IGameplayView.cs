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

/// <summary>The tour fishing screen: it is handed the tour before it shows, and told when a tour cast starts.</summary>
public interface ITourGameplayView : IGameplayView
{
    void SetLiveOpTour(string tourId);

    /// <summary>A tour cast starts: the tour's end screen waits until this attempt has ended.</summary>
    void SetShowPopupAwaiting();
}
