/*
 * Pins the JSON text of the request and response records exchanged with the cloud functions. The
 * Calls table lists, per function, the record types and the member names expected on the wire;
 * Records flattens it into theory rows, and each row goes through WireSamples.RoundTrip. A
 * separate test checks the table's own size and naming. The remaining tests bypass the table and
 * fix single rules with literal JSON: case-sensitive names, explicit nulls, empty objects and
 * integer ranges. They serialize with WireJsonOptions.Shared, so changing those options can break
 * them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Requests;
using SharedContracts.Responses;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts;

/// <summary>The request and response of every cloud function the client calls, on the wire.</summary>
public sealed class CloudFunctionRecordsTests
{
    /// <summary>
    /// One row of the table. The member arrays hold JSON names in the order they are written, not
    /// just as a set. A null Response marks a function without a response record, and its
    /// ResponseMembers are then not read.
    /// </summary>
    private sealed record Call(string Function, Type Request, string[] RequestMembers, Type? Response, string[] ResponseMembers)
    {
        /// <summary>
        /// Assert.All prints the failing item, so this makes a failure show the function name
        /// instead of the record's whole member list.
        /// </summary>
        public override string ToString() => Function;
    }

    /// <summary>
    /// Must stay above Calls: static fields are initialized in textual order, so if it stood below,
    /// the table would capture null instead of an empty array.
    /// </summary>
    private static readonly string[] None = [];

    /// <summary>
    /// A new cloud function needs an entry here and a higher count in the coverage test. Names are
    /// copied exactly as they appear in the JSON, including the lower-case start of
    /// isValidatedAgainstProduction, because the comparison is ordinal. Reordering the members of a
    /// record changes the written order and so needs the same change here.
    /// </summary>
    private static readonly Call[] Calls =
    [
        new("Cast", typeof(CastRequest), ["EquippedPowerUpConfigIds", "LocationId", "GameMode", "EventId"],
            typeof(CastResponse), ["CurrentCatchDto", "ModifiedResourceDtos"]),
        new("EndFishing", typeof(EndFishingRequest), ["CatchId", "Success"],
            typeof(EndFishingResponse), ["ClaimedRewardDataDto", "EventRewardsToDisplayDto", "LicenseRewardDto", "UserProgressDto", "EventProgressDto"]),
        new("StartGame", typeof(StartGameRequest), ["ClientInfo"],
            typeof(StartGameResponse),
            ["UserAccountInfo", "UserProgress", "EventProgresses", "UserInventory", "AllCatchRecords", "NewPlayerInfo", "ShopOffers",
             "ActiveDuel", "Notifications", "UserRankedModeProperties", "UserChallenges", "LeagueRecord", "TourRecords",
             "UserRankModeAchievements", "UserStatsProgress", "UserLocationProgresses"]),
        new("GetAnonymousData", typeof(GetAnonymousDataRequest), ["Platform", "AppVersion"],
            typeof(GetAnonymousDataResponse),
            ["GraphicConfigs", "LiveOps", "MainStore", "OffersDisplayConfiguration", "ServerTime", "LicenceEconomyConfig",
             "RankedModeConfig", "TourModeConfig", "PlayerLevelUpConfig", "Regions", "InAppPurchaseConfigs", "LiveOpConfigs",
             "PerkConfigs", "VirtualItems", "FishUpgradeLevels", "UserProgressRewardConfigs"]),
        new("UpgradeFishVirtualItem", typeof(UpgradeFishVirtualItemRequest), ["VirtualItemId"],
            typeof(UpgradeFishVirtualItemResponse), ["ClaimedRewardDataDto"]),
        new("GiveChallengeReward", typeof(GiveChallengeRewardRequest), ["ChallengeId"],
            typeof(GiveChallengeRewardResponse), ["ChallengeInfoDataDto", "ClaimedRewardDataDto"]),
        new("PurchaseProduct", typeof(PurchaseProductRequest), ["ProductId", "RealMoneyTransactionData"],
            typeof(PurchaseProductResponse), ["isValidatedAgainstProduction", "ClaimedRewardDataDto"]),
        new("ChangePlayerCountryCode", typeof(ChangePlayerCountryCodeRequest), ["CountryCode"],
            typeof(ChangePlayerCountryCodeResponse), ["UserAccountInfoDto"]),
        new("ChangePlayerLanguage", typeof(ChangePlayerLanguageRequest), ["LanguageCode"],
            typeof(ChangePlayerLanguageResponse), ["UserAccountInfoDto"]),
        new("ChangePlayerDisplayName", typeof(ChangePlayerDisplayNameRequest), ["DisplayName"],
            typeof(ChangePlayerDisplayNameResponse), ["UserAccountInfoDto"]),
        new("ClaimSeasonPassReward", typeof(ClaimSeasonPassRewardRequest), ["TierIndex", "SeasonStatus"],
            typeof(ClaimSeasonPassRewardResponse), ["ClaimedRewardDataDto"]),
        new("DrawLicense", typeof(DrawLicenseRequest), ["SlotIndex", "RegionId"],
            typeof(DrawLicenseResponse), ["Slot", "LicencesPerkGroups"]),
        new("ChangeLicensePerkSlot", typeof(ChangeLicensePerkSlotRequest), ["Slot"],
            typeof(ChangeLicensePerkSlotResponse), ["LicenseDto"]),
        new("LoadShopFreePack", typeof(LoadShopFreePackRequest), None,
            typeof(LoadShopFreePackResponse), ["ShopFreePackDataDto"]),
        new("GiveShopFreePack", typeof(GiveShopFreePackRequest), None,
            typeof(GiveShopFreePackResponse), ["ShopFreePackDataDto", "ClaimedRewardDataDto"]),
        new("GiveHomeFreePack", typeof(GiveHomeFreePackRequest), None,
            typeof(GiveHomeFreePackResponse), ["HomeFreePackDataDto", "ClaimedRewardDataDto"]),
        new("LoadHomeFreePack", typeof(LoadHomeFreePackRequest), None,
            typeof(LoadHomeFreePackResponse), ["HomeFreePackDataDto"]),
        new("GetCustomTokenFromDeviceId", typeof(GetCustomTokenFromDeviceIdRequest), ["DeviceId"],
            typeof(GetCustomTokenFromDeviceIdResponse), ["UserId", "CustomToken"]),
        new("LinkDeviceId", typeof(LinkDeviceIdRequest), ["DeviceId", "Overwrite"], typeof(LinkDeviceIdResponse), None),
        new("DeletePlayer", typeof(DeletePlayerRequest), None, typeof(DeletePlayerResponse), None),
        new("ConfirmNotificationDelivery", typeof(ConfirmNotificationDeliveryRequest), ["NotificationIds"],
            typeof(ConfirmNotificationDeliveryResponse), None),
        new("GetNotifications", typeof(GetNotificationsRequest), None, typeof(GetNotificationsResponse), ["Notifications"]),
        new("GetActiveDuel", typeof(GetActiveDuelRequest), None, typeof(GetActiveDuelResponse), ["Duel"]),
        new("GetDuelById", typeof(GetDuelByIdRequest), ["DuelId"], typeof(GetDuelByIdResponse), ["Duel"]),
        new("ConfirmDuel", typeof(ConfirmDuelRequest), ["DuelId"], typeof(ConfirmDuelResponse), None),
        new("RequestDuel", typeof(RequestDuelRequest), None, typeof(RequestDuelResponse), None),
        new("CancelActivePendingDuel", typeof(CancelActivePendingDuelRequest), None,
            typeof(CancelActivePendingDuelResponse), ["IsSuccess"]),
        new("CollectRankedModeReward", typeof(CollectRankedModeRewardRequest), ["RewardIds"],
            typeof(CollectRankedModeRewardResponse), ["LeagueRecord", "ClaimedRewardData"]),
        new("ClaimProgressReward", typeof(ClaimProgressRewardRequest), ["LocationId", "RewardType"],
            typeof(ClaimProgressRewardResponse), ["UserLocationProgress", "Reward"]),
        new("GetRankedModeData", typeof(GetRankedModeDataRequest), ["Offset", "Count", "League"],
            typeof(GetRankedModeDataResponse), ["LeagueRecords", "PlayerPosition", "RankModeAchievements"]),
        new("GetTourBucket", typeof(GetTourBucketRequest), ["TourId"],
            typeof(GetTourBucketResponse), ["TourId", "LocationId", "BucketId", "Leaderboard"]),
        new("CollectTourRewards", typeof(CollectTourRewardsRequest), ["TourId"],
            typeof(CollectTourRewardsResponse), ["ClaimedRewardDataDto"]),
        new("Negotiate", typeof(NegotiateRequest), None, typeof(NegotiateResponse), ["Url", "AccessToken"]),
        new("EventReloadTimer", typeof(EventReloadTimerRequest), ["EventId"], null, None),
    ];

    /// <summary>
    /// Turns each call into one row for its request and, if it has one, a second for its response.
    /// The 34 calls, of which only EventReloadTimer lacks a response, give 34 + 33 = 67 rows. It
    /// has to be public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string, Type, string[]> Records()
    {
        var rows = new TheoryData<string, Type, string[]>();
        foreach (var call in Calls)
        {
            rows.Add(call.Function, call.Request, call.RequestMembers);
            // Without this check the EventReloadTimer entry would add a row with a null type,
            // which the round trip could not use.
            if (call.Response != null)
            {
                rows.Add(call.Function, call.Response, call.ResponseMembers);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Record_is_written_with_its_exact_member_names_and_read_back_unchanged(string function, Type type, string[] members)
    {
        // The first text is what the member names are read from; the second is compared with it to
        // show that nothing was lost or altered between writing and reading back.
        var (written, rewritten) = WireSamples.RoundTrip(type);

        var names = JsonNode.Parse(written)!.AsObject().Select(pair => pair.Key).ToArray();
        // SequenceEqual compares position by position, so a missing, extra, renamed or moved
        // member fails. The message lists the names actually written, which can be compared
        // directly with the table entry.
        Assert.True(members.SequenceEqual(names), $"{function}: {type.Name} wrote [{string.Join(", ", names)}]");
        Assert.Equal(written, rewritten);
    }

    [Fact]
    public void Every_call_of_the_function_table_is_covered_once()
    {
        // Counts distinct names, so a removed or renamed-to-duplicate entry lowers the number. The
        // literal has to be raised by hand when a function is added.
        Assert.Equal(34, Calls.Select(call => call.Function).Distinct(StringComparer.Ordinal).Count());
        Assert.All(Calls, call =>
        {
            // Ties the function name to its types: "Cast" must go with CastRequest and
            // CastResponse. This catches an entry that was copied and left with another function's
            // record.
            Assert.Equal(call.Function + "Request", call.Request.Name);
            if (call.Response != null)
            {
                Assert.Equal(call.Function + "Response", call.Response.Name);
            }
        });
    }

    [Theory]
    [InlineData("Count", "count")]
    [InlineData("Offset", "OFFSET")]
    public void Member_names_are_matched_case_sensitively_when_reading(string exact, string otherCase)
    {
        // For the first case the text is {"Count":7,"count":9}. If case were ignored, both names
        // would address the same member and 9 would compete with 7; with exact matching "count" is
        // an unknown name and is skipped.
        var read = JsonSerializer.Deserialize<GetRankedModeDataRequest>(
            $"{{\"{exact}\":7,\"{otherCase}\":9}}", WireJsonOptions.Shared)!;

        Assert.Equal(7, exact == "Count" ? read.Count : read.Offset);
        // The member that the JSON does not mention must stay at 0, which shows that the
        // differently cased name did not end up there either.
        Assert.Equal(0, exact == "Count" ? read.Offset : read.Count);
    }

    [Fact]
    public void A_virtual_currency_purchase_sends_no_transaction_and_a_store_purchase_sends_all_four_fields()
    {
        // The missing transaction has to appear as an explicit null. Options that leave out null
        // values would drop the member and break the first expected text.
        var virtualCurrency = JsonSerializer.Serialize(new PurchaseProductRequest("pack_small", null), WireJsonOptions.Shared);
        var store = JsonSerializer.Serialize(
            new PurchaseProductRequest("gems_100", new PurchaseProductRequest.RealMoneyTransaction("com.tidecall", "gems.100", "GPA.1", "token")),
            WireJsonOptions.Shared);

        Assert.Equal("{\"ProductId\":\"pack_small\",\"RealMoneyTransactionData\":null}", virtualCurrency);
        Assert.Equal(
            "{\"ProductId\":\"gems_100\",\"RealMoneyTransactionData\":{\"BundleId\":\"com.tidecall\",\"ProductId\":\"gems.100\",\"TransactionId\":\"GPA.1\",\"Token\":\"token\"}}",
            store);
    }

    [Fact]
    public void The_event_timer_purchase_sends_one_member_and_an_empty_request_is_an_empty_object()
    {
        // A GUID is written in lower case with hyphens, so the expected text can repeat the parsed
        // literal unchanged.
        var eventId = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");

        Assert.Equal("{\"EventId\":\"0f8fad5b-d9cb-469f-a165-70867728950e\"}",
            JsonSerializer.Serialize(new EventReloadTimerRequest(eventId), WireJsonOptions.Shared));
        Assert.Equal("{}", JsonSerializer.Serialize(new NegotiateRequest(), WireJsonOptions.Shared));
        // A response without members still arrives as an object, so "{}" has to produce an
        // instance rather than null.
        Assert.NotNull(JsonSerializer.Deserialize<ConfirmDuelResponse>("{}", WireJsonOptions.Shared));
    }

    /// <summary>
    /// The amounts are chosen to expose narrowing: 2147483648 is int.MaxValue + 1, 9007199254740993
    /// is 2^53 + 1 and would become 9007199254740992 if it passed through a double, long.MaxValue
    /// is the upper limit, and -5000000000 lies below int.MinValue.
    /// </summary>
    [Theory]
    [InlineData("InventoryItemCurrencyDto", 2147483648L)]
    [InlineData("InventoryItemFishCurrencyDto", 9007199254740993L)]
    [InlineData("InventoryItemPowerUpDto", long.MaxValue)]
    [InlineData("InventoryItemEnergyDto", -5000000000L)]
    public void Inventory_amounts_beyond_32_bits_arrive_and_leave_exactly(string type, long amount)
    {
        // With two dollar signs only double braces are interpolated, so the single braces remain
        // JSON. The amount goes in as a bare number, and "_type" comes last to select the concrete
        // class of the item.
        var json = $$"""
            {"CurrentCatchDto":null,"ModifiedResourceDtos":[{"Id":"0f8fad5b-d9cb-469f-a165-70867728950e",
              "UserId":"7c9e6679-7425-40de-944b-e07fc1f90ae7","ConfigId":"currency_coins","Amount":{{amount}},
              "RechargeStartTime":"2026-12-26T07:30:00+00:00","_type":"{{type}}"}]}
            """;

        var response = JsonSerializer.Deserialize<CastResponse>(json, WireJsonOptions.Shared)!;
        var item = Assert.Single(response.ModifiedResourceDtos);
        // The list element is typed as the family base, so the amount is read through the concrete
        // class. The default arm names the class that arrived, in case "_type" led to one not
        // listed.
        var read = item switch
        {
            InventoryItemCurrencyDto currency => currency.Amount,
            InventoryItemFishCurrencyDto cards => cards.Amount,
            InventoryItemPowerUpDto powerUps => powerUps.Amount,
            InventoryItemEnergyDto energy => energy.Amount,
            _ => throw new InvalidOperationException(item.GetType().Name),
        };

        Assert.Equal(amount, read);
        Assert.Contains($"\"Amount\":{amount}", JsonSerializer.Serialize(response, WireJsonOptions.Shared));
    }

    /// <summary>
    /// Each value breaks the 32-bit integer in a different way: one past int.MaxValue, a fraction,
    /// and a number wrapped in quotes. The quoted 7 would fit by value, so it fails only because
    /// strings are not accepted as numbers.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("1.5")]
    [InlineData("\"7\"")]
    public void A_32_bit_amount_that_does_not_fit_fails_the_read_instead_of_being_cut(string amount)
    {
        var json = $$"""{"Amount":{{amount}},"VirtualItemId":"currency_coins"}""";

        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<VirtualItemReferenceDto>(json, WireJsonOptions.Shared));
    }

    [Fact]
    public void A_settable_duel_request_id_can_be_changed_after_construction()
    {
        // The initializer runs after the constructor, so the parsed id replaces Guid.Empty. The
        // written text would show all zeros if the serializer used anything but the current
        // property value.
        var request = new GetDuelByIdRequest(Guid.Empty) { DuelId = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e") };

        Assert.Equal("{\"DuelId\":\"0f8fad5b-d9cb-469f-a165-70867728950e\"}", JsonSerializer.Serialize(request, WireJsonOptions.Shared));
    }
}
