/*
 * Pins down the names and the flat text parameters that the analytics events hand out. The tests
 * build an event from fixed values, call GetEventData and compare the resulting string map, mostly
 * as one line of key=value pairs made by Flatten, so that keys, values and order are checked
 * together. The purchase tests read single entries instead, because some of these hold JSON or a
 * digest. The transaction converters and the table of event names are checked on their own.
 */
using System.Text.Json;
using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using Tidecall.Client.Services.Analytics;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Services.Analytics;

public sealed class GameEventsTests
{
    /// <summary>
    /// Luck is "1" while the other two are "0", so a mix-up between the entries would show in the
    /// expected lines, which repeat these keys in this order.
    /// </summary>
    private static readonly Dictionary<string, string> NoPowerUps = new()
    {
        ["power_up_weight"] = "0", ["power_up_speed"] = "0", ["power_up_luck"] = "1",
    };

    /// <summary>
    /// Each row holds an event, its expected name and its expected Flatten line; an event without
    /// data gives an empty line. The rows also fix how values turn into text: a permission flag
    /// becomes accepted or rejected, new_record becomes 1, NotDetermined becomes NOT_DETERMINED,
    /// and fractions use a point, as in 4.75.
    /// </summary>
    public static TheoryData<AnalyticEvent, string, string> EventParameters => new()
    {
        { new NoDataEvent("loading_start"), "loading_start", "" },
        { new UpgradeFishEvent("Epic", 4, "fish_pike"), "upgrade_fish", "rarity=Epic level=4 fish_id=fish_pike" },
        { new ScreenCloseEvent("StoreScreen"), "ui_screen_close", "screen_name=StoreScreen" },
        { new NotificationPermissionEvent(true), "notification_permission", "status=accepted" },
        { new NotificationPermissionEvent(false), "notification_permission", "status=rejected" },
        { new MatchmakingCanceledEvent(2.5), "matchmaking_cancel", "time=2.5" },
        { new DuelStartEvent("d-1"), "duel_start", "game_mode=Ranked duel_id=d-1" },
        { new AttStatusEvent(ClientInfo.AuthStatus.NotDetermined), "att_prompt", "status=NOT_DETERMINED" },
        { new ServerCallEvent("Cast", 0.25), "server_call", "name=Cast time=0.25" },
        {
            new CatchFailEvent("Perch", FishRarity.Rare, 3, NoPowerUps), "catch_fail",
            "fail_reason=broke_line fish_name=Perch fish_rarity=Rare fish_level=3 power_up_weight=0 power_up_speed=0 power_up_luck=1"
        },
        {
            new CatchWinEvent(GameMode.Tour, "Pike", FishRarity.Legendary, 5, 2, true, 4.75f, 88.5f, NoPowerUps, 120f, 35f, 7),
            "catch_win",
            "game_mode=Tour fish_name=Pike fish_rarity=Legendary fish_level=5 fish_stars=2 new_record=1 fish_weight=4.75 "
            + "fish_length=88.5 power_up_weight=0 power_up_speed=0 power_up_luck=1 gained_coins=120 gained_points=35 obtained_season_tokens=7"
        },
    };

    [Theory]
    [MemberData(nameof(EventParameters))]
    public void Each_event_carries_its_name_and_its_parameters_in_order_as_texts(AnalyticEvent analyticEvent, string name, string parameters)
    {
        Assert.Equal(name, analyticEvent.EventName);
        // A Dictionary that only had entries added enumerates them in insertion order in practice,
        // so this comparison also fails when an event adds the same keys in another order.
        Assert.Equal(parameters, Flatten(analyticEvent.GetEventData()));
    }

    [Fact]
    public void The_event_data_is_a_new_map_on_every_call()
    {
        var analyticEvent = new UpgradeFishEvent("Rare", 2, "fish");

        var first = analyticEvent.GetEventData();
        // If the event kept one map and handed it out again, this write would show up in the
        // second call below.
        first["rarity"] = "changed";

        Assert.Equal("Rare", analyticEvent.GetEventData()["rarity"]);
    }

    /// <summary>
    /// The current user is player-1 in both rows, so only the comparison with the winner's id
    /// decides between "1" and "0".
    /// </summary>
    [Theory]
    [InlineData("player-1", "1")]
    [InlineData("player-2", "0")]
    public void A_duel_end_sums_the_players_top_catches_and_names_the_winner(string winner, string won)
    {
        var users = new UserService { CurrentUser = new User { UserId = "player-1" } };
        var duel = Duel("player-1", winner);

        var data = new DuelEndEvent(users, duel).GetEventData();

        // Points are the sum of the player's own catches, 30 + 45 = 75; the opponent's catch z
        // with 99 must not appear. Coins 300 and tokens 12 come from the total reward entry of the
        // player.
        Assert.Equal(
            $"game_mode=Ranked duel_id=duel-9 fish_content_key=a,b fish_rarity=Rare,Epic cum_obtained_coins=300 "
            + $"cum_obtained_points=75 cum_obtained_season_tokens=12 winner={won}",
            Flatten(data));
    }

    [Fact]
    public void A_duel_end_for_a_player_without_top_catches_fails_where_it_is_built()
    {
        var users = new UserService { CurrentUser = new User { UserId = "player-3" } };

        // The duel has entries for player-1 and the opponent only, so a lookup for player-3 fails.
        // The lambda never calls GetEventData, which proves that the constructor does the lookup.
        Assert.Throws<KeyNotFoundException>(() => new DuelEndEvent(users, Duel("player-1", "player-1")));
    }

    [Fact]
    public void A_purchase_writes_its_transaction_records_as_json_and_other_as_null_when_left_out()
    {
        var sink = new TransactionSink { SinkItems = [new("money", "4.99"), new("currency", "EUR"), new("money", null)] };
        var source = new TransactionSource { SourceItems = [new("x", 500)] };
        var purchase = new AttributionPurchaseEvent("af_purchase", "EUR", 4.99f, 1, true, "Gem pack", "gems_100",
            "order-1", "GPA.3312-5512", "consumable", "bought", sink, source);

        var data = purchase.GetEventData();

        // The items are written pair by pair, so the repeated "money" key stays and the null value
        // becomes a JSON null; going through a dictionary would lose one of them.
        Assert.Equal("{\"money\":\"4.99\",\"currency\":\"EUR\",\"money\":null}", data["sink"]);
        Assert.Equal("{\"x\":500}", data["source"]);
        Assert.Equal("null", data["other"]);
        // This flag is sent as .NET's own text for a bool, unlike new_record, which is sent as 1.
        Assert.Equal("True", data["af_validated"]);
        Assert.Equal("GPA.3312-5512", data["receipt_id"]);
        Assert.Equal(
            ["af_currency", "af_revenue", "af_quantity", "af_validated", "af_product_name", "af_content_id", "af_order_id",
                "receipt_id", "product_type", "reason", "sink", "source", "other"],
            data.Keys);
        // A null item list is written as an empty object, not as null; only a record that is left
        // out altogether gives "null".
        var empty = new AttributionPurchaseEvent("af_purchase", "EUR", 1f, 1, false, "p", "c", "o", "r", "t", "bought",
            new TransactionSink { SinkItems = null! }, new TransactionSource(), new TransactionOther { OtherItems = [new("note", "a\"b")] });
        Assert.Equal("{}", empty.GetEventData()["sink"]);
        Assert.Equal("{\"note\":\"a\\u0022b\"}", empty.GetEventData()["other"]);
    }

    [Fact]
    public void A_whole_receipt_handed_in_as_the_receipt_id_is_sent_only_as_a_digest()
    {
        // The receipt is a JSON text, unlike the short identifier in the test above, which is sent
        // unchanged.
        const string receipt = "{\"Store\":\"GooglePlay\",\"Payload\":\"eyJqc29uIjoie1wib3JkZXJJZFwiOlwiR1BBLjMzMTJcIn0ifQ==\"}";
        var purchase = new AttributionPurchaseEvent("af_purchase", "EUR", 1f, 1, true, "p", "c", "o", receipt, "t", "bought", null, null);

        var sent = purchase.GetEventData()["receipt_id"];

        Assert.StartsWith("sha256:", sent);
        // The prefix takes 7 characters, which leaves 16 for the digest, fewer than the 64 hex
        // digits of a full SHA-256.
        Assert.Equal(23, sent.Length);
        Assert.Equal(sent, purchase.GetEventData()["receipt_id"]);
        Assert.DoesNotContain("Payload", string.Join(" ", purchase.GetEventData().Values));
    }

    [Fact]
    public void The_transaction_records_cannot_be_read_back()
    {
        var options = new JsonSerializerOptions
        {
            Converters = { new TransactionSinkConverter(), new TransactionSourceConverter(), new TransactionOtherConverter() },
        };

        // The serializer appends its own words to a not-supported failure.
        Assert.StartsWith("Deserialization is not supported for TransactionSink.",
            Assert.Throws<NotSupportedException>(() => JsonSerializer.Deserialize<TransactionSink>("{}", options)).Message);
        Assert.StartsWith("Deserialization is not supported for TransactionSource.",
            Assert.Throws<NotSupportedException>(() => JsonSerializer.Deserialize<TransactionSource>("{}", options)).Message);
        // This converter throws another exception type, to which the serializer appends nothing,
        // so the whole message can be compared.
        Assert.Equal("Unnecessary because reading is not supported. The type will skip the converter.",
            Assert.Throws<NotImplementedException>(() => JsonSerializer.Deserialize<TransactionOther>("{}", options)).Message);
    }

    [Fact]
    public void The_name_table_holds_the_twenty_eight_distinct_names()
    {
        // GetValue(null) works for static properties only, and the cast needs strings, so a public
        // property of another kind would fail the test here.
        var names = typeof(AnalyticEventNames).GetProperties().Select(property => (string)property.GetValue(null)!).ToList();

        // Two properties with the same text would lower this count. Adding an event name means
        // raising the number.
        Assert.Equal(28, names.Distinct().Count());
        Assert.Contains("onboarding_tos", names);
        Assert.Equal("upgrade_licence", AnalyticEventNames.LicenseLevelUp);
    }

    /// <summary>
    /// Top catches are keyed by the bare player id, but total rewards by "user_" plus that id. The
    /// state needs its full namespace because the simple name Duel means this method in an
    /// expression.
    /// </summary>
    private static Duel Duel(string player, string winner) => new(
        "duel-9", player, "opponent", 1200f, TidecallClient.Data.Runtime.Duel.State.Finished, winner, true, true,
        DateTime.UnixEpoch, null, null, null,
        new Dictionary<string, IReadOnlyCollection<Duel.CatchTopInfoData>>
        {
            [player] = [new("c1", "a", 30, FishRarity.Rare), new("c2", "b", 45, FishRarity.Epic)],
            ["opponent"] = [new("c3", "z", 99, FishRarity.Legendary)],
        },
        "location-1",
        new Dictionary<string, Duel.DuelDisplayInfoData>(),
        new Dictionary<string, Duel.DuelTotalRewardInfoData> { ["user_" + player] = new(300, 12) });

    private static string Flatten(Dictionary<string, string> data) => string.Join(" ", data.Select(entry => $"{entry.Key}={entry.Value}"));
}
