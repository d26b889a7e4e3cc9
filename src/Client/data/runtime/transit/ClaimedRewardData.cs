using Kavel.Repository.Client;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime.Transit;

/// <summary>What one claim or purchase granted, as the backend reported it.</summary>
public class ClaimedRewardData
{
    public ClaimedRewardData()
    {
        Items = new List<RewardItem>();
    }

    public ClaimedRewardData(IEnumerable<RewardItem> items)
    {
        Items = items;
    }

    public IEnumerable<RewardItem> Items { get; }

    /// <summary>One granted item with its amount, and the contents of a pack or bundle.</summary>
    public class RewardItem
    {
        private readonly IRepository<VirtualItemBase>? _configRepository;

        public RewardItem(IRepository<VirtualItemBase>? configRepository, string virtualItemId, int amount, IEnumerable<RewardItem>? subItems)
        {
            _configRepository = configRepository;
            VirtualItemId = virtualItemId;
            Amount = amount;
            SubItems = subItems;
        }

        public string VirtualItemId { get; }

        public int Amount { get; }

        public IEnumerable<RewardItem>? SubItems { get; }

        /// <summary>The granted item's configuration; a missing one fails with the repository's not-found error.</summary>
        public VirtualItemBase VirtualItem => (_configRepository
            ?? throw new InvalidOperationException($"The reward of \"{VirtualItemId}\" was built without a virtual-item repository.")).Get(VirtualItemId);
    }
}
