/*
 * Checks how LoadGameTimeService turns start and end times in milliseconds into load times in
 * seconds and averages them. The service keeps its state in the single LocalGameData record of the
 * fixture's repository, so tests seed that record first and then read both the average and the
 * stored list.
 */
using Actions.Initialize;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Services;
using Tidecall.Client.Tests.Actions.Initialize;

namespace Tidecall.Client.Tests.Backend.Loading;

public sealed class LoadGameTimeServiceTests : IDisposable
{
    private readonly SeedingFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Runs the real initialising action first, because the service works only when exactly one
    /// record exists.
    /// </summary>
    private LoadGameTimeService Seeded()
    {
        _fixture.Device(new InitializeLocalGameDataAction(_fixture.Factory, _fixture.Host.Runtime));
        return new LoadGameTimeService(_fixture.Factory);
    }

    [Fact]
    public async Task The_first_start_averages_zero_and_one_load_of_seven_and_a_half_seconds_averages_that()
    {
        var service = Seeded();
        Assert.Equal(0f, await service.GetAverageLoadGameTimeAsync());

        await service.SetStartLoadGameTimeAsync(1_700_000_000_000);
        await service.UpdateLoadGameTimeAsync(1_700_000_007_500);

        // 1,700,000,007,500 less 1,700,000,000,000 is 7,500 ms, or 7.5 s. As the only record, it
        // is also the average, so the earlier zero was not stored as a load.
        Assert.Equal(7.5f, await service.GetAverageLoadGameTimeAsync());
        Assert.Equal([7.5f], Assert.Single(_fixture.Factory.RepositoryOf<LocalGameData>().Get(_ => true)).LoadGameTimeRecords!);
    }

    [Fact]
    public async Task Only_the_last_five_loads_are_kept_oldest_first()
    {
        var service = Seeded();
        // Loads of 1 to 6 seconds: the sixth pushes out the first, leaving 2 to 6, whose sum of 20
        // over 5 gives the average of 4.
        for (var seconds = 1; seconds <= 6; seconds++)
        {
            await service.SetStartLoadGameTimeAsync(10_000);
            await service.UpdateLoadGameTimeAsync(10_000 + seconds * 1000);
        }

        Assert.Equal([2f, 3f, 4f, 5f, 6f], Assert.Single(_fixture.Factory.RepositoryOf<LocalGameData>().Get(_ => true)).LoadGameTimeRecords!);
        Assert.Equal(4f, await service.GetAverageLoadGameTimeAsync());
    }

    [Fact]
    public async Task An_update_without_a_start_measures_from_the_stored_start_without_a_bound()
    {
        var service = Seeded();

        await service.UpdateLoadGameTimeAsync(1_700_000_000_000);

        // The seeded start counts as zero, so the whole end time becomes the load:
        // 1,700,000,000,000 ms is 1,700,000,000 s.
        Assert.Equal(1_700_000_000f, await service.GetAverageLoadGameTimeAsync());
    }

    /// <summary>
    /// The counts on either side of the one valid case: no record, and more than one.
    /// </summary>
    public static TheoryData<int> RecordCounts => new() { 0, 2 };

    [Theory]
    [MemberData(nameof(RecordCounts))]
    public async Task Without_exactly_one_local_game_data_record_every_operation_fails_and_writes_nothing(int records)
    {
        var repository = _fixture.Device<LocalGameData>();
        for (var index = 0; index < records; index++)
        {
            await repository.CreateAsync(new LocalGameData());
        }
        var service = new LoadGameTimeService(_fixture.Factory);
        // Taken after seeding, so the comparison at the end shows that the failed operations left
        // the stored data unchanged.
        var stored = _fixture.Stored("LocalGameData");

        await Assert.ThrowsAsync<InvalidOperationException>(() => service.SetStartLoadGameTimeAsync(1));
        await Assert.ThrowsAsync<InvalidOperationException>(() => service.UpdateLoadGameTimeAsync(2));
        await Assert.ThrowsAsync<InvalidOperationException>(() => service.GetAverageLoadGameTimeAsync());
        Assert.Equal(stored, _fixture.Stored("LocalGameData"));
    }
}
