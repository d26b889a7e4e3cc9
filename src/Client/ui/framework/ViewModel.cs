using BackendAPI.Domain.Logging;
using Tidecall.Client.Services.Analytics;

namespace UI.MVVM;

/// <summary>
/// The base of every view model: it reads records, calls actions and exposes bindables, and never calls its
/// view. The container fills the analytics service and the logger when it creates the view model.
/// </summary>
public abstract class ViewModel : IViewModel, IDisposable
{
    private IAnalyticService _analyticService = null!;

    protected ILogger Logger { get; private set; } = null!;

    public void Construct(IAnalyticService analyticService, ILogger logger)
    {
        _analyticService = analyticService;
        Logger = logger;
    }

    public void SendAnalyticEvent(AnalyticEvent eventToSend, bool sendUserProperties) =>
        _analyticService.SendEvent(eventToSend, sendUserProperties);

    public virtual void SubscribeToDataChanges()
    {
    }

    public virtual void UnsubscribeFromDataChanges()
    {
    }

    public virtual Task UpdateDataAsync() => Task.CompletedTask;

    /// <summary>A view model that goes away stops listening first.</summary>
    public virtual void Dispose() => UnsubscribeFromDataChanges();
}
