using System.Collections;
using System.IO.Compression;
using System.Net;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Repository;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Perks;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.Players;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Implementations;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// Real answers of the local backend, mutated (seeded) and handed to the actions through the client's whole
/// call path: every mutation either keeps the contract and stores valid records, or fails as one typed
/// error (a broken contract, or a body the JSON reader can't decode) and stores nothing. No null reference
/// or other bare framework failure may come out of the actions and their conversions.
/// </summary>
public sealed class ResponseContractTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private const int Seed = 2026;
    private const int Mutations = 10_000;
    private const string Millpond = "meadow_millpond";

    private readonly HeadlessHost _host = new();
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly Logger _logger = new();
    private readonly ReplayHandler _replay = new();

    // The backend's own clock, moved on by the test so that the requested duel has found its opponent.
    private readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider _backendClock = new(DateTimeOffset.UtcNow);
    private LocalBackendHost _backend = null!;
    private LocalAuthInstance _auth = null!;
    private Guid _player;
    private InjectionContainer _container = null!;
    private RecordingFactory _factory = null!;
    private DtoConversionService _conversion = null!;
    private CloudFunctionService _client = null!;
    private LoadAllUserDataAction _reload = null!;
    private ClientInformationService _clientInfo = null!;
    private ViewManager _views = null!;

    public async Task InitializeAsync()
    {
        _backend = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot },
            configureServices: null, timeProvider: _backendClock);
        var runtime = _host.Runtime;
        var store = new Catalogue();
        _views = new QuietViews(runtime);

        _deviceId = "device-" + Guid.NewGuid().ToString("N");
        var player = _player = _backend.Players.FindOrCreateByDeviceId(_deviceId).PlayerId;
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
            .WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        var overrides = new AddressOverrideService(runtime.Preferences, _logger, runtime.Application);
        // The sign-in service's answers are recorded and mutated as the functions' are.
        var auth = _auth = new LocalAuthInstance(new HttpClient(_replay), () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences,
            TimeProvider.System);
        await auth.SignInWithCustomTokenAsync(_backend.Tokens.IssueCustomToken(player));
        _clientInfo = new ClientInformationService(new Desktop());
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(auth), _logger, _clientInfo,
            new HttpClientWrapper(_logger, new HttpClient(_replay), new SerializationService()), overrides);
        var state = new EngineApplicationStateService(_logger);
        _client = new CloudFunctionService(context, _views, state, _logger, new ReloadGameManager(null!, null!, state, null!, runtime), runtime.Application);

        // The record store's free-pack seeders load from this backend.
        var binder = new Tidecall.Engine.Injection.Binder();
        binder.Bind<IPreferenceStore>().FromInstance(runtime.Preferences).AsSingle();
        binder.Bind<ISerializationService>().To<SerializationService>().AsSingle();
        binder.Bind<EngineLog>().FromInstance(runtime.Log).AsSingle();
        binder.Bind<ContentStore>().FromInstance(runtime.Content).AsSingle();
        binder.Bind<ILogger>().FromInstance(_logger).AsSingle();
        binder.Bind<EngineRuntime>().FromInstance(runtime).AsSingle();
        binder.Bind<TimeProvider>().FromInstance(runtime.TimeProvider).AsSingle();
        binder.Bind<BackendAPI.Services_Abstraction.CloudFunctions.ICloudFunctionService>().FromInstance(_client).AsSingle();
        binder.Bind<IDtoConversionService>().FromMethod(resolver => new DtoConversionService(resolver.Resolve<IRepositoryFactory>(), new Keys(), store)).AsSingle();
        binder.Install(new RepositoryInstaller());
        _container = binder.Build();
        _factory = new RecordingFactory(_container.Resolve<IRepositoryFactory>());
        _conversion = new DtoConversionService(_factory, new Keys(), store);
        _reload = new LoadAllUserDataAction(_client, _clientInfo, _factory, _logger, store, _views, _conversion);
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        _container.Dispose();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    private IRepository<T> Of<T>() where T : class, IItem => _factory.RepositoryOf<T>();

    /// <summary>
    /// The calls the fuzzing mutates, every call the client makes of the backend: the function's answer and what the
    /// client does with it. Where an action of the client reads the answer, that action runs; where a screen or a
    /// service reads it, the typed call runs and the answer is read as that reader does.
    /// </summary>
    private IReadOnlyList<(string[] Functions, Func<Task> Action)> Calls() =>
    [
        // The sign-in service's: a sign-in with a custom token (the account's lookup follows), a renewal of the ID
        // token, and the lookup of the account.
        (["exchangeCustomToken"], () => _auth.SignInWithCustomTokenAsync(_backend.Tokens.IssueCustomToken(_player))),
        (["refreshIdToken"], () => _auth.CurrentUser!.GetIdTokenAsync(forceRefresh: true)),
        (["lookup"], () => _auth.CurrentUser!.ReloadAsync()),
        (["GetAnonymousData"], () => new LoadLiveOpsAction(_client, _clientInfo, _factory, _conversion, _views, _host.Runtime.Log).ExecuteAsync(false)),
        (["StartGame"], () => _reload.ExecuteAsync(false)),
        (["Cast"], () => new CastAction(_client, _factory, new PerksAggregatorService(), new GetActiveEventByEventTypeAction(_factory), _conversion,
            new PowerUpService(Of<EquippedPowerUp>())).ExecuteAsync(Millpond, GameMode.Casual)),
        (["EndFishing"], () => new EndFishingAction(_client, _factory, _reload, _logger, new UpgradeCalculationService(_factory), _conversion)
            .ExecuteAsync(true, GameMode.Casual, Millpond)),
        (["RequestDuel"], () => new RequestDuelAction(_client).ExecuteAsync()),
        (["GetActiveDuel", "GetDuelById"], () => new GetActiveDuelAction(_client, _factory, _conversion).ExecuteAsync()),
        // The duel to confirm is the one matchmaking found, whose id the hub's confirmation request brings; the client
        // stores a duel only once it is played.
        (["ConfirmDuel"], () => new ConfirmDuelAction(_client).ExecuteAsync(_backend.States.Read(_player, state => state.Duels.Select(duel => duel.Id).LastOrDefault()))),
        (["CancelActivePendingDuel"], () => new CancelDuelAction(_client).ExecuteAsync()),
        (["LoadShopFreePack"], async () =>
        {
            // The pack is asked for while none is stored.
            await Of<UserShopFreePack>().DeleteAsync(_ => true);
            await new InitializeShopFreePackAction(_client, _factory, _conversion).ExecuteAsync();
        }),
        (["LoadHomeFreePack"], async () =>
        {
            await Of<UserHomeFreePack>().DeleteAsync(_ => true);
            await new Actions.HomeFreePack.InitializeHomeFreePackAction(_client, _container.Resolve<RepositoryFactory>(), _conversion).ExecuteAsync();
        }),
        (["GiveShopFreePack"], async () =>
        {
            // The pack is given once it is stored, as the start-up stores it; a refused load of it earlier left none.
            if (!(await Of<UserShopFreePack>().GetAsync(_ => true)).Any())
            {
                await new InitializeShopFreePackAction(_client, _factory, _conversion).ExecuteAsync();
                _factory.Written.Clear();
            }
            await new GiveShopFreePackAction(_client, _factory, _reload, _conversion).ExecuteAsync();
        }),
        (["GiveHomeFreePack"], async () =>
        {
            if (!(await Of<UserHomeFreePack>().GetAsync(_ => true)).Any())
            {
                await new Actions.HomeFreePack.InitializeHomeFreePackAction(_client, _container.Resolve<RepositoryFactory>(), _conversion).ExecuteAsync();
                _factory.Written.Clear();
            }
            await new GiveHomeFreePackAction(_client, _factory, _reload, _conversion).ExecuteAsync();
        }),
        (["GetRankedModeData"], async () =>
        {
            // The board's row of the player needs the player's league record, which a start-up answer without one
            // (as a new player's is) leaves out: the real start-up's records are put back first.
            if (!(await Of<UserLeagueRecord>().GetAsync(_ => true)).Any())
            {
                await _reload.ExecuteAsync(false);
                _factory.Written.Clear();
            }
            await new GetHallOfFameDataAction(_client, _factory, _conversion, new FlagInfoService(Of<global::Player.FlagInfo>())).ExecuteAsync(10, 0);
        }),
        (["ChangePlayerDisplayName"], () => new ChangeDisplayNameAction(_factory, _client, _conversion).ExecuteAsync("Angler" + ++_renames)),
        (["ChangePlayerCountryCode"], () => new ChangeCountryCodeAction(_factory, _client, _conversion).ExecuteAsync("DE")),
        (["ChangePlayerLanguage"], () => new ChangeLanguageAction(_factory, _client, _conversion, new Keys()).ExecuteAsync("DE")),
        (["UpgradeFishVirtualItem"], () => new UpgradeFishItemAction(_client, _factory, _reload, _conversion, new UpgradeCalculationService(_factory), new NoAnalytics())
            .ExecuteAsync(_upgradedFish.ToString())),
        (["GiveChallengeReward"], () => new GiveChallengeRewardAction(_client, _factory, _reload, _conversion).ExecuteAsync(Challenge)),
        (["ClaimSeasonPassReward"], () => new ClaimSeasonPassRewardAction(_client, _factory, _reload, _conversion).ExecuteAsync(0, SharedContracts.Enums.SeasonActiveStatus.Active, "season")),
        (["ClaimProgressReward"], () => new ClaimProgressRewardAction(_client, _factory, _reload, _conversion)
            .ExecuteAsync(_progressLocation, Player.UserProgressRewardType.UnlockedAllFish)),
        (["CollectRankedModeReward"], () => new CollectRankedModeRewardAction(_client, _factory, _reload, _conversion).ExecuteAsync([_rankedReward.ToString()])),
        (["DrawLicense"], async () =>
        {
            // As the licence screen reads a draw before it publishes the groups: fewer than three are refused.
            var answer = await _client.ExecuteFunctionAsync<DrawLicenseRequest, DrawLicenseResponse>("DrawLicense",
                new DrawLicenseRequest(_drawSlotIndex, _drawRegion));
            var groups = answer.LicencesPerkGroups ?? [];
            if (groups.Count < 3)
            {
                throw new Tidecall.Client.Screens.Locations.Licences.IncompleteLicenceDrawException(groups.Count);
            }
            _drawn ??= answer.Slot;
        }),
        (["ChangeLicensePerkSlot"], async () =>
        {
            // As the licence screen takes the draw into its slot and stores the licence answered.
            var answer = await _client.ExecuteFunctionAsync<ChangeLicensePerkSlotRequest, ChangeLicensePerkSlotResponse>("ChangeLicensePerkSlot",
                new ChangeLicensePerkSlotRequest(_drawn ?? Guid.NewGuid()));
            await Of<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>().UpdateAsync(
                (_conversion.Convert(answer.LicenseDto) as TidecallClient.Data.Runtime.Inventory.InventoryItemLicense)!);
        }),
        (["GetTourBucket"], async () =>
        {
            // As the ended tour's screen reads the bucket it shows and claims from.
            var answer = await _client.ExecuteFunctionAsync<GetTourBucketRequest, GetTourBucketResponse>(CloudApiEndpoints.GetTourBucket,
                new GetTourBucketRequest(_endedTour));
            TourCongrats().SetTourBucketInfo(answer);
            _bucket ??= answer;
        }),
        (["CollectTourRewards"], async () =>
        {
            var congrats = TourCongrats();
            congrats.SetTourBucketInfo(_bucket!);
            await congrats.CollectRewardsAsync();
        }),
        (["PurchaseProduct"], async () =>
        {
            // As the transaction context finalises a purchase paid with coins or gems.
            var answer = await _client.ExecuteFunctionAsync<PurchaseProductRequest, PurchaseProductResponse>(CloudApiEndpoints.PurchaseProduct,
                new PurchaseProductRequest(_product, null));
            _ = _conversion.Convert(answer.ClaimedRewardDataDto);
        }),
        (["GetNotifications"], async () =>
        {
            // As the notification service reads them before it hands each group to its handler.
            var answer = await _client.ExecuteFunctionAsync<GetNotificationsRequest, GetNotificationsResponse>(CloudApiEndpoints.GetNotifications,
                new GetNotificationsRequest());
            _ = (answer.Notifications ?? []).Select(_conversion.Convert).GroupBy(notification => notification.GetType()).ToList();
        }),
        (["ConfirmNotificationDelivery"], () => new ConfirmNotificationsAction(_client).ExecuteAsync([Guid.NewGuid()])),
        (["GetCustomTokenFromDeviceId"], async () =>
        {
            // As the device-id sign-in reads the token it then signs in with.
            var answer = await _client.ExecuteFunctionAsync<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>(
                CloudApiEndpoints.GetCustomTokenFromDeviceId, new GetCustomTokenFromDeviceIdRequest(_deviceId));
            _ = answer.CustomToken ?? string.Empty;
        }),
        (["LinkDeviceId"], () => _client.ExecuteFunctionAsync<LinkDeviceIdRequest, LinkDeviceIdResponse>(CloudApiEndpoints.LinkDeviceId,
            new LinkDeviceIdRequest(_deviceId, false))),
        (["Negotiate"], async () =>
        {
            // As the hub service reads where to connect before it builds the connection.
            var answer = await _client.ExecuteFunctionAsync<NegotiateRequest, NegotiateResponse>("Negotiate", new NegotiateRequest());
            _ = new Uri(answer.Url ?? string.Empty, UriKind.Absolute);
        }),
        // Last: the backend forgets the player it answered for.
        (["DeletePlayer"], () => _client.ExecuteFunctionAsync<DeletePlayerRequest, DeletePlayerResponse>(CloudApiEndpoints.DeletePlayer, new DeletePlayerRequest())),
    ];

    private const string Challenge = "challenge_casual_catches";
    private int _renames;
    private Guid _upgradedFish;
    private string _product = "";
    private string _deviceId = "";
    private string _progressLocation = "";
    private Guid _rankedReward;
    private string _drawRegion = "";
    private int _drawSlotIndex;
    private Guid? _drawn;
    private readonly Guid _endedTour = Guid.NewGuid();
    private GetTourBucketResponse? _bucket;

    private Tidecall.Client.Screens.Locations.Tours.TourCongratsViewModel TourCongrats() =>
        new(_factory, _client, _conversion, _reload, new FlagInfoService(Of<global::Player.FlagInfo>()));

    /// <summary>
    /// A player far enough on for every write call to be granted once: coins and gems to spend, a fish with the cards
    /// for its next level, a completed challenge and a season pass with tokens.
    /// </summary>
    private void MakeEverythingAffordable(Guid player, GetAnonymousDataResponse data)
    {
        _upgradedFish = Guid.NewGuid();
        _product = data.MainStore.Products.First(product => product.InAppPurchaseConfig == null && product.CostInformation != null).Id;
        var now = _backendClock.GetUtcNow();
        _backend.States.Update(player, state =>
        {
            for (var index = 0; index < state.Inventory.Count; index++)
            {
                if (state.Inventory[index] is InventoryItemCurrencyDto currency)
                {
                    state.Inventory[index] = new InventoryItemCurrencyDto(currency.Id, currency.UserId, currency.ConfigId, 1_000_000);
                }
            }
            state.Inventory.RemoveAll(item => item is InventoryItemFishDto && item.ConfigId == "fish_perch"
                || item is InventoryItemFishCurrencyDto && item.ConfigId == FishCards.IdOf("fish_perch"));
            state.Inventory.Add(new InventoryItemFishDto(_upgradedFish, state.PlayerId, "fish_perch", 1));
            state.Inventory.Add(new InventoryItemFishCurrencyDto(Guid.NewGuid(), state.PlayerId, FishCards.IdOf("fish_perch"), 20));
            var pass = SeasonPasses.EnsureFreePass(_backend.GameData, state, now)!;
            state.Inventory[state.Inventory.IndexOf(pass)] = new InventoryItemSeasonPassSubscriptionDto(pass.Id, pass.UserId, pass.ConfigId,
                pass.SeasonEventId, 10_000, pass.ClaimedRewards, false);
            // A location whose fish the player's licence has all unlocked, for its first collection reward.
            var data = _backend.GameData;
            // Licences at the level their first perk slot needs, so that a draw may be made.
            for (var index = 0; index < state.Inventory.Count; index++)
            {
                if (state.Inventory[index] is InventoryItemLicenseDto { Level: < 2 } low)
                {
                    state.Inventory[index] = new InventoryItemLicenseDto(low.Id, low.UserId, low.ConfigId, 2, low.Points, low.LicenseType, low.PerkSlots);
                }
            }
            var licences = state.Inventory.OfType<InventoryItemLicenseDto>().ToList();
            int LicenceLevel(string region) =>
                licences.FirstOrDefault(licence => data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemLicenseDto>()
                    .Any(config => config.Id == licence.ConfigId && config.RegionId == region))?.Level ?? 1;
            _progressLocation = data.Regions.SelectMany(region => (region.Locations ?? []).Select(location => (region, location)))
                .First(pair => data.ProgressRewards.Any(reward => (int)reward.RewardType == 0 && reward.LocationId == pair.location.Id)
                    && (pair.location.Fishes ?? []).All(fish => data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemFishDto>()
                        .Any(item => item.Id == fish && item.UnlocksAtLicenseLvl <= LicenceLevel(pair.region.Id))))
                .location.Id;
            // A slot of an owned licence that the licence may draw for.
            var (drawn, slot) = licences.SelectMany(licence => data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemLicenseDto>()
                    .Where(config => config.Id == licence.ConfigId)
                    .SelectMany(config => config.PerkSlots.Where(candidate => licence.LicenseType >= candidate.RequiredLicenseType
                        && licence.Level >= candidate.RequiredLicenseLevel).Select(candidate => (config, candidate))))
                .First();
            (_drawRegion, _drawSlotIndex) = (drawn.RegionId!, slot.SlotIndex);
            // A ranked reward waiting in the player's league record.
            var record = LeagueStandings.EnsureRecord(data, state, LeagueStandings.RunningLeague(data, now) ?? throw new InvalidOperationException("No league runs."));
            _rankedReward = Guid.NewGuid();
            state.LeagueRecord = new LeagueRecordDto(record.Id, record.UserId, record.DisplayName, record.CountryCode, record.Level, record.League,
                record.Trophies, record.Rank, record.SoloRankPosition, record.SoloRankCheckpointWins, record.TrophyMultiplier, record.Rating,
                record.RatingDuels, record.RatingWins, record.SoloRankCheckpointTrophies, record.HighestReachedRewardPointTrophies,
                record.IsRatingRankReached, [new CollectableRewardDto(_rankedReward, 1, 1, false, new VirtualItemReferenceDto(100, "currency_coins"))]);
            // Notifications waiting: a duel of the player's finished, and a tour ended for everyone.
            state.Notifications.Add(new SharedContracts.DTOs.Notifications.NotificationDuelFinishedDto(Guid.NewGuid(), now.UtcDateTime.AddMinutes(-5),
                state.PlayerId, default, Guid.NewGuid()));
            state.Notifications.Add(new SharedContracts.DTOs.Notifications.NotificationTourFinishedDto(Guid.NewGuid(), now.UtcDateTime.AddMinutes(-1), 1, _endedTour));
            // A tour that ended yesterday with a score of the player's, its prize not yet collected.
            state.Tours.Add(new TourEntry
            {
                RecordId = Guid.NewGuid(),
                TourId = _endedTour,
                StartDate = now.AddDays(-8),
                EndDate = now.AddDays(-1),
                BucketId = Guid.NewGuid(),
                LocationId = Millpond,
                Catches = [new TourCatch(Guid.NewGuid(), "fish_perch", 100)],
            });
            state.Challenges = [new PlayerChallenge(Guid.NewGuid(), Challenge, 8, SharedContracts.Enums.ChallengeStatus.Completed, now.AddDays(1).ToUnixTimeMilliseconds())];
            return 0;
        });
    }

    /// <summary>The configuration as the start-up stores it, then one game: the answers the fuzzing starts from.</summary>
    private async Task PlayForRealAsync()
    {
        var data = await _client.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
            CloudApiEndpoints.GetAnonymousData, new GetAnonymousDataRequest("Desktop", "1.0.0"));
        await Of<FishUpgradeLevelConfig>().CreateAsync(data.FishUpgradeLevels.Select(_conversion.Convert).OfType<FishUpgradeLevelConfig>().ToList());
        await Of<PerkConfig>().CreateAsync(data.PerkConfigs.Select(_conversion.Convert).ToList());
        await Of<VirtualItemBase>().CreateAsync(data.VirtualItems.Select(_conversion.Convert).OfType<VirtualItemBase>().ToList());
        await Of<Region>().CreateAsync(data.Regions.Select(_conversion.Convert).OfType<Region>().ToList());
        await Of<TourModeConfig>().CreateAsync(_conversion.Convert(data.TourModeConfig)!);
        MakeEverythingAffordable(_player, data);
        await _reload.ExecuteAsync(false);
        await new RequestDuelAction(_client).ExecuteAsync();
        _backendClock.Advance(_backend.GameData.Duels.MatchmakingDelay);
        var refused = new List<string>();
        foreach (var (functions, action) in Calls())
        {
            try
            {
                await action();
            }
            catch (Exception failure)
            {
                refused.Add($"{functions[0]}: {failure.GetType().Name}: {failure.Message}");
            }
        }
        // Every reply type starts from a real answer, and every real answer keeps its contract.
        Assert.True(refused.Count == 0, "Real answers were refused:\n" + string.Join("\n", refused));
        var unanswered = Calls().Where(call => !call.Functions.Any(_replay.Recorded.ContainsKey)).Select(call => call.Functions[0]).ToList();
        Assert.True(unanswered.Count == 0, $"No real answer of {string.Join(", ", unanswered)}:\n{string.Join("\n", refused)}");
        // The duel's answer comes by id once a duel is stored and as the active one before; both have its shape.
        var duel = _replay.Recorded.GetValueOrDefault("GetDuelById") ?? _replay.Recorded["GetActiveDuel"];
        _replay.Recorded["GetDuelById"] = _replay.Recorded["GetActiveDuel"] = duel;
    }

    [Fact]
    public void Mutated_real_answers_either_keep_their_contract_or_fail_as_one_typed_error_and_store_nothing()
    {
        _host.Run(PlayForRealAsync);
        _replay.Replaying = true;
        var calls = Calls();
        var random = new Random(Seed);
        var escaped = new List<string>();
        var outcomes = new Dictionary<string, int>();
        var perReply = new Dictionary<string, Dictionary<string, int>>();

        for (var round = 0; round < Mutations; round++)
        {
            var (functions, action) = calls[random.Next(calls.Count)];
            var (body, mutation) = Mutation.Apply(_replay.Recorded[functions[0]], random);
            _replay.Mutate(functions, body);
            _factory.Written.Clear();
            var what = $"#{round} {functions[0]}: {mutation}";
            Exception? failure = null;
            try
            {
                _host.Run(action);
            }
            catch (Exception thrown)
            {
                failure = thrown is AggregateException { InnerExceptions.Count: 1 } one ? one.InnerException! : thrown;
            }

            var outcome = failure switch
            {
                null => "kept",
                InvalidResponseException invalid when invalid.FunctionName == functions.First(name => _replay.Served.Contains(name)) => "refused",
                AuthException when functions[0] is "exchangeCustomToken" or "refreshIdToken" or "lookup" => "refused",
                JsonException => "undecodable",
                // The reload's own rule: a list the player state must hold is absent, refused before any write.
                ArgumentNullException absent when functions[0] == "StartGame" && mutation.EndsWith("at $." + absent.ParamName, StringComparison.Ordinal) =>
                    "refused by the reload",
                // The licence screen's own rule: a draw of fewer than three groups is refused before anything is shown.
                Tidecall.Client.Screens.Locations.Licences.IncompleteLicenceDrawException when functions[0] == "DrawLicense" => "refused by the screen",
                // The home pack's own rule: an answer that grants nothing (its contract allows that) stores the pack's
                // new state and then says the pack was not ready.
                MVVM.FreePack.Exceptions.PackNotReadyException when functions[0] == "GiveHomeFreePack" && mutation.EndsWith("at $.ClaimedRewardDataDto", StringComparison.Ordinal) =>
                    "granted nothing",
                _ => null,
            };
            if (outcome == null)
            {
                escaped.Add($"{what} -> {failure!.GetType().Name}: {failure.Message}");
                continue;
            }
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            var ofReply = perReply.TryGetValue(functions[0], out var counted) ? counted : perReply[functions[0]] = [];
            ofReply[outcome] = ofReply.GetValueOrDefault(outcome) + 1;
            if (failure != null && outcome != "granted nothing" && _factory.Written.Count > 0)
            {
                escaped.Add($"{what} -> {outcome}, yet stored {string.Join(", ", _factory.Written.Select(record => record.GetType().Name).Distinct())}");
            }
            foreach (var record in _factory.Written)
            {
                if (StoredRecord.FindFault(record) is { } fault)
                {
                    escaped.Add($"{what} -> stored a {record.GetType().Name} with {fault}");
                }
            }
            if (SignInFault() is { } kept)
            {
                escaped.Add($"{what} -> {kept}");
            }
        }

        Assert.True(escaped.Count == 0, $"{escaped.Count} of {Mutations} mutations escaped:\n" + string.Join("\n", escaped.Take(2000)));
        // The mutations reach every outcome, so the run is not passing by missing the rules.
        Assert.All(new[] { "kept", "refused", "undecodable" }, outcome => Assert.True(outcomes.GetValueOrDefault(outcome) > Mutations / 20, outcome));
        foreach (var (reply, counts) in perReply.OrderBy(entry => entry.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"{reply}: {counts.Values.Sum()} ({string.Join(", ", counts.OrderBy(entry => entry.Key, StringComparer.Ordinal).Select(entry => $"{entry.Value} {entry.Key}"))})");
        }
        // Every reply type has its share of the mutations, and some of them are refused: none is passed over.
        Assert.All(calls, call => Assert.True(perReply.TryGetValue(call.Functions[0], out var counts) && counts.Values.Sum() > Mutations / calls.Count / 2
            && counts.GetValueOrDefault("kept") < counts.Values.Sum(), call.Functions[0]));
    }

    /// <summary>What is wrong with the sign-in the device keeps and the user signed in, if anything.</summary>
    private string? SignInFault()
    {
        var saved = _host.Runtime.Preferences.GetString(LocalAuthInstance.SignedInUserKey, string.Empty);
        if (saved.Length > 0)
        {
            using var stored = JsonDocument.Parse(saved);
            foreach (var part in new[] { "userId", "refreshToken" })
            {
                if (!stored.RootElement.TryGetProperty(part, out var value) || value.ValueKind != JsonValueKind.String || value.GetString() is null or "")
                {
                    return $"a saved sign-in without its {part}";
                }
            }
        }
        return _auth.CurrentUser is { } user && (string.IsNullOrEmpty(user.UserId) || user.ProviderData.Any(provider => string.IsNullOrEmpty(provider.ProviderId)))
            ? "a signed-in user without an id, or with a provider without a name"
            : null;
    }

    /// <summary>One seeded change to a JSON answer, of the kinds that break contracts.</summary>
    private static class Mutation
    {
        public static (byte[] Body, string What) Apply(byte[] original, Random random)
        {
            if (random.Next(50) == 0)
            {
                return ("null"u8.ToArray(), "the whole body null");
            }
            var root = JsonNode.Parse(original)!;
            var places = new List<JsonNode>();
            Collect(root, places);
            if (places.Count == 0)
            {
                // An answer with nothing in it (an acknowledgement) can only be replaced whole.
                string[] bodies = ["null", "\"text\"", "12", "[]", "{\"Unknown\":{\"_type\":\"NoSuchRecordDto\"}}"];
                var body = bodies[random.Next(bodies.Length)];
                return (Encoding.UTF8.GetBytes(body), $"the whole body {body}");
            }
            var node = places[random.Next(places.Count)];
            var path = node.GetPath();
            string what;
            switch (random.Next(9))
            {
                case 7 when node is JsonValue value && value.GetValueKind() == JsonValueKind.Number:
                    // Out of range: below nothing, as an amount, a count or a level never is.
                    var below = random.Next(2) == 0 ? -1 : int.MinValue;
                    Replace(node, JsonValue.Create(below));
                    what = below.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case 8 when node is JsonValue value && value.GetValueKind() == JsonValueKind.String && IsIdPlace(node) &&
                            !Guid.TryParse(value.GetValue<string>(), out _):
                    // A dangling id: a reference to a thing of the game's data (not a player's or a record's own id,
                    // which the client has nothing to resolve against) that names nothing the game knows.
                    Replace(node, JsonValue.Create(DanglingId));
                    what = "a dangling id";
                    break;
                case 0:
                    Replace(node, null);
                    what = "null";
                    break;
                case 1 when node.Parent is JsonObject parent:
                    parent.Remove(node.GetPropertyName());
                    what = "removed";
                    break;
                case 2 when node is JsonArray array:
                    array.Insert(random.Next(array.Count + 1), null);
                    what = "a null element";
                    break;
                case 3 when node is JsonValue value && value.GetValueKind() == JsonValueKind.Number:
                    var huge = random.Next(2) == 0 ? 1e39 : -1e39;
                    Replace(node, JsonValue.Create(huge));
                    what = huge.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case 4 when node is JsonValue value && value.GetValueKind() == JsonValueKind.Number:
                    var undefined = random.Next(2) == 0 ? 77 : -5;
                    Replace(node, JsonValue.Create(undefined));
                    what = undefined.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case 5 when node is JsonObject record && record.ContainsKey("_type"):
                    record["_type"] = "NoSuchRecordDto";
                    what = "an unknown _type";
                    break;
                case 6:
                    Replace(node, node is JsonValue { } text && text.GetValueKind() == JsonValueKind.String ? JsonValue.Create(12) : JsonValue.Create("text"));
                    what = "another kind of value";
                    break;
                default:
                    Replace(node, null);
                    what = "null";
                    break;
            }
            return (Encoding.UTF8.GetBytes(root.ToJsonString()), $"{what} at {path}");
        }

        /// <summary>What a mutated id that names nothing reads; a stored record that holds it stored a dangling id.</summary>
        public const string DanglingId = "no_such_thing_anywhere";

        private static bool IsIdPlace(JsonNode node)
        {
            var name = node.Parent switch
            {
                JsonObject => node.GetPropertyName(),
                JsonArray { Parent: JsonObject } list => list.GetPropertyName(),
                _ => "",
            };
            return name != "Id" && (name.EndsWith("Id", StringComparison.OrdinalIgnoreCase) || name.EndsWith("Ids", StringComparison.OrdinalIgnoreCase));
        }

        private static void Collect(JsonNode node, List<JsonNode> places)
        {
            switch (node)
            {
                case JsonObject record:
                    foreach (var (_, child) in record)
                    {
                        if (child != null)
                        {
                            places.Add(child);
                            Collect(child, places);
                        }
                    }
                    break;
                case JsonArray array:
                    foreach (var child in array.Where(child => child != null))
                    {
                        places.Add(child!);
                        Collect(child!, places);
                    }
                    break;
            }
        }

        private static void Replace(JsonNode node, JsonNode? with)
        {
            switch (node.Parent)
            {
                case JsonObject parent:
                    parent[node.GetPropertyName()] = with;
                    break;
                case JsonArray array:
                    array[node.GetElementIndex()] = with;
                    break;
            }
        }
    }

    /// <summary>The faults a stored client record must not have, found by walking its fields.</summary>
    private static class StoredRecord
    {
        /// <summary>A field that counts something: an amount, a count, a level, a price, a number of points or trophies.</summary>
        private static bool IsQuantity(string path)
        {
            var name = path[(path.LastIndexOf('.') + 1)..].Trim('<', '>', '_').Replace(">k__BackingField", "", StringComparison.Ordinal).TrimStart('<');
            string[] quantities = ["Amount", "Count", "Level", "Price", "Points", "Trophies", "Quantity", "Gems", "Coins", "Wins"];
            return quantities.Any(quantity => name.EndsWith(quantity, StringComparison.OrdinalIgnoreCase));
        }

        public static string? FindFault(object record) => Walk(record, record.GetType().Name, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));

        private static string? Walk(object value, string path, int depth, HashSet<object> seen)
        {
            switch (value)
            {
                case float single when !float.IsFinite(single):
                case double number when !double.IsFinite(number):
                    return $"a number that is not finite at {path}";
                case Enum enumeration when !Enum.IsDefined(enumeration.GetType(), enumeration) && enumeration.GetType().GetCustomAttribute<FlagsAttribute>() == null:
                    return $"an undefined {enumeration.GetType().Name} at {path}";
                case string text when text == Mutation.DanglingId:
                    return $"a dangling id at {path}";
                case string:
                    return null;
                case int or long when Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) < 0 && IsQuantity(path):
                    return $"a negative quantity at {path}";
            }
            if (depth > 12 || value.GetType().IsValueType && value is not IEnumerable || !seen.Add(value))
            {
                return null;
            }
            if (value is IEnumerable sequence)
            {
                var index = 0;
                foreach (var item in sequence)
                {
                    var inner = item is DictionaryEntry entry ? entry.Value : item;
                    var fault = inner == null ? $"a null element at {path}[{index}]" : Walk(inner, $"{path}[{index}]", depth + 1, seen);
                    if (fault != null)
                    {
                        return fault;
                    }
                    index++;
                }
                return null;
            }
            var space = value.GetType().Namespace ?? string.Empty;
            if (!space.StartsWith("TidecallClient", StringComparison.Ordinal) && !space.StartsWith("SharedContracts", StringComparison.Ordinal))
            {
                return null;
            }
            for (var type = value.GetType(); type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.GetValue(value) is { } inner && Walk(inner, $"{path}.{field.Name}", depth + 1, seen) is { } fault)
                    {
                        return fault;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Passes the calls to the backend and keeps each answer (decompressed) until it replays; then it answers
    /// every call from what it kept, the mutated functions with the mutated body.
    /// </summary>
    private sealed class ReplayHandler() : DelegatingHandler(new HttpClientHandler())
    {
        private string[] _mutated = [];
        private byte[] _body = [];

        public Dictionary<string, byte[]> Recorded { get; } = new(StringComparer.Ordinal);

        /// <summary>The functions answered since the last mutation.</summary>
        public List<string> Served { get; } = [];

        public bool Replaying { get; set; }

        public void Mutate(string[] functions, byte[] body)
        {
            _mutated = functions;
            _body = body;
            Served.Clear();
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var function = request.RequestUri!.Segments[^1];
            if (Replaying)
            {
                Served.Add(function);
                var body = _mutated.Contains(function) ? _body : Recorded[function];
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
            }
            var response = await base.SendAsync(request, cancellationToken);
            var bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken);
            if (response.IsSuccessStatusCode)
            {
                if (response.Content.Headers.ContentEncoding.Contains("gzip"))
                {
                    using var unzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
                    using var plain = new MemoryStream();
                    unzip.CopyTo(plain);
                    bytes = plain.ToArray();
                }
                Recorded[function] = bytes;
            }
            var copy = new HttpResponseMessage(response.StatusCode) { Content = new ByteArrayContent(bytes) };
            response.Dispose();
            return copy;
        }
    }

    /// <summary>The repositories as they are, with every record they store (created or updated) kept for inspection.</summary>
    private sealed class RecordingFactory(IRepositoryFactory inner) : IRepositoryFactory
    {
        private readonly HashSet<Type> _watched = [];

        public List<object> Written { get; } = [];

        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            var repository = inner.RepositoryOf<T>();
            if (_watched.Add(typeof(T)))
            {
                repository.ItemAdded += Written.Add;
                repository.ItemChanged += Written.Add;
                repository.ItemsAdded += items => Written.AddRange(items);
                repository.ItemsChanged += items => Written.AddRange(items);
            }
            return repository;
        }
    }

    private sealed class Logger : ILogger
    {
        public void Log(string message) { }

        public void LogWarning(string message) { }

        public void LogError(string message) { }

        public void LogHandledException(Exception exception) { }

        public void LogUnhandledException(Exception exception) { }
    }

    private sealed class NoAnalytics : Tidecall.Client.Services.Analytics.IAnalyticService
    {
        public Tidecall.Client.Services.Analytics.IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

        public void SendEvent(Tidecall.Client.Services.Analytics.AnalyticEvent eventToSend, bool sendUserProperties) { }
    }

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }

    private sealed class QuietViews(EngineRuntime runtime) : ViewManager(new Logger(), new Keys(), runtime.Scenes, BackKey.Get(runtime))
    {
        public override void UpdateActiveViews() { }
    }

    private sealed class Desktop : IClientInformationProvider
    {
        private readonly ClientInfo _info = new() { Platform = "Desktop", AppVersion = "1.0.0" };

        public ClientInfo GetClientInfo() => _info;
    }

    private sealed class Catalogue : IStoreService
    {
        public bool IsInitialized => true;

        public Dictionary<string, StoreProduct> RealMoneyPurchases { get; } = [];

        public Dictionary<string, StoreProduct> AllProducts { get; } = [];

        public Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; } = [];

        public string StoreName => "mainStore";

        public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs { get; } = [];

        public Task InitializeAsync() => Task.CompletedTask;

        public void AddProduct(StoreProduct product) => AllProducts.TryAdd(product.ProductId, product);

        public void AddProducts(IEnumerable<StoreProduct> products)
        {
            foreach (var product in products)
            {
                AddProduct(product);
            }
        }

        public string GetPriceLocalized(StoreProduct storeProduct) => string.Empty;
    }
}
