using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>The players' progress in the weekend event (runs from Friday 00:00 for three days) and the refill of its fishing time.</summary>
public sealed class EventFunctionsTests : IAsyncLifetime
{
    /// <summary>Saturday noon: the run that started on Friday is in progress.</summary>
    private static readonly DateTimeOffset InARun = new(2026, 3, 7, 12, 0, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = new(InARun);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: _data);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private Guid RunningEvent => LiveOpCalendar.At(_backend.Host.GameData.LiveOpSchedules, InARun).OfType<LiveOpEventDto>()
        .Single(run => run.EventState == LiveOpBaseDto.State.InProgress).Id;

    private (Guid Player, string Token) Player(int level, long gems = 20)
    {
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            state.Level = level;
            var index = state.Inventory.FindIndex(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems");
            var held = (InventoryItemCurrencyDto)state.Inventory[index];
            state.Inventory[index] = new InventoryItemCurrencyDto(held.Id, held.UserId, held.ConfigId, gems);
            return 0;
        });
        return (player, token);
    }

    private Task<StartGameResponse> StartAsync(string token) => _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);

    private void UseUpTime(Guid player) => _backend.Host.States.Update(player, state =>
    {
        var progress = state.EventProgresses.Single();
        state.EventProgresses[0] = new EventProgressDto(progress.Id, progress.UserId, progress.EventId, progress.LocationId, progress.Points, TimeSpan.Zero);
        return 0;
    });

    private static long Gems(StartGameResponse answer) =>
        answer.UserInventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems").Amount;

    [Fact]
    public async Task A_player_at_the_unlock_level_joins_a_running_event_once_and_keeps_the_progress_across_a_restart()
    {
        var (_, token) = Player(7);
        var (_, below) = Player(6);

        var first = Assert.Single((await StartAsync(token)).EventProgresses!);
        var again = Assert.Single((await StartAsync(token)).EventProgresses!);
        // Stopped without clearing its folder, then started again on it.
        await _backend.Host.DisposeAsync();
        _backend = await RunningBackend.StartAsync(clock: _clock, dataFolder: _data);
        var afterRestart = Assert.Single((await StartAsync(token)).EventProgresses!);

        Assert.Equal((RunningEvent, "fjord_harbour", 0, TimeSpan.FromMinutes(20)), (first.EventId, first.LocationId, first.Points, first.FishingTime));
        Assert.Equal([first.Id, first.Id], new[] { again.Id, afterRestart.Id });
        Assert.Empty((await StartAsync(below)).EventProgresses!);
    }

    [Fact]
    public async Task Outside_a_run_no_progress_is_made()
    {
        _clock.SetUtcNow(InARun + TimeSpan.FromDays(3));
        var (_, token) = Player(9);

        Assert.Empty((await StartAsync(token)).EventProgresses!);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "an unknown run", "EventIsInactiveException" },
        { "a run no longer in progress", "EventIsInactiveException" },
        { "no progress in the run", "InvalidRequestException" },
        { "fishing time left", "InvalidRequestException" },
        { "too few gems", "InsufficientFundsException" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task EventReloadTimer_refuses_what_it_can_not_refill_and_charges_nothing(string situation, string refusal)
    {
        var (player, token) = Player(7, gems: situation == "too few gems" ? 19 : 20);
        if (situation != "no progress in the run")
        {
            await StartAsync(token);
        }
        if (situation != "fishing time left" && situation != "no progress in the run")
        {
            UseUpTime(player);
        }
        if (situation == "a run no longer in progress")
        {
            _clock.Advance(TimeSpan.FromDays(3));
            token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        }
        var eventId = situation == "an unknown run" ? Guid.NewGuid() : RunningEvent;

        var error = await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<object>("EventReloadTimer", new EventReloadTimerRequest(eventId), token));

        Assert.Contains(refusal, error.Message);
        Assert.Equal(situation == "too few gems" ? 19 : 20, Gems(await StartAsync(token)));
    }

    [Fact]
    public async Task A_refill_takes_the_price_and_gives_the_whole_budget_back_and_a_replay_charges_nothing()
    {
        var (player, token) = Player(7, gems: 45);
        await StartAsync(token);
        UseUpTime(player);

        await _backend.AskAsync<object>("EventReloadTimer", new EventReloadTimerRequest(RunningEvent), token);
        var replay = await Assert.ThrowsAsync<HttpRequestException>(() =>
            _backend.AskAsync<object>("EventReloadTimer", new EventReloadTimerRequest(RunningEvent), token));
        var answer = await StartAsync(token);

        Assert.Contains("InvalidRequestException", replay.Message);
        Assert.Equal((25L, TimeSpan.FromMinutes(20)), (Gems(answer), Assert.Single(answer.EventProgresses!).FishingTime));
    }
}
