/*
 * Checks that ContentIdentity.Of derives a record's id from the given parts alone, so the same
 * parts give the same id on each call.
 */
using Kavel.Repository.Client;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class ContentIdentityTests
{
    [Fact]
    public void The_same_content_always_names_the_same_record_in_the_form_of_a_version_5_guid()
    {
        var id = ContentIdentity.Of("UserRankModeAchievement", "player", "achievement_first_win");

        Assert.Equal(id, ContentIdentity.Of("UserRankModeAchievement", "player", "achievement_first_win"));
        // The third group has to start with 5, the GUID version, and the fourth with 8, 9, a or b,
        // the variant.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-5[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
    }

    [Theory]
    [InlineData("UserRankModeAchievement", "player", "achievement_streak")]
    [InlineData("UserRankModeAchievement", "other", "achievement_first_win")]
    [InlineData("NewPlayerInfo", "player", "achievement_first_win")]
    [InlineData("UserRankModeAchievement", "playe", "rachievement_first_win")]
    public void Content_that_differs_in_any_part_or_in_where_the_parts_split_names_another_record(string kind, string first, string second)
    {
        // The last row moves the "r" of "player" into the next part: joined without a boundary,
        // both would read "playerachievement_first_win".
        Assert.NotEqual(ContentIdentity.Of("UserRankModeAchievement", "player", "achievement_first_win"), ContentIdentity.Of(kind, first, second));
    }
}
