using Tidecall.Client.Services.Analytics;
using Tidecall.Engine.Injection;

namespace UI.MVVM;

/// <summary>Anything with an animated show/hide container: a screen, a sub-view, a widget, the top bar.</summary>
public interface IDisplayable
{
    /// <summary>Starts the show animation.</summary>
    void Show();

    /// <summary>Starts the hide animation.</summary>
    void Hide();

    void InstantShow();

    void InstantHide();

    /// <summary>Shows, then completes when the container has become visible (or a hide took over, or the object was destroyed).</summary>
    Task ShowAsync();

    /// <summary>Hides, then completes when the container has become hidden (or a show took over, or the object was destroyed).</summary>
    Task HideAsync();

    /// <summary>Re-reads the data it shows and refreshes its parts.</summary>
    void UpdateView();
}

/// <summary>A screen or sub-view: the router registers, shows and refreshes screens through it.</summary>
public interface IView : IDisplayable
{
    /// <summary>Visible or showing.</summary>
    bool IsVisible();

    /// <summary>The per-object context of the view's own scene object; none when it has none.</summary>
    ObjectContext? LocalContext { get; }

    /// <summary>Lists a widget beneath the view and sets it up once.</summary>
    void AddViewComponent(IViewComponent viewComponent);

    void RemoveViewComponent(IViewComponent viewComponent);
}

/// <summary>What a view needs of its view model: the data load, the data-change subscription and analytics.</summary>
public interface IViewModel
{
    void SendAnalyticEvent(AnalyticEvent eventToSend, bool sendUserProperties);

    Task UpdateDataAsync();

    void SubscribeToDataChanges();

    void UnsubscribeFromDataChanges();
}
