/*
 * Follows duels from request to their end over HTTP, with a fake clock in place of waiting. A
 * request is pending, becomes negotiating after the matchmaking delay, and then starts by
 * confirmation or ends by cancel or timeout. Time moves only when a test advances the clock, and
 * delays, costs and limits are read from the backend's game data instead of being repeated here. A
 * recording channel takes the place of the real one, so the tests can also check which messages a
 * player was sent and in what order.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using System.Text.Json;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Messaging;
using Tidecall.LocalBackend.Game;
using SharedContracts.Requests;
using SharedContracts.Responses;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>Matchmaking, confirmation and cancel of a duel against the simulated opponent, on the backend's fake clock.</summary>
public sealed class DuelFunctionsTests : IAsyncLifetime
{
    /// <summary>A Sunday noon in the middle of a weekly league.</summary>
    internal static readonly DateTimeOffset InLeague = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    private readonly RecordingChannel _channel = new();
    /// <summary>
    /// Starts at InLeague because a duel can only be requested once a league has begun; the test
    /// with an earlier clock shows the refusal.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(InLeague);
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() =>
        _backend = await RunningBackend.StartAsync(services => services.AddSingleton<IPlayerChannel>(_channel), _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private TimeSpan Delay => _backend.Host.GameData.Duels.MatchmakingDelay;

    /// <summary>
    /// Gives null when the player has no active duel. Reading Result inside the continuation wraps
    /// a failed call in an AggregateException, so a test that expects an HttpRequestException
    /// should call AskAsync directly.
    /// </summary>
    private Task<DuelDto?> ActiveAsync(string token) =>
        _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), token).ContinueWith(answer => answer.Result.Duel);

    /// <summary>
    /// Reads the host's state directly instead of asking over HTTP, and throws unless the player
    /// holds exactly one energy item.
    /// </summary>
    private long Energy(Guid player) => _backend.Host.States.Read(player, state => state.Inventory.OfType<InventoryItemEnergyDto>().Single().Amount);

    /// <summary>
    /// Keeps the order of sending, which the tests rely on when they compare the whole list or look
    /// at its first or last entry.
    /// </summary>
    private List<string> Pushed(Guid player) => _channel.Sent.Where(sent => sent.Player == player).Select(sent => sent.Channel).ToList();

    [Fact]
    public async Task A_request_waits_the_matchmaking_delay_for_the_opponent_and_a_confirmation_starts_it_taking_the_energy_once()
    {
        var (player, token) = _backend.NewPlayer();
        var before = Energy(player);

        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        // The clock has not moved since the request, so the duel must still be waiting for its
        // opponent.
        var pending = (await ActiveAsync(token))!;
        // Advances by exactly the delay, so reaching the moment is enough and nothing has to lie
        // beyond it.
        _clock.Advance(Delay);
        var negotiating = (await ActiveAsync(token))!;
        await _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(negotiating.Id), token);
        // The same confirmation again, as after a lost answer: it must succeed without charging or
        // notifying a second time.
        await _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(negotiating.Id), token);
        var started = (await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(negotiating.Id), token)).Duel!;
        var state = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.Equal((DuelDto.State.Pending, player), (pending.CurrentState, pending.StarterUserId));
        Assert.Contains(_backend.Host.GameData.Regions.SelectMany(region => region.Locations!), location => location.Id == pending.LocationId);
        // The simulated opponent has already confirmed by now, so only the starter's confirmation
        // is missing.
        Assert.Equal((DuelDto.State.Negotiating, false, true), (negotiating.CurrentState, negotiating.StarterConfirmed, negotiating.JoinerConfirmed));
        Assert.Equal(2, negotiating.DisplayInfoData.Count);
        // Display data is keyed by user ID as text. The opponent has a fixed ID, while its name
        // and country must belong to an angler in the roster.
        var opponent = negotiating.DisplayInfoData[RequestDuelFunction.SimulatedOpponent.ToString()];
        Assert.Contains(_backend.Host.GameData.Roster, angler => (angler.DisplayName, angler.CountryCode) == (opponent.DisplayName, opponent.CountryCode));
        Assert.Equal(DuelDto.State.InProgress, started.CurrentState);
        Assert.Equal(state.ActiveDuel!.Id, started.Id);
        // Two confirmations were sent, but the cost is missing only once.
        Assert.Equal(before - _backend.Host.GameData.RankedMode.DuelEnergyCost, Energy(player));
        // Compares the whole list, so one message asks for the confirmation, one reports the
        // change of state, and the second confirmation adds none.
        Assert.Equal(["channel_requestDuelConfirmation", "channel_userDuelStateUpdated"], Pushed(player));
    }

    [Fact]
    public async Task A_duel_left_unconfirmed_is_cancelled_after_the_confirmation_time_with_a_notice()
    {
        var (player, token) = _backend.NewPlayer();
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        var id = (await ActiveAsync(token))!.Id;

        // Both spans pass in one jump with no request in between, so the backend has to work
        // through the match and the timeout from the time alone.
        _clock.Advance(Delay + _backend.Host.GameData.Duels.ConfirmationTime);
        var ended = (await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(id), token)).Duel!;

        Assert.Equal(DuelDto.State.CanceledDueToConfirmationTimeout, ended.CurrentState);
        // An ended duel is no longer active, though it was still found by its ID just above.
        Assert.Null(await ActiveAsync(token));
        Assert.Equal("channel_userDuelStateUpdated", Pushed(player)[^1]);
        // Confirming after the timeout is an error and cannot bring the duel back.
        await Assert.ThrowsAsync<HttpRequestException>(() => _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(id), token));
    }

    [Fact]
    public async Task Cancelling_succeeds_only_before_the_duel_starts()
    {
        var (player, token) = _backend.NewPlayer();
        // With nothing to cancel the call still answers normally and reports the outcome in
        // IsSuccess, not as a failed request.
        var nothing = await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        var first = (await ActiveAsync(token))!.Id;

        var cancelled = await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);
        var active = await ActiveAsync(token);
        // A cancelled duel must not stand in the way of a new request.
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        _clock.Advance(Delay);
        var next = (await ActiveAsync(token))!;
        await _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(next.Id), token);
        // The duel is in progress by now, so the cancel is turned down through IsSuccess as well.
        var late = await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);

        Assert.False(nothing.IsSuccess);
        Assert.True(cancelled.IsSuccess);
        // Looked up after a second duel has come and started, so the first one keeps its own final
        // state.
        Assert.Equal(DuelDto.State.CanceledByStarter,
            (await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(first), token)).Duel!.CurrentState);
        Assert.Null(active);
        Assert.False(late.IsSuccess);
        // The cancel causes the player's first message, which means that the request itself sent
        // none.
        Assert.Equal("channel_userDuelStateUpdated", Pushed(player)[0]);
    }

    /// <summary>
    /// The first row gives the player exactly the cost, the second one less. With a cost of 5 that
    /// would be 5, which is enough, and 4, which is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public async Task A_request_needs_the_duel_s_energy(int beyondCost, bool allowed)
    {
        var (player, token) = _backend.NewPlayer();
        var cost = _backend.Host.GameData.RankedMode.DuelEnergyCost;
        _backend.Host.States.Update(player, state =>
        {
            // The energy item is swapped for a new one at the same index with the same IDs, so
            // only the amount and its time change.
            var energy = state.Inventory.OfType<InventoryItemEnergyDto>().Single();
            // Just now, so that no refill comes before the request.
            state.Inventory[state.Inventory.IndexOf(energy)] = new InventoryItemEnergyDto(energy.Id, energy.UserId, energy.ConfigId, cost + beyondCost, InLeague);
            return 0;
        });

        // Not awaited yet, so that the same call can be expected either to succeed or to throw
        // below.
        var request = _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);

        if (allowed)
        {
            await request;
            Assert.Equal(DuelDto.State.Pending, (await ActiveAsync(token))!.CurrentState);
        }
        else
        {
            await Assert.ThrowsAsync<HttpRequestException>(() => request);
            // A refused request must not leave a pending duel behind.
            Assert.Null(await ActiveAsync(token));
        }
    }

    [Fact]
    public async Task A_request_before_the_first_league_is_refused()
    {
        // Needs its own backend, as the shared one already runs on a clock within a league.
        // Leaving the method disposes it together with its folder.
        await using var early = await RunningBackend.StartAsync(clock: new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        var (_, token) = early.NewPlayer();

        await Assert.ThrowsAsync<HttpRequestException>(() => early.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token));
    }

    [Fact]
    public async Task A_players_state_keeps_only_the_latest_ended_duels_the_game_data_names()
    {
        var (player, token) = _backend.NewPlayer();
        var kept = _backend.Host.GameData.Server.KeptEndedDuels;
        var requested = new List<Guid>();
        // Ends three duels more than are kept, so some must have been dropped whatever limit the
        // game data sets.
        for (var duel = 0; duel < kept + 3; duel++)
        {
            await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
            requested.Add((await _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), token)).Duel!.Id);
            await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);
        }
        // Leaves one duel active, to show that it is stored in addition to the ended ones.
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);

        // Reads the player's file itself, because the answers show single duels and not how many
        // are stored.
        var stored = JsonSerializer.Deserialize<PlayerState>(
            File.ReadAllBytes(Path.Combine(_backend.DataFolder, PlayerStates.FolderName, player.ToString("N") + ".json")), WireJsonOptions.Shared)!;
        // With a limit of 5, for example, eight duels are cancelled, and the file holds five of
        // them plus the active one.
        Assert.Equal(kept + 1, stored.Duels.Count);
        Assert.True(DuelFunctions.IsActive(stored.Duels[0]));
        // The active duel is first and the ended ones follow, newest first. With a limit of 2 the
        // loop requests five, and the file must hold the fifth and then the fourth.
        Assert.Equal(requested.AsEnumerable().Reverse().Take(kept), stored.Duels.Skip(1).Select(duel => duel.Id));
        // The oldest duel has been dropped, and asking for it answers null instead of an error.
        Assert.Null((await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(requested[0]), token)).Duel);
    }

    [Fact]
    public async Task Another_players_duel_is_neither_shown_nor_confirmed()
    {
        var (_, owner) = _backend.NewPlayer();
        var (_, stranger) = _backend.NewPlayer();
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), owner);
        // Brings the duel to the stage where its owner could confirm it, so the refusal can only
        // be due to who is asking.
        _clock.Advance(Delay);
        var duel = (await ActiveAsync(owner))!;

        var shown = await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(duel.Id), stranger);
        await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(duel.Id), stranger));

        // Reading a stranger's duel answers normally with no duel, while confirming it is an
        // error.
        Assert.Null(shown.Duel);
        // The owner's duel still waits for confirmation, so the stranger's attempt changed
        // nothing.
        Assert.Equal(DuelDto.State.Negotiating,
            (await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(duel.Id), owner)).Duel!.CurrentState);
    }

    /// <summary>
    /// Stands in for the backend's message channel and keeps what would have been sent, for the
    /// test to look at afterwards.
    /// </summary>
    private sealed class RecordingChannel : IPlayerChannel
    {
        public List<(Guid Player, string Channel, CloudMessageBase Message)> Sent { get; } = [];

        public Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation)
        {
            // Messages can come from several server threads, and a List does not support adding
            // from more than one at once.
            lock (Sent)
            {
                Sent.Add((playerId, channel, message));
            }
            return Task.CompletedTask;
        }
    }
}
