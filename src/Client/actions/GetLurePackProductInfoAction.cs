using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;

namespace Kavel.Actions;

/// <summary>
/// Works out on the device how many cards a lure pack holds for the current player and how many of them are
/// guaranteed rare, epic and legendary: the pack grows by its increment for every location that the player's
/// highest licence level opens, in any region. The backend decides the cards actually granted.
/// </summary>
public class GetLurePackProductInfoAction : IDataAction<LurePackInfoData, VirtualItemLurePack>
{
    private readonly IRepositoryFactory _repositoryFactory;

    public GetLurePackProductInfoAction(IRepositoryFactory repositoryFactory)
    {
        _repositoryFactory = repositoryFactory;
    }

    public virtual Task<LurePackInfoData> ExecuteAsync(VirtualItemLurePack lurePackConfig) => CreateLurePackInfoDataAsync(lurePackConfig);

    /// <summary>
    /// All in decimal: the guaranteed numbers come from the exact total, and only then is the total cut to whole
    /// cards. A pack without its cards fails naming the pack; one without factors guarantees nothing.
    /// </summary>
    private async Task<LurePackInfoData> CreateLurePackInfoDataAsync(VirtualItemLurePack lurePackConfig)
    {
        ArgumentNullException.ThrowIfNull(lurePackConfig);
        var cards = lurePackConfig.Cards ?? throw new InvalidOperationException($"The lure pack \"{lurePackConfig.Id}\" has no cards.");
        var licenses = await _repositoryFactory.RepositoryOf<InventoryItemLicense>().GetAsync(_ => true);
        var regions = await _repositoryFactory.RepositoryOf<Region>().GetAsync(_ => true);
        var locations = regions.SelectMany(region => region.Locations).ToList();

        var counted = 0;
        if (locations.Count > 0)
        {
            // Max of no licences fails with the sequence's invalid-operation error: there is no level to count against.
            var highestLevel = licenses.Max(license => license.Level);
            counted = locations.Count(location => location.UnlocksAtLicenseLevel <= highestLevel);
        }
        var total = cards.BaseValue + counted * cards.Increment;
        var factor = cards.Factor;
        return new LurePackInfoData(
            decimal.ToInt32(total),
            Guaranteed(total, factor?.Rare ?? 0),
            Guaranteed(total, factor?.Epic ?? 0),
            Guaranteed(total, factor?.Legendary ?? 0));
    }

    private static int Guaranteed(decimal total, int factor) => factor > 0 ? decimal.ToInt32(decimal.Floor(total / factor)) : 0;
}
