using Microsoft.Extensions.DependencyInjection;
using System.Text.Json;
using SharedContracts.DTOs;
using SharedContracts.Messaging;
using Tidecall.LocalBackend.Game;
using SharedContracts.Requests;
using SharedContracts.Responses;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class DuelFunctionsTests : IAsyncLifetime
{
    private readonly RecordingChannel _channel = new();
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() =>
        _backend = await RunningBackend.StartAsync(services => services.AddSingleton<IPlayerChannel>(_channel));

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task A_requested_duel_negotiates_asks_for_confirmation_and_starts_once_confirmed()
    {
        var (player, token) = _backend.NewPlayer();

        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        var negotiating = (await _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), token)).Duel!;
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        await _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(negotiating.Id), token);
        var started = (await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(negotiating.Id), token)).Duel!;
        var state = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

        Assert.Equal((DuelDto.State.Negotiating, player), (negotiating.CurrentState, negotiating.StarterUserId));
        Assert.False(negotiating.StarterConfirmed);
        Assert.Equal(2, negotiating.DisplayInfoData.Count);
        Assert.Equal(DuelDto.State.InProgress, started.CurrentState);
        Assert.True(started.StarterConfirmed && started.JoinerConfirmed);
        Assert.NotNull(started.StartedTime);
        Assert.Equal(started.Id, state.ActiveDuel!.Id);
        // Asking again while the duel negotiates names the same duel to confirm.
        Assert.Equal([(player, "channel_requestDuelConfirmation", negotiating.Id), (player, "channel_requestDuelConfirmation", negotiating.Id)],
            _channel.Sent.Select(sent => (sent.Player, sent.Channel, ((CloudMessageRequestDuelConfirmationMessage)sent.Message).DuelId)));
    }

    [Fact]
    public async Task Cancelling_succeeds_only_before_the_duel_starts()
    {
        var (_, token) = _backend.NewPlayer();
        var nothing = await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);

        var cancelled = await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);
        var active = await _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), token);
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
        var next = (await _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), token)).Duel!;
        await _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(next.Id), token);
        var late = await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);

        Assert.False(nothing.IsSuccess);
        Assert.True(cancelled.IsSuccess);
        Assert.Null(active.Duel);
        Assert.False(late.IsSuccess);
    }

    [Fact]
    public async Task A_players_state_keeps_only_the_latest_ended_duels_the_game_data_names()
    {
        var (player, token) = _backend.NewPlayer();
        var kept = _backend.Host.GameData.Server.KeptEndedDuels;
        var requested = new List<Guid>();
        for (var duel = 0; duel < kept + 3; duel++)
        {
            await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);
            requested.Add((await _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), token)).Duel!.Id);
            await _backend.AskAsync<CancelActivePendingDuelResponse>("CancelActivePendingDuel", new CancelActivePendingDuelRequest(), token);
        }
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), token);

        var stored = JsonSerializer.Deserialize<PlayerState>(
            File.ReadAllBytes(Path.Combine(_backend.DataFolder, PlayerStates.FolderName, player.ToString("N") + ".json")), WireJsonOptions.Shared)!;
        Assert.Equal(kept + 1, stored.Duels.Count);
        Assert.True(DuelFunctions.IsActive(stored.Duels[0]));
        Assert.Equal(requested.AsEnumerable().Reverse().Take(kept), stored.Duels.Skip(1).Select(duel => duel.Id));
        Assert.Null((await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(requested[0]), token)).Duel);
    }

    [Fact]
    public async Task Another_players_duel_is_neither_shown_nor_confirmed()
    {
        var (_, owner) = _backend.NewPlayer();
        var (_, stranger) = _backend.NewPlayer();
        await _backend.AskAsync<RequestDuelResponse>("RequestDuel", new RequestDuelRequest(), owner);
        var duel = (await _backend.AskAsync<GetActiveDuelResponse>("GetActiveDuel", new GetActiveDuelRequest(), owner)).Duel!;

        var shown = await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(duel.Id), stranger);
        await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<ConfirmDuelResponse>("ConfirmDuel", new ConfirmDuelRequest(duel.Id), stranger));

        Assert.Null(shown.Duel);
        Assert.Equal(DuelDto.State.Negotiating,
            (await _backend.AskAsync<GetDuelByIdResponse>("GetDuelById", new GetDuelByIdRequest(duel.Id), owner)).Duel!.CurrentState);
    }

    private sealed class RecordingChannel : IPlayerChannel
    {
        public List<(Guid Player, string Channel, CloudMessageBase Message)> Sent { get; } = [];

        public Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation)
        {
            lock (Sent)
            {
                Sent.Add((playerId, channel, message));
            }
            return Task.CompletedTask;
        }
    }
}
