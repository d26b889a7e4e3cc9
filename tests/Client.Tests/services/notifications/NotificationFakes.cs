using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Services.Notifications;

/// <summary>
/// What a notification run did, in order, as one line per step: the reload actions, the duel refresh and the
/// backend calls ("confirm" with the identifiers, "GetNotifications").
/// </summary>
internal sealed class Journal : List<string>
{
    private readonly object _gate = new();
    private (Func<List<string>, bool> Condition, TaskCompletionSource Reached)? _waiter;

    public static string ShortId(Guid id) => id.ToString()[..8];

    /// <summary>Adds a line; a run released by the test goes on on the thread pool, so lines may come from there.</summary>
    public new void Add(string line)
    {
        lock (_gate)
        {
            base.Add(line);
            if (_waiter is { } waiter && waiter.Condition(this))
            {
                _waiter = null;
                waiter.Reached.TrySetResult();
            }
        }
    }

    /// <summary>Completes once the lines meet <paramref name="condition"/>, checked as each line is added.</summary>
    public Task WhenAsync(Func<List<string>, bool> condition)
    {
        lock (_gate)
        {
            if (condition(this))
            {
                return Task.CompletedTask;
            }
            var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiter = (condition, reached);
            return reached.Task;
        }
    }
}

/// <summary>
/// A cloud-function service that answers "GetNotifications" from the answers queued by the test (a failure,
/// an answer, or one held open), records each confirmation and fails other functions.
/// </summary>
internal sealed class NotificationFunctions(Journal journal) : ICloudFunctionService
{
    public Queue<Func<Task<GetNotificationsResponse>>> Answers { get; } = new();

    public List<List<Guid>> Confirmations { get; } = [];

    public Exception? ConfirmationFailure { get; set; }

    public void Answer(GetNotificationsResponse response) => Answers.Enqueue(() => Task.FromResult(response));

    public void TimeOut(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Answers.Enqueue(() => Task.FromException<GetNotificationsResponse>(new TimeoutException("GetNotifications")));
        }
    }

    public async Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
    {
        Assert.Null(timeoutInSeconds);
        Assert.Null(awaiter);
        switch (request)
        {
            case GetNotificationsRequest when functionName == "GetNotifications":
                journal.Add(functionName);
                var answer = Answers.Count > 0 ? Answers.Dequeue() : () => Task.FromResult(new GetNotificationsResponse([]));
                return (TResponse)(object)await answer();
            case ConfirmNotificationDeliveryRequest confirm when functionName == "ConfirmNotificationDelivery":
                journal.Add("confirm " + string.Join(",", confirm.NotificationIds!.Select(Journal.ShortId)));
                if (ConfirmationFailure != null)
                {
                    throw ConfirmationFailure;
                }
                Confirmations.Add(confirm.NotificationIds!);
                return (TResponse)(object)new ConfirmNotificationDeliveryResponse();
            default:
                throw new InvalidOperationException($"No answer for \"{functionName}\".");
        }
    }

    public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null) =>
        throw new NotSupportedException();

    public string GetServerAddress() => "http://127.0.0.1:1";

    public long AnsweredCalls => 0;
}

/// <summary>The full player-state reload, recorded; it fails when the test says so.</summary>
internal sealed class RecordingUserDataReload(Journal journal) : LoadAllUserDataAction(null!, null!, null!, null!, null!, null!, null!)
{
    public Exception? Failure { get; set; }

    public override Task ExecuteAsync(bool updateViews)
    {
        journal.Add($"user data {updateViews}");
        return Failure != null ? Task.FromException(Failure) : Task.CompletedTask;
    }
}

/// <summary>The live-op reload, recorded; it fails when the test says so.</summary>
internal sealed class RecordingLiveOpsReload(Journal journal, IRepositoryFactory repositories)
    : LoadLiveOpsAction(null!, null!, repositories, null!, null!, null!)
{
    public Exception? Failure { get; set; }

    public override Task ExecuteAsync(bool updateViews)
    {
        journal.Add($"live ops {updateViews}");
        return Failure != null ? Task.FromException(Failure) : Task.CompletedTask;
    }
}

/// <summary>The duel refresh: stores the duels the test gives it, as the backend would have them.</summary>
internal sealed class RecordingDuelRefresh(Journal journal, MemoryRepositories repositories)
    : GetActiveDuelAction(null!, repositories, null!)
{
    public List<Duel> BackendDuels { get; } = [];

    public Exception? Failure { get; set; }

    public override Task ExecuteAsync()
    {
        journal.Add("duel refreshed");
        if (Failure != null)
        {
            return Task.FromException(Failure);
        }
        repositories.Store(BackendDuels.ToArray());
        return Task.CompletedTask;
    }
}
