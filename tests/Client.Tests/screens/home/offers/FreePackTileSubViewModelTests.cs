/*
 * Checks the free-pack tile's view model against an in-memory repository and a clock that moves
 * only when a test sets it. The tests store a pack record, call UpdateDataAsync or raise a clock
 * tick, and compare the counts gathered in _drawn. Each entry there is one redraw, so the list
 * shows unwanted redraws as well as wrong counts.
 */
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home.Offers;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Tests.Ui.Components;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>The free-pack tile's count of collectable packs, its countdown target and its recount on the server clock.</summary>
public sealed class FreePackTileSubViewModelTests
{
    private readonly MemoryRepositories _repositories = new();
    private readonly SettableClock _clock = new();
    private readonly FreePackTileSubViewModel _viewModel;
    private readonly List<int> _drawn = [];

    public FreePackTileSubViewModelTests()
    {
        // The claim action is there to satisfy the constructor; its null dependencies are
        // acceptable because no test here claims a pack.
        _viewModel = new FreePackTileSubViewModel(_repositories, _clock, new GiveHomeFreePackAction(null!, _repositories, null!, null!));
        // The count is read from the view model at the moment the data is published, so it has to
        // be up to date before the notification goes out.
        _viewModel.FreePackData.BindTo(_ => _drawn.Add(_viewModel.ClaimableFreePacksCount));
    }

    private long Now => _clock.CurrentTimeStamp;

    private static UserHomeFreePack Pack(params long[] stamps) => new("pack", "player", stamps, null!);

    /// <summary>Offsets in milliseconds from the server clock's now; the expected count and countdown target (as an offset).</summary>
    public static TheoryData<string, long[], int, long?> States => new()
    {
        { "all in the future", [60_000, 120_000], 0, 60_000 },
        { "one past", [-1, 120_000], 1, 120_000 },
        { "two past", [-5_000, -1], 2, null },
        { "equal to the clock is not yet collectable", [0], 0, 0 },
        { "the earliest future stamp, not the first entry", [300_000, -10, 60_000], 1, 60_000 },
        { "no stamp at all", [], 0, null },
    };

    [Theory]
    [MemberData(nameof(States))]
    public async Task The_tile_counts_the_packs_strictly_before_the_clock_and_counts_down_to_the_earliest_pending(
        string name, long[] offsets, int collectable, long? target)
    {
        var pack = Pack(offsets.Select(offset => Now + offset).ToArray());
        _repositories.Store(pack);

        await _viewModel.UpdateDataAsync();

        Assert.True(_drawn.SequenceEqual([collectable]), name);
        // Subtracting the clock turns the stamp back into an offset, and a null target stays null
        // through the subtraction.
        Assert.Equal(target, FreePackTileSubViewModel.NextUnlockTimeStamp(pack, Now) - Now);
        Assert.True(await _viewModel.GetCurrentLifecycleStatusAsync());
    }

    /// <summary>
    /// The pack unlocks at 1,500 ms and the ticks fall at 1,000, 2,000 and 3,000. The first leaves
    /// the count at 0, the second raises it to 1, and the third changes nothing, so it adds no
    /// entry.
    /// </summary>
    [Fact]
    public async Task The_tile_redraws_within_one_tick_of_a_pack_unlocking_and_only_when_the_count_changes()
    {
        _repositories.Store(Pack(Now + 1_500));
        _viewModel.SubscribeToDataChanges();
        await _viewModel.UpdateDataAsync();

        foreach (var step in new[] { 1_000, 1_000, 1_000 })
        {
            // The clock moves before the tick is raised, since the tick hands over the new time.
            _clock.Now = _clock.Now.AddMilliseconds(step);
            _clock.OnTimerTick?.Invoke(Now);
        }
        Assert.Equal([0, 1], _drawn);

        // Replacing the record with one that is still pending must redraw through the repository
        // subscription, without a tick.
        await _repositories.RepositoryOf<UserHomeFreePack>().UpdateAsync(Pack(Now + 60_000));
        Assert.Equal([0, 1, 0], _drawn);

        _viewModel.UnsubscribeFromDataChanges();
        Assert.Null(_clock.OnTimerTick);
    }

    [Fact]
    public async Task A_refresh_without_exactly_one_record_fails()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(_viewModel.UpdateDataAsync);
        // The two records have different ids, so both stay in the store and the second refresh
        // fails on too many rather than on none.
        _repositories.Store(Pack(1), new UserHomeFreePack("second", "player", [1L], null!));
        await Assert.ThrowsAsync<InvalidOperationException>(_viewModel.UpdateDataAsync);
        Assert.Empty(_drawn);
    }
}
