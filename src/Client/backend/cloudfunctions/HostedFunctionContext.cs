using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.CloudFunctions;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using SharedContracts;

namespace BackendAPI.Infrastructure.CloudFunctions;

/// <summary>
/// Turns a function name into its hosted address ("{base}/v4/{name}?code={key}"), signs the call with the
/// player's ID token and posts it through the HTTP client wrapper. A time-out, or the authentication
/// service's network failure while fetching the token, becomes a <see cref="TimeoutException"/> whose message
/// is the function name.
/// </summary>
public sealed class HostedFunctionContext : ICloudFunctionContext
{
    private readonly IHttpClientWrapper _client;
    private readonly KnownIds _knownIds = new();
    private readonly FunctionsAddressMapping _addressMapping;
    private readonly IJWTTokenHandler _tokenHandler;
    private readonly ILogger _logger;
    private readonly EnvironmentConfiguration _environmentConfiguration;
    private readonly IAddressOverrideService _addressOverrideService;

    public HostedFunctionContext(
        FunctionsAddressMapping addressMapping,
        EnvironmentConfiguration environmentConfiguration,
        IJWTTokenHandler tokenHandler,
        ILogger logger,
        IClientInfoService clientInfoService,
        IHttpClientWrapper client,
        IAddressOverrideService addressOverrideService)
    {
        _addressMapping = addressMapping;
        _environmentConfiguration = environmentConfiguration;
        _tokenHandler = tokenHandler;
        _logger = logger;
        _client = client;
        _addressOverrideService = addressOverrideService;
        // A large answer is checked as it is read, on the threads that read it; the check below takes up what they found.
        ResponseContract.CheckAsRead();

        var clientInfo = clientInfoService.GetClientInfo();
        _client.SetRequestHeader("Accept-Encoding", "gzip");
        _client.SetRequestHeader(Constants.Headers.HEADER_PLATFORM, clientInfo.Platform ?? string.Empty);
        _client.SetRequestHeader(Constants.Headers.HEADER_APP_VERSION, clientInfo.AppVersion ?? string.Empty);
    }

    /// <summary>
    /// Posts the call and returns its answer once it keeps the rules of its contract; an answer that breaks
    /// one (a null body included) is logged and fails the call with an <see cref="InvalidResponseException"/>,
    /// so no caller uses or stores any of it. Sending, reading and checking touch nothing of the game's own and run on
    /// a worker, so that a large answer holds no frame of the game; the caller goes on where it called from.
    /// </summary>
    public async Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
    {
        var address = Prepare(functionName, request);
        string? token;
        try
        {
            token = await _tokenHandler.GetTokenAsync();
        }
        catch (Exception failure) when (failure is TimeoutException or NetworkRequestFailedException)
        {
            throw new TimeoutException(functionName, failure);
        }
        async Task<(TResponse, ResponseContract.Breach?)> PostAndCheckAsync()
        {
            TResponse answer;
            try
            {
                answer = await _client.DoPostAsync<TResponse>(address, request, token, timeoutInSeconds, awaiter).ConfigureAwait(false);
            }
            catch (Exception failure) when (failure is TimeoutException or NetworkRequestFailedException)
            {
                throw new TimeoutException(functionName, failure);
            }
            var broken = ResponseContract.Check(answer, _knownIds, out var brought);
            if (broken is null && brought is not null)
            {
                _knownIds.Learn(brought);
            }
            return (answer, broken);
        }
        // Only a caller on a thread with a context of its own (the game's main thread) is handed to a worker: one already
        // on a worker sends and checks where it is.
        var onAWorker = SynchronizationContext.Current is null && TaskScheduler.Current == TaskScheduler.Default;
        var (response, breach) = onAWorker ? await PostAndCheckAsync() : await Task.Run(PostAndCheckAsync);
        if (breach is not null)
        {
            var invalid = new InvalidResponseException(functionName, breach.Field, breach.Rule);
            _logger.LogError(invalid.Message);
            throw invalid;
        }
        return response;
    }

    public async Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
    {
        var address = Prepare(functionName, request);
        try
        {
            var token = await _tokenHandler.GetTokenAsync();
            await _client.DoPostAsync(address, request, token, timeoutInSeconds, awaiter);
        }
        catch (Exception failure) when (failure is TimeoutException or NetworkRequestFailedException)
        {
            throw new TimeoutException(functionName, failure);
        }
    }

    public string GetServerAddress() =>
        _addressOverrideService.HasOverride()
            ? _addressOverrideService.GetBaseAddressOverride()!
            : FindEnvironment().BaseAddress;

    /// <summary>The address of <paramref name="functionName"/>; the function key always comes from the environment's entry.</summary>
    internal Uri CreateFunctionUrl(string functionName)
    {
        var environment = FindEnvironment();
        var function = _addressMapping.Functions.FirstOrDefault(entry => string.Equals(entry.FunctionName, functionName, StringComparison.Ordinal))
                       ?? throw new KeyNotFoundException("No function mapping could be found for the function name " + functionName);
        var baseAddress = _addressOverrideService.HasOverride() ? _addressOverrideService.GetBaseAddressOverride() : environment.BaseAddress;
        return new Uri(string.Format("{0}/v{1}/{2}?code={3}", baseAddress, Constants.CURRENT_API_VERSION, function.FunctionName, environment.MasterKey), UriKind.Absolute);
    }

    private Uri Prepare<TRequest>(string functionName, TRequest request)
    {
        if (request is null)
        {
            throw new ArgumentNullException(nameof(request));
        }
        _logger.Log("Executing " + functionName);
        return CreateFunctionUrl(functionName);
    }

    private FunctionEnvironmentConfiguration FindEnvironment() =>
        _addressMapping.EnvironmentConfigurations.FirstOrDefault(entry => entry.Environment == _environmentConfiguration.Environment)
        ?? throw new InvalidOperationException($"The address mapping has no entry for the environment {_environmentConfiguration.Environment}.");
}
