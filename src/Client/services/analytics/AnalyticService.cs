using System.Collections.Concurrent;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace Tidecall.Client.Services.Analytics;

/// <summary>
/// Delivers every analytics event on the main thread: at once when sent there, else queued and delivered in
/// the next update phase, in the order queued. Each delivery adds the user properties when asked, always adds
/// "environment", and goes to the outlets in order (attribution first, then analytics). A failed delivery is
/// logged and dropped; the caller never sees it.
/// </summary>
public sealed class AnalyticService : IAnalyticService
{
    private readonly IReadOnlyList<IAnalyticsContext> _contexts;
    private readonly ILogger _logger;
    private readonly IUserService _userService;
    private readonly IAnalyticsDataService _analyticsDataService;
    private readonly EnvironmentConfiguration _environmentConfiguration;
    private readonly MainThreadSynchronizationContext _mainThread;
    private readonly ConcurrentQueue<(AnalyticEvent Event, bool SendUserProperties)> _eventQueue = new();
    private string? _environment;

    // 1 while a drain is posted or running. Claimed with a compare-and-swap by whichever thread queues first,
    // so drains never pile up, and re-checked after it is released, so an event queued just as a drain finds
    // the queue empty is still delivered by that drain rather than waiting for the next event from elsewhere.
    private int _isProcessingQueue;

    public AnalyticService(
        IEnumerable<IAnalyticsContext> contexts,
        ILogger logger,
        IUserService userService,
        IAnalyticsDataService analyticsDataService,
        EnvironmentConfiguration environmentConfiguration,
        MainThreadSynchronizationContext mainThread)
    {
        ArgumentNullException.ThrowIfNull(contexts);
        _contexts = contexts.ToList();
        _logger = logger;
        _userService = userService;
        _analyticsDataService = analyticsDataService;
        _environmentConfiguration = environmentConfiguration;
        _mainThread = mainThread;
    }

    public IAnalyticsDataService AnalyticsDataService => _analyticsDataService;

    /// <summary>Called on the main thread when a drain has found the queue empty, just before it lets go (for tests).</summary>
    internal Action? DrainFoundQueueEmpty { get; set; }

    public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties)
    {
        if (eventToSend == null)
        {
            _logger.LogUnhandledException(new ArgumentNullException(nameof(eventToSend)));
            return;
        }
        if (_mainThread.IsMainThread)
        {
            Deliver(eventToSend, sendUserProperties);
            return;
        }
        _eventQueue.Enqueue((eventToSend, sendUserProperties));
        StartDrain();
    }

    private void StartDrain()
    {
        if (Interlocked.CompareExchange(ref _isProcessingQueue, 1, 0) != 0)
        {
            return;
        }
        _mainThread.Post(_ => DrainQueue(), null);
    }

    private void DrainQueue()
    {
        while (true)
        {
            try
            {
                while (_eventQueue.TryDequeue(out var pair))
                {
                    Deliver(pair.Event, pair.SendUserProperties);
                }
                DrainFoundQueueEmpty?.Invoke();
            }
            finally
            {
                Volatile.Write(ref _isProcessingQueue, 0);
            }
            if (_eventQueue.IsEmpty || Interlocked.CompareExchange(ref _isProcessingQueue, 1, 0) != 0)
            {
                return;
            }
        }
    }

    private void Deliver(AnalyticEvent eventToSend, bool sendUserProperties)
    {
        try
        {
            var parameters = eventToSend.GetEventData();
            if (sendUserProperties)
            {
                foreach (var (key, value) in GetUserProperties())
                {
                    parameters.Add(key, value);
                }
            }
            _environment ??= _environmentConfiguration.Environment.ToString();
            parameters.Add("environment", _environment.ToLowerInvariant());
            foreach (var context in _contexts)
            {
                context.SendEvent(eventToSend.EventName, parameters);
            }
        }
        catch (Exception failure)
        {
            _logger.LogUnhandledException(failure);
        }
    }

    private Dictionary<string, string> GetUserProperties()
    {
        var user = _userService.CurrentUser ?? throw new InvalidOperationException("[AnalyticService] No user is signed in for the user properties.");
        var properties = new Dictionary<string, string> { ["user_id"] = user.UserId };
        foreach (var group in new[]
                 {
                     _analyticsDataService.GetAppVersionInfo(),
                     _analyticsDataService.GetDeviceInfo(),
                     _analyticsDataService.GetPlayerVirtualCurrencyData(),
                     _analyticsDataService.GetPlayerLevelAndXpData(),
                     _analyticsDataService.GetUserMiscData(),
                 })
        {
            foreach (var (key, value) in group)
            {
                properties.Add(key, value);
            }
        }
        return properties;
    }
}
