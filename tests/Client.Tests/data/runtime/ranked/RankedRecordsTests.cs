/*
 * Covers ranked-mode records at the edges where data enters the client: default construction,
 * equality, cloning, conversion from wire types and exception payloads. Each fact stands alone and
 * builds its objects directly, without repositories. Several of them fix the difference between
 * null, empty and default values, which readers of these records have to respect.
 */
using BackendAPI.Domain.Exceptions;
using Gameplay.Domain.Model;
using RankedMode.Exceptions;
using SharedContracts.DTOs;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Data.Runtime.Ranked;

public class RankedRecordsTests
{
    [Fact]
    public void League_record_built_for_json_is_an_unknown_player()
    {
        var record = new UserLeagueRecord();

        Assert.Equal(("Unknown", "Unknown", 1, -1, false), (record.DisplayName, record.CountryCode, record.TrophyMultiplier, record.PlayerLevel, record.IsRatingRankReached));
        Assert.Equal((0, 0, 0), (record.League, record.Trophies, record.Rating));
        Assert.Empty(record.RewardsToCollect);
        Assert.NotEqual(record.Id, record.UserId);
        // The user id is a parseable GUID even though nobody supplied one, and it must differ from
        // the record's own id.
        Assert.True(Guid.TryParse(record.UserId, out _));
    }

    [Fact]
    public void League_records_and_achievements_are_equal_by_id()
    {
        var first = new UserLeagueRecord { Id = "r" };
        var second = new UserLeagueRecord { Id = "r" };

        Assert.True(first.Equals(second));
        // Ids are compared case-sensitively: "r" and "R" are different records.
        Assert.False(first.Equals(new UserLeagueRecord { Id = "R" }));
        Assert.False(first.Equals(null));
        // Every constructor argument differs between the two achievements, so the shared id alone
        // makes them equal.
        Assert.True(new UserRankModeAchievement("u", "a", false) { Id = "x" }.Equals(new UserRankModeAchievement("v", "b", true) { Id = "x" }));
    }

    [Fact]
    public void Hall_of_fame_is_equal_when_it_holds_the_same_list_and_its_clone_shares_it()
    {
        var records = new List<UserLeagueRecord>();
        var hall = new LeagueHallOfFame { Id = "h", LeagueRecords = records, PlayerPosition = 3 };

        var clone = (LeagueHallOfFame)hall.Clone();

        Assert.NotSame(hall, clone);
        // The hall and its clone are different objects, so equality here cannot rest on object
        // identity.
        Assert.True(hall.Equals(clone));
        Assert.Equal(3, clone.PlayerPosition);
        Assert.False(hall.Equals(new LeagueHallOfFame { Id = "h", LeagueRecords = new List<UserLeagueRecord>() }));
    }

    [Fact]
    public void Ranked_properties_without_best_duel_catches_have_no_list()
    {
        // A null catch list stays null and an empty one stays empty, so code that reads the
        // property must allow for both. The record takes its Id from the user id.
        var none = new UserRankedModeProperties("u", 1000f, 3, 2, 2, 1, false, null);
        var some = new UserRankedModeProperties("u", 1000f, 3, 2, 2, 1, false, Array.Empty<Duel.CatchTopInfoData>());

        Assert.Null(none.BestDuelCatchTopInfo);
        Assert.Empty(some.BestDuelCatchTopInfo!);
        Assert.Equal(("u", "u", ""), (none.Id, none.UserId, none.BestDuelId));
    }

    [Fact]
    public void Display_and_reward_records_convert_from_the_wire_and_nothing_stays_nothing()
    {
        // The cast runs a conversion operator from the wire type to the client's own type; the two
        // are not related by inheritance.
        var display = (RankedMode.DuelDisplayInfoData?)new DuelDto.DuelDisplayInfoData("Ana", "PT");
        var reward = (RankedMode.DuelTotalRewardInfoData?)new DuelDto.DuelTotalRewardInfoData(300, 4);

        Assert.Equal(("Ana", "PT"), (display!.DisplayName, display.CountryCode));
        Assert.Equal((300, 4), (reward!.Coins, reward.SeasonPassTokens));
        // The inner cast types the null as the wire record, which makes the outer cast run the
        // conversion operator. A bare null would become the target type directly and leave the
        // operator untested.
        Assert.Null((RankedMode.DuelDisplayInfoData?)(DuelDto.DuelDisplayInfoData?)null);
        Assert.Null((RankedMode.DuelTotalRewardInfoData?)(DuelDto.DuelTotalRewardInfoData?)null);
        Assert.NotSame(display, display.Clone());
    }

    [Fact]
    public void Reward_already_collected_carries_the_league_record_under_its_payload_name()
    {
        // Declaring the variable as the base type shows that a handler catching
        // BadRequestException can still read the payload.
        BadRequestException error = new LeagueRewardAlreadyCollectedException("collected", "{\"leagueRecord\":{\"id\":\"record_7\"}}");

        var payload = error.GetExceptionPayloadOrDefault<LeagueRewardAlreadyCollectedExceptionPayload>();

        Assert.Equal("record_7", payload!.LeagueRecord!.Id);
        // An exception built without payload text yields null and does not throw.
        Assert.Null(new UserAlreadyHasActiveDuelException("busy").GetExceptionPayloadOrDefault<LeagueRewardAlreadyCollectedExceptionPayload>());
    }
}
