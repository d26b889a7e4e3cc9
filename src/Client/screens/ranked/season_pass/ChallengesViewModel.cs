/*
 * Feeds a bound list with the player's challenges and keeps it in step with the repository.
 * UpdateDataAsync does a full load: it sorts, compares each challenge with the locally stored seen
 * records, publishes the list and then records the unseen ones. While subscribed, the repository's
 * added, changed and removed events edit the list one row at a time. Rows are matched by Id,
 * whereas the sort uses ChallengeID.
 */
using Kavel.Actions;
using Kavel.Repository.Client;
using Helpers.Challenges;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace UI.MVVM.SeasonPassScreen;

/// <summary>
/// The season pass's challenges tab: the player's challenges sorted by id, the unseen active ones marked new
/// for one update, and the reward collection.
/// </summary>
public class ChallengesViewModel : SubViewModel
{
    private readonly IRepository<ChallengeInfoData> _challenges;
    private readonly IRepository<LocalChallengeData> _seenChallenges;
    private readonly GiveChallengeRewardAction _giveChallengeRewardAction;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;

    public ChallengesViewModel(
        IRepositoryFactory repositoryFactory,
        GiveChallengeRewardAction giveChallengeRewardAction,
        LoadAllUserDataAction loadAllUserDataAction,
        IChallengeDescriptionTokenReplacer challengeDescriptionTokenReplacer)
    {
        _challenges = repositoryFactory.RepositoryOf<ChallengeInfoData>();
        _seenChallenges = repositoryFactory.RepositoryOf<LocalChallengeData>();
        _giveChallengeRewardAction = giveChallengeRewardAction;
        _loadAllUserDataAction = loadAllUserDataAction;
        ChallengeDescriptionTokenReplacer = challengeDescriptionTokenReplacer;
    }

    /// <summary>
    /// Sorted only by UpdateDataAsync; challenges added by events go to the end until the next full
    /// update.
    /// </summary>
    public BindableList<ChallengeInfoData> ChallengeInfo { get; } = new();

    public IChallengeDescriptionTokenReplacer ChallengeDescriptionTokenReplacer { get; }

    public override async Task UpdateDataAsync()
    {
        var challenges = (await _challenges.GetAsync(_ => true)).ToList();
        challenges.Sort((left, right) => string.Compare(left.ChallengeID, right.ChallengeID, StringComparison.CurrentCulture));
        var unseen = new List<LocalChallengeData>();
        foreach (var challenge in challenges)
        {
            var seen = await _seenChallenges.ContainsAsync(challenge.Id);
            // Only an active challenge gets the mark, but an unseen one is recorded below in any
            // state. One first met when already completed is thus never marked new by a later
            // update.
            challenge.IsNew = !seen && challenge.CurrentState == ChallengeInfoData.ChallengeStatus.Active;
            if (!seen)
            {
                unseen.Add(new LocalChallengeData(challenge.Id));
            }
        }
        ChallengeInfo.UpdateList(challenges);
        if (unseen.Count > 0)
        {
            // Stored after publishing, so the marks computed above reach the list first. If
            // storing fails, the list is already updated and the same challenges count as unseen
            // next time.
            await _seenChallenges.CreateAsync(unseen);
        }
    }

    /// <summary>The full reload of the player's data, which also refreshes the screens on display.</summary>
    public Task RefreshChallengesAsync() => _loadAllUserDataAction.ExecuteAsync(true);

    /// <summary>
    /// Runs the action without touching the list; errors reach the caller through the returned
    /// task.
    /// </summary>
    public Task CollectRewardAsync(string challengeId) => _giveChallengeRewardAction.ExecuteAsync(challengeId);

    public override void SubscribeToDataChanges()
    {
        // Dropping the handlers first keeps a second call from attaching them twice, which would
        // append an added challenge two times.
        UnsubscribeFromDataChanges();
        _challenges.ItemAdded += OnChallengeInfoAdded;
        _challenges.ItemChanged += OnChallengeInfoChanged;
        _challenges.ItemRemoved += OnChallengeInfoRemoved;
    }

    public override void UnsubscribeFromDataChanges()
    {
        _challenges.ItemAdded -= OnChallengeInfoAdded;
        _challenges.ItemChanged -= OnChallengeInfoChanged;
        _challenges.ItemRemoved -= OnChallengeInfoRemoved;
    }

    /// <summary>
    /// Answers false without a lookup, and the status listener hooks below are empty; the list
    /// changes only through full updates and repository events.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    private void OnChallengeInfoAdded(ChallengeInfoData challenge) => ChallengeInfo.Add(challenge);

    /// <summary>A change to a challenge the list does not hold yet appends it, as an addition would.</summary>
    private void OnChallengeInfoChanged(ChallengeInfoData challenge)
    {
        // The Id is looked up first to choose between updating a row and appending one, so a
        // change event arriving before the first load still shows its challenge.
        if (ChallengeInfo.Any(shown => string.Equals(shown.Id, challenge.Id, StringComparison.Ordinal)))
        {
            ChallengeInfo.UpdateElement(challenge);
        }
        else
        {
            ChallengeInfo.Add(challenge);
        }
    }

    /// <summary>Removes the row of the same record: a shown row may differ from the stored one by its new badge.</summary>
    private void OnChallengeInfoRemoved(ChallengeInfoData challenge)
    {
        // FindIndex belongs to List, hence the copy; the index fits the bound list because nothing
        // is awaited in between. A challenge that is not shown gives -1 and is ignored.
        var index = ChallengeInfo.ToList().FindIndex(shown => string.Equals(shown.Id, challenge.Id, StringComparison.Ordinal));
        if (index >= 0)
        {
            ChallengeInfo.RemoveAt(index);
        }
    }
}
