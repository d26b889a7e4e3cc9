/*
 * Checks the model behind the lure popup without building any UI. The constructor seeds one fish
 * and one region, then binds two lists to the model, so a test stores what the player owns, calls
 * UpdateFishInfo and reads what the model published from those lists. The shortfall tests feed the
 * published card back into GetMissingFundsType. Upgrades go to RecordingUpgrade, which notes the
 * item id in place of doing backend work and is shared with the tests of the popup's view.
 */
using Kavel.Actions;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using UI.MVVM.Common.LurePopup;
using UI.MVVM.InventoryView.SubViews;
using static UI.MVVM.Common.LurePopup.LurePopupViewModel;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>
/// The popup's model over one region "lakes" with perch; every level of a common fish costs 2 cards and 200 coins.
/// </summary>
public sealed class LurePopupViewModelTests
{
    private readonly LureData _data = new();
    private readonly RecordingUpgrade _upgrade = new();
    private readonly LurePopupViewModel _model;
    private readonly List<LureCardData> _cards = [];
    private readonly List<int> _highScores = [];

    /// <summary>
    /// The lists are bound before a test makes its first update, so they hold each published value
    /// in order. Tests that call _cards.Single() rely on binding alone publishing nothing.
    /// </summary>
    public LurePopupViewModelTests()
    {
        _data.Fish("perch");
        _data.Region("lakes", 1, ["perch"]);
        _data.Player(3);
        _model = new LurePopupViewModel(_data.Factory, _upgrade);
        _model.LureCardDataBinding.BindTo(_cards.Add);
        _model.HighScore.BindTo(_highScores.Add);
    }

    private void HoldCoins(int coins) =>
        DataFixture.Store(_data.Factory.RepositoryOf<InventoryItemCurrency>(), new InventoryItemCurrency(_data.Data.VirtualItems, "coins", "player", "currency_coins", coins));

    /// <summary>
    /// Held cards, held coins and the result, against a next level of 2 cards and 200 coins. With 1
    /// card and 500 coins only the cards fall short, 5 cards and 199 coins miss by a single coin,
    /// and two zeros miss both.
    /// </summary>
    public static TheoryData<int, int, MissingFundsType> Shortfalls => new()
    {
        { 1, 500, MissingFundsType.Cards },
        { 5, 199, MissingFundsType.Coins },
        { 0, 0, MissingFundsType.CardsAndCoins },
    };

    [Theory]
    [MemberData(nameof(Shortfalls))]
    public void Missing_funds_compare_the_held_cards_and_coins_with_the_next_level(int cards, int coins, MissingFundsType expected)
    {
        _data.Own("perch", 1, cards);
        HoldCoins(coins);
        _model.UpdateFishInfo("owned_perch", "fish_perch");

        Assert.Equal(expected, _model.GetMissingFundsType(_cards.Single()));
    }

    /// <summary>
    /// Holding exactly the cost, 2 cards and 200 coins, already counts as enough. The method has no
    /// value for "nothing missing", so callers must ask only when something is short.
    /// </summary>
    [Fact]
    public void Enough_of_both_is_no_shortfall_at_all()
    {
        _data.Own("perch", 1, 2);
        HoldCoins(200);
        _model.UpdateFishInfo("owned_perch", "fish_perch");

        var error = Assert.Throws<InvalidOperationException>(() => _model.GetMissingFundsType(_cards.Single()));
        Assert.Equal("No missing funds", error.Message);
    }

    [Theory]
    [InlineData(MissingFundsType.Cards, "Insufficient_Cards")]
    [InlineData(MissingFundsType.Coins, "Insufficient_Coins")]
    [InlineData(MissingFundsType.CardsAndCoins, "Insufficient_Cards_Coins")]
    [InlineData((MissingFundsType)7, null)]
    public void Each_shortfall_has_its_message(MissingFundsType missing, string? key) => Assert.Equal(key, MessageKeyOf(missing));

    [Fact]
    public void Choosing_a_lure_publishes_its_card_and_the_record_points_or_minus_one()
    {
        _data.Own("perch", 2, 1);
        _model.UpdateFishInfo("owned_perch", "fish_perch");
        // Stored between the two updates on purpose: the first finds no record and publishes -1,
        // the second finds 340.
        DataFixture.Store(_data.Factory.RepositoryOf<UserCatchRecord>(),
            new UserCatchRecord("record", "player", "fish_perch", null, 1f, 20f, 2, 340, false, 0f, "P_perch"));
        _model.UpdateFishInfo(null, "fish_perch");

        // Without an item id the card falls back to level 1, yet still counts the one card held
        // for the fish.
        Assert.Equal([("owned_perch", 2, 1), (null, 1, 1)], _cards.Select(card => (card.InventoryItemId, card.CurrentLevel, card.CurrencyAmountOwned)));
        Assert.Equal([-1, 340], _highScores);
    }

    [Fact]
    public void An_upgrade_sends_the_item_and_publishes_what_it_gave_and_the_unit_setting_comes_from_the_device_record()
    {
        var results = new List<UpgradeItemResult>();
        _model.UpgradeFishData.BindTo(results.Add);
        var imperial = new List<bool>();
        _model.UseImperialSystem.BindTo(imperial.Add);
        DataFixture.Store(_data.Factory.RepositoryOf<MetricSettings>(), new MetricSettings { Id = "metric", UseImperialSystem = true });

        // Blocking here cannot hang on the upgrade, because with no Behaviour set the recorder
        // finishes synchronously.
        _model.UpgradeFishAsync("owned_perch").GetAwaiter().GetResult();
        _model.UpdateDataAsync().GetAwaiter().GetResult();

        Assert.Equal(["owned_perch"], _upgrade.Sent);
        Assert.Same(_upgrade.Result, Assert.Single(results));
        Assert.Equal([true], imperial);
    }

    /// <summary>Records the item it is asked to upgrade and answers one fixed result.</summary>
    internal sealed class RecordingUpgrade() : UpgradeFishItemAction(null!, new NoRepositories(), null!, null!, null!, null!)
    {
        public List<string> Sent { get; } = [];

        public UpgradeItemResult Result { get; set; } = new(null, null);

        /// <summary>
        /// Runs after the id is recorded and before the result is returned. A test uses it to
        /// change the stored data or to return a failed task, which then surfaces from
        /// ExecuteAsync.
        /// </summary>
        public Func<Task>? Behaviour { get; set; }

        /// <summary>
        /// Does not call the base method, which is why the base constructor can be handed nulls for
        /// its other services.
        /// </summary>
        public override async Task<UpgradeItemResult> ExecuteAsync(string itemId)
        {
            Sent.Add(itemId);
            if (Behaviour != null)
            {
                await Behaviour();
            }
            // Read only after Behaviour has finished, so a result replaced during it is the one
            // returned.
            return Result;
        }
    }

    private sealed class NoRepositories : Kavel.Repository.Client.IRepositoryFactory
    {
        public Kavel.Repository.Client.IRepository<T> RepositoryOf<T>() where T : class, Kavel.Repository.Client.IItem => new InMemoryRepository<T>();
    }
}
