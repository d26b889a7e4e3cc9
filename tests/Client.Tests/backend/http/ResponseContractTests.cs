/*
 * Checks that ResponseContract finds the first broken rule in a decoded answer and names it by the
 * path of its field. Helper methods build answers that keep the contract except for the value a
 * row passes in, and the theories compare the path found with the expected one, where null means
 * no breach. The same check is tried on small answers, with the ids of the game data, on large
 * answers, and on answers checked while they are being read. In that last case checking has to be
 * switched on before the bytes are read, and the findings are used up by the first check. Whatever
 * way an answer is checked, the breach named must be the one a plain walk in field order meets
 * first.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using BackendAPI.Infrastructure.Http;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Responses;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.Backend.Http;

public sealed class ResponseContractTests
{
    /// <summary>
    /// A fixed id makes paths that contain it predictable, such as the dictionary key in
    /// Duel.CatchTop. It must not be the empty id, which would itself break the contract.
    /// </summary>
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");

    /// <summary>
    /// Without arguments the record keeps the contract. Guid.Empty is a value and not null, so it
    /// passes the fallback to Player and reaches the check as the broken id.
    /// </summary>
    private static CatchRecordDto Record(float weight = 1.5f, Guid? userId = null) =>
        new(Guid.NewGuid(), userId ?? Player, "fish_perch", [new VirtualItemReferenceDto(10, "currency_coins")], weight, 20f, 1, 100, 0.4f);

    /// <summary>
    /// The fallbacks replace a missing argument, not a bad one: a list that holds a null element is
    /// not null itself and is kept as given. The boosted catch is valid in every answer built here,
    /// so breaches in a catch come from the base one.
    /// </summary>
    private static CastResponse Cast(CatchRecordDto? baseCatch = null, List<VirtualItemReferenceDto>? rewards = null, List<InventoryItemBaseDto>? modified = null) =>
        new(new CurrentCatchDto(Guid.NewGuid(), Player, false, false, baseCatch ?? Record(), Record(), rewards ?? [new VirtualItemReferenceDto(10, "currency_coins")], []),
            modified ?? [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", 510)]);

    /// <summary>
    /// Leaving out the top list stores a null under the player's key, which is a breach of its own.
    /// The row with state 77 therefore holds two breaches and expects CurrentState, the earlier
    /// field, to be named.
    /// </summary>
    private static DuelDto Duel(DuelDto.State state = DuelDto.State.Negotiating, IReadOnlyList<CatchTopInfoDataDto>? top = null) =>
        new(Guid.NewGuid(), Player, null, 1000f, state, null, false, true, new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), null, null, null,
            new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> { [Player] = top! },
            null, new Dictionary<string, DuelDto.DuelDisplayInfoData>(), new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    /// <summary>
    /// The level is left to the caller because it has a lower bound: 0 is refused, although
    /// quantities such as Amount accept 0.
    /// </summary>
    private static UserProgressDto Progress(int level) => new(Guid.NewGuid(), Player, 0, level, 100, 0, 0);

    /// <summary>
    /// The last column is the path from the answer down to the field. List elements appear by index
    /// and dictionary values by key, both in brackets, and "$" stands for the answer itself when
    /// the whole body is null. Rows with null there must pass, such as an optional duel that is
    /// absent or an amount of long.MaxValue.
    /// </summary>
    public static TheoryData<string, object?, string?> Answers => new()
    {
        { "a reply that keeps its contract", Cast(), null },
        { "a null body", null, "$" },
        { "a required record missing", new CastResponse(null!, []), "CurrentCatchDto" },
        { "a null element of a list", Cast(modified: [null!]), "ModifiedResourceDtos[0]" },
        { "a null element deep down", Cast(rewards: [new VirtualItemReferenceDto(1, "currency_coins"), null!]), "CurrentCatchDto.RewardDtos[1]" },
        { "a required text missing deep down", Cast(rewards: [new VirtualItemReferenceDto(1, null!)]), "CurrentCatchDto.RewardDtos[0].VirtualItemId" },
        { "an infinite number", Cast(baseCatch: Record(weight: float.PositiveInfinity)), "CurrentCatchDto.BaseCatchDto.Weight" },
        { "not a number", Cast(baseCatch: Record(weight: float.NaN)), "CurrentCatchDto.BaseCatchDto.Weight" },
        { "an empty required id", Cast(baseCatch: Record(userId: Guid.Empty)), "CurrentCatchDto.BaseCatchDto.UserId" },
        { "a number out of its range", new EndFishingResponse(null, null, null, Progress(level: 0), null), "UserProgressDto.CurrentLevel" },
        { "an undefined enumeration value", new GetActiveDuelResponse(Duel((DuelDto.State)77)), "Duel.CurrentState" },
        { "a null value of a dictionary", new GetActiveDuelResponse(Duel(top: null)), $"Duel.CatchTop[{Player}]" },
        { "an optional record absent", new GetActiveDuelResponse(null), null },
        { "a quantity below 0", Cast(rewards: [new VirtualItemReferenceDto(-1, "currency_coins")]), "CurrentCatchDto.RewardDtos[0].Amount" },
        { "a level below 0", Cast(modified: [new InventoryItemLicenseDto(Guid.NewGuid(), Player, "licence_meadow", -1, 0, default, [])]),
            "ModifiedResourceDtos[0].Level" },
        { "a long quantity below 0", Cast(modified: [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", -1)]), "ModifiedResourceDtos[0].Amount" },
        { "the lowest long as a quantity", Cast(modified: [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", long.MinValue)]),
            "ModifiedResourceDtos[0].Amount" },
        { "the largest long as a quantity", Cast(modified: [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", long.MaxValue)]), null },
        { "the lowest whole number as points", Cast(modified: [new InventoryItemLicenseDto(Guid.NewGuid(), Player, "licence_meadow", 1, int.MinValue, default, [])]),
            "ModifiedResourceDtos[0].Points" },
        { "a challenge that names another than its definition", Challenge("challenge_b"), "ChallengeID" },
        { "a challenge that names its definition", Challenge("challenge_a"), null },
        { "an account change without the account", new ChangePlayerDisplayNameResponse(null), "UserAccountInfoDto" },
        { "a country change without the account", new ChangePlayerCountryCodeResponse(null), "UserAccountInfoDto" },
        { "a language change without the account", new ChangePlayerLanguageResponse(null), "UserAccountInfoDto" },
        { "the hub's address missing", new NegotiateResponse(null, "token"), "Url" },
        { "the hub's token missing", new NegotiateResponse("http://127.0.0.1:5000/hub", null), "AccessToken" },
        { "the hub's address and token", new NegotiateResponse("http://127.0.0.1:5000/hub", "token"), null },
        { "a value its record never leaves null", Cast(modified: [new InventoryItemLicenseDto(Guid.NewGuid(), Player, "licence_meadow", 1, 0, default, null!)]),
            "ModifiedResourceDtos[0].PerkSlots" },
    };

    /// <summary>
    /// The definition inside is challenge_a whatever is passed, so the argument alone decides
    /// whether the two names agree. With challenge_b each name is well formed in itself, and the
    /// breach lies in their disagreement.
    /// </summary>
    private static ChallengeInfoDataDto Challenge(string named) =>
        new(Guid.NewGuid(), Player, named, 0, default, 0, new ChallengeDataDto("challenge_a", 3, "challenge_a", new Dictionary<string, object?>(), []));

    /// <summary>The game data of these answers: the things their ids may name.</summary>
    private static readonly KnownIds GameData = new(new Dictionary<KnownIds.Kind, string[]>
    {
        [KnownIds.Kind.VirtualItem] = ["fish_perch", "currency_coins", "licence_meadow"],
        [KnownIds.Kind.Location] = ["meadow_millpond"],
        [KnownIds.Kind.PerkConfig] = ["perk_coins_add"],
    });

    /// <summary>
    /// Puts the id three lists deep, in a perk of a slot of a licence, with everything around it
    /// valid. This shows that references are followed through nested records and that the path
    /// gives an index at every list.
    /// </summary>
    private static CastResponse LicencePerk(string perkConfigId) => Cast(modified:
        [new InventoryItemLicenseDto(Guid.NewGuid(), Player, "licence_meadow", 2, 0, default,
            [new InventoryItemLicenseDto.PerkSlot(0, [new global::SharedContracts.DTOs.Perks.CatchCoinsAddPerkDto(perkConfigId, 4f)])])]);

    /// <summary>
    /// These replies keep all the other rules, so an id that GameData does not list is the one
    /// thing to refuse. The kind matters as well: locations, virtual items and perk configurations
    /// have separate lists.
    /// </summary>
    public static TheoryData<string, object, string?> References => new()
    {
        { "every id names a thing of the game data", Cast(), null },
        { "a caught fish the game data has not", Cast(baseCatch: new CatchRecordDto(Guid.NewGuid(), Player, "fish_gone", [], 1f, 2f, 1, 1, 0.1f)),
            "CurrentCatchDto.BaseCatchDto.CaughtFishConfigId" },
        { "a reward of no virtual item", Cast(rewards: [new VirtualItemReferenceDto(1, "currency_gone")]), "CurrentCatchDto.RewardDtos[0].VirtualItemId" },
        { "an inventory item of no virtual item", Cast(modified: [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_gone", 5)]),
            "ModifiedResourceDtos[0].ConfigId" },
        { "a location the game data has not", new UserLocationProgressDto(Guid.NewGuid(), Player, "meadow_gone", false, false), "LocationId" },
        { "a location the game data has", new UserLocationProgressDto(Guid.NewGuid(), Player, "meadow_millpond", false, false), null },
        { "a licence perk of no perk configuration", LicencePerk("perk_gone"), "ModifiedResourceDtos[0].PerkSlots[0].Perks[0].PerkConfigId" },
        { "a licence perk of a known perk configuration", LicencePerk("perk_coins_add"), null },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void An_id_that_names_a_thing_of_the_game_data_must_name_a_known_one_once_the_game_data_has_come(string answer, object reply, string? field)
    {
        // The same reply is checked three times, and what is known of the game data is all that
        // differs. An id such as fish_gone is thus a breach in the first check and accepted in the
        // other two.
        var breach = ResponseContract.Check(reply, GameData);

        Assert.True(field == breach?.Field, $"{answer}: expected {field ?? "no breach"}, found {breach?.Field ?? "no breach"} ({breach?.Rule})");
        // Before any game data, nothing is known to refuse against.
        Assert.Null(ResponseContract.Check(reply, new KnownIds()));
        // Leaving the ids out has the same effect as passing an empty set.
        Assert.Null(ResponseContract.Check(reply));
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_first_broken_rule_is_named_by_the_path_of_its_field(string answer, object? reply, string? field)
    {
        // Without game data, this check covers the rules an answer can break by itself: missing
        // values, ranges, finite numbers and agreement between its own fields.
        var breach = ResponseContract.Check(reply);

        Assert.True(field == breach?.Field, $"{answer}: expected {field ?? "no breach"}, found {breach?.Field ?? "no breach"} ({breach?.Rule})");
    }

    /// <summary>
    /// Each coin's amount is its index, so the first holds 0, the lowest amount allowed, and the
    /// chosen positions hold -1. The order of the arguments has no effect: Coins(140, 3) breaks
    /// elements 3 and 140, and element 3 is the one expected.
    /// </summary>
    private static List<InventoryItemBaseDto> Coins(params int[] brokenAt) =>
        Enumerable.Range(0, 150).Select(i => (InventoryItemBaseDto)new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", brokenAt.Contains(i) ? -1 : i)).ToList();

    /// <summary>Answers holding enough records for their fields to be checked side by side, the longest field first.</summary>
    public static TheoryData<string, object, string?> LargeAnswers => new()
    {
        { "a large answer that keeps its contract", Cast(modified: Coins()), null },
        { "a breach in the last element of the long field", Cast(modified: Coins(149)), "ModifiedResourceDtos[149].Amount" },
        { "two breaches in the long field", Cast(modified: Coins(140, 3)), "ModifiedResourceDtos[3].Amount" },
        { "a breach in the short first field and in the long one after it", Cast(baseCatch: Record(weight: float.NaN), modified: Coins(120)),
            "CurrentCatchDto.BaseCatchDto.Weight" },
        { "a required record missing before the long field", new CastResponse(null!, Coins(7)), "CurrentCatchDto" },
    };

    /// <summary>
    /// When fields are checked side by side, the long one may yield its breach at any time. The row
    /// with NaN in the first field and a bad coin at 120 demands that the earlier field still wins,
    /// whichever was finished first.
    /// </summary>
    [Theory]
    [MemberData(nameof(LargeAnswers))]
    public void A_large_answer_names_the_breach_its_fields_checked_in_order_would_name_first(string answer, object reply, string? field)
    {
        var breach = ResponseContract.Check(reply);

        Assert.True(field == breach?.Field, $"{answer}: expected {field ?? "no breach"}, found {breach?.Field ?? "no breach"} ({breach?.Rule})");
        // The wording is pinned for breaches of an Amount, and a reply without a breach must have
        // no rule either. For other fields the path compared above is what counts.
        Assert.Equal(field is null ? null : field.EndsWith(".Amount") ? "Amount counts something and is never below 0." : breach?.Rule, breach?.Rule);
    }

    /// <summary>400 coins, some below 0, some naming no virtual item, some missing: long enough to be read in runs.</summary>
    private static List<InventoryItemBaseDto> Purse(int[]? broken = null, int[]? dangling = null, int[]? missing = null) =>
        Enumerable.Range(0, 400).Select(i => missing?.Contains(i) == true ? null!
            : (InventoryItemBaseDto)new InventoryItemCurrencyDto(Id(i), Player, dangling?.Contains(i) == true ? "currency_gone" : "currency_coins",
                broken?.Contains(i) == true ? -1 : i)).ToList();

    /// <summary>
    /// Turns an index into a repeatable id that is not empty: index 9 gives 0000000a in the first
    /// group. Each coin gets its own id, and the same index gives the same one again.
    /// </summary>
    private static Guid Id(int i) => new($"{i + 1:x8}-0000-4000-8000-000000000001");

    /// <summary>Large answers read as the client reads them, a field's runs of elements checked as they are read.</summary>
    public static TheoryData<string, object, string?> AnswersReadInRuns => new()
    {
        { "a large answer that keeps its contract", Cast(modified: Purse()), null },
        { "a breach in a late run", Cast(modified: Purse(broken: [350])), "ModifiedResourceDtos[350].Amount" },
        { "breaches in two runs, the earlier named", Cast(modified: Purse(broken: [300, 20])), "ModifiedResourceDtos[20].Amount" },
        { "an unknown id in one run before a breach in a later one", Cast(modified: Purse(broken: [330], dangling: [40])), "ModifiedResourceDtos[40].ConfigId" },
        { "a breach in one run before an unknown id in a later one", Cast(modified: Purse(broken: [40], dangling: [330])), "ModifiedResourceDtos[40].Amount" },
        { "an unknown id just after a breach in the same run", Cast(modified: Purse(broken: [101], dangling: [103])), "ModifiedResourceDtos[101].Amount" },
        { "an unknown id just before a breach in the same run", Cast(modified: Purse(broken: [103], dangling: [101])), "ModifiedResourceDtos[101].ConfigId" },
        { "a missing element in a run", Cast(modified: Purse(missing: [250], broken: [260])), "ModifiedResourceDtos[250]" },
        { "a breach in the first field and in the long one", Cast(baseCatch: Record(userId: Guid.Empty), modified: Purse(broken: [5])),
            "CurrentCatchDto.BaseCatchDto.UserId" },
        { "an unknown id in the first field and a breach in the long one", Cast(rewards: [new VirtualItemReferenceDto(1, "currency_gone")], modified: Purse(broken: [5])),
            "CurrentCatchDto.RewardDtos[0].VirtualItemId" },
    };

    /// <summary>
    /// Contract breaches and unknown ids are two kinds of finding, and the elements are read in
    /// separate runs. The rows mix them so that the lowest index must win whatever its kind or run:
    /// with an unknown id at 40 and a bad amount at 330, element 40 is named.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswersReadInRuns))]
    public void A_large_answer_checked_as_it_was_read_names_the_breach_the_answer_read_whole_names(string answer, object reply, string? field)
    {
        // Has to come before the bytes are read below, because the findings are gathered during
        // that reading.
        ResponseContract.CheckAsRead();
        var bytes = JsonSerializer.SerializeToUtf8Bytes(reply, reply.GetType(), WireJsonOptions.Shared);
        // The yardstick: the same bytes read by the ordinary deserialiser and then walked from
        // start to end. The other way of reading must give an equal breach, rule text included.
        var whole = ResponseContract.Check(JsonSerializer.Deserialize<CastResponse>(bytes, WireJsonOptions.Shared), GameData);

        // The reader reports by its result whether it took the answer on. It must do so here, or
        // the rest of the test would not exercise checking during the read.
        Assert.True(Kavel.Services.Serialization.SideBySideObjectReader.TryRead(bytes, WireJsonOptions.Shared, out CastResponse? read), answer);
        // The findings belong to this very object, so they have to be looked for before the first
        // check takes them.
        Assert.True(ResponseContract.IsCheckedAhead(read!), answer);
        // The game data is handed over here, after the reading. An unknown id met during the read
        // can thus be judged only now, and must still be put in order with the breaches found
        // earlier.
        var breach = ResponseContract.Check(read, GameData);

        Assert.True(field == breach?.Field, $"{answer}: expected {field ?? "no breach"}, found {breach?.Field ?? "no breach"} ({breach?.Rule})");
        Assert.Equal(whole, breach);
        // What was found as it was read is taken by the check: a second check walks the answer itself.
        Assert.False(ResponseContract.IsCheckedAhead(read!));
        // With the findings gone, this check walks the answer itself and must come to the same
        // result, so checking twice does no harm.
        Assert.Equal(whole, ResponseContract.Check(read, GameData));
    }

    [Fact]
    public void A_quantity_below_0_is_refused_in_words_that_name_the_field_whether_it_is_a_whole_number_or_a_long_one()
    {
        // Level and Amount are numbers of different width, and both must be refused in the same
        // words. long.MinValue is the hard case: negating it overflows, and cutting it to 32 bits
        // leaves 0, which would pass. The comparison has to be made on the full value.
        var whole = ResponseContract.Check(Cast(modified: [new InventoryItemLicenseDto(Guid.NewGuid(), Player, "licence_meadow", -1, 0, default, [])]));
        var large = ResponseContract.Check(Cast(modified: [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", long.MinValue)]));

        Assert.Equal("Level counts something and is never below 0.", whole?.Rule);
        Assert.Equal("Amount counts something and is never below 0.", large?.Rule);
    }

    [Fact]
    public void A_number_too_large_for_its_field_reads_as_infinity_and_breaks_the_contract()
    {
        // The answer is changed as a JSON tree because the record's own float field could not hold
        // the number. A float reaches about 3.4e38, so 1e39 is valid JSON but too large for the
        // field.
        var json = JsonSerializer.SerializeToNode(Cast(), WireJsonOptions.Shared)!;
        json["CurrentCatchDto"]!["BoostedCatchDto"]!["Length"] = JsonValue.Create(1e39);

        // Reading does not fail here: the number becomes infinity without an error, which leaves
        // it to the contract check to refuse it.
        var decoded = JsonSerializer.Deserialize<CastResponse>(json.ToJsonString(), WireJsonOptions.Shared);

        var breach = ResponseContract.Check(decoded);
        // The path leads to the boosted catch, which shows that it is checked as well as the base
        // one.
        Assert.Equal("CurrentCatchDto.BoostedCatchDto.Length", breach?.Field);
        Assert.Contains("not a finite number", breach!.Rule);
    }
}
