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
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");

    private static CatchRecordDto Record(float weight = 1.5f, Guid? userId = null) =>
        new(Guid.NewGuid(), userId ?? Player, "fish_perch", [new VirtualItemReferenceDto(10, "currency_coins")], weight, 20f, 1, 100, 0.4f);

    private static CastResponse Cast(CatchRecordDto? baseCatch = null, List<VirtualItemReferenceDto>? rewards = null, List<InventoryItemBaseDto>? modified = null) =>
        new(new CurrentCatchDto(Guid.NewGuid(), Player, false, false, baseCatch ?? Record(), Record(), rewards ?? [new VirtualItemReferenceDto(10, "currency_coins")], []),
            modified ?? [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", 510)]);

    private static DuelDto Duel(DuelDto.State state = DuelDto.State.Negotiating, IReadOnlyList<CatchTopInfoDataDto>? top = null) =>
        new(Guid.NewGuid(), Player, null, 1000f, state, null, false, true, new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), null, null, null,
            new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> { [Player] = top! },
            null, new Dictionary<string, DuelDto.DuelDisplayInfoData>(), new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    private static UserProgressDto Progress(int level) => new(Guid.NewGuid(), Player, 0, level, 100, 0, 0);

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
        { "a value its record never leaves null", Cast(modified: [new InventoryItemLicenseDto(Guid.NewGuid(), Player, "licence_meadow", 1, 0, default, null!)]),
            "ModifiedResourceDtos[0].PerkSlots" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_first_broken_rule_is_named_by_the_path_of_its_field(string answer, object? reply, string? field)
    {
        var breach = ResponseContract.Check(reply);

        Assert.True(field == breach?.Field, $"{answer}: expected {field ?? "no breach"}, found {breach?.Field ?? "no breach"} ({breach?.Rule})");
    }

    [Fact]
    public void A_number_too_large_for_its_field_reads_as_infinity_and_breaks_the_contract()
    {
        var json = JsonSerializer.SerializeToNode(Cast(), WireJsonOptions.Shared)!;
        json["CurrentCatchDto"]!["BoostedCatchDto"]!["Length"] = JsonValue.Create(1e39);

        var decoded = JsonSerializer.Deserialize<CastResponse>(json.ToJsonString(), WireJsonOptions.Shared);

        var breach = ResponseContract.Check(decoded);
        Assert.Equal("CurrentCatchDto.BoostedCatchDto.Length", breach?.Field);
        Assert.Contains("not a finite number", breach!.Rule);
    }
}
