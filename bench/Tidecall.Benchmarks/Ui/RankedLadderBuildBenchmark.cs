/*
 * Measures how long the view model takes to rebuild the ladder rows and merge them into its list,
 * with no view attached. Setup prepares one configuration and two player records that differ by
 * one step. Each benchmark call publishes the same configuration with the next record in turn, and
 * the view model keeps its list between calls, so the merge works against the previous result.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using UI.MVVM.RankedModeScreen.SubViewModels;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The ranked ladder's build and merge into its bound list for 30 ranks of 10 steps (300 steps, a reward point on
/// every third), the player moving one step between builds so the merge replaces rows. The goal is a median under 2 ms.
/// </summary>
[MedianColumn]
public class RankedLadderBuildBenchmark
{
    private const int RankCount = 30, PositionsPerRank = 10;

    private HeadlessHost _host = null!;
    private RankedModePlayTabSubViewModel _viewModel = null!;
    private RankedModeConfig _config = null!;
    private UserLeagueRecord[] _records = null!;
    private int _build;

    [GlobalSetup]
    public void BuildConfiguration()
    {
        _host = new HeadlessHost();
        _viewModel = new RankedModePlayTabSubViewModel(new Records(), null!, _host.Runtime.Frames);
        // Positions 1, 3, 6 and 9 of each rank carry a reward, 120 points over the whole ladder.
        var ranks = Enumerable.Range(1, RankCount).Select(rank => new RankedModeConfig.SoloRank(rank, PositionsPerRank, 3, 1,
            Enumerable.Range(1, PositionsPerRank).Where(position => position == 1 || position % 3 == 0)
                .Select(position => new RankedModeConfig.RewardPoint(position, [new VirtualItemReference(null, position * 10, "currency_coins")],
                    new VirtualItemReference(null, 5, "currency_gems")))
                .ToList()));
        _config = new RankedModeConfig("ranked", ranks, 5);
        // Both records are built once, so their random reward ids stay the same through all builds
        // and creating them is not timed.
        _records = [Record(150), Record(151)];
        // A result of zero or less counts as the player standing outside the ladder, which would
        // leave no player step to move.
        if (_viewModel.PublishLadder(_config, _records[0]) <= 0)
        {
            throw new InvalidOperationException("The player was meant to stand inside the ladder.");
        }
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    /// <summary>
    /// The lowest bit of the counter picks record 0, 1, 0, 1 and so on, and stays a valid index
    /// even if the counter overflows to negative. Returning the result keeps the work from being
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int BuildAndMerge() => _viewModel.PublishLadder(_config, _records[_build++ & 1]);

    private static UserLeagueRecord Record(int trophies) => new("record", "player", "Angler", 1, trophies, 16, 1, 0, 1, 1200, 0, 0, 140, 150, false,
        [new UserLeagueRecord.CollectableReward(Guid.NewGuid().ToString(), 16, 3, false, new VirtualItemReference(null, 30, "currency_coins"))], 20, "SE");

    /// <summary>
    /// Repositories start empty and are reused for each type.
    /// </summary>
    private sealed class Records : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                _repositories[typeof(T)] = repository = new InMemoryRepository<T>();
            }
            return (IRepository<T>)repository;
        }
    }
}
