/*
 * Drives PurchaseProductAction with a scripted transaction service, a scripted reload and the
 * repositories of an ActionFixture, and checks what it does after a purchase. The doubles and two
 * repository callbacks append to one shared journal, so a single list comparison proves both which
 * steps ran and in what order: purchase, reload, paying flag, reward screen. The constructor seeds
 * ten coins and lets the reload bring fifteen; a test then changes the scripted answer or the
 * stored records where it needs to and runs the action.
 */
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Backend;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;
using UI.MVVM.StoreScreen;

namespace Tidecall.Client.Tests.Actions;

/// <summary>Purchases as the transaction service runs them: each one noted, then answered with the result set, none, or a refusal.</summary>
internal sealed class ScriptedTransactions(List<string> journal) : ITransactionService
{
    /// <summary>
    /// Null stands for a purchase that ends without a result; it is handed out as it is, despite
    /// the non-null return type.
    /// </summary>
    public PurchaseProductResult? Result { get; set; }

    /// <summary>
    /// Takes precedence over Result: while it is set, a purchase returns a faulted task carrying
    /// this exception.
    /// </summary>
    public Exception? Refusal { get; set; }

    public Task InitializeAsync(EnvironmentConfiguration environmentConfiguration) => throw new NotSupportedException();

    public Task<PurchaseProductResult> ExecutePurchaseTransactionAsync(StoreProduct product) => throw new NotSupportedException();

    public Task<PurchaseProductResult> ExecutePurchaseTransactionAsync<T>(StoreProduct product, string apiEndpoint) where T : PurchaseProductResponse
    {
        // Noted before the outcome is chosen, so a refused purchase leaves this entry too. The
        // type argument's name and the endpoint are part of it, which pins the request the action
        // chose.
        journal.Add($"purchase {product.ProductId} {typeof(T).Name} {apiEndpoint}");
        return Refusal != null ? Task.FromException<PurchaseProductResult>(Refusal) : Task.FromResult(Result!);
    }

    /// <summary>The purchases of an earlier run that the next finalisation grants.</summary>
    public List<PurchaseProductResult> Pending { get; } = [];

    public Task<IReadOnlyList<PurchaseProductResult>> FinalizePendingPurchasesAsync()
    {
        journal.Add($"finalize {Pending.Count} pending");
        // Copied before the clear, since handing out Pending itself would give the caller a list
        // that is emptied a moment later.
        IReadOnlyList<PurchaseProductResult> granted = Pending.ToList();
        Pending.Clear();
        return Task.FromResult(granted);
    }
}

public sealed class PurchaseProductActionTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private static readonly Guid Coins = Guid.Parse("00000000-0000-0000-0000-0000000000c0");

    private readonly ActionFixture _fixture = new();
    private readonly List<string> _journal = [];
    private readonly ScriptedReload _reload;
    private readonly ScriptedTransactions _transactions;
    private readonly RecordingLogger _logger = new();
    private readonly StoreProduct _product;

    public PurchaseProductActionTests()
    {
        _reload = new ScriptedReload(_journal);
        _transactions = new ScriptedTransactions(_journal);
        var upgrade = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        _fixture.Put(_fixture.Conversion.Convert(new FishUpgradeLevelConfigDto(1, upgrade, upgrade, upgrade, upgrade))!);
        _fixture.Put(_fixture.Conversion.Convert(new VirtualItemCurrencyDto("currency_coins"))!);
        _fixture.Put(Coins_(Coins, 10));
        // The reload overwrites the same wallet, 10 to 15 coins, matching the five coins granted
        // below. Until it has run, the repository can only supply 10, so a reward screen showing
        // 15 reflects the reloaded state.
        _reload.Brings = async () => await _fixture.Of<InventoryItemBase>().UpdateAsync(Coins_(Coins, 15));
        _product = new StoreProduct("coins_small", "coins_small", _fixture.Of<AssetMapEntry>(), new StoreProduct.CostInformationType(20, "currency_gems"), [], null,
            StoreProduct.PaymentTypeType.VirtualCurrency, null);
        var granted = _fixture.Conversion.Convert(new ClaimedRewardDataDto([new ClaimedRewardDataDto.RewardItemDto("currency_coins", 5, null)]));
        _transactions.Result = new PurchaseProductResult(false, _product, granted);
        _fixture.Of<LocalGameData>().ItemChanged = changed => _journal.Add($"paying {changed.PayingUser}");
        _fixture.Of<RewardScreenData>().ItemAdded = _ => _journal.Add("reward screen");
    }

    public void Dispose() => _fixture.Dispose();

    private InventoryItemBase Coins_(Guid id, int amount) => _fixture.Conversion.Convert(new InventoryItemCurrencyDto(id, Player, "currency_coins", amount))!;

    private PurchaseProductAction Purchase() => new(_transactions, _fixture.Factory, _reload, _logger);

    /// <summary>
    /// Single makes this throw unless exactly one record is stored, so it can't be used once a test
    /// has added a second.
    /// </summary>
    private bool PayingUser => _fixture.All<LocalGameData>().Single().PayingUser;

    [Theory]
    [InlineData(true, new[] { "purchase coins_small PurchaseProductResponse PurchaseProduct", "reload True", "paying True", "reward screen" })]
    [InlineData(false, new[] { "purchase coins_small PurchaseProductResponse PurchaseProduct", "reload True", "paying True" })]
    public async Task A_granted_purchase_reloads_marks_the_player_as_paying_and_reveals_the_rewards_when_asked(bool reveal, string[] steps)
    {
        var response = await Purchase().ExecuteAsync(_product, VerifiedPurchasesResponse.PurchaseSource.Store, reveal);

        Assert.Same(_transactions.Result, response!.PurchasedProductResult);
        Assert.Equal(VerifiedPurchasesResponse.PurchaseSource.Store, response.Source);
        Assert.Equal(steps, _journal);
        // With reveal the one screen holds one reward at the reloaded amount of 15; without it no
        // screen record may exist at all.
        Assert.Equal(reveal ? [15] : [], _fixture.All<RewardScreenData>().Select(screen => screen.Rewards.Single().CurrentAmount));
        Assert.Empty(_logger.HandledExceptions);
    }

    [Fact]
    public async Task A_player_already_paying_is_not_written_again()
    {
        var record = _fixture.All<LocalGameData>().Single();
        record.PayingUser = true;
        await _fixture.Of<LocalGameData>().UpdateAsync(record);
        // The update above fires ItemChanged and journals a paying step itself, so that entry has
        // to go before the action runs.
        _journal.Clear();

        await Purchase().ExecuteAsync(_product, VerifiedPurchasesResponse.PurchaseSource.Store, false);

        Assert.DoesNotContain(_journal, step => step.StartsWith("paying", StringComparison.Ordinal));
        Assert.True(PayingUser);
    }

    [Fact]
    public async Task A_purchase_without_a_result_reloads_and_answers_nothing_leaving_the_paying_flag()
    {
        _transactions.Result = null;

        var response = await Purchase().ExecuteAsync(_product, VerifiedPurchasesResponse.PurchaseSource.Store, true);

        Assert.Null(response);
        Assert.Equal(["purchase coins_small PurchaseProductResponse PurchaseProduct", "reload True"], _journal);
        Assert.False(PayingUser);
        Assert.Empty(_fixture.All<RewardScreenData>());
    }

    [Fact]
    public async Task A_refused_purchase_fails_with_the_refusal_and_reloads_nothing()
    {
        _transactions.Refusal = new OperationCanceledException("cancelled");

        await Assert.ThrowsAsync<OperationCanceledException>(() => Purchase().ExecuteAsync(_product, VerifiedPurchasesResponse.PurchaseSource.Store, true));

        // Count rises at the start of the scripted reload, so zero means that it was not even
        // attempted.
        Assert.Equal(0, _reload.Count);
        Assert.False(PayingUser);
        Assert.Empty(_fixture.All<RewardScreenData>());
    }

    [Theory]
    [InlineData("reload", true, 1)]
    [InlineData("paying flag", false, 1)]
    [InlineData("reward record", true, 0)]
    public async Task A_granted_purchase_whose_follow_up_fails_is_logged_reloaded_once_more_and_still_answered(string failing, bool paying, int revealed)
    {
        var reloads = 0;
        var brings = _reload.Brings!;
        // The counter only advances in the reload case, because && stops at the first false
        // operand. There the first reload throws and the second brings the state as usual; in the
        // other cases each reload goes straight to brings.
        _reload.Brings = () => failing == "reload" && ++reloads == 1 ? throw new TimeoutException("StartGame") : brings();
        if (failing == "paying flag")
        {
            // Two records of the installation: which one to mark can not be told.
            Assert.False(PayingUser);
            _fixture.Put(new LocalGameData());
        }
        // The extra wallet has its own id, so the reload, which updates only the Coins record,
        // leaves it in place.
        if (failing == "reward record")
        {
            // Two wallets of one currency: the reward screen can not tell what the player owns.
            _fixture.Put(Coins_(Guid.NewGuid(), 3));
        }

        var response = await Purchase().ExecuteAsync(_product, VerifiedPurchasesResponse.PurchaseSource.Store, true);

        Assert.Same(_transactions.Result, response!.PurchasedProductResult);
        Assert.Single(_logger.HandledExceptions);
        Assert.Equal(["Warning [PurchaseProductAction] The purchase of coins_small was granted but not fully applied; reloading the player's data."], _logger.Lines);
        // One regular reload plus one after the failure. In the reload case the first attempt
        // counts although it threw, because Count is raised before Brings runs.
        Assert.Equal(2, _reload.Count);
        // Any is used instead of PayingUser, as the paying flag case holds two records; neither of
        // them may be marked there, though its reward screen still appears.
        Assert.Equal(paying, _fixture.All<LocalGameData>().Any(record => record.PayingUser));
        Assert.Equal(revealed, _fixture.All<RewardScreenData>().Count);
    }

    [Fact]
    public async Task Purchases_of_an_earlier_run_are_granted_with_one_reload_and_revealed_each_and_none_pending_reloads_nothing()
    {
        var nothing = await Purchase().FinalizePendingPurchasesAsync();
        Assert.Empty(nothing);
        Assert.Equal(["finalize 0 pending"], _journal);
        _journal.Clear();
        // The same result twice is enough to tell work done per purchase from work done once for
        // the batch: one reload and one paying step, but two reward screens.
        _transactions.Pending.AddRange([_transactions.Result!, _transactions.Result!]);

        var granted = await Purchase().FinalizePendingPurchasesAsync();

        Assert.Equal([VerifiedPurchasesResponse.PurchaseSource.Pending, VerifiedPurchasesResponse.PurchaseSource.Pending], granted.Select(response => response.Source));
        Assert.Equal(["finalize 2 pending", "reload True", "paying True", "reward screen", "reward screen"], _journal);
    }
}
