/*
 * Turns one backend answer and three locally stored player records into the data of a hall of fame
 * page. `ExecuteAsync` requests the page, pads or cuts it to the asked size through `RowOf`,
 * builds the player's row and finally replaces the stored `HallOfFame`. The account, progress and
 * league records must already be in their repositories, since they are read here and not fetched.
 */
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;
using UI.MVVM.RankedModeScreen.DataModels;

namespace Kavel.Actions;

/// <summary>
/// Fetches one page of the ranked ladder and stores it as the single <see cref="HallOfFame"/>: exactly
/// <c>entryCount</c> rows numbered from 1 within the page (places the ladder does not fill are placeholders),
/// and the player's own row from the player's records. A failure before the new record is built leaves the stored
/// one as it was.
/// </summary>
public class GetHallOfFameDataAction : IAction<int, int>
{
    public const int DEFAULT_ENTRY_COUNT = 10;
    public const int DEFAULT_OFFSET = 0;
    /// <summary>
    /// Country code for the flag lookup when a row has no player or its record has no country code.
    /// </summary>
    public const string DEFAULT_COUNTRY = "Unknown";

    /// <summary>
    /// Stands for both level and rating in a row without a player, so it can't be mistaken for a
    /// real 0.
    /// </summary>
    private const int NoPlayerValue = -1;

    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IFlagInfoService _flagInfoService;
    private readonly IRepository<HallOfFame> _hallOfFameRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly IRepository<UserLeagueRecord> _userLeagueRecordRepository;

    public GetHallOfFameDataAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, IDtoConversionService dtoConversionService,
        IFlagInfoService flagInfoService)
    {
        _cloudFunctionService = cloudFunctionService;
        _dtoConversionService = dtoConversionService;
        _flagInfoService = flagInfoService;
        _hallOfFameRepository = repositoryFactory.RepositoryOf<HallOfFame>();
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _userLeagueRecordRepository = repositoryFactory.RepositoryOf<UserLeagueRecord>();
    }

    public async Task ExecuteAsync(int entryCount, int offset)
    {
        // Checked before the request; otherwise `Enumerable.Range` would reject a negative count
        // only after the backend had been called. Zero passes and yields no rows.
        ArgumentOutOfRangeException.ThrowIfNegative(entryCount);
        // No league: the hall of fame ranks every player.
        var response = await _cloudFunctionService.ExecuteFunctionAsync<GetRankedModeDataRequest, GetRankedModeDataResponse>(
            CloudApiEndpoints.GetRankedModeData, new GetRankedModeDataRequest(offset, entryCount, league: null));
        var records = (response.LeagueRecords ?? []).Select(dto => _dtoConversionService.Convert(dto)).ToList();
        // With `entryCount` 10 and 7 records, indexes 0 to 6 become rows 1 to 7 and rows 8 to 10
        // are placeholders; records beyond `entryCount` are dropped. The offset isn't added, so a
        // page at offset 20 also starts at 1.
        var rows = Enumerable.Range(0, entryCount).Select(index => RowOf(index + 1, index < records.Count ? records[index] : null)).ToList();

        // `Single` throws when a repository holds no record or several, which stops the action
        // before the stored page is touched.
        var account = (await _userAccountInfoRepository.GetAsync(_ => true)).Single();
        var progress = (await _userProgressRepository.GetAsync(_ => true)).Single();
        var leagueRecord = (await _userLeagueRecordRepository.GetAsync(_ => true)).Single();
        // The position comes from the backend's answer, the other values from the client's own
        // records, so they are as fresh as the last load.
        var playerRow = new HallOfFameData(response.PlayerPosition, _flagInfoService.GetFlagInfoByCountryCode(account.CountryCode), account.DisplayName,
            progress.CurrentLevel, leagueRecord.Rating);

        // Deleting first keeps the record single; it waits until the request and all reads have
        // succeeded.
        await _hallOfFameRepository.DeleteAsync(_ => true);
        await _hallOfFameRepository.CreateAsync(new HallOfFame(rows, response.PlayerPosition, playerRow));
    }

    private HallOfFameData RowOf(int position, UserLeagueRecord? record) =>
        new(position, _flagInfoService.GetFlagInfoByCountryCode(record?.CountryCode ?? DEFAULT_COUNTRY), record?.DisplayName ?? string.Empty,
            record?.PlayerLevel ?? NoPlayerValue, record?.Rating ?? NoPlayerValue);
}
