using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Services;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Backend.Auth;

/// <summary>Where the sign-in service answers: the backend's base address and the key it opens with.</summary>
public sealed record SignInEndpoint(string BaseAddress, string ApiKey)
{
    /// <summary>
    /// The sign-in service of the backend the cloud functions go to: the environment's entry of the address
    /// mapping, or the device's address override, with the environment's key. None without an entry.
    /// </summary>
    public static SignInEndpoint? Of(FunctionsAddressMapping mapping, EnvironmentConfiguration environment, IAddressOverrideService overrides)
    {
        var entry = mapping.EnvironmentConfigurations.FirstOrDefault(candidate => candidate.Environment == environment.Environment);
        if (entry == null)
        {
            return null;
        }
        return new SignInEndpoint(overrides.HasOverride() ? overrides.GetBaseAddressOverride()! : entry.BaseAddress, entry.MasterKey);
    }
}

/// <summary>
/// The authentication client of this desktop, talking to the local backend's sign-in service over HTTP:
/// custom-token sign-in, ID tokens renewed with a refresh token, the account's profile, unlinking and
/// sign-out. The signed-in user (id and refresh token) is kept in the preference store so that the sign-in
/// survives a restart; tokens are never logged. Google and Apple credentials do not exist on this desktop:
/// signing in or linking with one fails with <see cref="AuthError.OperationNotAllowed"/>.
/// </summary>
public sealed class LocalAuthInstance : IAuthInstance
{
    /// <summary>The preference key of the persisted sign-in.</summary>
    public const string SignedInUserKey = "Tidecall.SignIn.SignedInUser";

    /// <summary>How long one call to the sign-in service may take.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _http;
    private readonly Func<SignInEndpoint?> _endpoint;
    private readonly IPreferenceStore _preferences;
    private readonly object _gate = new();
    private LocalAuthUser? _currentUser;
    private EventHandler? _stateChanged;

    public LocalAuthInstance(HttpClient http, Func<SignInEndpoint?> endpoint, IPreferenceStore preferences, TimeProvider clock)
    {
        _http = http;
        _endpoint = endpoint;
        _preferences = preferences;
        Clock = clock;
        _currentUser = Restore();
    }

    internal TimeProvider Clock { get; }

    public IAuthUser? CurrentUser
    {
        get
        {
            lock (_gate)
            {
                return _currentUser;
            }
        }
    }

    public event EventHandler? StateChanged
    {
        add
        {
            lock (_gate)
            {
                _stateChanged += value;
            }
            if (value != null)
            {
                ThreadPool.QueueUserWorkItem(_ => value(this, EventArgs.Empty));
            }
        }
        remove
        {
            lock (_gate)
            {
                _stateChanged -= value;
            }
        }
    }

    /// <summary>Whether the sign-in service's address and key are known.</summary>
    public bool HasEndpoint => _endpoint() is { BaseAddress.Length: > 0, ApiKey.Length: > 0 };

    public async Task<AuthResult> SignInWithCustomTokenAsync(string customToken)
    {
        if (string.IsNullOrEmpty(customToken))
        {
            throw new AuthException(AuthError.InvalidCustomToken, "The custom token is empty.");
        }
        var tokens = await PostAsync<TokenAnswer>("exchangeCustomToken", new { customToken }, idToken: null).ConfigureAwait(false);
        var user = new LocalAuthUser(this, tokens.UserId, tokens.RefreshToken);
        user.TakeIdToken(tokens);
        await user.ReloadAsync().ConfigureAwait(false);
        Replace(user);
        return new AuthResult(user);
    }

    public Task<IAuthUser> SignInWithCredentialAsync(Credential credential) =>
        Task.FromException<IAuthUser>(NotAvailable(credential));

    public void SignOut() => Replace(null);

    internal static AuthException NotAvailable(Credential credential) =>
        new(AuthError.OperationNotAllowed, $"Signing in with {credential.Provider} is not available on this device.");

    /// <summary>Keeps a renewed refresh token of the signed-in user on the device.</summary>
    internal void Persist(LocalAuthUser user)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(_currentUser, user))
            {
                return;
            }
            _preferences.SetString(SignedInUserKey, JsonSerializer.Serialize(new StoredSignIn(user.UserId, user.RefreshToken), Json));
            _preferences.Save();
        }
    }

    /// <summary>
    /// Ends the session of <paramref name="user"/> when the service no longer accepts it, as a sign-out would;
    /// a user already replaced is left alone.
    /// </summary>
    internal void Drop(LocalAuthUser user)
    {
        bool current;
        lock (_gate)
        {
            current = ReferenceEquals(_currentUser, user);
        }
        if (current)
        {
            Replace(null);
        }
    }

    internal bool IsCurrent(LocalAuthUser user)
    {
        lock (_gate)
        {
            return ReferenceEquals(_currentUser, user);
        }
    }

    /// <summary>One call to the sign-in service; every failure is an <see cref="AuthException"/>.</summary>
    internal async Task<T> PostAsync<T>(string operation, object body, string? idToken)
    {
        var endpoint = _endpoint();
        if (endpoint is not { BaseAddress.Length: > 0, ApiKey.Length: > 0 })
        {
            throw new AuthException(AuthError.NetworkRequestFailed, "The sign-in service's address is not configured.");
        }
        using var request = new HttpRequestMessage(HttpMethod.Post,
            $"{endpoint.BaseAddress.TrimEnd('/')}/auth/v1/{operation}?code={Uri.EscapeDataString(endpoint.ApiKey)}")
        {
            Content = JsonContent.Create(body, options: Json),
        };
        if (idToken != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        }
        using var timeout = new CancellationTokenSource(RequestTimeout);
        try
        {
            using var response = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var answer = await response.Content.ReadFromJsonAsync<T>(Json, timeout.Token).ConfigureAwait(false)
                             ?? throw new AuthException(AuthError.Failure, $"The sign-in service answered {operation} with nothing.");
                // Checked before anything of it is kept: a user without an id or tokens would be signed in and saved.
                if (answer is ISignInAnswer checkedAnswer && checkedAnswer.Fault() is { } fault)
                {
                    throw new AuthException(AuthError.Failure, $"The sign-in service's answer to {operation} is refused: {fault}.");
                }
                return answer;
            }
            var error = await TryReadErrorAsync(response, timeout.Token).ConfigureAwait(false);
            throw error != null
                ? new AuthException(error.ErrorCode, error.Message ?? operation)
                : new AuthException(AuthError.Failure, $"The sign-in service answered {operation} with status {(int)response.StatusCode}.");
        }
        catch (Exception failure) when (failure is HttpRequestException or OperationCanceledException)
        {
            throw new AuthException(AuthError.NetworkRequestFailed, $"The sign-in service could not be reached for {operation}.", failure);
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException)
        {
            throw new AuthException(AuthError.Failure, $"The sign-in service's answer to {operation} could not be read.", failure);
        }
    }

    private static async Task<ErrorAnswer?> TryReadErrorAsync(HttpResponseMessage response, CancellationToken cancellation)
    {
        try
        {
            return await response.Content.ReadFromJsonAsync<ErrorAnswer>(Json, cancellation).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException)
        {
            return null;
        }
    }

    private void Replace(LocalAuthUser? user)
    {
        EventHandler? handlers;
        lock (_gate)
        {
            _currentUser = user;
            if (user == null)
            {
                _preferences.DeleteKey(SignedInUserKey);
            }
            else
            {
                _preferences.SetString(SignedInUserKey, JsonSerializer.Serialize(new StoredSignIn(user.UserId, user.RefreshToken), Json));
            }
            _preferences.Save();
            handlers = _stateChanged;
        }
        if (handlers != null)
        {
            ThreadPool.QueueUserWorkItem(_ => handlers(this, EventArgs.Empty));
        }
    }

    private LocalAuthUser? Restore()
    {
        var text = _preferences.GetString(SignedInUserKey, string.Empty);
        if (text.Length == 0)
        {
            return null;
        }
        try
        {
            var stored = JsonSerializer.Deserialize<StoredSignIn>(text, Json);
            if (stored is { UserId.Length: > 0, RefreshToken.Length: > 0 })
            {
                return new LocalAuthUser(this, stored.UserId, stored.RefreshToken);
            }
        }
        catch (JsonException)
        {
        }
        // A damaged entry is a sign-out: the next sign-in starts afresh.
        _preferences.DeleteKey(SignedInUserKey);
        _preferences.Save();
        return null;
    }

    private sealed record StoredSignIn(string UserId, string RefreshToken);

    private sealed record ErrorAnswer(int ErrorCode, string? Message);
}

/// <summary>An answer of the sign-in service that names what it lacks to be used, if anything.</summary>
internal interface ISignInAnswer
{
    /// <summary>What makes the answer unusable, or null when it is whole.</summary>
    string? Fault();
}

/// <summary>What the sign-in service answers to a sign-in or a token renewal: every part is needed to keep the session.</summary>
internal sealed record TokenAnswer(string UserId, string IdToken, string RefreshToken, long ExpiresIn) : ISignInAnswer
{
    public string? Fault() =>
        string.IsNullOrEmpty(UserId) ? "it names no user"
        : string.IsNullOrEmpty(IdToken) ? "it has no ID token"
        : string.IsNullOrEmpty(RefreshToken) ? "it has no refresh token"
        : null;
}

/// <summary>What the sign-in service knows about an account; the list of its providers may be absent, never hold a gap.</summary>
internal sealed record AccountAnswer(string UserId, long CreatedAt, long LastSignInAt, List<string>? Providers) : ISignInAnswer
{
    public string? Fault() =>
        string.IsNullOrEmpty(UserId) ? "it names no user"
        : Providers?.Any(string.IsNullOrEmpty) == true ? "it lists a provider without a name"
        : null;
}

/// <summary>A user of <see cref="LocalAuthInstance"/>: its profile, its cached ID token and its refresh token.</summary>
internal sealed class LocalAuthUser : IAuthUser
{
    /// <summary>A cached ID token this close to its expiry is renewed before it is handed out.</summary>
    private static readonly TimeSpan RenewalMargin = TimeSpan.FromMinutes(5);

    private readonly LocalAuthInstance _owner;
    private readonly SemaphoreSlim _renewal = new(1, 1);
    private string? _idToken;
    private DateTimeOffset _idTokenExpiry;
    private volatile IReadOnlyList<ProviderInfo> _providers = [];
    private volatile UserMetadata _metadata = new(0, 0);

    public LocalAuthUser(LocalAuthInstance owner, string userId, string refreshToken)
    {
        _owner = owner;
        UserId = userId;
        RefreshToken = refreshToken;
    }

    public string UserId { get; }

    internal string RefreshToken { get; private set; }

    public IReadOnlyList<ProviderInfo> ProviderData => _providers;

    public UserMetadata Metadata => _metadata;

    public bool IsValid() => _owner.IsCurrent(this);

    public async Task<string> GetIdTokenAsync(bool forceRefresh)
    {
        await _renewal.WaitAsync().ConfigureAwait(false);
        try
        {
            if (!forceRefresh && _idToken != null && _owner.Clock.GetUtcNow() + RenewalMargin < _idTokenExpiry)
            {
                return _idToken;
            }
            TokenAnswer tokens;
            try
            {
                tokens = await _owner.PostAsync<TokenAnswer>("refreshIdToken", new { refreshToken = RefreshToken }, idToken: null).ConfigureAwait(false);
            }
            catch (AuthException refused) when (refused.ErrorCode is AuthError.UserNotFound or AuthError.InvalidUserToken)
            {
                // The service no longer knows this sign-in (the account is gone, or the backend's keys changed):
                // the session ends here, and callers sign in afresh as they do for an unknown user.
                _owner.Drop(this);
                throw refused.ErrorCode == AuthError.UserNotFound
                    ? refused
                    : new AuthException(AuthError.UserNotFound, "The sign-in service no longer accepts this sign-in.", refused);
            }
            TakeIdToken(tokens);
            _owner.Persist(this);
            return tokens.IdToken;
        }
        finally
        {
            _renewal.Release();
        }
    }

    public async Task ReloadAsync()
    {
        var token = await GetIdTokenAsync(forceRefresh: false).ConfigureAwait(false);
        Take(await _owner.PostAsync<AccountAnswer>("lookup", new { }, token).ConfigureAwait(false));
    }

    public async Task UnlinkAsync(string providerId)
    {
        if (!_providers.Any(provider => string.Equals(provider.ProviderId, providerId, StringComparison.Ordinal)))
        {
            throw new AuthException(AuthError.NoSuchProvider, $"The provider {providerId} is not linked to this account.");
        }
        var token = await GetIdTokenAsync(forceRefresh: false).ConfigureAwait(false);
        Take(await _owner.PostAsync<AccountAnswer>("unlinkProvider", new { providerId }, token).ConfigureAwait(false));
    }

    public Task<AuthResult> LinkWithCredentialAsync(Credential credential) =>
        Task.FromException<AuthResult>(LocalAuthInstance.NotAvailable(credential));

    internal void TakeIdToken(TokenAnswer tokens)
    {
        _idToken = tokens.IdToken;
        _idTokenExpiry = _owner.Clock.GetUtcNow() + TimeSpan.FromSeconds(Math.Max(0, tokens.ExpiresIn));
        RefreshToken = tokens.RefreshToken;
    }

    private void Take(AccountAnswer account)
    {
        _providers = (account.Providers ?? []).Select(provider => new ProviderInfo(provider)).ToList();
        _metadata = new UserMetadata(account.LastSignInAt, account.CreatedAt);
    }
}
