/*
 * Checks the reload that asks the backend for the whole player state with "StartGame" and writes
 * it into the client's repositories. Tests script one or more replies, run the reload and compare
 * what the stores hold afterwards. They pin down which stores follow the reply exactly and which
 * keep records that a reply leaves out, and how a failure before the writes differs from one
 * during them. Further tests cover overlapping calls, the refresh of the screens and the client
 * info sent along.
 */
using BackendAPI.Domain.Entities;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;

namespace Tidecall.Client.Tests.Actions;

public sealed class LoadAllUserDataActionTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private readonly ActionFixture _fixture = new();
    private readonly LoadAllUserDataAction _reload;

    public LoadAllUserDataActionTests()
    {
        _reload = _fixture.Reload();
    }

    public void Dispose() => _fixture.Dispose();

    private static InventoryItemCurrencyDto Coins(Guid id, long amount) => new(id, Player, "currency_coins", amount);

    private static CatchRecordDto Catch(Guid id, string fish) => new(id, Player, fish, [], 1f, 10f, 1, 10, 0.5f);

    private static LeagueRecordDto League(Guid id) => new(id, Player, "Angler", "NO", 3, 1, 10, 2, 1, 0, 1, 1000, 0, 0, 0, 0, false, []);

    /// <summary>
    /// Defaults to a duel being played, because a duel that is, say, still pending is not stored
    /// unless the store already holds it.
    /// </summary>
    private static DuelDto DuelOf(Guid id, DuelDto.State state = DuelDto.State.InProgress) => new(id, Player, null, 1000f, state, null, true, true, DateTime.UnixEpoch, null, null, null,
        new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>>(), "meadow_millpond", new Dictionary<string, DuelDto.DuelDisplayInfoData>(),
        new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    /// <summary>A whole player state: every list empty unless given, and the single records present.</summary>
    private static StartGameResponse Reply(
        List<InventoryItemBaseDto>? inventory = null,
        List<CatchRecordDto>? catches = null,
        DuelDto? duel = null,
        LeagueRecordDto? league = null,
        List<UserLocationProgressDto>? locations = null,
        bool withoutEvents = false,
        List<ShopOfferDto>? offers = null,
        List<UserRankModeAchievementDto>? achievements = null) => new(
        new UserAccountInfoDto(Player, "Angler", "NO", "en"),
        new UserProgressDto(Guid.Parse("00000000-0000-0000-0000-0000000000b0"), Player, 10, 2, 280, 3, 1),
        withoutEvents ? null : [],
        inventory ?? [],
        catches ?? [],
        new NewPlayerInfoDto(false),
        offers ?? [],
        duel,
        new List<NotificationBaseDto>(),
        new UserRankedModePropertiesDto(Player, 1000f, 0, 0, 0, 0, false, []),
        [],
        league,
        [],
        achievements,
        new UserStatsProgressDto(Guid.Parse("00000000-0000-0000-0000-0000000000b1"), Player, 3, 30, 60, 0, 0, 0, 0, null, null, 0, null),
        locations ?? []);

    /// <summary>
    /// Replies are given out in the order passed, and the last one repeats for later requests, so a
    /// single reply serves any number of reloads. Calling this again scripts a new sequence that
    /// starts at its own first reply.
    /// </summary>
    private void Answer(params StartGameResponse[] replies)
    {
        var next = 0;
        _fixture.Backend.Answer<StartGameRequest>("StartGame", _ => replies[Math.Min(next++, replies.Length - 1)]);
    }

    /// <summary>
    /// Another call answered while the state was on its way (here: within the state's own answer) may have been handled by the
    /// server after it built that state: the state is asked for again, three times at most, and only the last one is written.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(5, 3)]
    public async Task A_state_another_answer_came_back_beside_is_asked_for_again_at_most_three_times(int overtaken, int requests)
    {
        Guid coins = Guid.NewGuid();
        int asked = 0;
        var written = new List<int>();
        _fixture.Backend.Answer<object>("ChangePlayerLanguage", _ => new object());
        _fixture.Backend.AnswerAsync<StartGameRequest>("StartGame", async _ =>
        {
            // Counts requests from 1. With overtaken at 1 the first request has another call
            // answered beside it and the next has none, so 2 requests are made; with 5 all three
            // allowed requests are overtaken and the third is used regardless.
            asked++;
            if (asked <= overtaken)
            {
                // Awaited inside the answer so that this call completes while the state request is
                // still open, which is the overlap the reload has to notice.
                await _fixture.Backend.ExecuteFunctionAsync<object, object>("ChangePlayerLanguage", new object());
            }
            // The amount tells which request it came from: 300 in the store means that the third
            // reply was written.
            return Reply(inventory: [Coins(coins, 100 * asked)]);
        });
        var inventory = _fixture.Of<InventoryItemBase>();
        // Collecting the added amounts, not just the final one, shows that overtaken replies are
        // not written along the way.
        inventory.ItemsAdded = items => written.AddRange(items.OfType<InventoryItemCurrency>().Select(item => item.AmountOwned));
        var logger = new Tidecall.Client.Tests.Backend.RecordingLogger();

        await _fixture.Reload(logger).ExecuteAsync(false);

        Assert.Equal(requests, _fixture.Backend.Calls.Count(call => call.Function == "StartGame"));
        Assert.Equal([100 * requests], written);
        // The message goes with a repeated request, so there is one fewer than requests: an
        // overtaken third reply logs nothing of the kind.
        Assert.Equal(requests - 1, logger.Lines.Count(line => line.Contains("asking for it again", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_list_store_ends_holding_exactly_the_reply_matched_by_id_created_updated_then_deleted()
    {
        Guid kept = Guid.NewGuid(), dropped = Guid.NewGuid(), added = Guid.NewGuid();
        Answer(Reply(inventory: [Coins(kept, 100), Coins(dropped, 5)]), Reply(inventory: [Coins(kept, 250), Coins(added, 7)]));
        // Runs before the hooks are attached, so the events below come from the second reload
        // alone.
        await _reload.ExecuteAsync(false);
        var events = new List<string>();
        var inventory = _fixture.Of<InventoryItemBase>();
        inventory.ItemsAdded = items => events.Add("added " + string.Join(",", items.Select(item => item.Id)));
        inventory.ItemsChanged = items => events.Add("changed " + string.Join(",", items.Select(item => item.Id)));
        inventory.ItemsRemoved = items => events.Add("removed " + string.Join(",", items.Select(item => item.Id)));

        await _reload.ExecuteAsync(false);

        Assert.Equal([$"added {added}", $"changed {kept}", $"removed {dropped}"], events);
        Assert.Equal(250, ((InventoryItemCurrency)_fixture.All<InventoryItemBase>().Single(item => item.Id == kept.ToString())).AmountOwned);
        Assert.Equal(new[] { kept.ToString(), added.ToString() }.Order(), _fixture.All<InventoryItemBase>().Select(item => item.Id).Order());
    }

    /// <summary>A reply in which every list the reload writes holds records, each kind of inventory item among them.</summary>
    private StartGameResponse FullReply()
    {
        _fixture.Put(new TidecallClient.Data.Meta.InAppPurchaseConfig("offer_product", TidecallClient.Data.Common.PurchaseType.Consumable, "offer_product"));
        // Fixed ids, written in hexadecimal, so Id(10) ends in 0a. Fresh ids would make the
        // inventory items of a repeated reply count as new ones.
        static Guid Id(int n) => Guid.Parse($"00000000-0000-0000-0000-{n:x12}");
        VirtualItemReferenceDto reward = new(10, "currency_coins");
        // Built directly because Reply leaves some lists empty, such as the challenges and the
        // tour records, and an empty store would prove nothing about repeats.
        return new StartGameResponse(
            new UserAccountInfoDto(Player, "Angler", "NO", "en"),
            new UserProgressDto(Id(1), Player, 10, 2, 280, 3, 1),
            [new EventProgressDto(Id(2), Player, Id(3), "meadow_millpond", 40, TimeSpan.FromMinutes(5))],
            [Coins(Id(10), 100), new InventoryItemFishDto(Id(11), Player, "fish_perch", 2), new InventoryItemFishCurrencyDto(Id(12), Player, "currency_perch", 4),
                new InventoryItemPowerUpDto(Id(13), Player, "powerupweight", 3), new InventoryItemEnergyDto(Id(14), Player, "energy", 20, DateTimeOffset.UnixEpoch),
                new InventoryItemLicenseDto(Id(15), Player, "license_meadow", 2, 50, global::SharedContracts.Enums.LicenseType.Basic, [])],
            [Catch(Id(20), "fish_perch"), Catch(Id(21), "fish_roach")],
            new NewPlayerInfoDto(false),
            [new ShopOfferDto(Id(30), Player, new OfferProductDto("offer_a", new CostInformationDto(4.99m, null), [reward], TimeSpan.FromHours(6),
                new global::SharedContracts.DTOs.Meta.InAppPurchaseConfigDto(global::SharedContracts.Enums.PurchaseType.Consumable, "offer_product")),
                DateTimeOffset.UnixEpoch, 1)],
            DuelOf(Id(40)),
            new List<NotificationBaseDto>(),
            new UserRankedModePropertiesDto(Player, 1000f, 4, 2, 1, 0, false, []),
            [new ChallengeInfoDataDto(Id(50), Player, "challenge_catch", 1, ChallengeStatus.Active, 1_700_000_000_000L,
                new ChallengeDataDto("challenge_catch", 5, "Challenge", new Dictionary<string, object?> { ["count"] = 5 }, [reward]))],
            League(Id(60)),
            [new UserTourRecordDto(Id(70), Player, Id(71), "meadow_millpond", Id(72), [Catch(Id(73), "fish_perch")])],
            [new UserRankModeAchievementDto(Id(80), Player, "achievement_first_win", true), new UserRankModeAchievementDto(Id(81), Player, "achievement_streak", false)],
            new UserStatsProgressDto(Id(90), Player, 3, 30, 60, 0, 0, 0, 0, null, null, 0, null),
            [new UserLocationProgressDto(Id(100), Player, "meadow_millpond", false, false), new UserLocationProgressDto(Id(101), Player, "meadow_brook", true, false)]);
    }

    /// <summary>Every store the reload writes, and the stores the inventory mirrors into, as their record ids by type.</summary>
    private List<string> Stores()
    {
        // The last six types have stores of their own, filled from the inventory items by kind;
        // listing them shows that repeats leave no doubles there either.
        Type[] written =
        [
            typeof(UserAccountInfo), typeof(UserProgress), typeof(UserEventProgress), typeof(InventoryItemBase), typeof(UserCatchRecord),
            typeof(TidecallClient.Data.Runtime.Transit.NewPlayerInfo), typeof(ShopOffer), typeof(Duel), typeof(UserRankedModeProperties),
            typeof(ChallengeInfoData), typeof(UserLeagueRecord), typeof(UserTourRecord), typeof(UserRankModeAchievement), typeof(UserStatsProgress),
            typeof(UserLocationProgress), typeof(InventoryItemCurrency), typeof(InventoryItemFish), typeof(InventoryItemFishCurrency),
            typeof(InventoryItemPowerUp), typeof(InventoryItemEnergy), typeof(InventoryItemLicense),
        ];
        // The type argument of All is fixed at compile time, so reflection closes the method over
        // each listed type. Its result can be read as a sequence of IItem because IEnumerable is
        // covariant for reference types.
        var all = typeof(ActionFixture).GetMethod(nameof(ActionFixture.All))!;
        // Ids are sorted so that a different storage order does not count as a difference. An
        // empty store gives a text ending in ": ", which the repeat test relies on.
        return written
            .Select(type => type.Name + ": " + string.Join(",", ((IEnumerable<IItem>)all.MakeGenericMethod(type).Invoke(_fixture, null)!)
                .Select(record => record.Id).Order(StringComparer.Ordinal)))
            .ToList();
    }

    [Fact]
    public async Task Reloading_the_same_reply_again_and_again_leaves_every_store_as_one_reload_does()
    {
        var reply = FullReply();
        Answer(reply);
        await _reload.ExecuteAsync(false);
        var afterOne = Stores();

        for (var reload = 0; reload < 4; reload++)
        {
            await _reload.ExecuteAsync(false);
        }

        Assert.Equal(afterOne, Stores());
        // These counts come from the reply itself, since doubles made by the very first reload
        // would be on both sides of the comparison above. The new player info arrives without an
        // id, so a single record shows that repeats do not add another.
        Assert.Equal(2, _fixture.All<UserRankModeAchievement>().Count);
        Assert.Single(_fixture.All<TidecallClient.Data.Runtime.Transit.NewPlayerInfo>());
        Assert.Equal(6, _fixture.All<InventoryItemBase>().Count);
        // Guards the comparison: two empty stores are equal as well, so each listed store must
        // hold something.
        Assert.DoesNotContain(afterOne, store => store.EndsWith(": ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_achievement_whose_reward_was_collected_since_is_updated_in_place()
    {
        // The two replies give the achievement different ids but the same player and name, so an
        // update in place means that it is not matched by the id sent.
        Answer(Reply(achievements: [new UserRankModeAchievementDto(Guid.NewGuid(), Player, "achievement_first_win", false)]),
            Reply(achievements: [new UserRankModeAchievementDto(Guid.NewGuid(), Player, "achievement_first_win", true)]));

        await _reload.ExecuteAsync(false);
        var before = Assert.Single(_fixture.All<UserRankModeAchievement>());
        await _reload.ExecuteAsync(false);

        var after = Assert.Single(_fixture.All<UserRankModeAchievement>());
        Assert.Equal(before.Id, after.Id);
        Assert.True(after.CollectedAchievementReward);
    }

    [Fact]
    public async Task Ids_that_differ_only_in_letter_case_are_different_records()
    {
        var id = Guid.NewGuid();
        Answer(Reply(league: League(id)));
        // Guid.ToString writes lower-case letters, so this record differs from the sent one by
        // case alone. The reload has to remove it and add the other; a match that ignored case
        // would treat them as one.
        _fixture.Put(new UserLeagueRecord { Id = id.ToString().ToUpperInvariant() });

        await _reload.ExecuteAsync(false);

        Assert.Equal([id.ToString()], _fixture.All<UserLeagueRecord>().Select(record => record.Id));
    }

    [Fact]
    public async Task Single_records_stay_when_absent_and_the_league_record_keeps_only_the_one_sent()
    {
        Guid duel = Guid.NewGuid(), oldLeague = Guid.NewGuid(), newLeague = Guid.NewGuid();
        // The second reply leaves out the duel, the third both. The absent duel stays stored,
        // while an absent league record empties its store.
        Answer(Reply(duel: DuelOf(duel), league: League(oldLeague)), Reply(league: League(newLeague)), Reply());

        await _reload.ExecuteAsync(false);
        await _reload.ExecuteAsync(false);
        var afterNewLeague = _fixture.All<UserLeagueRecord>().Select(record => record.Id).ToList();
        await _reload.ExecuteAsync(false);

        Assert.Equal([duel.ToString()], _fixture.All<Duel>().Select(record => record.Id));
        Assert.Equal([newLeague.ToString()], afterNewLeague);
        Assert.Empty(_fixture.All<UserLeagueRecord>());
        Assert.Single(_fixture.All<UserProgress>());
        Assert.Single(_fixture.All<UserAccountInfo>());
    }

    /// <summary>
    /// A duel still in matchmaking is left to the ranked screen, which takes a stored duel for a started one; once it is being
    /// played the reload stores it, and a stored duel follows the reply whatever its state.
    /// </summary>
    [Theory]
    [InlineData(DuelDto.State.Pending, false)]
    [InlineData(DuelDto.State.Negotiating, false)]
    [InlineData(DuelDto.State.Finished, false)]
    [InlineData(DuelDto.State.InProgress, true)]
    public async Task A_duel_not_stored_yet_is_stored_only_once_it_is_being_played_and_a_stored_one_is_updated(DuelDto.State state, bool stored)
    {
        Guid duel = Guid.NewGuid();
        // The duel arrives in the given state, then in play so that one is stored in any case,
        // then in the given state again. For Finished the store holds nothing, then a duel in
        // progress, then the same duel as finished.
        Answer(Reply(duel: DuelOf(duel, state)), Reply(duel: DuelOf(duel, DuelDto.State.InProgress)), Reply(duel: DuelOf(duel, state)));

        await _reload.ExecuteAsync(false);
        Assert.Equal(stored ? [duel.ToString()] : [], _fixture.All<Duel>().Select(record => record.Id));
        await _reload.ExecuteAsync(false);
        await _reload.ExecuteAsync(false);

        // The client's and the backend's states are separate enum types with matching numbers, so
        // the expected value is converted by number.
        Assert.Equal((Duel.State)(int)state, Assert.Single(_fixture.All<Duel>()).CurrentState);
    }

    [Fact]
    public async Task Catch_records_are_replaced_whole_and_location_progress_not_sent_again_stays()
    {
        Guid first = Guid.NewGuid(), second = Guid.NewGuid(), lake = Guid.NewGuid(), pond = Guid.NewGuid();
        // The second reply has a different catch and repeats "lake" with its reward claimed; the
        // third is empty. Catches follow the reply both times, while location progress is added to
        // and updated but not removed.
        Answer(
            Reply(catches: [Catch(first, "fish_perch")], locations: [new UserLocationProgressDto(lake, Player, "lake", false, false)]),
            Reply(catches: [Catch(second, "fish_roach")], locations: [new UserLocationProgressDto(pond, Player, "pond", false, false),
                new UserLocationProgressDto(lake, Player, "lake", true, false)]),
            Reply());

        await _reload.ExecuteAsync(false);
        await _reload.ExecuteAsync(false);
        var progress = _fixture.All<UserLocationProgress>();
        var catches = _fixture.All<UserCatchRecord>();
        await _reload.ExecuteAsync(false);

        Assert.Equal(["lake", "pond"], progress.Select(record => record.LocationId).Order());
        Assert.True(progress.Single(record => record.LocationId == "lake").IsRewardClaimedUnlockedAllFish);
        Assert.Equal(2, _fixture.All<UserLocationProgress>().Count);
        Assert.Equal([second.ToString()], catches.Select(record => record.Id));
        Assert.True(catches[0].NewRecord);
        Assert.Empty(_fixture.All<UserCatchRecord>());
    }

    [Fact]
    public async Task Offers_are_reconciled_and_their_products_handed_to_the_store_in_reply_order()
    {
        _fixture.Put(new TidecallClient.Data.Meta.InAppPurchaseConfig("offer_product", TidecallClient.Data.Common.PurchaseType.Consumable, "offer_product"));
        ShopOfferDto Offer(string product) => new(Guid.NewGuid(), Player, new OfferProductDto(product, new CostInformationDto(4.99m, null),
            [new VirtualItemReferenceDto(100, "currency_coins")], TimeSpan.FromHours(6),
            new global::SharedContracts.DTOs.Meta.InAppPurchaseConfigDto(global::SharedContracts.Enums.PurchaseType.Consumable, "offer_product")), DateTimeOffset.UnixEpoch, 1);
        Answer(Reply(offers: [Offer("offer_b"), Offer("offer_a")]), Reply());

        await _reload.ExecuteAsync(false);
        var offers = _fixture.All<ShopOffer>().Count;
        await _reload.ExecuteAsync(false);

        Assert.Equal(2, offers);
        // The products keep the order of the reply, "offer_b" first, and stay with the store
        // service after the empty second reply has removed the offers.
        Assert.Equal(["offer_b", "offer_a"], _fixture.StoreService.AllProducts.Keys);
        Assert.Empty(_fixture.All<ShopOffer>());
    }

    [Fact]
    public async Task An_offer_without_its_purchase_configuration_breaks_the_answer_and_nothing_is_written()
    {
        var offer = new ShopOfferDto(Guid.NewGuid(), Player, new OfferProductDto("offer_a", null, [new VirtualItemReferenceDto(100, "currency_coins")],
            TimeSpan.FromHours(6), null), DateTimeOffset.UnixEpoch, 1);
        // The coins are valid and would be stored from a good reply, so an empty inventory shows
        // that the whole answer is refused before the first write.
        Answer(Reply(inventory: [Coins(Guid.NewGuid(), 5)], offers: [offer]));

        var failure = await Assert.ThrowsAsync<BackendAPI.Infrastructure.Http.InvalidResponseException>(() => _reload.ExecuteAsync(true));

        Assert.Equal(("StartGame", "ShopOffers[0].OfferProduct"), (failure.FunctionName, failure.Field));
        Assert.Empty(_fixture.All<InventoryItemBase>());
        Assert.Empty(_fixture.All<ShopOffer>());
        Assert.Equal(0, _fixture.Views.Refreshes);
    }

    [Fact]
    public async Task The_screens_are_refreshed_only_when_asked_and_only_after_a_reload_that_wrote_everything()
    {
        Answer(Reply());
        await _reload.ExecuteAsync(false);
        await _reload.ExecuteAsync(true);
        // From here the replies have null in place of the event list. The refresh is asked for
        // again, but the reload fails, so the count stays at the one from the successful reload
        // above.
        Answer(Reply(withoutEvents: true));

        var failure = await Assert.ThrowsAnyAsync<ArgumentException>(() => _reload.ExecuteAsync(true));

        Assert.Equal(1, _fixture.Views.Refreshes);
        Assert.Equal("EventProgresses", failure.ParamName);
    }

    /// <summary>An inventory item of a kind the client cannot convert.</summary>
    private sealed class UnknownItemDto(Guid id) : InventoryItemBaseDto(id, Player, "mystery");

    [Fact]
    public async Task A_failing_write_reaches_the_caller_after_the_other_writes_and_the_screens_are_not_refreshed()
    {
        var catchId = Guid.NewGuid();
        // One reply holds an inventory item that cannot be converted and a good catch. The failing
        // conversion leaves the writes of other stores to finish, unlike a missing list, which
        // stops them before they start.
        Answer(Reply(inventory: [Coins(Guid.NewGuid(), 5), new UnknownItemDto(Guid.NewGuid())], catches: [Catch(catchId, "fish_perch")]));

        // ThrowsAsync accepts the exact type alone, so the failure has to reach the caller as it
        // was thrown, not wrapped in an AggregateException.
        var failure = await Assert.ThrowsAsync<NotImplementedException>(() => _reload.ExecuteAsync(true));

        Assert.Equal("Unknown InventoryItemBaseDto type: UnknownItemDto", failure.Message);
        Assert.Equal(0, _fixture.Views.Refreshes);
        Assert.Equal(catchId.ToString(), Assert.Single(_fixture.All<UserCatchRecord>()).Id);
        Assert.Single(_fixture.All<UserStatsProgress>());
    }

    [Fact]
    public async Task A_reply_without_a_list_writes_nothing_but_the_achievements_may_be_absent()
    {
        Answer(Reply(withoutEvents: true, inventory: [Coins(Guid.NewGuid(), 1)]));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => _reload.ExecuteAsync(false));
        // Taken right after the refusal, before a good reply fills the stores. Counts cannot be
        // negative, so a sum of 0 means that both stores are empty.
        var afterRefusal = _fixture.All<InventoryItemBase>().Count + _fixture.All<UserProgress>().Count;
        Answer(Reply(achievements: null));

        await _reload.ExecuteAsync(false);

        Assert.Equal(0, afterRefusal);
        Assert.Single(_fixture.All<UserProgress>());
    }

    [Fact]
    public async Task Two_reloads_at_once_make_two_calls_the_second_after_the_first_has_written()
    {
        // Holds the first answer back until the test releases it, so the second reload starts
        // while the first is still waiting.
        var release = new TaskCompletionSource();
        var calls = 0;
        // Holds the number of stored inventory items when the second call arrives. Left at -1 it
        // would mean that this call did not happen; 0 would mean that it came before the first
        // reload had written.
        var progressAtSecondCall = -1;
        _fixture.Backend.AnswerAsync<StartGameRequest>("StartGame", async _ =>
        {
            if (++calls == 1)
            {
                await release.Task;
                return Reply(inventory: [Coins(Guid.NewGuid(), 1)]);
            }
            progressAtSecondCall = _fixture.All<InventoryItemBase>().Count;
            return Reply();
        });

        var first = _reload.ExecuteAsync(false);
        var second = _reload.ExecuteAsync(false);
        // The first reload has reached the backend without being awaited; the second has been
        // started too, but must wait its turn before calling.
        Assert.Equal(1, calls);
        release.SetResult();
        await Task.WhenAll(first, second);

        Assert.Equal(2, calls);
        Assert.Equal(1, progressAtSecondCall);
        // The second reply has no items, so the coins of the first are gone: the later reload
        // decides what stays.
        Assert.Empty(_fixture.All<InventoryItemBase>());
    }

    [Theory]
    [InlineData(ClientInfo.AuthStatus.NotDetermined, true)]
    [InlineData(ClientInfo.AuthStatus.Authorized, true)]
    [InlineData((ClientInfo.AuthStatus)4, false)]
    public async Task The_authorisation_status_travels_by_number_and_an_unknown_one_stops_the_reload_before_the_call(ClientInfo.AuthStatus status, bool sent)
    {
        Answer(Reply());
        _fixture.ClientInfo.Info.AuthorizationStatus = status;

        // Not awaited yet, so that the same task can be awaited for success or checked for its
        // failure below.
        var run = _reload.ExecuteAsync(false);

        if (sent)
        {
            await run;
            var request = (StartGameRequest)Assert.Single(_fixture.Backend.Calls).Request;
            // The status has one enum type on the client and another in the request, so the two
            // are compared as numbers.
            Assert.Equal((int)status, (int)request.ClientInfo!.AuthorizationStatus);
            Assert.Null(Assert.Single(_fixture.Backend.Calls).TimeoutSeconds);
        }
        else
        {
            var failure = await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => run);
            // The rejected value is reported as the plain number 4; compared as objects, a boxed
            // enum value would not be equal to it.
            Assert.Equal(("status", (object?)4), (failure.ParamName, failure.ActualValue));
            Assert.Empty(_fixture.Backend.Calls);
        }
    }
}
