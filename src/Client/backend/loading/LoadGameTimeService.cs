/*
 * Times a start-up across two calls that meet only in the single stored LocalGameData record.
 * SetStartLoadGameTimeAsync saves the start there, and UpdateLoadGameTimeAsync later subtracts it
 * from the end time and saves the seconds in the same record, so the start must be set first.
 * GetAverageLoadGameTimeAsync only reads.
 */
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;

namespace BackendAPI.Services;

/// <summary>Keeps the durations of the last five start-ups, oldest first, in the device's local game data.</summary>
public sealed class LoadGameTimeService : ILoadGameTimeService
{
    private const int _loadGameTimeRecordNumber = 5;

    private readonly IRepository<LocalGameData> _localGameDataRepository;

    public LoadGameTimeService(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _localGameDataRepository = repositoryFactory.RepositoryOf<LocalGameData>();
    }

    public async Task<float> GetAverageLoadGameTimeAsync()
    {
        var records = (await ReadSingleAsync()).LoadGameTimeRecords;
        // Without this guard, an empty list would give 0f / 0, which is NaN.
        if (records == null || records.Count == 0)
        {
            return 0f;
        }
        var sum = 0f;
        foreach (var seconds in records)
        {
            sum += seconds;
        }
        return sum / records.Count;
    }

    public async Task UpdateLoadGameTimeAsync(long currentTimeInMilliseconds)
    {
        var localGameData = await ReadSingleAsync();
        // Subtracts as long before the cast, since a float can't hold epoch milliseconds exactly;
        // a difference of 4500 becomes 4.5 seconds.
        var duration = (float)(currentTimeInMilliseconds - localGameData.StartLoadGameTimeInMilliseconds) / 1000f;
        var records = localGameData.LoadGameTimeRecords ??= new List<float>();
        // Drops one entry per call, so 4, 5, 6, 7, 8 plus 9 becomes 5, 6, 7, 8, 9; lowering the
        // limit wouldn't shrink a longer stored list.
        if (records.Count >= _loadGameTimeRecordNumber)
        {
            records.RemoveAt(0);
        }
        records.Add(duration);
        await _localGameDataRepository.UpdateAsync(localGameData);
    }

    public async Task SetStartLoadGameTimeAsync(long currentTimeInMilliseconds)
    {
        var localGameData = await ReadSingleAsync();
        localGameData.StartLoadGameTimeInMilliseconds = currentTimeInMilliseconds;
        await _localGameDataRepository.UpdateAsync(localGameData);
    }

    private async Task<LocalGameData> ReadSingleAsync()
    {
        var records = (await _localGameDataRepository.GetAsync(_ => true)).ToList();
        // No record is created here: zero or several make every public method throw.
        return records.Count == 1
            ? records[0]
            : throw new InvalidOperationException($"Expected exactly one {nameof(LocalGameData)} record, found {records.Count}.");
    }
}
