using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "StartGame": the player's whole state, every list present (empty where the player has nothing). The first
/// start within an event's run makes the player's progress in it, the first start within a season's run
/// gives the player the free pass of that run, the first start within a league's run makes the player's record of
/// that run, and the first start of a server day deals the day's challenges. A duel being played is listed as it
/// stands now, with the opponent's catches so far. It answers on a disk that refuses writes too: what it changes
/// (the first start, the energy refill, the event progress, the season's pass, the league record, the challenges)
/// is kept in memory and the failure to save it is logged. The statistics carry the player's place on the running
/// league's board and on the board of the run they played before, as the standings page ranks them.
/// </summary>
internal sealed class StartGameFunction(
    GameDataStore data, PlayerStates states, PlayerProgression progression, LiveEvents events, Tours tours, Challenges challenges,
    DuelReferee referee, ShopOffers offers, TimeProvider clock)
    : CloudFunction<StartGameRequest, StartGameResponse>
{
    public override string Name => "StartGame";

    protected override async Task<StartGameResponse> ExecuteAsync(StartGameRequest request, FunctionCall call, CancellationToken cancellation)
    {
        try
        {
            // The duel the answer lists is the one of this moment (one whose time ran out meanwhile is finished).
            await referee.AdvanceAsync(call.PlayerId!.Value, clock.GetUtcNow(), cancellation).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The duel goes on at the next look; starting the game must not depend on saving it now.
        }
        var player = call.PlayerId!.Value;
        var now = clock.GetUtcNow();
        var running = LeagueStandings.RunningLeague(data, now);
        // The boards are read before the player's own state is taken, so that no two players' locks are ever held together.
        var (heldRun, previousRun) = states.Read(player, state => (state.LeagueRunId, state.PreviousLeagueRunId));
        // The run played before: the one of the held record once it is no longer running, else the one kept before it.
        var earlierRun = running == null || heldRun != running.Id ? heldRun : previousRun;
        var board = LeagueBoard.Standings(data, states, running?.Id, without: player);
        var earlierBoard = LeagueBoard.Standings(data, states, earlierRun, without: player);
        // Starting only reads the state and brings its energy up to date, so a disk that can't save that still lets the game start.
        var response = states.Refresh(player, state =>
        {
            var isNew = !state.HasStarted;
            state.HasStarted = true;
            progression.RefillEnergy(state, now);
            events.Join(state, now);
            tours.Join(state, now);
            SeasonPasses.EnsureFreePass(data, state, now);
            if (running != null)
            {
                LeagueStandings.EnsureRecord(data, state, running);
            }
            challenges.Current(state, now);
            var places = new BoardPlaces(
                LeagueBoard.PlaceOf(board, running == null ? null : LeagueBoard.RecordOf(state, running.Id), OffTheBoard),
                LeagueBoard.PlaceOf(earlierBoard, earlierRun is { } earlier ? LeagueBoard.RecordOf(state, earlier) : null, 0));
            return Answer(state, progression, isNew, referee.Present(state, state.Duels.FirstOrDefault(DuelFunctions.IsActive), now), challenges.Dtos(state),
                places, offers.Current(state, now));
        });
        return response;
    }

    /// <summary>
    /// The player's place on the running league's board (<see cref="OffTheBoard"/> without a record of it) and on the
    /// board of the run they played before (0 without one).
    /// </summary>
    internal readonly record struct BoardPlaces(int Leaderboard, int PreviousLeague);

    internal static StartGameResponse Answer(PlayerState state, PlayerProgression progression, bool isNew, DuelDto? activeDuel,
        List<ChallengeInfoDataDto> userChallenges, BoardPlaces places, List<ShopOfferDto> shopOffers)
    {
        var player = state.PlayerId;
        return new StartGameResponse(
            new UserAccountInfoDto(player, state.DisplayName, state.CountryCode, state.LanguageCode),
            Progress(state, progression),
            [.. state.EventProgresses],
            [.. state.Inventory],
            [.. state.CatchRecords],
            new NewPlayerInfoDto(isNew),
            shopOffers,
            activeDuel,
            [.. state.Notifications],
            LeagueStandings.Properties(state),
            userChallenges,
            LeagueStandings.Listed(state),
            tourRecords: state.Tours.Select(entry => TourRecord(state, entry)).ToList(),
            [.. state.RankModeAchievements],
            new UserStatsProgressDto(state.StatsId, player, state.TotalFishCaught, state.TotalExperience, state.TotalCoinsEarned,
                state.PowerUpsUsed, state.MaxStarFishCaught, places.PreviousLeague, 0, state.BestCatchTime?.Ticks, state.BestDuelTime?.Ticks, places.Leaderboard,
                state.BestCatchRecordId),
            [.. state.LocationProgresses]);
    }

    /// <summary>The player's record of a tour as the client stores it: the bucket, the location and the counted catches.</summary>
    internal static UserTourRecordDto TourRecord(PlayerState state, TourEntry entry) => new(
        entry.RecordId, state.PlayerId, entry.BucketId, entry.LocationId, entry.TourId,
        entry.Catches.Select(caught => new CatchRecordDto(caught.CatchId, state.PlayerId, caught.FishId, [], 0f, 0f, 1, caught.Points, 0f)).ToList());

    /// <summary>Places past the board's last one print as none.</summary>
    internal const int OffTheBoard = 1001;

    internal static UserProgressDto Progress(PlayerState state, PlayerProgression progression) => new(
        state.ProgressId, state.PlayerId, state.Experience, state.Level, progression.ExperienceToNextLevel(state.Level),
        state.SuccessfulCatchCount, state.FailedCatchCount);
}

/// <summary>
/// "Cast": spends a tour cast's energy and one of each equipped power-up the player holds, and decides the
/// catch with the perks of those power-ups and of the player's paid season pass. An event cast spends no energy: it is made only at the player's location of a run in progress with
/// fishing time left (see <see cref="LiveEvents.AdmitCast"/>), and the run and the moment are kept with the
/// catch. The reply carries the catch and every inventory item the cast changed.
/// </summary>
internal sealed class CastFunction(GameDataStore data, PlayerStates states, PlayerProgression progression, CatchDecider decider, LiveEvents events,
    TimeProvider clock)
    : CloudFunction<CastRequest, CastResponse>
{
    public override string Name => "Cast";

    protected override Task<CastResponse> ExecuteAsync(CastRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var region = data.Regions.FirstOrDefault(candidate => candidate.Locations!.Any(location => location.Id == request.LocationId))
                     ?? throw new InvalidRequestException();
        var location = region.Locations!.First(candidate => candidate.Id == request.LocationId);
        var response = states.Update(call.PlayerId!.Value, state =>
        {
            if (!decider.MayFish(state, region, location))
            {
                throw new AccessDeniedException();
            }
            var now = clock.GetUtcNow();
            Guid? eventId = request.GameMode == GameMode.Event ? events.AdmitCast(state, location.Id, request.EventId, now) : null;
            var modified = new List<InventoryItemBaseDto>();
            if (progression.SpendCastEnergy(state, request.GameMode, now) is { } energy)
            {
                modified.Add(energy);
            }
            var perks = new List<PerkBaseDto>();
            foreach (var powerUpId in (request.EquippedPowerUpConfigIds ?? []).Distinct(StringComparer.Ordinal))
            {
                var index = state.Inventory.FindIndex(item => item is InventoryItemPowerUpDto { Amount: > 0 } && item.ConfigId == powerUpId);
                var config = data.VirtualItems.OfType<VirtualItemPowerUpDto>().FirstOrDefault(item => item.Id == powerUpId);
                if (index < 0 || config == null)
                {
                    // An equipped power-up the player has run out of simply does not work.
                    continue;
                }
                var held = (InventoryItemPowerUpDto)state.Inventory[index];
                var used = new InventoryItemPowerUpDto(held.Id, held.UserId, held.ConfigId, held.Amount - 1);
                state.Inventory[index] = used;
                modified.Add(used);
                perks.AddRange(config.Perks);
            }
            // A paid season pass adds its perks to every catch.
            perks.AddRange(SeasonPasses.CatchPerks(data, state, now));
            var decided = decider.Decide(state, region, location, request.GameMode, perks, Random.Shared, Guid.NewGuid());
            decided.EventId = eventId;
            decided.CastAt = now;
            state.Catches.Insert(0, decided);
            if (state.Catches.Count > data.Catch.KeptCatches)
            {
                state.Catches.RemoveRange(data.Catch.KeptCatches, state.Catches.Count - data.Catch.KeptCatches);
            }
            return new CastResponse(decided.Catch, modified);
        });
        return Task.FromResult(response);
    }
}

/// <summary>
/// "EndFishing": grants what the catch decided at the cast brings, once. A landed catch grants its rewards,
/// experience, licence points and record, and advances the day's challenges it meets; a lost one counts as lost. Reporting the same catch again
/// grants nothing and answers with no rewards. A catch the player never cast for is an invalid request.
/// An event catch also spends its fishing time and adds its points (see <see cref="LiveEvents.EndAttempt"/>); its
/// reply lists the catch's coins and cards first, always both, then the rewards of the levels reached. When the
/// run is over by then, the catch counts as ended, nothing is granted and the answer is an <see cref="EventIsInactiveException"/>.
/// </summary>
internal sealed class EndFishingFunction(PlayerStates states, PlayerProgression progression, Tours tours, Challenges challenges, DuelReferee referee,
    LiveEvents events, StoreGrants grants, GameDataStore data, TimeProvider clock)
    : CloudFunction<EndFishingRequest, EndFishingResponse>
{
    public override string Name => "EndFishing";

    protected override async Task<EndFishingResponse> ExecuteAsync(EndFishingRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        await referee.AdvanceAsync(call.PlayerId!.Value, now, cancellation).ConfigureAwait(false);
        var duelChanged = false;
        var eventOver = false;
        var response = states.Update<EndFishingResponse?>(call.PlayerId!.Value, state =>
        {
            var decided = state.Catches.FirstOrDefault(candidate => candidate.Catch.Id == request.CatchId)
                          ?? throw new InvalidRequestException();
            ClaimedRewardDataDto? claimed = null;
            InventoryItemLicenseDto? licence = null;
            EventProgressDto? eventProgress = null;
            List<ClaimedRewardDataDto.RewardItemDto>? levelRewards = null;
            if (!decided.Ended)
            {
                decided.Ended = true;
                if (decided.GameMode == GameMode.Event)
                {
                    if (events.EndAttempt(state, decided, request.Success, grants, now) is not { } attempt)
                    {
                        // Kept as ended, so a late report of this catch can't grant it either.
                        eventOver = true;
                        return null;
                    }
                    (eventProgress, levelRewards) = attempt;
                }
                if (request.Success)
                {
                    var (granted, changedLicence) = progression.Land(state, decided, now);
                    challenges.RecordLanded(state, decided, now);
                    claimed = new ClaimedRewardDataDto(levelRewards == null ? granted : [.. EventCatchItems(decided), .. levelRewards]);
                    licence = changedLicence;
                    tours.Count(state, decided, now);
                    duelChanged = decided.GameMode == GameMode.Ranked && referee.RecordPlayerCatch(state, decided.Catch.BoostedCatchDto, now);
                }
                else
                {
                    state.FailedCatchCount++;
                }
            }
            var shown = levelRewards?.Select(reward => new VirtualItemReferenceDto(reward.Amount, reward.VirtualItemDefinitionId)).ToList();
            return new EndFishingResponse(claimed, shown, licence, StartGameFunction.Progress(state, progression), eventProgress);
        });
        if (eventOver)
        {
            throw new EventIsInactiveException();
        }
        if (duelChanged)
        {
            await referee.NotifyStateChangedAsync(call.PlayerId!.Value, cancellation).ConfigureAwait(false);
        }
        return response!;
    }

    /// <summary>The coins and the cards of an event catch, in this order and without the other rewards, so the level rewards always come third.</summary>
    private IEnumerable<ClaimedRewardDataDto.RewardItemDto> EventCatchItems(DecidedCatch decided)
    {
        var fishId = decided.Catch.BoostedCatchDto.CaughtFishConfigId;
        var cardsId = FishCards.IdOf(fishId);
        int AmountOf(string itemId) => decided.Catch.RewardDtos.Where(reward => reward.VirtualItemId == itemId).Sum(reward => reward.Amount);
        yield return new ClaimedRewardDataDto.RewardItemDto(data.Catch.CoinsItemId, AmountOf(data.Catch.CoinsItemId), null);
        yield return new ClaimedRewardDataDto.RewardItemDto(cardsId, AmountOf(cardsId), null);
    }
}

/// <summary>
/// "EventReloadTimer": buys the player's event fishing time again once it is used up. A run unknown or not in
/// progress is an <see cref="EventIsInactiveException"/>; no progress in it, or time still left, is an
/// <see cref="InvalidRequestException"/>; too little of the price's currency is an <see cref="InsufficientFundsException"/>.
/// None of these charges anything. Otherwise the price is taken and the whole budget given back in one write,
/// so a replay finds time left and charges nothing again.
/// </summary>
internal sealed class EventReloadTimerFunction(PlayerStates states, LiveEvents events, TimeProvider clock)
    : CloudFunction<EventReloadTimerRequest, EventReloadTimerFunction.NoResponse>
{
    public override string Name => "EventReloadTimer";

    protected override Task<NoResponse> ExecuteAsync(EventReloadTimerRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var run = events.Run(request.EventId, clock.GetUtcNow());
        if (run is not { EventState: SharedContracts.DTOs.LiveOps.LiveOpBaseDto.State.InProgress })
        {
            throw new EventIsInactiveException();
        }
        var config = events.ConfigOf(run);
        states.Update(call.PlayerId!.Value, state =>
        {
            var index = state.EventProgresses.FindIndex(progress => progress.EventId == run.Id);
            if (index < 0 || state.EventProgresses[index].FishingTime > TimeSpan.Zero)
            {
                throw new InvalidRequestException();
            }
            Wallet.Charge(state, config.TimeToFishReloadPrice.VirtualItemId, config.TimeToFishReloadPrice.Amount);
            var used = state.EventProgresses[index];
            state.EventProgresses[index] = new EventProgressDto(used.Id, used.UserId, used.EventId, used.LocationId, used.Points, config.DurationTimeToFish);
            return 0;
        });
        return Task.FromResult(new NoResponse());
    }

    /// <summary>The function answers nothing: an empty object.</summary>
    internal sealed class NoResponse;
}

/// <summary>
/// "UpgradeFishVirtualItem": one level more for one of the player's fish, paid with its cards and coins, in one
/// state update. The call carries no request id, so calling again is a second paid upgrade.
/// </summary>
internal sealed class UpgradeFishVirtualItemFunction(PlayerStates states, PlayerProgression progression, TimeProvider clock)
    : CloudFunction<UpgradeFishVirtualItemRequest, UpgradeFishVirtualItemResponse>
{
    public override string Name => "UpgradeFishVirtualItem";

    protected override Task<UpgradeFishVirtualItemResponse> ExecuteAsync(UpgradeFishVirtualItemRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        var response = states.Update(call.PlayerId!.Value, state =>
            new UpgradeFishVirtualItemResponse(new ClaimedRewardDataDto(progression.UpgradeFish(state, request.VirtualItemId, now))));
        return Task.FromResult(response);
    }
}
