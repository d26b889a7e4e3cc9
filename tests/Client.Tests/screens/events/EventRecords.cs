using System.Numerics;
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>
/// The rewards an event's levels give (coins, gems, a lure pack, an item bundle, each with its asset-map entry)
/// and level lists over them; pictures come from a loader that answers every key with a sprite of that key.
/// </summary>
internal sealed class EventRecords
{
    public const string Coins = VirtualItemCurrency.ID_COINS;
    public const string Gems = VirtualItemCurrency.ID_GEMS;
    public const string LurePack = "lurepack_grand";
    public const string Bundle = "bundle_event";

    public EventRecords(ActionFixture fixture)
    {
        Fixture = fixture;
        var assetMap = fixture.Of<AssetMapEntry>();
        fixture.Put(
            new AssetMapEntry(Coins, "icon_coins", "Coins", null, null, null),
            new AssetMapEntry(Gems, "icon_gem", "Gems", null, null, null),
            new AssetMapEntry(LurePack, "lurepack_gold", "LurePack_Gold", null, null, null),
            new AssetMapEntry(Bundle, "bundle_box", "Bundle_Event", null, null, null));
        fixture.Put<VirtualItemBase>(
            new VirtualItemCurrency(Coins, assetMap),
            new VirtualItemCurrency(Gems, assetMap),
            new VirtualItemLurePack(LurePack, new VirtualItemLurePack.PackCards(10, 0m, null, 3), null, assetMap),
            new VirtualItemItemBundle(Bundle, [], assetMap));
        SpriteLoader.ResetForTests();
        SpriteLoader.ContentLoader = key => Task.FromResult(new Sprite(key, new Vector2(8f)));
    }

    public ActionFixture Fixture { get; }

    public IRepository<VirtualItemBase> Items => Fixture.Of<VirtualItemBase>();

    public VirtualItemReference Reward(string item, int amount = 100) => new(Items, amount, item);

    /// <summary>Levels 0, 1, ... at the thresholds, each rewarding coins unless the reward function says otherwise.</summary>
    public List<LiveOpConfigEvent.EventLevelDefinition> Levels(int[] thresholds, Func<int, VirtualItemReference>? reward = null) =>
        thresholds.Select((points, index) => new LiveOpConfigEvent.EventLevelDefinition(index, points, reward?.Invoke(index) ?? Reward(Coins, 10 * (index + 1))))
            .ToList();
}
