using BackendAPI.Domain.Entities;
using Kavel.Repository.Client;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>
/// Hands the stored reward records to the reward screen, one at a time and oldest first: a record is handed when
/// the screen shows or when it is stored while the screen shows, and the next one only after the one handed has
/// been presented and deleted. Records stored meanwhile wait in the repository for their turn.
/// </summary>
public class RewardScreenViewModel : ViewModel
{
    private readonly IRepository<RewardScreenData> rewardScreenDataRepository;
    private volatile bool isRewardSequenceInProgress;

    public RewardScreenViewModel(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        rewardScreenDataRepository = repositoryFactory.RepositoryOf<RewardScreenData>();
    }

    /// <summary>The record to present, handed to the view.</summary>
    public Bindable<RewardScreenData> RewardScreenData { get; } = new();

    /// <summary>A stored record has been handed to the view and not yet deleted.</summary>
    public bool IsRewardSequenceInProgress => isRewardSequenceInProgress;

    /// <summary>Hands the oldest stored record, unless one handed earlier is still being presented.</summary>
    public override async Task UpdateDataAsync()
    {
        if (isRewardSequenceInProgress)
        {
            return;
        }
        var stored = await rewardScreenDataRepository.GetAsync(_ => true);
        SetRewardScreenDataProgress(stored.FirstOrDefault());
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        rewardScreenDataRepository.ItemAdded -= SetRewardScreenDataProgress;
        rewardScreenDataRepository.ItemAdded += SetRewardScreenDataProgress;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        rewardScreenDataRepository.ItemAdded -= SetRewardScreenDataProgress;
    }

    /// <summary>
    /// Hands a record to the view. While an earlier one is being presented the new one is not handed: it waits in
    /// the repository and comes after it, so the screen never runs two presentations at once.
    /// </summary>
    public void SetRewardScreenDataProgress(RewardScreenData? data)
    {
        if (data == null || isRewardSequenceInProgress)
        {
            return;
        }
        isRewardSequenceInProgress = true;
        RewardScreenData.SetPropertyValue(data);
    }

    /// <summary>Ends a hand-over whose record was never presented: it stays stored and is handed again at the next showing.</summary>
    public void ReleaseRewardScreenData() => isRewardSequenceInProgress = false;

    /// <summary>Deletes the presented record (only that one: others stored meanwhile wait for their turn), then ends the hand-over.</summary>
    public async Task DeleteRewardDataAsync(RewardScreenData presented)
    {
        ArgumentNullException.ThrowIfNull(presented);
        try
        {
            var id = presented.Id;
            await rewardScreenDataRepository.DeleteAsync(record => string.Equals(record.Id, id, StringComparison.Ordinal));
        }
        finally
        {
            isRewardSequenceInProgress = false;
        }
    }
}
