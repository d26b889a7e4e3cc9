/*
 * Covers the way from a season pass offer to its purchase: the popup with its two product tiles,
 * the model that decides whether the store tile shows, and the store tile itself. Recording
 * doubles stand in for the purchase runner, the product tiles and the popup, and write to a shared
 * journal or keep what they were given. A tile's Buy enters the popup through the callback the
 * popup has set, and the popup then answers its opener, runs the purchase, or does both. Popup
 * tests step the fixture after opening or closing so that pending work can finish.
 */
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.LiveOpEvents;
using Tidecall.Client.Tests.Ui.Framework;
using UI.MVVM;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>The purchase runner, journalled; every purchase succeeds.</summary>
internal sealed class RecordingPurchases(Journal journal) : IProcessPurchaseView
{
    public ObjectContext? LocalContext => null;

    public Task ProcessFreePackAsync(StoreProduct product) => Task.CompletedTask;

    public Task<bool> ProcessPaidPurchaseAsync(StoreProduct product, ProductType productType, bool showRewardScreen)
    {
        // Tests match this text by its "buy" prefix and compare the whole line, so its format must
        // change together with their expected strings.
        journal.Add($"buy {product.ProductId} {productType} rewards={showRewardScreen}");
        return Task.FromResult(true);
    }

    public bool IsVisible() => false;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void InstantShow()
    {
    }

    public void InstantHide()
    {
    }

    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView()
    {
    }
}

/// <summary>A product tile of the popup, journalled: the product ids it is given, and a buy that hands its product to its callback.</summary>
internal sealed class RecordingProductTile(string name, Journal journal) : IProductSubView
{
    /// <summary>
    /// Null until the popup registers its handler. Buy does not check for that, so a test has to
    /// add and show the popup before it buys.
    /// </summary>
    private Func<StoreProduct, ProductType, Task>? _callback;

    public string? ProductId { get; private set; }

    public void SetPurchaseInitializedCallback(Func<StoreProduct, ProductType, Task>? callback) => _callback = callback;

    public void SetProductId(string productId)
    {
        ProductId = productId;
        journal.Add($"{name} sells {productId}");
    }

    /// <summary>
    /// Plays the player's tap: it wraps the id in a minimal product and returns the popup's own
    /// task, so the caller can wait for the handling to end.
    /// </summary>
    public Task Buy(string productId) =>
        _callback!(new StoreProduct(productId, productId, new Kavel.Repository.Client.InMemoryRepository<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>(),
            null, [], null, StoreProduct.PaymentTypeType.RealCurrency, null), ProductType.SeasonPass);
}

public sealed class SeasonPassProductInfoPopupSubViewTests : IDisposable
{
    private static readonly int[] Track = [0, 100, 200];
    private readonly SeasonPassScreenFixture _fixture = new();
    private readonly RecordingProductTile _pro;
    private readonly RecordingProductTile _champion;

    public SeasonPassProductInfoPopupSubViewTests()
    {
        _pro = new RecordingProductTile("pro", _fixture.Journal);
        _champion = new RecordingProductTile("champion", _fixture.Journal);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Stores the season and the player's pass before the popup is added, so both are there when it
    /// first reads them. The tile doubles are set in the callback, in place of real tiles.
    /// </summary>
    private SeasonPassProductInfoPopupSubView Popup(SeasonPassType pass, bool inFeed = false)
    {
        _fixture.Season.Season("s", Track);
        _fixture.Season.Pass("s", pass, 50);
        return _fixture.Add(new SeasonPassProductInfoPopupLayout(), popup =>
        {
            popup.seasonPassProProductSubView = _pro;
            popup.seasonPassChampionProductSubView = _champion;
            popup.usedInFeedView = inFeed;
        });
    }

    /// <summary>
    /// Returns the popup's task without waiting for it. The task stays open until the player
    /// chooses or closes, so handing it to OnMain could block the test; the steps let the opening
    /// finish instead.
    /// </summary>
    private Task<(StoreProduct? Product, ProductType? Type)> Open(SeasonPassProductInfoPopupSubView popup, bool runPurchase)
    {
        Task<(StoreProduct?, ProductType?)> shown = null!;
        _fixture.OnMain(() =>
        {
            shown = popup.ShowAndAwaitPurchaseAsync(runPurchase);
            return Task.CompletedTask;
        });
        _fixture.Step(20);
        return shown;
    }

    /// <summary>
    /// A free player sees both offers, with the Champion holder at 608 wide. For a Pro or Champion
    /// owner the Pro offer is hidden and the Champion holder widens to 960.
    /// </summary>
    public static TheoryData<SeasonPassType, string, float, float, bool> Offers => new()
    {
        // pass owned, what the Champion tile sells, holder and anchor widths, whether the Pro offer shows
        { SeasonPassType.Free, "upgrade_season_pass_to_champion", 608f, 580f, true },
        { SeasonPassType.Pro, "upgrade_season_pass_pro_to_champion", 960f, 755f, false },
        { SeasonPassType.Champion, "upgrade_season_pass_pro_to_champion", 960f, 755f, false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_popup_offers_both_passes_to_a_free_player_and_only_the_upgrade_to_champion_otherwise(SeasonPassType pass, string championProduct,
        float holderWidth, float anchorWidth, bool showsPro)
    {
        var popup = Popup(pass);

        // The task is dropped because this test looks at what the open popup shows, and no choice
        // is ever made.
        _ = Open(popup, runPurchase: false);

        Assert.Equal(championProduct, _champion.ProductId);
        // The popup hands a product id to the Champion tile, whose offer depends on the pass
        // owned, but leaves the Pro tile's id alone.
        Assert.Null(_pro.ProductId);
        Assert.Equal((holderWidth, anchorWidth), (popup.championPassHolder!.Width, popup.championElementsAnchor!.Width));
        Assert.Equal(showsPro, popup.proPassHolder!.ActiveSelf);
        Assert.Equal(("+200% coins on the reward track", "+10% points for every catch"), (popup.bonusCoinsLabel!.Text, popup.bonusPointsLabel!.Text));
        Assert.Contains("ui_screen_open " + popup.Name + " False", _fixture.Journal.Lines);
    }

    [Fact]
    public void Closing_the_popup_ends_the_wait_without_a_product_and_buys_nothing()
    {
        var popup = Popup(SeasonPassType.Free);
        var shown = Open(popup, runPurchase: true);
        // Proves that the wait is still open before the popup closes, so its later completion is
        // due to Hide.
        Assert.False(shown.IsCompleted);

        _fixture.OnMain(() =>
        {
            popup.Hide();
            return Task.CompletedTask;
        });
        _fixture.Step(20);

        Assert.True(shown.IsCompleted);
        // A closed popup gives null for both product and type, which is how an opener tells it
        // from a choice. The wait ends normally, not by cancellation or an error.
        Assert.Equal((null, null), (shown.Result.Product, shown.Result.Type));
        Assert.DoesNotContain(_fixture.Journal.Lines, line => line.StartsWith("buy", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "buy seasonpass_pro_offer SeasonPass rewards=False")]
    [InlineData(false, null)]
    public void A_chosen_offer_comes_back_to_the_opener_and_is_bought_without_the_reward_screen_when_the_popup_runs_the_purchase(bool runPurchase,
        string? bought)
    {
        var popup = Popup(SeasonPassType.Free);
        var shown = Open(popup, runPurchase);

        // The choice must end the opener's wait and close the popup, whether or not the popup runs
        // the purchase.
        _fixture.OnMain(() => _pro.Buy("seasonpass_pro_offer"));
        _fixture.Step(20);

        Assert.True(shown.IsCompleted);
        Assert.Equal(("seasonpass_pro_offer", ProductType.SeasonPass), (shown.Result.Product!.ProductId, shown.Result.Type));
        // With runPurchase true there is exactly one purchase line; with false the list must be
        // empty, as the opener then gets the product and buying is left to it.
        Assert.Equal(bought == null ? [] : [bought], _fixture.Journal.Lines.Where(line => line.StartsWith("buy", StringComparison.Ordinal)));
        Assert.False(popup.IsVisible());
    }

    [Fact]
    public void In_the_feed_an_offer_is_bought_at_once_and_the_popup_sends_no_screen_events()
    {
        var popup = Popup(SeasonPassType.Free, inFeed: true);
        _fixture.OnMain(() =>
        {
            // The feed uses plain Show, so no opener awaits a product. The purchase then has to
            // start from the tile's callback itself.
            popup.Show();
            return Task.CompletedTask;
        });
        _fixture.Step(20);

        _fixture.OnMain(() => _champion.Buy("upgrade_season_pass_to_champion"));

        Assert.Equal(["buy upgrade_season_pass_to_champion SeasonPass rewards=False"],
            _fixture.Journal.Lines.Where(line => line.StartsWith("buy", StringComparison.Ordinal)));
        Assert.DoesNotContain(_fixture.Journal.Lines, line => line.StartsWith("ui_screen", StringComparison.Ordinal));
        // The component looked up on the popup must expose the same feed view model instance, not
        // one made for each lookup.
        Assert.Same(popup.FeedTileViewModel, popup.GetComponent<SeasonPassProductInfoPopupSubView>()!.FeedTileViewModel);
    }
}

public sealed class SeasonPassProductSubViewModelTests
{
    private static readonly int[] Track = [0, 100, 200];
    private readonly SeasonPassFixture _season = new();

    /// <summary>
    /// Records each activation and deactivation in order, so a test can check the number of notices
    /// as well as the last state.
    /// </summary>
    private (SeasonPassProductSubViewModel Model, List<string> Status) Tile()
    {
        var model = new SeasonPassProductSubViewModel(_season.Subscriptions, _season.Seasons, _season.Service());
        var status = new List<string>();
        model.Activated = _ => status.Add("active");
        model.Deactivated = _ => status.Add("inactive");
        return (model, status);
    }

    [Theory]
    [InlineData(null, "active")]
    [InlineData(SeasonPassType.Free, "active")]
    [InlineData(SeasonPassType.Pro, "active")]
    [InlineData(SeasonPassType.Champion, "inactive")]
    public void A_season_started_later_shows_the_tile_unless_the_player_holds_the_champion_pass(SeasonPassType? pass, string after)
    {
        var (model, status) = Tile();
        // Enabled while no season exists, which accounts for the leading "inactive" in each
        // expected list.
        model.EnableLifecycleEventsAsync().GetAwaiter().GetResult();
        if (pass is { } held)
        {
            // The pass is stored ahead of its season, so that the model already finds it when the
            // new season makes it decide again.
            _season.Pass("s", held, 0);
        }

        _season.Season("s", Track);

        // For a Champion the list stays at one entry: the season's arrival changes nothing, and no
        // second "inactive" is reported.
        Assert.Equal(after == "active" ? ["inactive", "active"] : ["inactive"], status);
    }

    [Fact]
    public void An_upgrade_to_champion_while_the_tile_shows_hides_it_and_a_season_removed_hides_it_too()
    {
        var season = _season.Season("s", Track);
        _season.Pass("s", SeasonPassType.Pro, 0);
        var (model, status) = Tile();
        model.EnableLifecycleEventsAsync().GetAwaiter().GetResult();
        // Called after the lifecycle events are enabled and before the first change, so the swaps
        // of passes below reach the model.
        model.SubscribeToDataChanges();

        // Single holds because one subscription exists at a time; each swap deletes the old record
        // before storing the next.
        var subscription = _season.Subscriptions.Get(_ => true).Single();
        _season.Subscriptions.DeleteAsync(subscription).AsTask().Wait();
        _season.Pass("s", SeasonPassType.Champion, 0);
        _season.Subscriptions.DeleteAsync(_season.Subscriptions.Get(_ => true).Single()).AsTask().Wait();
        _season.Pass("s", SeasonPassType.Free, 0);
        _season.Seasons.DeleteAsync(season).AsTask().Wait();

        // The Pro pass starts the tile as active, the swap to Champion adds one "inactive", the
        // swap to Free one "active", and removing the season the last "inactive".
        Assert.Equal(["active", "inactive", "active", "inactive"], status);
    }
}

public sealed class SeasonPassProductSubViewTests : IDisposable
{
    private readonly SeasonPassScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>The popup as the store tile opens it: journalled, answering with the product it was given.</summary>
    private sealed class ChoosingPopup(Journal journal, StoreProduct? choice) : ISeasonPassProductInfoPopup
    {
        public Task<(StoreProduct? Product, ProductType? Type)> ShowAndAwaitPurchaseAsync(bool runPurchase)
        {
            journal.Add("purchase popup run=" + runPurchase);
            // Product and type are null together when nothing is chosen, the same answer the real
            // popup gives on closing.
            return Task.FromResult<(StoreProduct?, ProductType?)>((choice, choice == null ? null : ProductType.SeasonPass));
        }

        public void InstantHide() => journal.Add("purchase popup hidden");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tiles_buy_button_opens_the_popup_without_buying_and_hands_a_chosen_pass_to_the_stores_handler(bool chooses)
    {
        _fixture.Season.Season("s", [0, 100]);
        var product = chooses ? new StoreProduct("seasonpass_pro_offer", "seasonpass_pro_offer",
            new Kavel.Repository.Client.InMemoryRepository<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>(), null, [], null,
            StoreProduct.PaymentTypeType.RealCurrency, null) : null;
        // The popup double is set before the tile is shown; a null product makes it act like a
        // player who closes the popup.
        var tile = _fixture.Add(new SeasonPassProductTileLayout(), view => view.seasonPassProductInfoPopup = new ChoosingPopup(_fixture.Journal, product));
        var handed = new List<string>();
        tile.SetPurchaseInitializedCallback((chosen, type) =>
        {
            handed.Add($"{chosen.ProductId} {type}");
            return Task.CompletedTask;
        });
        _fixture.OnMain(() =>
        {
            tile.InstantShow();
            return Task.CompletedTask;
        });

        // The click handler's task goes to OnMain, so the handler is run there as a whole rather
        // than started and left.
        _fixture.OnMain(() => tile.OnProductClickedAsync());

        // The tile asks with run=False because the store's handler does the buying; a popup that
        // also ran the purchase would buy the pass twice.
        Assert.Contains("purchase popup run=False", _fixture.Journal.Lines);
        // When nothing is chosen the handler must not be called at all, not even with a null
        // product.
        Assert.Equal(chooses ? ["seasonpass_pro_offer SeasonPass"] : [], handed);
        // The season was made without an end, so it ends 30 days after 1 January 1970.
        Assert.Contains(_fixture.Journal.Lines, line => line.StartsWith("countdown to 1970-01-31", StringComparison.Ordinal));
        _fixture.OnMain(() =>
        {
            // Hiding the tile must take its popup with it, or the popup would stay open over
            // another screen.
            tile.InstantHide();
            return Task.CompletedTask;
        });
        Assert.Contains("purchase popup hidden", _fixture.Journal.Lines);
    }
}
