using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Hosting;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Realtime;
using Tidecall.LocalBackend.Security;
using Tidecall.LocalBackend.SignIn;

namespace Tidecall.LocalBackend;

/// <summary>
/// The running local backend: Kestrel on 127.0.0.1, answering the cloud functions from the game data and the
/// sign-in service (<see cref="SignInService"/>) from the players' accounts, with the real-time hub
/// (<see cref="GameHub"/>) that "Negotiate" points at.
/// Start it with <see cref="StartAsync(LocalBackendOptions, CancellationToken)"/> and dispose it to stop.
/// </summary>
public sealed class LocalBackendHost : IAsyncDisposable
{
    /// <summary>Sub-folder of the data root that holds the installation's secrets.</summary>
    public const string KeysFolderName = "keys";

    private readonly WebApplication _app;
    private readonly DataFolderLock _folderLock;

    private LocalBackendHost(WebApplication app, DataFolderLock folderLock, Uri baseAddress, InstallationSecrets secrets, IdTokens tokens, GameDataStore gameData, PlayerAccounts players)
    {
        _app = app;
        _folderLock = folderLock;
        BaseAddress = baseAddress;
        Secrets = secrets;
        Tokens = tokens;
        GameData = gameData;
        Players = players;
    }

    /// <summary>The address the functions hang under, "http://127.0.0.1:{port}", without a trailing slash.</summary>
    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    /// <summary>The installation's function key; the client sends it as "code".</summary>
    public string FunctionKey => Secrets.FunctionKey;

    /// <summary>
    /// A copy of the installation's purchase key, for the game of this installation to sign its simulated
    /// store's tokens with; handed over in memory like the function key, never logged.
    /// </summary>
    public byte[] PurchaseKey => (byte[])Secrets.PurchaseKey.Clone();

    internal InstallationSecrets Secrets { get; }

    internal IdTokens Tokens { get; }

    internal GameDataStore GameData { get; }

    internal PlayerAccounts Players { get; }

    /// <summary>The players' game states, for tests that set a player up as play would have.</summary>
    internal PlayerStates States => _app.Services.GetRequiredService<PlayerStates>();

    /// <summary>The players' queues of notifications.</summary>
    public NotificationCenter Notifications => _app.Services.GetRequiredService<NotificationCenter>();

    /// <summary>What broadcasts the starts and ends of live operations.</summary>
    public LiveOpNotifier LiveOpNotifier => _app.Services.GetRequiredService<LiveOpNotifier>();

    /// <summary>What runs the duels on the backend clock.</summary>
    public DuelReferee DuelReferee => _app.Services.GetRequiredService<DuelReferee>();

    /// <summary>Pushes messages to the players' hub connections.</summary>
    public HubMessenger Hub { get; private init; } = null!;

    /// <summary>
    /// Starts the backend on loopback and returns once it accepts calls. It holds its data folder until it is
    /// disposed: a second backend on the same folder fails with <see cref="DataFolderInUseException"/> and touches
    /// nothing; a folder that can't be used fails with <see cref="DataFolderUnusableException"/>.
    /// </summary>
    public static Task<LocalBackendHost> StartAsync(LocalBackendOptions options, CancellationToken cancellation = default) =>
        StartAsync(options, configureServices: null, timeProvider: null, cancellation);

    /// <summary>Starts the backend with extra services (tests add their own functions) and its own clock.</summary>
    internal static async Task<LocalBackendHost> StartAsync(
        LocalBackendOptions options,
        Action<IServiceCollection>? configureServices,
        TimeProvider? timeProvider,
        CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "The port must lie between 0 and 65535.");
        }
        var folderLock = DataFolderLock.Acquire(options.DataFolder);
        try
        {
            return await StartHeldAsync(options, folderLock, configureServices, timeProvider, cancellation).ConfigureAwait(false);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static async Task<LocalBackendHost> StartHeldAsync(
        LocalBackendOptions options,
        DataFolderLock folderLock,
        Action<IServiceCollection>? configureServices,
        TimeProvider? timeProvider,
        CancellationToken cancellation)
    {
        var log = options.Log ?? (_ => { });
        var clock = timeProvider ?? TimeProvider.System;
        var secrets = InstallationSecrets.LoadOrCreate(Path.Combine(options.DataFolder, KeysFolderName), log, options.Files);
        var tokens = new IdTokens(secrets, clock);
        var gameData = GameDataStore.Load(Path.Combine(options.ContentFolder, GameDataStore.FolderName));
        var players = new PlayerAccounts(Path.Combine(options.DataFolder, PlayerAccounts.FolderName), clock, log, options.Files);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = FunctionPipeline.MaxRequestBytes;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        var services = builder.Services;
        // Ctrl+C and SIGTERM belong to whoever runs the backend (the game stops it as it ends); the web host's
        // console lifetime would take them and leave the process running without a backend.
        services.AddSingleton<IHostLifetime, OwnerLifetime>();
        services.AddSingleton(clock);
        services.AddSingleton(secrets);
        services.AddSingleton(tokens);
        services.AddSingleton(gameData);
        services.AddSingleton(players);
        services.AddSingleton<ICloudFunction, GetAnonymousDataFunction>();
        services.AddSingleton<ICloudFunction, GetCustomTokenFromDeviceIdFunction>();
        services.AddSingleton<ICloudFunction, LinkDeviceIdFunction>();
        services.AddSingleton<ICloudFunction, DeletePlayerFunction>();
        services.AddSingleton(AccountRules.Load(options.ContentFolder));
        services.AddSingleton<ICloudFunction, ChangePlayerDisplayNameFunction>();
        services.AddSingleton<ICloudFunction, ChangePlayerCountryCodeFunction>();
        services.AddSingleton<ICloudFunction, ChangePlayerLanguageFunction>();
        services.AddSingleton<ICloudFunction, NegotiateFunction>();
        RealtimeHub.AddServices(services);
        var progression = new PlayerProgression(gameData);
        services.AddSingleton(progression);
        var decider = new CatchDecider(gameData);
        services.AddSingleton(decider);
        services.AddSingleton(new LiveEvents(gameData, decider));
        services.AddSingleton(new Tours(gameData, decider));
        services.AddSingleton(new Challenges(gameData, progression));
        services.AddSingleton(new PlayerStates(Path.Combine(options.DataFolder, PlayerStates.FolderName), clock, log,
            player => progression.NewPlayer(player, clock.GetUtcNow()), options.Files));
        services.AddSingleton<IPlayerChannel, HubPlayerChannel>();
        services.AddSingleton<ICloudFunction, StartGameFunction>();
        services.AddSingleton<ICloudFunction, CastFunction>();
        services.AddSingleton<ICloudFunction, EndFishingFunction>();
        services.AddSingleton<ICloudFunction, GiveChallengeRewardFunction>();
        services.AddSingleton<ICloudFunction, UpgradeFishVirtualItemFunction>();
        services.AddSingleton(new LicenceDraws(gameData));
        services.AddSingleton<ICloudFunction, DrawLicenseFunction>();
        services.AddSingleton<ICloudFunction, ChangeLicensePerkSlotFunction>();
        services.AddSingleton<ICloudFunction, EventReloadTimerFunction>();
        services.AddSingleton<ICloudFunction, ClaimProgressRewardFunction>();
        services.AddSingleton<ICloudFunction, RequestDuelFunction>();
        services.AddSingleton<ICloudFunction, ConfirmDuelFunction>();
        services.AddSingleton<ICloudFunction, CancelActivePendingDuelFunction>();
        services.AddSingleton<ICloudFunction, GetActiveDuelFunction>();
        services.AddSingleton<ICloudFunction, GetDuelByIdFunction>();
        services.AddSingleton<ICloudFunction, GetRankedModeDataFunction>();
        services.AddSingleton<ICloudFunction, CollectRankedModeRewardFunction>();
        services.AddSingleton(provider => new NotificationCenter(
            provider.GetRequiredService<PlayerStates>(), provider.GetRequiredService<IPlayerChannel>(), log));
        services.AddSingleton(provider => new LiveOpNotifier(
            gameData, provider.GetRequiredService<NotificationCenter>(), clock, log));
        services.AddHostedService(provider => provider.GetRequiredService<LiveOpNotifier>());
        services.AddSingleton(provider => new DuelReferee(gameData, provider.GetRequiredService<PlayerStates>(), progression,
            provider.GetRequiredService<NotificationCenter>(), provider.GetRequiredService<IPlayerChannel>(), clock, log,
            provider.GetRequiredService<Challenges>()));
        services.AddHostedService(provider => provider.GetRequiredService<DuelReferee>());
        services.AddSingleton(new StoreGrants(gameData, progression, Random.Shared));
        services.AddSingleton(new PurchaseLedger(Path.Combine(options.DataFolder, PurchaseLedger.FolderName), log, options.Files));
        services.AddSingleton(new ShopFreePacks(gameData, clock));
        services.AddSingleton<ICloudFunction, PurchaseProductFunction>();
        services.AddSingleton<ICloudFunction, ClaimSeasonPassRewardFunction>();
        services.AddSingleton<ICloudFunction, LoadShopFreePackFunction>();
        services.AddSingleton<ICloudFunction, GiveShopFreePackFunction>();
        services.AddSingleton(new HomeFreePacks(gameData, clock));
        services.AddSingleton(new ShopOffers(gameData));
        services.AddSingleton<ICloudFunction, LoadHomeFreePackFunction>();
        services.AddSingleton<ICloudFunction, GiveHomeFreePackFunction>();
        services.AddSingleton<ICloudFunction, GetNotificationsFunction>();
        services.AddSingleton<ICloudFunction, GetTourBucketFunction>();
        services.AddSingleton<ICloudFunction, CollectTourRewardsFunction>();
        services.AddSingleton<ICloudFunction, ConfirmNotificationDeliveryFunction>();
        configureServices?.Invoke(services);
        services.AddSingleton<FunctionTable>();

        var app = builder.Build();
        var pipeline = new FunctionPipeline(
            app.Services.GetRequiredService<FunctionTable>(), secrets, tokens, players, gameData.Server.MinimumAppVersion, log);
        var signIn = new SignInService(secrets, tokens, players, log);
        RealtimeHub.Use(app);
        app.Run(context => HealthCheck.Handles(context.Request) ? HealthCheck.HandleAsync(context)
            : SignInService.Handles(context.Request) ? signIn.HandleAsync(context)
            : pipeline.HandleAsync(context));
        await app.StartAsync(cancellation).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        var baseAddress = new Uri($"http://127.0.0.1:{port}");
        app.Services.GetRequiredService<HubEndpoint>().Address = new Uri(baseAddress, GameHub.Path);
        log($"[LocalBackend] Listening on {baseAddress}");
        return new LocalBackendHost(app, folderLock, baseAddress, secrets, tokens, gameData, players)
        {
            Hub = app.Services.GetRequiredService<HubMessenger>(),
        };
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            _folderLock.Dispose();
        }
    }

    /// <summary>The web host's lifetime when the process's owner decides when it ends: no signal handlers.</summary>
    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
