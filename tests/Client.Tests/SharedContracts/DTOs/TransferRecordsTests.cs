/*
 * Checks that transfer records keep their content through JSON and that their declared validation
 * rules report the right members. Hand-written JSON covers what a generic round trip cannot show:
 * absent optional members, dictionary keys, nested rewards and free-form task settings.
 * EveryTransferRecord then finds the record classes by reflection and sends each through
 * WireSamples.RoundTrip. The validation cases do not use JSON; they run constructed records
 * through Validator.
 */
using System.ComponentModel.DataAnnotations;
using System.Text.Json;
using System.Text.Json.Nodes;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using SharedContracts.Responses;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts.DTOs;

public sealed class TransferRecordsTests
{
    private const string Starter = "11111111-1111-1111-1111-111111111111";
    private const string Joiner = "22222222-2222-2222-2222-222222222222";

    /// <summary>
    /// A duel without an opponent yet, used by two tests. It omits the joiner, the winner and three
    /// of its times, which the first theory expects to read as null. The ids are spliced in as
    /// constants so that the dictionary keys match the Starter used in the lookups.
    /// </summary>
    private const string PendingDuel = $$"""
        {
          "Id": "33333333-3333-3333-3333-333333333333",
          "StarterUserId": "{{Starter}}",
          "StarterEloRating": 1012.5,
          "CurrentState": 0,
          "StarterConfirmed": true,
          "JoinerConfirmed": false,
          "CreatedTime": "2026-12-26T07:30:00Z",
          "CatchTop": { "{{Starter}}": [ { "ContentKey": "fish_pike", "Points": 40, "CatchRarity": 2 } ] },
          "LocationId": "lake_1",
          "DisplayInfoData": { "{{Starter}}": { "DisplayName": "Ann", "CountryCode": "SE" } },
          "TotalRewardInfoData": { "{{Starter}}": { "Coins": 120, "SeasonPassTokens": 3 } }
        }
        """;

    /// <summary>
    /// Each row holds a type, JSON that leaves out its optional members, and the names of those
    /// members. A name listed here must be a property of the type and must not occur in the JSON,
    /// otherwise the null checks fail.
    /// </summary>
    public static TheoryData<Type, string, string[]> RecordsWithMissingOptionalMembers => new()
    {
        { typeof(DuelDto), PendingDuel, ["JoinerUserId", "WinnerUserId", "NegotiationStartedTime", "StartedTime", "EndTime"] },
        {
            typeof(UserStatsProgressDto),
            $$"""{ "Id": "{{Starter}}", "UserId": "{{Joiner}}", "TotalFishCaught": 12, "TotalPlayerXP": 340 }""",
            ["TimeForBestCatchEver", "TimeForDuelBestCatchEver", "BestCatchRecordId"]
        },
        {
            typeof(StoreProductDto),
            """{ "Id": "pack_small", "CostInformation": { "Cost": 9.5, "VirtualCurrencyType": "currency_gems" }, "VirtualItemReference": [] }""",
            ["InAppPurchaseConfig"]
        },
        {
            typeof(GetTourBucketResponse),
            $$"""{ "TourId": "{{Starter}}", "LocationId": "lake_1", "Leaderboard": [] }""",
            ["BucketId"]
        },
        {
            typeof(ClaimedRewardDataDto.RewardItemDto),
            """{ "VirtualItemDefinitionId": "currency_coins", "Amount": 5 }""",
            ["SubItems"]
        },
    };

    [Theory]
    [MemberData(nameof(RecordsWithMissingOptionalMembers))]
    public void A_record_without_its_optional_members_reads_them_as_absent_and_writes_them_as_null(
        Type type, string json, string[] absent)
    {
        var read = JsonSerializer.Deserialize(json, type, WireJsonOptions.Shared)!;

        foreach (var member in absent)
        {
            // The property is looked up by its C# name, which is also used as the JSON name below,
            // so a misspelled entry fails here with a null reference.
            Assert.Null(type.GetProperty(member)!.GetValue(read));
        }
        var written = JsonNode.Parse(JsonSerializer.Serialize(read, type, WireJsonOptions.Shared))!.AsObject();
        // Indexing a JsonObject gives null both for an absent key and for a JSON null. ContainsKey
        // separates the two, so the member must really be written.
        Assert.All(absent, member => Assert.True(written.ContainsKey(member) && written[member] is null, member));
        // Goes through the input members only, since the output also holds the added nulls.
        // DeepEquals compares values and not layout, so a cost of 9.5 or a time ending in Z has to
        // come back the same.
        Assert.All(JsonNode.Parse(json)!.AsObject(), pair =>
            Assert.True(JsonNode.DeepEquals(pair.Value, written[pair.Key]), $"{pair.Key} changed on the way through"));
    }

    [Fact]
    public void A_duel_keys_its_best_catches_by_guid_and_its_player_data_by_the_same_ids_in_text()
    {
        var duel = JsonSerializer.Deserialize<DuelDto>(PendingDuel, WireJsonOptions.Shared)!;

        // The same id serves in two forms: as a Guid for CatchTop and as text for the other two
        // maps. ToString gives the hyphenated form, which is how the keys stand in the JSON.
        var starter = Guid.Parse(Starter);
        Assert.Equal(DuelDto.State.Pending, duel.CurrentState);
        Assert.Equal("fish_pike", Assert.Single(duel.CatchTop[starter]).ContentKey);
        Assert.Equal("Ann", duel.DisplayInfoData[starter.ToString()].DisplayName);
        Assert.Equal(120, duel.TotalRewardInfoData[starter.ToString()].Coins);
    }

    [Fact]
    public void Claimed_rewards_form_a_tree_of_any_depth()
    {
        const string json = """
            { "Items": [ { "VirtualItemDefinitionId": "bundle_starter", "Amount": 1, "SubItems": [
                { "VirtualItemDefinitionId": "lurepack_basic", "Amount": 2, "SubItems": [
                    { "VirtualItemDefinitionId": "currency_fish_pike", "Amount": 7, "SubItems": null } ] } ] } ] }
            """;

        var rewards = JsonSerializer.Deserialize<ClaimedRewardDataDto>(json, WireJsonOptions.Shared)!;

        // Each Single also asserts that its level holds exactly one item. The path runs from
        // bundle_starter through lurepack_basic to the leaf, whose null SubItems ends the tree.
        var leaf = rewards.Items.Single().SubItems!.Single().SubItems!.Single();
        Assert.Equal(("currency_fish_pike", 7), (leaf.VirtualItemDefinitionId, leaf.Amount));
        Assert.Null(leaf.SubItems);
    }

    [Fact]
    public void A_challenge_keeps_its_task_settings_as_the_backend_sent_it()
    {
        const string json = """
            { "Id": "daily_1", "StepsCount": 3, "LocalizationKey": "Challenge_Catch",
              "TaskSpecification": { "Rarity": "Epic", "Count": 3, "Nested": { "A": [1, 2] }, "None": null },
              "RewardDtos": [ { "Amount": 50, "VirtualItemId": "currency_coins" } ] }
            """;

        var challenge = JsonSerializer.Deserialize<ChallengeDataDto>(json, WireJsonOptions.Shared)!;

        // Only the settings are serialized again, with default options, and compared with the same
        // subtree of the input. The nested array and the null member matter here, because
        // DeepEquals treats a missing key and a null value as different.
        var task = JsonNode.Parse(JsonSerializer.Serialize(challenge.TaskSpecification))!;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(json)!["TaskSpecification"], task));
    }

    /// <summary>
    /// Collects the public, non-abstract classes, nested ones included, whose namespace is exactly
    /// one of the two listed; sub-namespaces such as Inventory are not matched. A class added there
    /// becomes a test row by itself, so WireSamples has to be able to build it. Sorting keeps the
    /// row order stable.
    /// </summary>
    public static TheoryData<Type> EveryTransferRecord()
    {
        var rows = new TheoryData<Type>();
        var namespaces = new[] { "SharedContracts.DTOs", "SharedContracts.DTOs.Meta" };
        foreach (var type in typeof(DuelDto).Assembly.GetTypes()
                     .Where(type => type.IsClass && (type.IsPublic || type.IsNestedPublic) && !type.IsAbstract)
                     .Where(type => namespaces.Contains(type.Namespace))
                     .OrderBy(type => type.FullName, StringComparer.Ordinal))
        {
            rows.Add(type);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryTransferRecord))]
    public void Every_transfer_record_reads_back_exactly_what_it_writes(Type type)
    {
        var (written, rewritten) = WireSamples.RoundTrip(type);

        Assert.Equal(written, rewritten);
    }

    /// <summary>
    /// Pairs a record with the members that must be reported, and an empty list means valid. "ENG"
    /// fails where "EN" passes, and a level of 1 fails together with an empty reward list. BucketId
    /// is reported both for null and for Guid.Empty, while the two empty ids given to
    /// UserProgressDto are not reported.
    /// </summary>
    public static TheoryData<object, string[]> ValidationCases => new()
    {
        { new UserAccountInfoDto(Guid.NewGuid(), "Ann", "SE", "EN"), [] },
        { new UserAccountInfoDto(Guid.NewGuid(), "Ann", "SE", "ENG"), ["LanguageCode"] },
        { new UserAccountInfoDto(Guid.Empty, " ", "S", "EN"), ["UserId", "DisplayName", "CountryCode"] },
        { new UserTourRecordDto(Guid.NewGuid(), Guid.NewGuid(), null, "lake_1", Guid.NewGuid(), null), ["BucketId"] },
        { new UserTourRecordDto(Guid.NewGuid(), Guid.NewGuid(), Guid.Empty, "lake_1", Guid.Empty, null), ["BucketId"] },
        { new UserProgressDto(Guid.Empty, Guid.Empty, -1, 0, 0, 0, 0), ["CurrentExperience", "CurrentLevel", "ExperienceToNextLevel"] },
        { new TourModeConfigDto([], 0, 1), ["CastEnergyCost"] },
        { new PlayerLevelUpConfigDto(1, []), ["Level", "Rewards"] },
    };

    [Theory]
    [MemberData(nameof(ValidationCases))]
    public void The_declared_rules_name_exactly_the_members_that_break_them(object record, string[] failing)
    {
        var results = new List<ValidationResult>();

        // Without validateAllProperties only Required attributes are checked, and range or length
        // rules would pass unnoticed. The returned bool is not needed because the collected
        // results say more.
        Validator.TryValidateObject(record, new ValidationContext(record), results, validateAllProperties: true);

        // Both sides are sorted because the order of results does not matter. Repeats do count: a
        // member reported by two results would have to be listed twice.
        Assert.Equal(failing.Order(), results.SelectMany(result => result.MemberNames).Order());
    }
}
