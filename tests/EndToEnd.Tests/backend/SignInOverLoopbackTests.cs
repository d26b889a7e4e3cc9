/*
 * Runs the client's sign-in services against a local backend that is started for each test and
 * stopped after it. Building a Game wires one start of the stack, and StartAsync signs in. A
 * second Game in the same test acts as a restart, because it shares the host's preferences, where
 * the sign-in and the device record are stored. Advancing the shared clock makes tokens expire.
 * The tests judge the outcome by the returned user, the backend's players, the stored preferences
 * and the number of backend functions logged as executed.
 */
using Actions.Initialize;
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services.Authentication;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.Authentication;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Microsoft.Extensions.Time.Testing;
using Repository.Repositories;
using SharedContracts.Enums;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Logging;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// Signing in, restarting, linking, falling back and deleting, with the client's sign-in stack against the
/// local backend on loopback. One fake clock drives both sides' token lifetimes.
/// </summary>
public sealed class SignInOverLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Starts at the real time and then moves only when a test advances it, so tokens expire
    /// exactly where a test wants them to.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A new folder name for each test instance keeps the players of one test out of another.
    /// </summary>
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly Logger _logger = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. A test that replaces the
    /// backend must assign the new one here, since Game and DisposeAsync both use this field.
    /// </summary>
    private LocalBackendHost _backend = null!;

    /// <summary>
    /// Puts messages of every level and the full text of exceptions into one list, so a search
    /// through Lines covers warnings and failures too.
    /// </summary>
    private sealed class Logger : ILogger
    {
        public List<string> Lines { get; } = [];

        public void Log(string message) => Add(message);

        public void LogWarning(string message) => Add(message);

        public void LogError(string message) => Add(message);

        public void LogHandledException(Exception exception) => Add(exception.ToString());

        public void LogUnhandledException(Exception exception) => Add(exception.ToString());

        private void Add(string line)
        {
            // List is not made for concurrent writers, and log calls may come from several
            // threads. Executed takes the same lock while it counts.
            lock (Lines)
            {
                Lines.Add(line);
            }
        }
    }

    /// <summary>The one device-stored repository the sign-in reads, handed out by record type.</summary>
    private sealed class DeviceRecords : IRepositoryFactory
    {
        /// <summary>
        /// Settable because of a cycle: the repository's initialising action needs this factory, so
        /// the factory has to exist before the repository does.
        /// </summary>
        public IRepository<LocalGameData>? Repository { get; set; }

        /// <summary>
        /// The cast fits T = LocalGameData, the one record type kept here. Until Repository is set
        /// the result is null.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem => (IRepository<T>)Repository!;
    }

    /// <summary>One start of the game's sign-in stack, as the installers wire it, over this device's store.</summary>
    private sealed class Game
    {
        /// <summary>
        /// The preferences, clock, log and backend come from the test and outlive this object,
        /// while the user service, auth instance and platform service are new. Whatever a second
        /// Game knows of an earlier sign-in it must therefore have read from the store.
        /// </summary>
        public Game(SignInOverLoopbackTests test)
        {
            var runtime = test._host.Runtime;
            var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
            // The address and function key are read from the backend now. After a test swaps its
            // backend, it needs a new Game to reach the new one.
            var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
                .WithEnvironment(environment.Environment, test._backend.BaseAddress.ToString(), test._backend.FunctionKey);
            var overrides = new AddressOverrideService(runtime.Preferences, test._logger, runtime.Application);
            // The endpoint is passed as a function, so it is worked out when the auth instance
            // asks for it and not during this wiring.
            Auth = new LocalAuthInstance(new HttpClient(), () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences, test._clock);
            var state = new EngineApplicationStateService(test._logger);
            var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(Auth), test._logger,
                new ClientInformationService(new DesktopClientInformationProvider(runtime.Application)),
                new HttpClientWrapper(test._logger, new HttpClient(), new SerializationService()), overrides);
            // ReloadGameManager receives null for three of its arguments, so these tests must stay
            // off any path that uses them.
            var functions = new CloudFunctionService(context,
                new ViewManager(test._logger, new LocalizationManager(runtime.Content, runtime.Preferences, runtime.Log), runtime.Scenes, BackKey.Get(runtime)),
                state, test._logger, new ReloadGameManager(null!, null!, state, null!, runtime), runtime.Application);

            var records = new DeviceRecords();
            records.Repository = new DeviceStoreRepository<LocalGameData>(runtime.Preferences, new SerializationService(), runtime.Log,
                new InitializeLocalGameDataAction(records, runtime));
            DeviceRecordsRepository = records.Repository;
            Platform = new AuthPlatformService(test._logger, AuthPlatform.Local(Auth), CrashReporter.InLogFolder(runtime));
            // Google is registered although this desktop cannot offer it. The fallback test needs
            // a known method that ends in the cancelled exception.
            IAuthenticationProvider[] providers = [new DeviceIdAuthenticationProvider(records, functions, Platform), new GoogleAuthenticationProvider(Platform)];
            Service = new AuthenticationService(new AuthenticationContext(providers, test._logger, runtime.Preferences),
                Platform, functions, Users, test._logger, runtime);
        }

        public LocalAuthInstance Auth { get; }

        public AuthPlatformService Platform { get; }

        public AuthenticationService Service { get; }

        /// <summary>
        /// New for each Game, so CurrentUser comes from this start and not from the one before.
        /// </summary>
        public UserService Users { get; } = new();

        public IRepository<LocalGameData> DeviceRecordsRepository { get; }

        /// <summary>The sign-in steps of the start-up: check, first-run reset, last method, device id when that is cancelled.</summary>
        public async Task<BackendAPI.Domain.Entities.User> StartAsync()
        {
            await Platform.CheckDependencies();
            await Service.InitializeAsync();
            try
            {
                // Without a method argument the service picks the method itself. Only the
                // cancelled exception leads on to the device id; any other failure reaches the
                // test.
                return await Service.SignInAsync(null);
            }
            catch (IAuthenticationService.AuthenticationCancledByUserException)
            {
                return await Service.SignInAsync(AuthenticationMethod.DeviceId, null);
            }
        }

        /// <summary>
        /// Single throws unless exactly one record is stored, so read this after StartAsync. The
        /// value is read anew on each call, so a test that deletes the account must keep the old id
        /// beforehand.
        /// </summary>
        public string DeviceId => DeviceRecordsRepository.Get(_ => true).Single().DeviceUniqueIdentifier!;
    }

    public async Task InitializeAsync() =>
        _backend = await LocalBackendHost.StartAsync(
            new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot },
            configureServices: null, timeProvider: _clock);

    public async Task DisposeAsync()
    {
        // The backend stops before its data folder is deleted, so that it is no longer using the
        // files there.
        await _backend.DisposeAsync();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    private int Executed(string function)
    {
        lock (_logger.Lines)
        {
            // Matches the whole line, so a longer function name with the same beginning is not
            // counted. The log is shared by the Games of a test, so the count runs on across
            // restarts.
            return _logger.Lines.Count(line => line == "Executing " + function);
        }
    }

    [Fact]
    public void A_device_signs_in_keeps_its_sign_in_across_a_restart_and_renews_an_expired_token_by_itself()
    {
        var first = new Game(this);
        var user = _host.Run(first.StartAsync);

        Assert.True(Guid.TryParse(user.UserId, out var playerId));
        Assert.True(_backend.Players.Exists(playerId));
        Assert.True(user.NewlyCreated);
        Assert.Equal([AuthenticationMethod.DeviceId], user.AuthenticationMethods);
        Assert.InRange(user.CreationDate!.Value, _clock.GetUtcNow().UtcDateTime.AddSeconds(-1), _clock.GetUtcNow().UtcDateTime.AddSeconds(1));
        Assert.Equal(1, Executed("GetCustomTokenFromDeviceId"));

        // The cached ID token has run out (the backend refuses it by now): the call renews it first.
        _clock.Advance(TimeSpan.FromHours(2));
        // Linking the device id the player already has serves as a backend call that needs a valid
        // ID token. It succeeds only if the expired token was renewed on the way.
        _host.Run(() => first.Service.LinkAsync(AuthenticationMethod.DeviceId, overwrite: false, switchLastConnected: true, context: null));

        // Later start: the stored sign-in is reused without a new device sign-in.
        _clock.Advance(TimeSpan.FromHours(3));
        var again = new Game(this);
        var reused = _host.Run(again.StartAsync);
        _host.Run(() => again.Service.LinkAsync(AuthenticationMethod.DeviceId, overwrite: false, switchLastConnected: true, context: null));

        Assert.Equal(user.UserId, reused.UserId);
        // Still 1 after a renewal and a restart: neither went back to the device sign-in. The two
        // link calls, one from each Game, account for the 2 below.
        Assert.Equal(1, Executed("GetCustomTokenFromDeviceId"));
        Assert.Equal(2, Executed("LinkDeviceId"));
        // The clock has moved five hours since the first sign-in, so a login time left over from
        // that start would fall far outside the one second allowed.
        Assert.Equal(_clock.GetUtcNow().UtcDateTime, again.Users.CurrentUser!.LastLoginTime!.Value, TimeSpan.FromSeconds(1));

        var deviceId = again.DeviceId;
        var token = _host.Run(() => again.Auth.CurrentUser!.GetIdTokenAsync(false));
        lock (_logger.Lines)
        {
            // The logger keeps exception texts as well, so the device id, the ID token and the
            // function key must not turn up in those either.
            Assert.DoesNotContain(_logger.Lines, line => line.Contains(deviceId) || line.Contains(token) || line.Contains(_backend.FunctionKey));
        }
    }

    [Fact]
    public async Task On_a_data_root_that_refuses_writes_a_stored_sign_in_renews_its_token_and_the_game_goes_on()
    {
        // This sign-in runs while the folder can still be written, so that the second backend
        // finds a stored player and sign-in to read.
        var user = _host.Run(new Game(this).StartAsync);
        // The first backend is shut down before another one opens the same data folder.
        await _backend.DisposeAsync();
        using var disk = new RefusingDisk().RefuseWritesUnder(_backendData);
        var backendLog = new List<string>();
        _backend = await LocalBackendHost.StartAsync(
            new LocalBackendOptions
            {
                DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot, Files = disk,
                Log = line => { lock (backendLog) { backendLog.Add(line); } },
            },
            configureServices: null, timeProvider: _clock);
        // Two hours outlast the ID token, so the link call below forces a renewal while the
        // backend cannot write.
        _clock.Advance(TimeSpan.FromHours(2));

        var again = new Game(this);
        var reused = _host.Run(again.StartAsync);
        _host.Run(() => again.Service.LinkAsync(AuthenticationMethod.DeviceId, overwrite: false, switchLastConnected: true, context: null));

        Assert.Equal(user.UserId, reused.UserId);
        Assert.Equal(1, Executed("GetCustomTokenFromDeviceId"));
        lock (backendLog)
        {
            // The failed save must show in the backend's log, while the sign-in that caused it
            // still succeeds.
            Assert.Contains(backendLog, line => line.Contains($"The sign-in time of player {user.UserId} could not be saved"));
        }
        disk.Dispose();
    }

    [Fact]
    public void A_stored_sign_in_the_service_no_longer_accepts_is_replaced_by_a_fresh_device_sign_in()
    {
        var user = _host.Run(new Game(this).StartAsync);
        var preferences = _host.Runtime.Preferences;
        var stored = preferences.GetString(LocalAuthInstance.SignedInUserKey);
        var refreshToken = System.Text.Json.JsonDocument.Parse(stored).RootElement.GetProperty("refreshToken").GetString()!;
        // Swaps the last four characters of the refresh token, so one ending in "wxyz" would end
        // in "AAAA". The JSON stays well formed and the length stays the same, so the client can
        // still load the entry and the refusal has to come from the service.
        preferences.SetString(LocalAuthInstance.SignedInUserKey, stored.Replace(refreshToken, refreshToken[..^4] + "AAAA"));

        var again = _host.Run(new Game(this).StartAsync);

        Assert.Equal(user.UserId, again.UserId);
        // One device sign-in from the first start and one from the replacement. The player is the
        // same because the device id did not change.
        Assert.Equal(2, Executed("GetCustomTokenFromDeviceId"));
        Assert.Contains(_logger.Lines, line => line.StartsWith("[AuthenticationService] Reloading the platform user failed: "));
    }

    [Fact]
    public void A_stored_sign_in_method_this_desktop_cannot_offer_falls_back_to_the_device_id()
    {
        var game = new Game(this);
        _host.Run(game.StartAsync);
        // Signing out keeps the next start from simply reusing the stored sign-in, so it has to
        // act on the stored method.
        _host.Run(() => game.Service.SignOutAsync());
        // Set on the old Game, but read by the next one, which finds it through the shared
        // preferences.
        game.Service.LastConnectedAuthMethod = AuthenticationMethod.Google;

        var user = _host.Run(new Game(this).StartAsync);

        Assert.Equal([AuthenticationMethod.DeviceId], user.AuthenticationMethods);
        // The fallback also replaces the stored method, so the start after this one does not try
        // Google again.
        Assert.Equal("DeviceId", _host.Runtime.Preferences.GetString(AuthenticationContext.LAST_AUTH_METHOD_KEY));
        Assert.Equal(2, Executed("GetCustomTokenFromDeviceId"));
    }

    [Fact]
    public void Linking_the_device_id_of_another_player_is_refused_until_it_is_overwritten()
    {
        var game = new Game(this);
        var first = _host.Run(game.StartAsync);
        var otherDevice = _backend.Players.FindOrCreateByDeviceId("the other phone's device id").PlayerId;

        // The backend moves this device over to the other player; signing in there and linking back is the account tab's move.
        _backend.Players.LinkDeviceId(otherDevice, game.DeviceId, overwrite: true);
        // The exception is caught inside the host's run and comes back as a value, so the same
        // signed-in Game can try again with overwrite.
        var failure = _host.Run(() => Assert.ThrowsAsync<SharedContracts.Exceptions.LinkedToOtherUserException>(() =>
            game.Service.LinkAsync(AuthenticationMethod.DeviceId, overwrite: false, switchLastConnected: true, context: null)));
        _host.Run(() => game.Service.LinkAsync(AuthenticationMethod.DeviceId, overwrite: true, switchLastConnected: true, context: null));

        Assert.NotNull(failure);
        Assert.Equal(first.UserId, game.Users.CurrentUser!.UserId);
        // The lookup would create a player for an unknown device id, and that player would have a
        // different id. Equality therefore shows that the link points to the first player again.
        Assert.Equal(Guid.Parse(first.UserId), _backend.Players.FindOrCreateByDeviceId(game.DeviceId).PlayerId);
    }

    [Fact]
    public void Deleting_the_account_removes_the_player_and_the_next_start_is_a_new_player_on_a_new_device_id()
    {
        var game = new Game(this);
        var deleted = _host.Run(game.StartAsync);
        // Kept before the deletion, which removes the LocalGameData entry that DeviceId reads.
        var oldDeviceId = game.DeviceId;

        _host.Run(game.Service.DeleteAccount);

        Assert.False(_backend.Players.Exists(Guid.Parse(deleted.UserId)));
        Assert.Null(game.Users.CurrentUser);
        Assert.False(_host.Runtime.Preferences.HasKey(LocalAuthInstance.SignedInUserKey));
        Assert.False(_host.Runtime.Preferences.HasKey("LocalGameData"));

        var next = new Game(this);
        var fresh = _host.Run(next.StartAsync);
        Assert.NotEqual(deleted.UserId, fresh.UserId);
        Assert.NotEqual(oldDeviceId, next.DeviceId);
        // The first-run marker is back after the new start, so a further start will not count as a
        // first run.
        Assert.Equal("1", _host.Runtime.Preferences.GetString(AuthenticationService.PLAYER_PREFS_INITIALIZED_KEY));
    }
}
