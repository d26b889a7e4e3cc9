using UI.MVVM;

namespace Tidecall.Client.Screens.Locations;

/// <summary>
/// The tour-ended screen of a finished tour, opened through the router by its own type after its pre-show
/// setter. Its content, layout and registration are not built yet, so the router answers a request for it as a
/// screen that is not registered.
/// </summary>
public class TourEndedView : View<TourEndedViewModel>
{
    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The pre-show setter: the finished tour whose result the screen presents.</summary>
    public void SetLiveOpTourId(string tourId) => ViewModel.SetLiveOpTourId(tourId);

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

/// <summary>The tour-ended screen's view model: it keeps the tour it is to present.</summary>
public class TourEndedViewModel : ViewModel
{
    /// <summary>The tour the screen presents; empty until set.</summary>
    public string LiveOpTourId { get; private set; } = string.Empty;

    public void SetLiveOpTourId(string tourId)
    {
        ArgumentException.ThrowIfNullOrEmpty(tourId);
        LiveOpTourId = tourId;
    }
}
