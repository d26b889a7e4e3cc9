/*
 * Tests the popup that offers one power-up in several amounts, one product per tile. The
 * constructor stores three products and the player's stock, then builds the popup with three
 * tiles. Open passes the ids and a recording callback and shows the popup without waiting, so each
 * test waits until the tiles hold their products.
 */
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.Client.Tests.Screens.Store;

public sealed class PowerUpProductInfoPopupSubViewTests : IDisposable
{
    private readonly StoreFixture _store = new();
    private readonly PowerUpProductInfoPopupSubView _popup;
    private readonly List<string> _bought = [];

    public PowerUpProductInfoPopupSubViewTests()
    {
        // All three products sell the same power-up in different amounts, and there are as many of
        // them as tiles.
        foreach (var (id, amount) in new[] { ("reel_a", 3), ("reel_b", 10), ("reel_c", 25) })
        {
            _store.Product(id, "powerupspeedreel", amount, amount * 10);
        }
        // The player already owns 1500; the amount label must show this stock and not the amount
        // of a product.
        StoreFixture.Store(_store.Repositories.RepositoryOf<InventoryItemPowerUp>(),
            new InventoryItemPowerUp(_store.Items, "owned", "player", "powerupspeedreel", 1500));
        _popup = _store.Add(new PowerUpProductInfoPopupLayout(tiles: 3));
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Searched anew on each read and in hierarchy order, so index 0 is the first tile. Inactive
    /// tiles count as well.
    /// </summary>
    private List<ProductSubView> Tiles => _popup.GameObject.GetComponentsInChildren<ProductSubView>(includeInactive: true).ToList();

    /// <summary>
    /// Needs as many ids as there are tiles, or SetProductIds throws before the popup is shown.
    /// </summary>
    private void Open(params string[] ids) => _store.Run(() =>
    {
        _popup.SetProductIds(ids);
        _popup.SetupPurchaseCallback((product, type) =>
        {
            _bought.Add($"{product.Id} {type}");
            return Task.CompletedTask;
        });
        _popup.Show();
    });

    [Fact]
    public void The_ids_go_to_the_tiles_in_reverse_and_the_popup_shows_the_power_up_of_the_first()
    {
        Open("reel_a", "reel_b", "reel_c");
        // Tile products and the owned amount are awaited together, as one being there does not
        // mean the other is.
        _store.Until(() => Tiles.All(tile => tile._product != null) && _popup._powerUpAmountLabel!.Text.Length > 0);

        Assert.Equal(["reel_c", "reel_b", "reel_a"], Tiles.Select(tile => tile._product!.Id));
        Assert.Equal("1500", _popup._powerUpAmountLabel!.Text);
        // The name comes from reel_a, the first id, although that product sits in the last tile.
        Assert.Equal("reel_a_Name", _popup._powerUpNameLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
    }

    [Fact]
    public void A_purchase_in_one_of_its_tiles_reaches_the_callback_of_the_opening_with_that_tiles_product()
    {
        Open("reel_a", "reel_b", "reel_c");
        _store.Until(() => Tiles.All(tile => tile._product != null) && _popup.IsVisible());

        // Because of the reversal the first tile holds the last id, so a purchase there must
        // report reel_c.
        _store.Run(() => Tiles[0]._purchaseButton!.Raise(ButtonBehaviourType.PointerClick));
        _store.Step(2);

        Assert.Equal(["reel_c Powerup"], _bought);
    }

    /// <summary>
    /// A null array has no count to print, which leaves the two spaces in the second message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "reel_a", "reel_b" }, "Product ids count 2 does not match product sub views count 3")]
    [InlineData(null, "Product ids count  does not match product sub views count 3")]
    public void Ids_that_do_not_match_the_tiles_fail_with_both_counts(string[]? ids, string message)
    {
        var error = Assert.Throws<InvalidOperationException>(() => _popup.SetProductIds(ids));

        Assert.Equal(message, error.Message);
        // The failure comes from setting the ids, ahead of any Show, so the popup must still be
        // hidden.
        Assert.False(_popup.IsVisible());
    }

    [Fact]
    public void A_second_opening_loads_the_new_products_into_the_tiles_already_shown()
    {
        Open("reel_a", "reel_b", "reel_c");
        _store.Until(() => Tiles.All(tile => tile._product != null));
        _store.Run(_popup.Hide);

        // This order gives each tile a different product than before: c, b, a becomes b, a, c. A
        // tile that kept its old product would fail the comparison.
        Open("reel_c", "reel_a", "reel_b");
        _store.Until(() => Tiles.All(tile => tile._product != null));

        Assert.Equal(["reel_b", "reel_a", "reel_c"], Tiles.Select(tile => tile._product!.Id));
        Assert.All(Tiles, tile => Assert.True(tile._purchaseButton!.Interactable));
    }
}
