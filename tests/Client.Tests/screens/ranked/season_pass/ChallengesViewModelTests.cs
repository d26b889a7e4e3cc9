/*
 * Checks how the challenges view model builds its list from the store and keeps it current.
 * UpdateDataAsync fills and sorts the list and writes a local record for each challenge seen,
 * while SubscribeToDataChanges makes later store changes reach the list until the matching
 * unsubscribe. The model, the reward action and the repositories share one action fixture, and the
 * scripted reload writes to the test's journal. Async calls are blocked on, so each assertion runs
 * after the work has finished.
 */
using Helpers.Challenges;
using Helpers.Challenges.Handlers;
using Kavel.Actions;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Screens.Gameplay;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using UI.MVVM.SeasonPassScreen;
using static TidecallClient.Data.Runtime.ChallengeInfoData;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

public sealed class ChallengesViewModelTests : IDisposable
{
    private readonly ActionFixture _fixture = new();
    private readonly List<string> _journal = new();
    private readonly ChallengesViewModel _model;

    public ChallengesViewModelTests()
    {
        var reload = new ScriptedReload(_journal);
        _model = new ChallengesViewModel(_fixture.Factory,
            new GiveChallengeRewardAction(_fixture.Backend, _fixture.Factory, reload, _fixture.Conversion), reload,
            new ChallengeDescriptionTokenReplacer(Array.Empty<ChallengeDescriptionTokensHandler>()));
        _model.Construct(new NoAnalytics(), new RecordingLogger());
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The record id is "record_" plus the challenge id. Tests spell it out when they delete a
    /// challenge or mark one as seen, so "daily_b" is found under "record_daily_b".
    /// </summary>
    private static ChallengeInfoData Challenge(string challengeId, ChallengeStatus state = ChallengeStatus.Active, int step = 0) =>
        new("record_" + challengeId, "player", challengeId, step, state, 0, null);

    private IEnumerable<(string, bool)> Shown() => _model.ChallengeInfo.Select(c => (c.ChallengeID, c.IsNew));

    [Fact]
    public void Update_sorts_by_challenge_and_marks_the_unseen_active_ones_new_once()
    {
        // Of the three, daily_a is completed and daily_b gets a local record below, which leaves
        // daily_c as the one challenge that is both active and unseen.
        _fixture.Put(Challenge("daily_c"), Challenge("daily_a", ChallengeStatus.Completed), Challenge("daily_b"));
        _fixture.Put(new LocalChallengeData("record_daily_b"));
        var creates = 0;
        // Counts raised events, not records. The first update adds records for daily_a and
        // daily_c, so a count of 1 shows that both were written in one batch.
        _fixture.Of<LocalChallengeData>().ItemsAdded += _ => creates++;

        _model.UpdateDataAsync().GetAwaiter().GetResult();

        Assert.Equal(new[] { ("daily_a", false), ("daily_b", false), ("daily_c", true) }, Shown());
        Assert.Equal(1, creates);
        Assert.Equal(new[] { "record_daily_a", "record_daily_b", "record_daily_c" }, _fixture.All<LocalChallengeData>().Select(r => r.Id).Order());

        // Every challenge has its local record by now, so daily_c loses its mark and no further
        // add event is raised.
        _model.UpdateDataAsync().GetAwaiter().GetResult();

        Assert.Equal(new[] { ("daily_a", false), ("daily_b", false), ("daily_c", false) }, Shown());
        Assert.Equal(1, creates);
    }

    [Fact]
    public void Store_changes_between_updates_append_replace_and_remove_rows()
    {
        _fixture.Put(Challenge("daily_b"), Challenge("daily_a"));
        _model.UpdateDataAsync().GetAwaiter().GetResult();
        _model.SubscribeToDataChanges();
        var challenges = _fixture.Of<ChallengeInfoData>();

        challenges.CreateAsync(Challenge("daily_0")).AsTask().Wait();
        challenges.UpdateAsync(Challenge("daily_a", ChallengeStatus.Completed, 5)).AsTask().Wait();
        challenges.DeleteAsync("record_daily_b").AsTask().Wait();

        // The sorted list starts as daily_a, daily_b. Creating daily_0 appends it, the update
        // replaces daily_a in its place, and the delete drops daily_b. daily_0 stays last because
        // store changes do not sort the list again.
        Assert.Equal(new[] { ("daily_a", ChallengeStatus.Completed), ("daily_0", ChallengeStatus.Active) },
            _model.ChallengeInfo.Select(c => (c.ChallengeID, c.CurrentState)));

        _model.UnsubscribeFromDataChanges();
        challenges.CreateAsync(Challenge("daily_z")).AsTask().Wait();
        Assert.Equal(2, _model.ChallengeInfo.Count);
    }

    [Fact]
    public void A_change_to_a_challenge_not_on_the_list_appends_it()
    {
        _fixture.Put(Challenge("daily_b", ChallengeStatus.Completed));
        // Fills the list by hand instead of through UpdateDataAsync, so that daily_b is in the
        // store but missing from the list when its change arrives.
        _model.ChallengeInfo.Add(Challenge("daily_a"));
        _model.SubscribeToDataChanges();

        _fixture.Of<ChallengeInfoData>().UpdateAsync(Challenge("daily_b", ChallengeStatus.Collected)).AsTask().Wait();

        Assert.Equal(new[] { ("daily_a", ChallengeStatus.Active), ("daily_b", ChallengeStatus.Collected) },
            _model.ChallengeInfo.Select(c => (c.ChallengeID, c.CurrentState)));
    }

    [Fact]
    public void Refresh_reloads_all_player_data_and_updates_the_screens()
    {
        _model.RefreshChallengesAsync().GetAwaiter().GetResult();

        Assert.Equal(new[] { "reload True" }, _journal);
        // The test stores no challenges, and the lifecycle status is then expected to be false.
        Assert.False(_model.GetCurrentLifecycleStatusAsync().Result);
    }
}
