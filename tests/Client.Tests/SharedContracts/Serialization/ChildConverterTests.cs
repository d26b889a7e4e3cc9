/*
 * Fixes how polymorphic records travel as JSON: a value held as one of the family bases carries
 * its class name in a last "_type" property, which selects the class on reading. The first tests
 * compare WireJsonOptions.Families and the converter list with the expected families. Two theories
 * then run the instances from FamilySamples through writing and reading. The rest covers the edges
 * with literal JSON: position of "_type", unknown names, streams, nesting and null.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Notifications;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts.Serialization;

public class ChildConverterTests
{
    /// <summary>
    /// Options become read-only once they have been used, so tests that need another setting copy
    /// this instance instead of changing it.
    /// </summary>
    private static readonly JsonSerializerOptions Options = WireJsonOptions.Shared;

    /// <summary>
    /// Expected members per family base. Names must be kept in ordinal order, since the test sorts
    /// only the actual side: VirtualItemFishCurrencyDto precedes VirtualItemFishDto because C sorts
    /// before D. Adding a class to a family means adding its name here.
    /// </summary>
    public static TheoryData<Type, string[]> FamilyMembers => new()
    {
        { typeof(VirtualItemBaseDto), ["VirtualItemCurrencyDto", "VirtualItemEnergyDto", "VirtualItemFishCurrencyDto", "VirtualItemFishDto",
            "VirtualItemItemBundleDto", "VirtualItemLicenseDto", "VirtualItemLurePackDto", "VirtualItemPowerUpDto",
            "VirtualItemSeasonPassProductDto", "VirtualItemSeasonPassTokenDto"] },
        { typeof(PerkBaseDto), ["CatchCoinsAddPerkDto", "CatchCoinsMulPerkDto", "CatchFishLevelPerkDto", "CatchFishRarityChanceGainPerkDto",
            "CatchLengthPerkDto", "CatchPointsAddPerkDto", "CatchPointsMulPerkDto", "CatchWeightPerkDto", "GameplayComboBarPerkDto",
            "GameplayReelingPerkDto"] },
        { typeof(PerkConfigBaseDto), ["FactorBasedPerkConfigDto", "FishRarityChanceGainPerkConfigDto"] },
        { typeof(NotificationBaseDto), ["NotificationBroadcastDto", "NotificationDuelFinishedDto", "NotificationEventFinishedDto",
            "NotificationLeagueFinishedDto", "NotificationLeagueStartedDto", "NotificationPersonalDto", "NotificationSeasonFinishedDto",
            "NotificationSeasonStartedDto", "NotificationTourFinishedDto"] },
        { typeof(LiveOpBaseDto), ["LiveOpEventDto", "LiveOpLeagueDto", "LiveOpSeasonDto", "LiveOpTourDto"] },
        { typeof(LiveOpConfigBaseDto), ["LiveOpConfigEventDto", "LiveOpConfigLeagueDto", "LiveOpConfigSeasonDto", "LiveOpConfigTourDto"] },
        { typeof(InventoryItemBaseDto), ["InventoryItemCurrencyDto", "InventoryItemEnergyDto", "InventoryItemFishCurrencyDto", "InventoryItemFishDto",
            "InventoryItemLicenseDto", "InventoryItemPowerUpDto", "InventoryItemSeasonPassSubscriptionDto"] },
    };

    [Theory]
    [MemberData(nameof(FamilyMembers))]
    public void Each_marked_base_has_exactly_its_concrete_descendants_as_members(Type familyBase, string[] members)
    {
        // Single with a predicate also fails if the base is registered twice, not only if it is
        // missing.
        var family = Assert.Single(WireJsonOptions.Families, f => f.Base == familyBase);

        Assert.Equal(members, family.Members.Select(t => t.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_seven_bases_are_the_only_families_and_each_gets_a_converter_before_the_exception_converter()
    {
        Assert.Equal(7, WireJsonOptions.Families.Count);
        var converters = WireJsonOptions.Create().Converters;
        // The serializer takes the first converter in the list that accepts a type, so order is
        // part of the check: one ChildConverter per family in the order of Families, then the
        // exception converter.
        Assert.Equal(
            WireJsonOptions.Families.Select(f => typeof(ChildConverter<>).MakeGenericType(f.Base)).Append(typeof(SystemExceptionConverter)),
            converters.Select(c => c.GetType()));
    }

    /// <summary>
    /// Passes on each sample together with its base, because the tests must serialize it as the
    /// base and not as its runtime class.
    /// </summary>
    public static TheoryData<Type, object> Samples()
    {
        var data = new TheoryData<Type, object>();
        foreach (var (familyBase, sample) in FamilySamples.All())
        {
            data.Add(familyBase, sample);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Member_held_as_its_base_is_written_with_every_property_then_its_class_name_and_read_back_as_that_class(Type familyBase, object sample)
    {
        var json = JsonSerializer.Serialize(sample, familyBase, Options);

        var written = JsonNode.Parse(json)!.AsObject();
        // The expected names come from reflection, inherited properties included, so a property
        // that the converter leaves out is noticed without a list kept by hand. Both sides are
        // sorted here; the position of "_type" is checked separately below.
        var expectedNames = sample.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name)
            .Append(WireJsonOptions.TYPE_FIELD).Order(StringComparer.Ordinal);
        Assert.Equal(expectedNames, written.Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal((WireJsonOptions.TYPE_FIELD, sample.GetType().Name), (written.Last().Key, written.Last().Value!.GetValue<string>()));

        var read = JsonSerializer.Deserialize(json, familyBase, Options);

        Assert.IsType(sample.GetType(), read);
        // Comparing the text written again covers the property values, which the type check alone
        // does not.
        Assert.Equal(json, JsonSerializer.Serialize(read, familyBase, Options));
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Member_held_as_its_base_is_written_as_its_own_class_with_type_as_one_more_last_property(Type familyBase, object sample)
    {
        var own = JsonSerializer.Serialize(sample, sample.GetType(), Options);
        var indented = new JsonSerializerOptions(Options) { WriteIndented = true };

        // Cutting the closing brace and appending the type gives the expected text:
        // {"Id":"currency_pike"} becomes
        // {"Id":"currency_pike","_type":"VirtualItemFishCurrencyDto"}. The leading comma relies on
        // every sample having at least one property.
        Assert.Equal(own[..^1] + ",\"_type\":\"" + sample.GetType().Name + "\"}", JsonSerializer.Serialize(sample, familyBase, Options));
        // Parsing the compact text and printing it indented must equal writing indented directly,
        // which shows that the converter follows the formatting of the options it is called with.
        Assert.Equal(JsonNode.Parse(JsonSerializer.Serialize(sample, familyBase, Options))!.ToJsonString(indented), JsonSerializer.Serialize(sample, familyBase, indented));
    }

    [Fact]
    public void Member_held_as_its_own_class_travels_without_type()
    {
        // The global prefix is needed because inside this namespace SharedContracts would resolve
        // to Tidecall.Client.Tests.SharedContracts.
        var fish = new VirtualItemFishDto("fish_pike", global::SharedContracts.Enums.FishRarity.Rare, 1, 1, 2, 3, 4);

        var json = JsonSerializer.Serialize(fish, Options);

        // Without the base as declared type no "_type" is added. The text also fixes that the enum
        // is written as a number and that Id comes after the other properties.
        Assert.Equal("{\"Rarity\":1,\"UnlocksAtLicenseLvl\":1,\"MinWeight\":1,\"MaxWeight\":2,\"MinLength\":3,\"MaxLength\":4,\"Id\":\"fish_pike\"}", json);
        Assert.Equal("fish_pike", JsonSerializer.Deserialize<VirtualItemFishDto>(json, Options)!.Id);
    }

    /// <summary>
    /// The same fish with "_type" first, in the middle and last. A reader that expected it at the
    /// start, or that dropped the properties seen before it, would fail the second or third case.
    /// </summary>
    [Theory]
    [InlineData("{\"_type\":\"InventoryItemFishDto\",\"Id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"UserId\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\",\"ConfigId\":\"fish_pike\",\"Level\":3}")]
    [InlineData("{\"Id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"UserId\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\",\"_type\":\"InventoryItemFishDto\",\"ConfigId\":\"fish_pike\",\"Level\":3}")]
    [InlineData("{\"Id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"UserId\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\",\"ConfigId\":\"fish_pike\",\"Level\":3,\"_type\":\"InventoryItemFishDto\"}")]
    public void Type_may_stand_anywhere_in_the_object(string json)
    {
        var fish = Assert.IsType<InventoryItemFishDto>(JsonSerializer.Deserialize<InventoryItemBaseDto>(json, Options));

        Assert.Equal((Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e"), "fish_pike", 3), (fish.Id, fish.ConfigId, fish.Level));
    }

    /// <summary>
    /// Names are matched exactly and only within the family. The base's own name, a different
    /// casing, a member of another family, a framework class and a namespace-qualified name are
    /// therefore all rejected. The last four cases have no usable type at all: it is absent, null,
    /// not in an object, or given twice.
    /// </summary>
    [Theory]
    [InlineData("{\"_type\":\"PerkBaseDto\",\"PerkConfigId\":\"p\"}", "No member of the PerkBaseDto family is named \"PerkBaseDto\"")]
    [InlineData("{\"_type\":\"catchlengthperkdto\",\"PerkConfigId\":\"p\"}", "No member of the PerkBaseDto family is named \"catchlengthperkdto\"")]
    [InlineData("{\"_type\":\"FactorBasedPerkConfigDto\",\"PerkConfigId\":\"p\"}", "No member of the PerkBaseDto family is named \"FactorBasedPerkConfigDto\"")]
    [InlineData("{\"_type\":\"System.IO.FileInfo\",\"PerkConfigId\":\"p\"}", "No member of the PerkBaseDto family is named \"System.IO.FileInfo\"")]
    [InlineData("{\"_type\":\"SharedContracts.DTOs.Perks.CatchLengthPerkDto\"}", "is named \"SharedContracts.DTOs.Perks.CatchLengthPerkDto\"")]
    [InlineData("{\"PerkConfigId\":\"p\"}", "A PerkBaseDto has no \"_type\" property.")]
    [InlineData("{\"_type\":null}", "The \"_type\" of a PerkBaseDto is not a text.")]
    [InlineData("[\"CatchLengthPerkDto\"]", "A PerkBaseDto must be a JSON object.")]
    [InlineData("{\"_type\":\"CatchLengthPerkDto\",\"_type\":\"CatchWeightPerkDto\"}", "holds a property twice")]
    public void Type_that_names_no_member_fails_with_a_json_error_naming_the_family(string json, string message)
    {
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<PerkBaseDto>(json, Options));

        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(4096)]
    public async Task Members_read_from_a_stream_in_small_pieces_come_out_as_read_from_text(int bufferSize)
    {
        // One family is enough, and it gives the list a single element type to deserialize into.
        // The filter on Base makes the cast valid.
        var samples = FamilySamples.All().Where(sample => sample.Base == typeof(VirtualItemBaseDto)).Select(sample => (VirtualItemBaseDto)sample.Sample).ToList();
        var json = JsonSerializer.Serialize(samples, Options);
        // A small buffer makes the JSON arrive in fragments, so a property or even "_type" itself
        // can be split between two reads. With 4096 bytes the pieces are larger, and the result
        // must be the same.
        var options = new JsonSerializerOptions(Options) { DefaultBufferSize = bufferSize };

        var read = await JsonSerializer.DeserializeAsync<List<VirtualItemBaseDto>>(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json)), options);

        Assert.Equal(json, JsonSerializer.Serialize(read, Options));
    }

    [Fact]
    public void Unknown_member_reports_the_members_it_knows()
    {
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<PerkConfigBaseDto>("{\"_type\":\"X\"}", Options));

        Assert.Contains("known members: ", error.Message);
        Assert.Contains("FishRarityChanceGainPerkConfigDto", error.Message);
    }

    [Fact]
    public void Writing_an_instance_of_the_base_itself_fails_instead_of_recursing()
    {
        // The runtime class here is the base, so handing the value on to the serializer by its
        // class would lead back to the same converter without end. The check for family membership
        // stops that with a JsonException.
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Serialize(new PerkBaseDto("p"), Options));

        Assert.Contains("is not a member of the PerkBaseDto family", error.Message);
    }

    [Fact]
    public void Members_nested_in_members_keep_their_own_type_through_lists_and_maps()
    {
        var map = new Dictionary<string, List<PerkBaseDto>>
        {
            ["slot"] = [new CatchWeightPerkDto("w"), new CatchCoinsAddPerkDto("c", 3)],
        };

        var json = JsonSerializer.Serialize(map, Options);
        var read = JsonSerializer.Deserialize<Dictionary<string, List<PerkBaseDto>>>(json, Options)!;

        // Each element gets its own "_type" although the declared type is only the list's element
        // type. CatchWeightPerkDto writes just its id, while the other adds Factor before it.
        Assert.Equal("{\"slot\":[{\"PerkConfigId\":\"w\",\"_type\":\"CatchWeightPerkDto\"},{\"Factor\":3,\"PerkConfigId\":\"c\",\"_type\":\"CatchCoinsAddPerkDto\"}]}", json);
        Assert.Collection(read["slot"], p => Assert.IsType<CatchWeightPerkDto>(p), p => Assert.Equal(3f, Assert.IsType<CatchCoinsAddPerkDto>(p).Factor));
    }

    [Fact]
    public void Duel_notification_read_through_a_list_of_the_base_keeps_its_personal_fields()
    {
        // The duel arrives as an element of a base-typed list, so its receiver and delivery state
        // can survive only if "_type" leads to the concrete class.
        const string json = "[{\"_type\":\"NotificationDuelFinishedDto\",\"Id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"Time\":\"2026-02-03T04:05:06Z\"," +
            "\"Receiver\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\",\"CurrentDeliveryState\":1,\"DuelId\":\"16fd2706-8baf-433b-82eb-8c7fada847da\"}]";

        var duel = Assert.IsType<NotificationDuelFinishedDto>(Assert.Single(JsonSerializer.Deserialize<List<NotificationBaseDto>>(json, Options)!));

        Assert.Equal(Guid.Parse("7c9e6679-7425-40de-944b-e07fc1f90ae7"), duel.Receiver);
        Assert.Equal(NotificationBaseDto.DeliveryState.Confirmed, duel.CurrentDeliveryState);
        Assert.Equal(Guid.Parse("16fd2706-8baf-433b-82eb-8c7fada847da"), duel.DuelId);
        // DateTime equality compares ticks and ignores Kind, so this would fail if the time were
        // shifted to a local zone on reading.
        Assert.Equal(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc), duel.Time);
    }

    [Fact]
    public void Fish_currency_carries_its_own_name_not_its_parents_and_factor_perks_read_an_absent_factor_as_null()
    {
        // The explicit type argument matters: inferred from the value it would be the concrete
        // class, and no "_type" would be written.
        var json = JsonSerializer.Serialize<VirtualItemBaseDto>(new VirtualItemFishCurrencyDto("currency_pike"), Options);
        var perk = JsonSerializer.Deserialize<PerkBaseDto>("{\"_type\":\"CatchPointsMulPerkDto\",\"PerkConfigId\":\"p\"}", Options);

        Assert.Equal("{\"Id\":\"currency_pike\",\"_type\":\"VirtualItemFishCurrencyDto\"}", json);
        // An absent factor has to stay distinguishable from a factor of 0, hence null.
        Assert.Null(Assert.IsType<CatchPointsMulPerkDto>(perk).Factor);
    }

    [Fact]
    public void Null_family_value_is_written_and_read_as_null()
    {
        // A null has no class to name, so it is a bare null in the array and not an object with
        // "_type".
        Assert.Equal("[null]", JsonSerializer.Serialize(new List<LiveOpBaseDto?> { null }, Options));
        Assert.Null(Assert.Single(JsonSerializer.Deserialize<List<LiveOpBaseDto?>>("[null]", Options)!));
    }
}
