using Tidecall.Client.Backend.Auth;

namespace Tidecall.Client.Tests.Backend.Auth;

/// <summary>An authentication instance whose users, sign-ins and failures a test sets, recording what it was asked.</summary>
internal sealed class FakeAuthInstance : IAuthInstance
{
    private EventHandler? _stateChanged;

    public IAuthUser? CurrentUser { get; set; }

    public List<string> Calls { get; } = [];

    /// <summary>The user a custom-token sign-in produces (and makes the current one).</summary>
    public FakeAuthUser? CustomTokenUser { get; set; }

    /// <summary>Raise the state notification on sign-out, as the hosted service does.</summary>
    public bool NotifiesOnSignOut { get; set; } = true;

    public int Subscribers => _stateChanged?.GetInvocationList().Length ?? 0;

    public event EventHandler? StateChanged
    {
        add => _stateChanged += value;
        remove => _stateChanged -= value;
    }

    /// <summary>Raises the state notification from a worker thread and waits until the handlers have run.</summary>
    public void RaiseStateChanged() => Task.Run(() => _stateChanged?.Invoke(this, EventArgs.Empty)).Wait();

    public Task<AuthResult> SignInWithCustomTokenAsync(string customToken)
    {
        Calls.Add("custom token " + customToken);
        var user = CustomTokenUser ?? throw new AuthException(AuthError.InvalidCustomToken, "no user for this token");
        CurrentUser = user;
        return Task.FromResult(new AuthResult(user));
    }

    public Task<IAuthUser> SignInWithCredentialAsync(Credential credential)
    {
        Calls.Add("credential " + credential.Provider);
        return Task.FromResult<IAuthUser>(CurrentUser ?? throw new InvalidOperationException("no user"));
    }

    public void SignOut()
    {
        Calls.Add("sign out");
        if (CurrentUser is FakeAuthUser user)
        {
            user.Valid = false;
        }
        CurrentUser = null;
        if (NotifiesOnSignOut)
        {
            RaiseStateChanged();
        }
    }
}

/// <summary>A platform user with settable providers, times, token and failures; it records its calls.</summary>
internal sealed class FakeAuthUser(string userId, params string[] providers) : IAuthUser
{
    public string UserId { get; } = userId;

    public List<string> Providers { get; } = [.. providers];

    public IReadOnlyList<ProviderInfo> ProviderData => Providers.Select(provider => new ProviderInfo(provider)).ToList();

    public UserMetadata Metadata { get; set; } = new(0, 0);

    public bool Valid { get; set; } = true;

    public List<string> Calls { get; } = [];

    /// <summary>Every forceRefresh the token was asked with.</summary>
    public List<bool> TokenRequests { get; } = [];

    public Func<Task<string>> IdToken { get; set; } = () => Task.FromResult("id-token");

    /// <summary>What the next reload fails with, if anything.</summary>
    public Exception? ReloadFailure { get; set; }

    public Exception? LinkFailure { get; set; }

    public bool IsValid() => Valid;

    public Task<string> GetIdTokenAsync(bool forceRefresh)
    {
        TokenRequests.Add(forceRefresh);
        return IdToken();
    }

    public Task ReloadAsync()
    {
        Calls.Add("reload");
        var failure = ReloadFailure;
        ReloadFailure = null;
        return failure == null ? Task.CompletedTask : Task.FromException(failure);
    }

    public Task UnlinkAsync(string providerId)
    {
        Calls.Add("unlink " + providerId);
        if (!Providers.Remove(providerId))
        {
            return Task.FromException(new AuthException(AuthError.NoSuchProvider, "not linked"));
        }
        return Task.CompletedTask;
    }

    public Task<AuthResult> LinkWithCredentialAsync(Credential credential)
    {
        Calls.Add("link " + credential.Provider);
        if (LinkFailure != null)
        {
            return Task.FromException<AuthResult>(LinkFailure);
        }
        Providers.Add(credential.Provider);
        return Task.FromResult(new AuthResult(this));
    }
}

/// <summary>Cloud functions that record each call and answer from a table of responses or failures by name.</summary>
internal sealed class RecordingCloudFunctions : BackendAPI.Services_Abstraction.CloudFunctions.ICloudFunctionService
{
    public List<(string Function, object? Request)> Calls { get; } = [];

    public Dictionary<string, object> Responses { get; } = [];

    public Dictionary<string, Exception> Failures { get; } = [];

    public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null,
        BackendAPI.Domain.HttpClientWrapper.HttpRequestAwaiter? awaiter = null)
    {
        Calls.Add((functionName, request));
        if (Failures.TryGetValue(functionName, out var failure))
        {
            return Task.FromException<TResponse>(failure);
        }
        return Task.FromResult(Responses.TryGetValue(functionName, out var response) ? (TResponse)response : Activator.CreateInstance<TResponse>());
    }

    public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null,
        BackendAPI.Domain.HttpClientWrapper.HttpRequestAwaiter? awaiter = null) =>
        ExecuteFunctionAsync<TRequest, object>(functionName, request, timeoutInSeconds, awaiter);

    public string GetServerAddress() => "http://127.0.0.1:1";

    public long AnsweredCalls => 0;
}

/// <summary>A crash reporter that only keeps what the sign-in side set on it.</summary>
internal sealed class FakeCrashReporter : Tidecall.Client.Backend.Logging.ICrashReporter
{
    public string? UserId { get; set; }

    public bool ReportUncaughtExceptionsAsFatal { get; set; }
}
