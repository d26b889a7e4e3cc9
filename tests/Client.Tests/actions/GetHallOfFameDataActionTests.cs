/*
 * Checks that fetching the hall of fame turns one page of ladder records from the backend into a
 * single stored record, and that a failure leaves the earlier one untouched. The constructor
 * stores one account, one progress and one league record for the player plus an earlier hall of
 * fame. Tests then script the backend's answer, run the action from the container and compare rows
 * as text, or break one precondition at a time and look for the earlier record.
 */
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using UI.MVVM.RankedModeScreen.DataModels;

namespace Tidecall.Client.Tests.Actions;

public sealed class GetHallOfFameDataActionTests : IDisposable
{
    private const int PlayerPosition = 42;
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private static readonly string[] Countries = ["SE", "DE", "JP", "BR"];

    private readonly InjectedActions _actions = new();
    /// <summary>
    /// Kept as a field so that a test can tell by id or by reference whether the store still holds
    /// this record or a new one.
    /// </summary>
    private readonly HallOfFame _previous = new([], 7, new HallOfFameData(7, null, "EARLIER", 1, 1)) { Id = "previous" };

    public GetHallOfFameDataActionTests()
    {
        _actions.Put(_actions.Conversion.Convert(new UserAccountInfoDto(Player, "KARL", "FI", "en"))!);
        _actions.Put(_actions.Conversion.Convert(new UserProgressDto(Guid.NewGuid(), Player, 120, 14, 300, 9, 2))!);
        _actions.Put(_actions.Conversion.Convert(Ladder(Player, "KARL", "FI", 14, 1234))!);
        _actions.Put(_previous);
    }

    public void Dispose() => _actions.Dispose();

    private static LeagueRecordDto Ladder(Guid user, string? name, string? country, int level, int rating) =>
        new(Guid.NewGuid(), user, name, country, level, 2, 10, 3, 1, 0, 1, rating, 20, 12, 0, 0, false, null);

    /// <summary>The ladder place i (from 0) of the answered page: a named player of a known country, unless the row is anonymous.</summary>
    private static LeagueRecordDto LadderPlace(int i, bool anonymous) =>
        anonymous ? Ladder(Guid.NewGuid(), null, null, 5, 900) : Ladder(Guid.NewGuid(), "P" + i, Countries[i % Countries.Length], 30 - i, 2000 - i);

    /// <summary>
    /// Answers with the given number of records whatever count the request asks for, which lets the
    /// page be shorter or longer than the rows wanted.
    /// </summary>
    private void AnswerPage(int records, bool anonymousFirst) =>
        _actions.Backend.Answer<GetRankedModeDataRequest>("GetRankedModeData", _ => new GetRankedModeDataResponse(
            Enumerable.Range(0, records).Select(i => LadderPlace(i, anonymousFirst && i == 0)).ToList(), PlayerPosition, []));

    /// <summary>
    /// A missing name prints as '' and a missing flag as nothing. The "Unknown" in expected rows is
    /// therefore a country code found in the stored row, not something this helper adds.
    /// </summary>
    private static string Row(HallOfFameData row) => $"{row.Position} {row.FlagInfo?.CountryCode} '{row.DisplayName}' {row.Level} {row.Rating}";

    /// <summary>
    /// Asking for 10 rows with 7 answered fills rows 8 to 10 with level and rating -1; asking for 2
    /// with 5 answered drops three records; asking for 0 still stores the player's own row. With
    /// offset 10 the rows are numbered from 1, not from 11.
    /// </summary>
    public static TheoryData<int, int, int, bool> Pages => new()
    {
        // rows asked, offset, records answered, the first answered record without name or country
        { 10, 0, 7, false },
        { 0, 0, 3, false },
        { 10, 10, 10, false },
        { 2, 0, 5, false },
        { 3, 0, 3, true },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task A_page_becomes_exactly_the_asked_rows_numbered_from_one_with_the_players_own_row(int entryCount, int offset, int records, bool anonymousFirst)
    {
        AnswerPage(records, anonymousFirst);

        await _actions.Action<GetHallOfFameDataAction>().ExecuteAsync(entryCount, offset);

        var call = Assert.Single(_actions.Backend.Calls);
        var request = (GetRankedModeDataRequest)call.Request;
        Assert.Equal(("GetRankedModeData", offset, entryCount, (int?)null, (int?)null), (call.Function, request.Offset, request.Count, request.League, call.TimeoutSeconds));
        // A row past the answered records has nothing to show, so that case is decided first. An
        // anonymous record loses its name and country but keeps its level 5 and rating 900.
        var expected = Enumerable.Range(0, entryCount).Select(i => i >= records
            ? $"{i + 1} Unknown '' -1 -1"
            : anonymousFirst && i == 0
                ? $"{i + 1} Unknown '' 5 900"
                : $"{i + 1} {Countries[i % Countries.Length]} 'P{i}' {30 - i} {2000 - i}");
        var stored = Assert.Single(_actions.All<HallOfFame>());
        // One stored record with a new id means that the earlier one was removed, not edited in
        // place.
        Assert.NotEqual(_previous.Id, stored.Id);
        Assert.Equal(expected, stored.HallOfFameRecords.Select(Row));
        Assert.Equal(PlayerPosition, stored.PlayerPosition);
        Assert.Equal($"{PlayerPosition} FI 'KARL' 14 1234", Row(stored.PlayerHallOfFameData!));
    }

    public static TheoryData<string> Failures => new()
    {
        "no account", "two accounts", "no progress", "two progresses", "no league record", "two league records", "refused", "timed out",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_call_or_a_missing_or_doubled_player_record_leaves_the_stored_hall_of_fame(string failure)
    {
        AnswerPage(10, anonymousFirst: false);
        // The action needs exactly one of each player record, so none and two both fail with
        // InvalidOperationException. The constructor has stored one, hence a case either deletes
        // it or adds a second.
        switch (failure)
        {
            case "no account": await _actions.Of<UserAccountInfo>().DeleteAsync(_ => true); break;
            case "two accounts": _actions.Put(new UserAccountInfo("other", "other", "ANNA", "SE", "sv")); break;
            case "no progress": await _actions.Of<UserProgress>().DeleteAsync(_ => true); break;
            case "two progresses": _actions.Put(_actions.Conversion.Convert(new UserProgressDto(Guid.NewGuid(), Player, 0, 1, 10, 0, 0))!); break;
            case "no league record": await _actions.Of<UserLeagueRecord>().DeleteAsync(_ => true); break;
            case "two league records": _actions.Put(_actions.Conversion.Convert(Ladder(Guid.NewGuid(), "ANNA", "SE", 3, 10))!); break;
            case "refused": _actions.Backend.Answer<GetRankedModeDataRequest>("GetRankedModeData", _ => throw new AccessDeniedException()); break;
            default: _actions.Backend.Answer<GetRankedModeDataRequest>("GetRankedModeData", _ => throw new TimeoutException("GetRankedModeData")); break;
        }
        // Notices a removal even if the same record were put back afterwards, which a look at the
        // final store alone would miss.
        _actions.Of<HallOfFame>().ItemRemoved += record => _actions.Events.Add("removed " + record.Id);

        var error = await Record.ExceptionAsync(() => _actions.Action<GetHallOfFameDataAction>().ExecuteAsync(10, 0));

        Assert.IsType(failure switch
        {
            "refused" => typeof(AccessDeniedException),
            "timed out" => typeof(TimeoutException),
            _ => typeof(InvalidOperationException),
        }, error);
        Assert.Same(_previous, Assert.Single(_actions.All<HallOfFame>()));
        Assert.Empty(_actions.Events);
    }

    [Fact]
    public async Task A_negative_row_count_fails_before_anything_is_sent()
    {
        // No answer is scripted here: the count has to be refused before the backend is reached,
        // and the empty call list confirms it.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => _actions.Action<GetHallOfFameDataAction>().ExecuteAsync(-1, 0));

        Assert.Empty(_actions.Backend.Calls);
        Assert.Same(_previous, Assert.Single(_actions.All<HallOfFame>()));
    }
}
