/*
 * Checks, through one whole start-up run, that the stored challenge records are emptied when the
 * session service reports the first start of the day and are left alone on a later start.
 */
using TidecallClient.Data.Runtime.DeviceStore;

namespace Tidecall.Client.Tests.App.Startup;

public sealed partial class GameInitializationManagerTests
{
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "record_a", "record_b" })]
    public void The_first_start_of_the_day_forgets_which_challenges_were_seen_and_a_later_start_keeps_them(bool firstOfTheDay, string[] kept)
    {
        var seen = _run.Repositories.RepositoryOf<LocalChallengeData>();
        seen.CreateAsync([new LocalChallengeData("record_a"), new LocalChallengeData("record_b")]).AsTask().Wait();
        _run.Sessions.FirstOfTheDay = firstOfTheDay;

        Assert.Null(_run.Run());

        // Ids are sorted first, so the order the store returns them in does not matter.
        Assert.Equal(kept, seen.GetAsync(_ => true).AsTask().Result.Select(record => record.Id).Order());
    }
}
