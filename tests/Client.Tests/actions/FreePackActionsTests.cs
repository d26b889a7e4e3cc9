/*
 * Checks how claiming a free home or shop pack stores the claimed pack, reloads the player state
 * and reveals the reward, and in what order. The backend answers, the scripted reload and the
 * repository hooks write into one shared journal, which the claim theory compares with the
 * expected steps. Pack repositories load their pack on first use, so reading one in a test can
 * itself add steps, and the moment of such a read matters. The reload raises the coins from 10 to
 * 15, which lets the revealed amount show when it was read.
 */
using BackendAPI.Domain.Entities;
using Kavel.Actions;
using MVVM.FreePack.Exceptions;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.Client.Tests.Actions;

public sealed class FreePackActionsTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private static readonly Guid Coins = Guid.Parse("00000000-0000-0000-0000-0000000000c0");
    private static readonly Guid Pack = Guid.Parse("00000000-0000-0000-0000-0000000000f1");
    private static readonly VirtualItemReferenceDto LurePack = new(1, "lurepack_basic");

    private readonly ActionFixture _fixture = new();
    private readonly List<string> _journal = [];
    private readonly ScriptedReload _reload;
    /// <summary>
    /// Seeding calls still to be refused. Loaded takes one off per refusal, so a value of 1 fails
    /// the first load and lets the next one through.
    /// </summary>
    private int _loadRefusals;

    public FreePackActionsTests()
    {
        _reload = new ScriptedReload(_journal);
        var upgrade = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        _fixture.Put(_fixture.Conversion.Convert(new FishUpgradeLevelConfigDto(1, upgrade, upgrade, upgrade, upgrade))!);
        _fixture.Put(_fixture.Conversion.Convert(new VirtualItemCurrencyDto("currency_coins"))!);
        _fixture.Put(Coins_(10));
        _reload.Brings = async () => await _fixture.Of<InventoryItemBase>().UpdateAsync(Coins_(15));
        _fixture.Backend.Answer<LoadHomeFreePackRequest>("LoadHomeFreePack", _ => Loaded("LoadHomeFreePack",
            new LoadHomeFreePackResponse(new HomeFreePackDataDto(Pack, Player, [100], LurePack))));
        _fixture.Backend.Answer<LoadShopFreePackRequest>("LoadShopFreePack", _ => Loaded("LoadShopFreePack",
            new LoadShopFreePackResponse(new ShopFreePackDataDto(Pack, Player, 1, 100, LurePack))));
        // The load and the claim answer with the same pack id, so the loaded pack arrives as an
        // added item and the claimed one as a change to it; that is how the journal tells them
        // apart.
        _fixture.Of<UserHomeFreePack>().ItemAdded = _ => _journal.Add("pack seeded");
        _fixture.Of<UserShopFreePack>().ItemAdded = _ => _journal.Add("pack seeded");
        _fixture.Of<UserHomeFreePack>().ItemChanged = _ => _journal.Add("pack updated");
        _fixture.Of<UserShopFreePack>().ItemChanged = _ => _journal.Add("pack updated");
        _fixture.Of<RewardScreenData>().ItemAdded = _ => _journal.Add("reward screen");
    }

    public void Dispose() => _fixture.Dispose();

    private InventoryItemBase Coins_(int amount) => _fixture.Conversion.Convert(new InventoryItemCurrencyDto(Coins, Player, "currency_coins", amount))!;

    private object Loaded(string function, object response)
    {
        // Noted before the refusal check, so a refused load leaves a journal entry too: one
        // refusal followed by a success gives two load entries and a single "pack seeded".
        _journal.Add(function);
        if (_loadRefusals > 0)
        {
            _loadRefusals--;
            throw new TimeoutException(function);
        }
        return response;
    }

    /// <summary>The time stamp of the stored pack: 100 as loaded, 200 as the claim answered.</summary>
    private long StoredStamp(string pack) => pack == "home"
        ? _fixture.All<UserHomeFreePack>().Single().UnlockTimetamps.Single()
        : _fixture.All<UserShopFreePack>().Single().UnlockTimetamp;

    /// <summary>
    /// The two packs differ in order: home reloads before it stores, so a failed reload leaves
    /// stamp 100, while shop stores first and keeps 200 although the claim fails. A claim answered
    /// without rewards still stores the pack and reloads, then fails in place of showing the reward
    /// screen.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool, string[], Type?, long> Claims => new()
    {
        // pack, granted, pack repository used before, load refusals, reload fails,
        // steps, failure, stamp of the stored pack afterwards (100 as loaded, 200 as claimed)
        { "home", true, true, 0, false, ["GiveHomeFreePack", "reload True", "pack updated", "reward screen"], null, 200 },
        { "home", false, true, 0, false, ["GiveHomeFreePack", "reload True", "pack updated"], typeof(PackNotReadyException), 200 },
        { "home", true, true, 0, true, ["GiveHomeFreePack", "reload True"], typeof(InvalidOperationException), 100 },
        { "shop", true, true, 0, false, ["GiveShopFreePack", "pack updated", "reload True", "reward screen"], null, 200 },
        { "shop", true, true, 0, true, ["GiveShopFreePack", "pack updated", "reload True"], typeof(InvalidOperationException), 200 },
        { "shop", false, true, 0, false, ["GiveShopFreePack", "pack updated", "reload True"], typeof(PackNotReadyException), 200 },
        // A repository never used seeds when the claim first stores into it, after the claim's call.
        { "home", true, false, 0, false, ["GiveHomeFreePack", "reload True", "LoadHomeFreePack", "pack seeded", "pack updated", "reward screen"], null, 200 },
        { "shop", true, false, 0, false, ["GiveShopFreePack", "LoadShopFreePack", "pack seeded", "pack updated", "reload True", "reward screen"], null, 200 },
        // A failed seeding fails the claim and is tried again by the next reader.
        { "home", true, false, 1, false, ["GiveHomeFreePack", "reload True", "LoadHomeFreePack", "LoadHomeFreePack", "pack seeded"], typeof(TimeoutException), 100 },
        { "shop", true, false, 1, false, ["GiveShopFreePack", "LoadShopFreePack", "LoadShopFreePack", "pack seeded"], typeof(TimeoutException), 100 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task A_free_pack_claim_stores_the_pack_reloads_and_reveals_in_its_pack_s_order(
        string pack, bool granted, bool used, int loadRefusals, bool reloadFails, string[] steps, Type? failure, long stampAfter)
    {
        // Reading the stamp makes the repository load its pack now; clearing the journal then
        // leaves the claim's own steps. Without this read the load falls inside the claim.
        if (used)
        {
            Assert.Equal(100, StoredStamp(pack));
            _journal.Clear();
        }
        // Set after the warm-up read so that the refusal hits the load the claim triggers.
        _loadRefusals = loadRefusals;
        if (reloadFails)
        {
            _reload.Failure = new InvalidOperationException("StartGame");
        }
        // Null rewards are how the answer says that the pack was not ready; the claim turns them
        // into a PackNotReadyException.
        var rewards = granted ? new ClaimedRewardDataDto([new ClaimedRewardDataDto.RewardItemDto("currency_coins", 5, null)]) : null;
        _fixture.Backend.Answer<GiveHomeFreePackRequest>("GiveHomeFreePack", _ =>
        {
            _journal.Add("GiveHomeFreePack");
            return new GiveHomeFreePackResponse(new HomeFreePackDataDto(Pack, Player, [200], LurePack), rewards);
        });
        _fixture.Backend.Answer<GiveShopFreePackRequest>("GiveShopFreePack", _ =>
        {
            _journal.Add("GiveShopFreePack");
            return new GiveShopFreePackResponse(new ShopFreePackDataDto(Pack, Player, 2, 200, LurePack), rewards!);
        });
        IAction claim = pack == "home"
            ? new GiveHomeFreePackAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion)
            : new GiveShopFreePackAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion);

        // Records the exception instead of letting it escape, so the store and the journal are
        // checked after failed claims as well.
        var error = await Record.ExceptionAsync(claim.ExecuteAsync);

        Assert.Equal(failure, error?.GetType());
        // Has to come before the journal check: after a refused seeding this read triggers the
        // second load, which adds the last two expected steps, such as "LoadHomeFreePack" and
        // "pack seeded".
        Assert.Equal(stampAfter, StoredStamp(pack));
        Assert.Equal(steps, _journal);
        var revealed = _fixture.All<RewardScreenData>();
        // 15 is the amount the reload stored. Revealing the amount from before it would give 10,
        // and adding the reward of 5 to the reloaded amount would give 20.
        Assert.Equal(failure == null ? [15] : [], revealed.Select(screen => screen.Rewards.Single().CurrentAmount));
        Assert.All(_fixture.Backend.Calls, call => Assert.Null(call.TimeoutSeconds));
    }

    [Fact]
    public void A_pack_that_is_not_ready_says_so_in_the_text_the_home_tile_translates()
    {
        Assert.Equal("Pack_Not_Ready", new PackNotReadyException().Message);
    }

    [Fact]
    public async Task A_claim_the_backend_refuses_stores_nothing_and_reloads_nothing()
    {
        _fixture.Backend.Answer<GiveHomeFreePackRequest>("GiveHomeFreePack", _ => throw new TimeoutException("GiveHomeFreePack"));

        await Assert.ThrowsAsync<TimeoutException>(new GiveHomeFreePackAction(_fixture.Backend, _fixture.Factory, _reload, _fixture.Conversion).ExecuteAsync);

        Assert.Equal(0, _reload.Count);
        // The pack repository is judged by the missing load call, because reading it here would
        // trigger that very load.
        Assert.DoesNotContain(_fixture.Backend.Calls, call => call.Function == "LoadHomeFreePack");
        Assert.Empty(_fixture.All<RewardScreenData>());
    }
}
