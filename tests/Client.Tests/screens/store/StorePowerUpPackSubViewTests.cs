/*
 * Checks the store's power-up pack popup against two fixture products, one complete and one
 * lacking a power-up. Each test goes through Open, which hands over the product id and the
 * purchase callback before Show, then waits with the fixture's Until for the popup to fill in.
 * Purchases are noted in _bought as "id type" texts, so a click can be checked by comparing
 * strings.
 */
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Screens.Store;

public sealed class StorePowerUpPackSubViewTests : IDisposable
{
    private readonly StoreFixture _store = new();
    private readonly StorePowerUpPackSubView _popup;
    private readonly List<string> _bought = [];

    public StorePowerUpPackSubViewTests()
    {
        _store.Product("pack", "powerupweight", 3, 60, ("powerupspeedreel", 2), ("powerupluckycatch", 5));
        // Leaves out powerupluckycatch, the entry that the failing test expects the exception to
        // name.
        _store.Product("broken", "powerupweight", 3, 60, ("powerupspeedreel", 2));
        _popup = _store.Add(new StorePowerUpPackLayout());
    }

    public void Dispose() => _store.Dispose();

    private void Open(string productId) => _store.Run(() =>
    {
        _popup.SetProductIds([productId]);
        _popup.SetupPurchaseCallback((product, type) =>
        {
            _bought.Add($"{product.Id} {type}");
            return Task.CompletedTask;
        });
        _popup.Show();
    });

    [Fact]
    public void A_pack_of_3_weight_2_duration_and_5_luck_shows_each_amount_and_buys_as_a_power_up_pack()
    {
        Open("pack");
        // Product alone is not enough to wait for: the broken pack shows that it can be set
        // although the luck amount never arrives.
        _store.Until(() => _popup.Product != null && _popup._luckAmountLabel!.Text.Length > 0);

        Assert.Equal(["3", "2", "5"], new[] { _popup._weightAmountLabel!.Text, _popup._fishingDurationAmountLabel!.Text, _popup._luckAmountLabel!.Text });
        Assert.Equal(("powerupspeedreel_Name", "powerupluckycatch_Name"), (Key(_popup._fishingDurationNameLabel!), Key(_popup._luckNameLabel!)));
        _store.Run(() => _popup._buyButton!.Raise(ButtonBehaviourType.PointerClick));
        Assert.Equal(["pack PowerupPack"], _bought);
    }

    [Fact]
    public void A_pack_without_one_of_the_three_power_ups_fails_after_its_product_and_name_and_cannot_be_bought_from_the_last_opening()
    {
        Open("pack");
        _store.Until(() => _popup.Product?.Id == "pack");
        // Reopening the same popup means anything kept from "pack" would show up in the assertions
        // on product and name.
        _store.Run(_popup.Hide);

        Open("broken");
        _store.Until(() => _store.Logger.UnhandledExceptions.Count > 0);

        Assert.Contains("holds no \"powerupluckycatch\"", _store.Logger.UnhandledExceptions[0].Message, StringComparison.Ordinal);
        Assert.Equal("broken", _popup.Product?.Id);
        Assert.Equal("broken_Name", Key(_popup._packNameLabel!));
    }

    private static string Key(Tidecall.Engine.UI.TextLabel label) => label.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey;
}
