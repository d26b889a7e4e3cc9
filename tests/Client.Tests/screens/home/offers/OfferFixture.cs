using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Home.Offers;

/// <summary>Shop offers in memory, built from only what the offer views read: priority, cost and expiry.</summary>
internal static class OfferFixture
{
    public static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    public static OfferProduct Product(string id, double cost, params VirtualItemReference[] contents) =>
        new(id, "product_" + id, null!, null!, null!, null!, null!, new StoreProduct.CostInformationType(cost, "currency_gems"), contents, null,
            StoreProduct.PaymentTypeType.VirtualCurrency, TimeSpan.FromHours(2), true, null);

    public static ShopOffer Offer(string id, int priority, double cost, double secondsLeft = 7200) =>
        new(id, "player", Product(id, cost), Now.AddSeconds(secondsLeft), priority);
}

/// <summary>The lure-pack details a test sets, with every request kept.</summary>
internal sealed class RecordingLurePackInfoAction() : GetLurePackProductInfoAction(new MemoryRepositories())
{
    public List<VirtualItemLurePack> Requests { get; } = [];

    public Func<VirtualItemLurePack, Task<LurePackInfoData>> Answer { get; set; } = _ => Task.FromResult(new LurePackInfoData(6, 3, 2, 1));

    public override Task<LurePackInfoData> ExecuteAsync(VirtualItemLurePack lurePackConfig)
    {
        Requests.Add(lurePackConfig);
        return Answer(lurePackConfig);
    }
}
