using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using BackendAPI.Domain.HttpClientWrapper;
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Data.Conversion;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using UI.MVVM;

namespace Tidecall.Client.Tests.Actions;

/// <summary>One cloud-function call as an action made it.</summary>
internal sealed record SentCall(string Function, object Request, int? TimeoutSeconds);

/// <summary>
/// Answers cloud functions from a table of answers by function name and records every call; a function
/// without an answer fails the call. An answer may await, so tests can hold a call open; a call counts as answered once
/// its answer is handed back.
/// </summary>
internal sealed class RecordingCloudFunctions : ICloudFunctionService
{
    private readonly Dictionary<string, Func<object, Task<object>>> _answers = new(StringComparer.Ordinal);

    public List<SentCall> Calls { get; } = [];

    public void Answer<TRequest>(string function, Func<TRequest, object> answer) =>
        _answers[function] = request => Task.FromResult(answer((TRequest)request));

    public void AnswerAsync<TRequest>(string function, Func<TRequest, Task<object>> answer) =>
        _answers[function] = request => answer((TRequest)request);

    public async Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null,
        HttpRequestAwaiter? awaiter = null)
    {
        Calls.Add(new SentCall(functionName, request!, timeoutInSeconds));
        if (!_answers.TryGetValue(functionName, out var answer))
        {
            throw new InvalidOperationException($"No answer for \"{functionName}\".");
        }
        var response = (TResponse)await answer(request!);
        AnsweredCalls++;
        return response;
    }

    public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null) =>
        ExecuteFunctionAsync<TRequest, object>(functionName, request, timeoutInSeconds, awaiter);

    public string GetServerAddress() => "http://127.0.0.1:1";

    public long AnsweredCalls { get; private set; }
}

/// <summary>The screen router with its refresh counted.</summary>
internal sealed class RecordingViewManager(Tidecall.Engine.EngineRuntime runtime)
    : ViewManager(new RecordingLogger(), new TableLocalizationManager(), runtime.Scenes, BackKey.Get(runtime))
{
    public int Refreshes { get; private set; }

    /// <summary>Runs at each refresh, to see what the screens would read then.</summary>
    public Action? Refreshing { get; set; }

    public override void UpdateActiveViews()
    {
        Refreshes++;
        Refreshing?.Invoke();
    }
}

/// <summary>This device as the client information service reports it.</summary>
internal sealed class FixedClientInfo : IClientInfoService
{
    public ClientInfo Info { get; } = new() { Platform = "Desktop", AppVersion = "1.0.0", OsVersion = "Linux", AuthorizationStatus = ClientInfo.AuthStatus.Authorized };

    public ClientInfo GetClientInfo() => Info;
}

/// <summary>The installed record store with the collaborators an action receives.</summary>
internal sealed class ActionFixture : IDisposable
{
    public ActionFixture()
    {
        Conversion = Store.Conversion;
        Views = new RecordingViewManager(Store.Runtime);
    }

    public InstalledRepositories Store { get; } = new();

    /// <summary>The backend of the actions and of the seeders that load from it.</summary>
    public RecordingCloudFunctions Backend => Store.Backend;

    public FixedClientInfo ClientInfo { get; } = new();

    public DtoConversionService Conversion { get; }

    public RecordingViewManager Views { get; }

    public FixedPriceStoreService StoreService => Store.StoreService;

    public IRepositoryFactory Factory => Store.Factory;

    /// <summary>The full reload over this fixture's backend, store and screens.</summary>
    public LoadAllUserDataAction Reload(RecordingLogger? logger = null) => new(Backend, ClientInfo, Factory, logger ?? new RecordingLogger(), StoreService, Views, Conversion);

    public IRepository<T> Of<T>() where T : class, IItem => Store.Of<T>();

    public void Put<T>(params T[] records) where T : class, IItem => Of<T>().CreateAsync(records).AsTask().Wait();

    public List<T> All<T>() where T : class, IItem => Of<T>().GetAsync(_ => true).AsTask().Result.ToList();

    public void Dispose() => Store.Dispose();
}
