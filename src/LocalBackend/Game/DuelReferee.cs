using System.Collections.Concurrent;
using Microsoft.Extensions.Hosting;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Messaging;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Realtime;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// Runs every duel against the simulated opponent on the backend clock: the opponent joins a pending duel after
/// the matchmaking delay, a duel left unconfirmed is cancelled after the confirmation time, the opponent's
/// catches come in while it is played, and it is finished once its time is up. A timer looks once a second
/// at the players whose duel has something due; any call that reads a duel brings it up to date first.
/// </summary>
public sealed class DuelReferee : BackgroundService
{
    public static readonly TimeSpan TickInterval = TimeSpan.FromSeconds(1);

    private readonly Challenges? _challenges;
    private readonly GameDataStore _data;
    private readonly CatchDecider _decider;
    private readonly PlayerStates _states;
    private readonly PlayerProgression _progression;
    private readonly NotificationCenter _notifications;
    private readonly IPlayerChannel _channel;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;

    // The players with an active duel and the moment their duel next changes.
    private readonly ConcurrentDictionary<Guid, DateTimeOffset> _due = new();

    // The opponent's catches already announced to each player of a duel being played.
    private readonly ConcurrentDictionary<Guid, int> _announced = new();

    public DuelReferee(GameDataStore data, PlayerStates states, PlayerProgression progression, NotificationCenter notifications,
        IPlayerChannel channel, TimeProvider clock, Action<string> log, Challenges? challenges = null)
    {
        _challenges = challenges;
        _data = data;
        _decider = new CatchDecider(data);
        _states = states;
        _progression = progression;
        _notifications = notifications;
        _channel = channel;
        _clock = clock;
        _log = log;
    }

    /// <summary>The players whose duel the timer looks after.</summary>
    public int Watched => _due.Count;

    /// <summary>Looks after the player's active duel from now on.</summary>
    public void Watch(Guid playerId) => _due[playerId] = DateTimeOffset.MinValue;

    /// <summary>Brings every duel with something due at <paramref name="now"/> up to date.</summary>
    public async Task TickAsync(DateTimeOffset now, CancellationToken cancellation = default)
    {
        foreach (var (player, due) in _due)
        {
            if (due <= now)
            {
                await AdvanceAsync(player, now, cancellation).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Brings the player's active duel up to <paramref name="now"/> and sends what that changed.</summary>
    public async Task AdvanceAsync(Guid playerId, DateTimeOffset now, CancellationToken cancellation = default)
    {
        // A look that changes nothing (most reads, most ticks of a duel between catches) writes nothing.
        var preview = _states.Read(playerId, state => Advance(state.Copy(), now));
        var step = preview.Changes ? _states.Update(playerId, state => Advance(state, now)) : preview;
        if (step.NextDue is { } next)
        {
            _due[playerId] = next;
        }
        else
        {
            _due.TryRemove(playerId, out _);
        }
        if (step.AskConfirmation is { } duelId)
        {
            await SendAsync(playerId, HubChannels.RequestDuelConfirmation, new CloudMessageRequestDuelConfirmationMessage(duelId), cancellation).ConfigureAwait(false);
        }
        if (step.StateChanged || OpponentCaughtMore(playerId, step.OpponentLanded))
        {
            await SendAsync(playerId, HubChannels.UserDuelStateUpdated, new CloudMessageUserDuelStateUpdated(), cancellation).ConfigureAwait(false);
        }
        if (step.Finished is { } finished)
        {
            await _notifications.AddAsync(playerId, new NotificationDuelFinishedDto(Guid.NewGuid(), now.UtcDateTime, playerId,
                NotificationBaseDto.DeliveryState.NotConfirmed, finished), cancellation).ConfigureAwait(false);
        }
    }

    // One notice per catch of the opponent, however many looks (timer, reads) see it come in.
    private bool OpponentCaughtMore(Guid playerId, int? landed)
    {
        if (landed is not { } count)
        {
            _announced.TryRemove(playerId, out _);
            return false;
        }
        lock (_announced)
        {
            if (count <= _announced.GetValueOrDefault(playerId))
            {
                return false;
            }
            _announced[playerId] = count;
            return true;
        }
    }

    /// <summary>A state notice after a change a call made (a confirmation, a cancel), for the player's connections.</summary>
    public Task NotifyStateChangedAsync(Guid playerId, CancellationToken cancellation) =>
        SendAsync(playerId, HubChannels.UserDuelStateUpdated, new CloudMessageUserDuelStateUpdated(), cancellation);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Duels that ran when the backend stopped go on where they were.
        foreach (var player in _states.KnownPlayers())
        {
            try
            {
                if (_states.Read(player, state => state.Duels.Any(DuelFunctions.IsActive)))
                {
                    Watch(player);
                }
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                _log($"[DuelReferee] The duels of player {player} could not be read: {failure.Message}");
            }
        }
        using var timer = new PeriodicTimer(TickInterval, _clock);
        do
        {
            try
            {
                await TickAsync(_clock.GetUtcNow(), stoppingToken).ConfigureAwait(false);
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                _log($"[DuelReferee] Running the duels failed: {failure.Message}");
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    /// <summary>What bringing one player's duel up to date changed, and when it next changes (none: no active duel).</summary>
    /// <param name="OpponentLanded">While the duel is played: how many of the opponent's catches have come in.</param>
    internal sealed record Step(DateTimeOffset? NextDue, Guid? AskConfirmation = null, bool StateChanged = false, Guid? Finished = null,
        int? OpponentLanded = null)
    {
        /// <summary>Whether the player's state must be saved.</summary>
        public bool Changes => AskConfirmation != null || StateChanged || Finished != null;
    }

    /// <summary>Brings the player's active duel up to <paramref name="now"/>, inside the state's update.</summary>
    internal Step Advance(PlayerState state, DateTimeOffset now)
    {
        var index = state.Duels.FindIndex(DuelFunctions.IsActive);
        if (index < 0)
        {
            return new Step(null);
        }
        var duel = state.Duels[index];
        var rules = _data.Duels;
        var at = now.UtcDateTime;
        switch (duel.CurrentState)
        {
            case DuelDto.State.Pending:
                var joined = duel.CreatedTime + rules.MatchmakingDelay;
                if (at < joined)
                {
                    return new Step(joined);
                }
                state.Duels[index] = Joined(state, duel, joined);
                return new Step(new DateTimeOffset(joined + rules.ConfirmationTime, TimeSpan.Zero), AskConfirmation: duel.Id);
            case DuelDto.State.Negotiating:
                var expires = (duel.NegotiationStartedTime ?? duel.CreatedTime) + rules.ConfirmationTime;
                if (at < expires)
                {
                    return new Step(expires);
                }
                state.Duels[index] = DuelFunctions.With(duel, DuelDto.State.CanceledDueToConfirmationTimeout, duel.StarterConfirmed,
                    duel.JoinerConfirmed, ended: expires);
                return new Step(null, StateChanged: true);
            case DuelDto.State.InProgress:
                return Play(state, index, now);
            default:
                return new Step(null);
        }
    }

    // While a duel is played the opponent's catches follow from the duel's id and the clock alone, so they are
    // not saved at every catch: the answers present them (see Present) and only the finish stores them.
    private Step Play(PlayerState state, int index, DateTimeOffset now)
    {
        var duel = state.Duels[index];
        var rules = _data.Duels;
        var started = duel.StartedTime ?? duel.CreatedTime;
        var end = started + rules.Duration;
        var catches = OpponentCatches(state, duel, started, end);
        if (now.UtcDateTime < end)
        {
            var landed = catches.Count(opponentCatch => opponentCatch.At <= now.UtcDateTime);
            var next = catches.Select(opponentCatch => opponentCatch.At).Where(moment => moment > now.UtcDateTime).DefaultIfEmpty(end).Min();
            return new Step(new DateTimeOffset(next, TimeSpan.Zero), OpponentLanded: landed);
        }
        duel = WithOpponentTop(duel, catches, end);
        state.Duels[index] = Finish(state, duel, end, now);
        return new Step(null, StateChanged: true, Finished: duel.Id);
    }

    /// <summary>
    /// A duel of <paramref name="state"/>'s player as the answers show it: while it is played, with the opponent's
    /// top catches up to <paramref name="now"/> and the end of its time.
    /// </summary>
    public DuelDto? Present(PlayerState state, DuelDto? duel, DateTimeOffset now)
    {
        if (duel is not { CurrentState: DuelDto.State.InProgress })
        {
            return duel;
        }
        var started = duel.StartedTime ?? duel.CreatedTime;
        var end = started + _data.Duels.Duration;
        var presented = WithOpponentTop(duel, OpponentCatches(state, duel, started, end), now.UtcDateTime < end ? now.UtcDateTime : end);
        // A duel being played carries the moment its time is up: the game counts down to it.
        return presented.EndTime != null ? presented
            : DuelFunctions.With(presented, presented.CurrentState, presented.StarterConfirmed, presented.JoinerConfirmed, ended: end);
    }

    private DuelDto WithOpponentTop(DuelDto duel, List<(DateTime At, CatchTopInfoDataDto Catch)> catches, DateTime until) =>
        WithCatchTop(duel, duel.JoinerUserId ?? RequestDuelFunction.SimulatedOpponent,
            TopCatches(catches.Where(opponentCatch => opponentCatch.At <= until).Select(opponentCatch => opponentCatch.Catch), _data.Duels.TopCatchCount));

    /// <summary>
    /// The finished duel: its winner by the sums of the top catches, the player's rewards granted, and the result
    /// counted in the player's statistics and, when the league it was started in still runs, in their league record.
    /// </summary>
    private DuelDto Finish(PlayerState state, DuelDto duel, DateTime end, DateTimeOffset now)
    {
        var player = duel.StarterUserId;
        var opponent = duel.JoinerUserId ?? RequestDuelFunction.SimulatedOpponent;
        var mine = (duel.CatchTop.GetValueOrDefault(player) ?? []).Sum(Points);
        var theirs = (duel.CatchTop.GetValueOrDefault(opponent) ?? []).Sum(Points);
        Guid? winner = mine > theirs ? player : theirs > mine ? opponent : null;
        var rules = _data.Duels;
        var reward = winner == player ? rules.WinReward : winner == null ? rules.TieReward : rules.LossReward;
        _progression.Grant(state, _data.Catch.CoinsItemId, reward.Coins, now);
        if (_data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemSeasonPassTokenDto>().FirstOrDefault() is { } token)
        {
            _progression.Grant(state, token.Id, reward.SeasonPassTokens, now);
        }
        var league = LeagueStandings.RunningLeague(_data, now) is { } running && running.StartDate.UtcDateTime <= (duel.StartedTime ?? duel.CreatedTime)
            ? running
            : null;
        var rewards = new Dictionary<string, DuelDto.DuelTotalRewardInfoData>(duel.TotalRewardInfoData)
        {
            [player.ToString()] = new(reward.Coins, reward.SeasonPassTokens),
        };
        var finished = new DuelDto(duel.Id, duel.StarterUserId, duel.JoinerUserId, duel.StarterEloRating,
            league != null ? DuelDto.State.Finished : DuelDto.State.FinishedWithoutLeague, winner, duel.StarterConfirmed, duel.JoinerConfirmed,
            duel.CreatedTime, duel.NegotiationStartedTime, duel.StartedTime, end, duel.CatchTop, duel.LocationId, duel.DisplayInfoData, rewards);
        LeagueStandings.Record(_data, state, finished, league, OpponentOf(state, duel).Rating);
        if (winner == player)
        {
            _challenges?.RecordDuelWon(state, now);
        }
        return finished;
    }

    /// <summary>
    /// The negotiating duel: the opponent drawn for the player has joined and confirmed. The opponent is kept with
    /// the player, so the duel's catches stay what they were however the player's levels change while it runs.
    /// </summary>
    private DuelDto Joined(PlayerState state, DuelDto duel, DateTime joined)
    {
        var opponent = DrawOpponent(state, duel);
        state.DuelOpponent = opponent;
        var display = new Dictionary<string, DuelDto.DuelDisplayInfoData>(duel.DisplayInfoData)
        {
            [RequestDuelFunction.SimulatedOpponent.ToString()] = new(opponent.DisplayName, opponent.CountryCode),
        };
        return new DuelDto(duel.Id, duel.StarterUserId, RequestDuelFunction.SimulatedOpponent, duel.StarterEloRating, DuelDto.State.Negotiating,
            null, false, true, duel.CreatedTime, joined, null, null, duel.CatchTop, duel.LocationId, display, duel.TotalRewardInfoData);
    }

    /// <summary>The opponent of the duel: the one kept when it was joined, else (a duel joined before opponents were kept) drawn now.</summary>
    internal DuelOpponent OpponentOf(PlayerState state, DuelDto duel) =>
        state.DuelOpponent is { } kept && kept.DuelId == duel.Id ? kept : DrawOpponent(state, duel);

    /// <summary>
    /// The opponent drawn for the player from the duel's id: an angler of the roster (name and country), a rating
    /// near the player's but never equal, and the player's own level, licence and fish levels, each strayed by up to
    /// the level spread either way (less near level 1 or the top level, so the spread favours neither side).
    /// </summary>
    internal DuelOpponent DrawOpponent(PlayerState state, DuelDto duel)
    {
        var rules = _data.Duels;
        // A stream of its own, apart from the catches', so the catches of a duel don't hang on the roster's size.
        var random = new Random(Seed(duel.Id) ^ 0x5e1f);
        var angler = _data.Roster[random.Next(_data.Roster.Count)];
        var gap = 1 + random.NextDouble() * (rules.OpponentRatingSpread - 1);
        var rating = state.EloRating + (float)(random.Next(2) == 0 ? -gap : gap);
        var region = RegionOf(duel.LocationId);
        var licence = region == null ? null : state.Inventory.OfType<InventoryItemLicenseDto>()
            .FirstOrDefault(item => _decider.LicenceRegion(item.ConfigId) == region.Id);
        var maxFishLevel = _data.FishUpgradeLevels.Count == 0 ? 1 : _data.FishUpgradeLevels.Max(row => row.Level);
        var fishLevels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var fish in FishesAt(duel.LocationId))
        {
            var held = state.Inventory.OfType<InventoryItemFishDto>().FirstOrDefault(item => item.ConfigId == fish.Id)?.Level ?? 1;
            fishLevels[fish.Id] = Strayed(held, maxFishLevel, random);
        }
        return new DuelOpponent(duel.Id, angler.DisplayName, angler.CountryCode, rating,
            Strayed(state.Level, Math.Max(_data.PlayerLevels.Count, state.Level), random), licence?.LicenseType ?? SharedContracts.Enums.LicenseType.Basic,
            Strayed(licence?.Level ?? 1, int.MaxValue, random), fishLevels);
    }

    // A level moved by up to the spread either way, as far down as up, within 1 and the top.
    private int Strayed(int level, int top, Random random)
    {
        var reach = Math.Max(0, Math.Min(_data.Duels.OpponentLevelSpread, Math.Min(level - 1, top - level)));
        return level + random.Next(-reach, reach + 1);
    }

    /// <summary>
    /// The opponent's catches of a whole duel, drawn from the duel's id and its opponent alone: the same duel always
    /// brings the same catches at the same moments. Each is a catch of the duel's location by the catch rules of the
    /// player's own, at the opponent's levels.
    /// </summary>
    internal List<(DateTime At, CatchTopInfoDataDto Catch)> OpponentCatches(PlayerState state, DuelDto duel, DateTime started, DateTime end)
    {
        var rules = _data.Duels;
        var opponent = OpponentOf(state, duel);
        var random = new Random(Seed(duel.Id));
        var catches = new List<(DateTime, CatchTopInfoDataDto)>();
        var location = RegionOf(duel.LocationId)?.Locations?.FirstOrDefault(candidate => candidate.Id == duel.LocationId);
        if (location is not { Fishes.Count: > 0 })
        {
            return catches;
        }
        var chances = _decider.Chances(location, opponent.PlayerLevel, opponent.LicenceLevel, opponent.LicenceType, []);
        var span = rules.OpponentCatchIntervalMax - rules.OpponentCatchIntervalMin;
        var at = started;
        while (true)
        {
            at += rules.OpponentCatchIntervalMin + TimeSpan.FromTicks((long)(random.NextDouble() * span.Ticks));
            if (at >= end)
            {
                return catches;
            }
            var (fish, points) = _decider.Scored(chances, opponent.LicenceType, fishId => opponent.FishLevels.GetValueOrDefault(fishId, 1), random);
            catches.Add((at, new CatchTopInfoDataDto(fish.Id, points, fish.Rarity)));
        }
    }

    /// <summary>
    /// Enters a ranked catch the player landed into the top catches of the duel being played, when the duel's
    /// time has not run out; true when the top catches changed.
    /// </summary>
    internal bool RecordPlayerCatch(PlayerState state, CatchRecordDto landed, DateTimeOffset now)
    {
        var index = state.Duels.FindIndex(duel => duel.CurrentState == DuelDto.State.InProgress);
        if (index < 0)
        {
            return false;
        }
        var duel = state.Duels[index];
        if (now.UtcDateTime >= (duel.StartedTime ?? duel.CreatedTime) + _data.Duels.Duration)
        {
            return false;
        }
        var rarity = _data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemFishDto>()
            .FirstOrDefault(fish => fish.Id == landed.CaughtFishConfigId)?.Rarity ?? SharedContracts.Enums.FishRarity.Common;
        var known = duel.CatchTop.GetValueOrDefault(duel.StarterUserId) ?? [];
        var top = TopCatches(known.Append(new CatchTopInfoDataDto(landed.CaughtFishConfigId, landed.Points, rarity)), _data.Duels.TopCatchCount);
        if (top.Select(Points).SequenceEqual(known.Select(Points)))
        {
            return false;
        }
        state.Duels[index] = WithCatchTop(duel, duel.StarterUserId, top);
        return true;
    }

    /// <summary>The best <paramref name="count"/> catches by points, best first.</summary>
    internal static List<CatchTopInfoDataDto> TopCatches(IEnumerable<CatchTopInfoDataDto> catches, int count) =>
        catches.OrderByDescending(Points).Take(count).ToList();

    internal static DuelDto WithCatchTop(DuelDto duel, Guid player, IReadOnlyList<CatchTopInfoDataDto> top)
    {
        var catchTop = new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>>(duel.CatchTop) { [player] = top };
        return new DuelDto(duel.Id, duel.StarterUserId, duel.JoinerUserId, duel.StarterEloRating, duel.CurrentState, duel.WinnerUserId,
            duel.StarterConfirmed, duel.JoinerConfirmed, duel.CreatedTime, duel.NegotiationStartedTime, duel.StartedTime, duel.EndTime,
            catchTop, duel.LocationId, duel.DisplayInfoData, duel.TotalRewardInfoData);
    }

    private RegionDto? RegionOf(string? locationId) =>
        _data.Regions.FirstOrDefault(region => (region.Locations ?? []).Any(location => location.Id == locationId));

    private List<SharedContracts.DTOs.VirtualItems.VirtualItemFishDto> FishesAt(string? locationId)
    {
        var ids = _data.Regions.SelectMany(region => region.Locations ?? []).FirstOrDefault(location => location.Id == locationId)?.Fishes ?? [];
        return _data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemFishDto>().Where(fish => ids.Contains(fish.Id)).ToList();
    }

    private static int Points(CatchTopInfoDataDto topCatch) => topCatch.Points;

    private static int Seed(Guid duelId) => BitConverter.ToInt32(duelId.ToByteArray(), 0);

    private async Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation)
    {
        try
        {
            await _channel.SendAsync(playerId, channel, message, cancellation).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            // The duel's state is stored either way; the client reads it at its next look.
            _log($"[DuelReferee] Telling player {playerId} about the duel failed: {failure.Message}");
        }
    }
}
