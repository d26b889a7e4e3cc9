/*
 * Tests the store's popup for lure packs: its rarity rows, currency icon, buy button and the
 * question that leads to the crate page. Open prepares the pack information, hands over product
 * ids and a callback that records purchases in _bought, shows the popup and waits until both
 * product and card total have arrived. Tests then read the labels or raise clicks, and hide the
 * popup before opening it again. The last theory needs no popup and checks how the page address is
 * built from a site address.
 */
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Screens.Store;

public sealed class CrateInfoPopupSubViewTests : IDisposable
{
    private readonly StoreFixture _store = new();
    private readonly CrateInfoPopupSubView _popup;
    private readonly List<string> _bought = [];

    /// <summary>
    /// pack_coins is stored through CoinProduct and the others through Product, which is the
    /// difference the currency icon test relies on.
    /// </summary>
    public CrateInfoPopupSubViewTests()
    {
        _store.Product("pack_a", "lurepack_a", 1, 150);
        _store.Product("pack_b", "lurepack_b", 1, 300);
        _store.CoinProduct("pack_coins", "lurepack_c", 1, 1000);
        _popup = _store.Add(new CrateInfoPopupLayout());
    }

    public void Dispose() => _store.Dispose();

    private void Open(string productId, LurePackInfoData content)
    {
        // Set before the popup is shown, because the popup asks for this answer while it loads.
        _store.PackInfo.Answer = content;
        _store.Run(() =>
        {
            // The second id is there to show that the popup takes the first and pays no heed to
            // the rest.
            _popup.SetProductIds([productId, "ignored"]);
            _popup.SetupPurchaseCallback((product, type) =>
            {
                _bought.Add($"{product.Id} {type}");
                return Task.CompletedTask;
            });
            _popup.Show();
        });
        // Both conditions are needed: two openings can have the same card total, so the label
        // alone could still be the one from the opening before.
        _store.Until(() => _popup.Product?.Id == productId && _popup._totalCardsLabel!.Text == "x" + content.TotalCards);
    }

    /// <summary>The rows inside the container, top to bottom, as name key and count.</summary>
    private List<string> Rows() =>
        _popup._parentObject!.Children.Select(child => child.GameObject.GetComponent<LurePackRarityViewComponent>()!)
            .Select(row => row._rarityNameLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey + " " + row._lureAmountlabel!.Text)
            .ToList();

    [Fact]
    public void The_rows_read_legendary_epic_rare_and_a_rarity_without_cards_leaves_the_container_until_it_has_some_again()
    {
        // The arguments are total, rare, epic and legendary cards: 12 in all, 6 rare, no epic, 1
        // legendary.
        Open("pack_a", new LurePackInfoData(12, 6, 0, 1));
        Assert.Equal(["Rarity_Legendary x1", "Rarity_Rare x6"], Rows());
        // The epic row is found through the popup's own list, since it is no longer among the
        // container's children.
        Assert.False(_popup._viewComponentsList.Single(row => row.Tag == CrateInfoPopupSubView.EpicRowTag).IsVisible());

        _store.Run(_popup.Hide);
        Open("pack_b", new LurePackInfoData(30, 10, 3, 0));

        Assert.Equal(["Rarity_Epic x3", "Rarity_Rare x10"], Rows());
        _store.Run(_popup.Hide);
        Open("pack_a", new LurePackInfoData(40, 8, 4, 2));
        // Legendary was away in the second opening and epic in the first. A returning row must go
        // back to its place by rarity, not to the end of the container.
        Assert.Equal(["Rarity_Legendary x2", "Rarity_Epic x4", "Rarity_Rare x8"], Rows());
    }

    [Theory]
    [InlineData("pack_coins", "icon_coin_S")]
    [InlineData("pack_a", "icon_gem_S")]
    public void The_buy_button_shows_the_currency_the_pack_is_charged_in(string productId, string icon)
    {
        Open(productId, new LurePackInfoData(5, 0, 0, 0));

        // Open does not wait for the icon, so the test has to.
        _store.Until(() => _popup._priceCurrencyIcon!.Sprite?.Key == icon);
    }

    [Fact]
    public void A_pack_guaranteeing_nothing_shows_no_row_and_its_number_of_cards()
    {
        Open("pack_a", new LurePackInfoData(5, 0, 0, 0));

        Assert.Empty(Rows());
        Assert.Equal("x5", _popup._totalCardsLabel!.Text);
    }

    [Fact]
    public void A_new_opening_drops_the_last_product_so_buy_waits_for_the_new_one_and_then_buys_it_as_a_lure_pack()
    {
        Open("pack_a", new LurePackInfoData(5, 0, 0, 0));
        _store.Run(_popup.Hide);

        // Sets new ids without showing the popup, to catch the moment before the new product is
        // loaded. The old product must already be gone, or a click now would buy pack_a.
        _store.Run(() => _popup.SetProductIds(["pack_b"]));
        Assert.Null(_popup.Product);
        Assert.False(_popup._buyButton!.Interactable);
        _store.Run(() => _popup._buyButton.Raise(ButtonBehaviourType.PointerClick));
        Assert.Empty(_bought);

        Open("pack_b", new LurePackInfoData(6, 0, 0, 0));
        Assert.True(_popup._buyButton.Interactable);
        _store.Run(() => _popup._buyButton.Raise(ButtonBehaviourType.PointerClick));
        Assert.Equal(["pack_b LurePack"], _bought);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Pack_information_asks_with_its_texts_and_opens_the_crate_page_only_when_confirmed(bool confirmed, int opened)
    {
        Open("pack_a", new LurePackInfoData(5, 0, 0, 0));
        _store.Router.Answer = confirmed;
        var urls = new List<string>();
        // The application logs the address it would open, so the log is where the test can see it.
        // Cutting off the prefix leaves the address.
        _store.Screens.Host.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Message.StartsWith("[Application] Would open ", StringComparison.Ordinal))
            {
                urls.Add(entry.Message["[Application] Would open ".Length..]);
            }
        };

        _store.Run(() => _popup._packInfoButton!.Raise(ButtonBehaviourType.PointerClick));
        // The click starts a task kept in PackInfo, which is null until then; the pattern waits
        // for it to exist and to finish.
        _store.Until(() => _popup.PackInfo is { IsCompleted: true });

        Assert.Equal(["Pack_Information Pack_Info_Text Go_To_Website Close Default"], _store.Router.Questions);
        Assert.Equal(opened, urls.Count);
        // Passes on an empty list too, so in the declined case it is the count above that proves
        // no page was opened.
        Assert.All(urls, url => Assert.Equal("https://tidecall.example.org/crate-info/", url));
    }

    /// <summary>
    /// The page is added below the site's own path, with or without a closing slash, so a site
    /// under /game/ keeps that part. Another scheme, a query or an empty site gives null instead of
    /// an address.
    /// </summary>
    [Theory]
    [InlineData("https://tidecall.example.org", "https://tidecall.example.org/crate-info/")]
    [InlineData("http://localhost:8080/game/", "http://localhost:8080/game/crate-info/")]
    [InlineData("ftp://tidecall.example.org/", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://tidecall.example.org/?next=elsewhere", null)]
    [InlineData("", null)]
    public void The_crate_page_lies_under_an_http_or_https_site_only(string site, string? page) =>
        Assert.Equal(page, CrateInfoPage.AddressOf(site)?.AbsoluteUri);
}
