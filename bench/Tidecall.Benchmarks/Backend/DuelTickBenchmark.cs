using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.DTOs;
using SharedContracts.Messaging;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// One second of the backend's duel timer over 1,000 players, 50 or 100 of them in a running duel against the
/// simulated opponent: the tick looks at every watched duel whose next change is due and brings it up to date
/// (the opponent's catches that came in, with their saves). The clock steps one second per tick and the duels
/// start again before their end, so every tick is one of a duel being played.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DuelTickBenchmark
{
    private const int Players = 1_000;
    private static readonly DateTimeOffset Start = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = new(Start);
    private string _folder = null!;
    private GameDataStore _data = null!;
    private PlayerStates _states = null!;
    private DuelReferee _referee = null!;
    private readonly List<Guid> _dueling = [];
    private int _second;

    [Params(50, 100)]
    public int Duels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tidecall-bench-duels", Guid.NewGuid().ToString("N"));
        _data = GameDataStore.Load(Path.Combine(AppContext.BaseDirectory, "content", GameDataStore.FolderName));
        var progression = new PlayerProgression(_data);
        _states = new PlayerStates(_folder, _clock, _ => { }, player => progression.NewPlayer(player, _clock.GetUtcNow()));
        var channel = new SilentChannel();
        _referee = new DuelReferee(_data, _states, progression, new NotificationCenter(_states, channel, _ => { }), channel, _clock, _ => { });
        for (int i = 0; i < Players; i++)
        {
            var player = Guid.NewGuid();
            _states.Update(player, _ => 0);
            if (i < Duels)
            {
                _dueling.Add(player);
            }
        }
        StartDuels();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public Task Tick()
    {
        // The duels are played again from their start before they could finish, so each tick sees play.
        if (++_second >= (int)_data.Duels.Duration.TotalSeconds - 1)
        {
            _second = 0;
            StartDuels();
        }
        _clock.Advance(TimeSpan.FromSeconds(1));
        return _referee.TickAsync(_clock.GetUtcNow());
    }

    private void StartDuels()
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        foreach (var player in _dueling)
        {
            _states.Update(player, state =>
            {
                state.Duels.Clear();
                state.Duels.Add(new DuelDto(Guid.NewGuid(), player, new Guid("5e1f0000-0000-4000-8000-000000000001"), 1000f, DuelDto.State.InProgress,
                    null, true, true, now, now, now, null,
                    new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> { [player] = [] }, "meadow_millpond",
                    new Dictionary<string, DuelDto.DuelDisplayInfoData>(), new Dictionary<string, DuelDto.DuelTotalRewardInfoData>()));
                return 0;
            });
            _referee.Watch(player);
        }
    }

    private sealed class SilentChannel : IPlayerChannel
    {
        public Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation) => Task.CompletedTask;
    }
}
