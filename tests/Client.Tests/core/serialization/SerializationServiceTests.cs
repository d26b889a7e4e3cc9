/*
 * Checks that SerializationService handles DTO families, whose concrete class is named by a
 * "_type" property, alike through text, JsonNode and stream. It also covers how a server error
 * body becomes an exception, and what happens on null, unknown types and cancellation. One service
 * instance per test does the work, and Utf8 supplies the streams.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Services.Serialization;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Perks;
using SharedContracts.Exceptions;

namespace Tidecall.Client.Tests.Core.Serialization;

public class SerializationServiceTests
{
    private readonly SerializationService _service = new();

    private static MemoryStream Utf8(string json) => new(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Written output is compared with this text character by character, so the property order
    /// matters, "_type" last included.
    /// </summary>
    private const string FishJson =
        "{\"Level\":3,\"Id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"UserId\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\",\"ConfigId\":\"fish_pike\",\"_type\":\"InventoryItemFishDto\"}";

    [Fact]
    public async Task Every_read_form_gives_the_same_family_member_and_every_write_form_the_same_json()
    {
        var fromText = _service.Deserialize<InventoryItemBaseDto>(FishJson);
        var fromNode = _service.Deserialize<InventoryItemBaseDto>(JsonNode.Parse(FishJson));
        var fromStream = await _service.DeserializeAsync<InventoryItemBaseDto>(Utf8(FishJson));
        var fromStreamByType = await _service.DeserializeAsync(Utf8(FishJson), typeof(InventoryItemBaseDto));

        foreach (var read in new object?[] { fromText, fromNode, fromStream, fromStreamByType })
        {
            // IsType demands the exact class, so a value read as the base class would fail here.
            Assert.Equal(3, Assert.IsType<InventoryItemFishDto>(read).Level);
            // The cast makes the base class the type argument, as a caller holding only the base
            // would have it.
            Assert.Equal(FishJson, _service.Serialize((InventoryItemBaseDto)read!));
            Assert.Equal(FishJson, _service.SerializeToJsonNode((InventoryItemBaseDto)read!)!.ToJsonString());
        }
    }

    [Fact]
    public async Task Error_body_of_a_failed_call_is_rebuilt_as_its_server_exception()
    {
        var read = await _service.DeserializeAsync<Exception>(Utf8("{\"_type\":\"SharedContracts.Exceptions.InsufficientFundsException\"}"));

        Assert.IsType<InsufficientFundsException>(read);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"_type\":\"System.Exception\"}")]
    [InlineData("{\"_type\":\"SharedContracts.Serialization.WireJsonOptions\"}")]
    public async Task Error_body_that_is_null_or_names_no_server_exception_fails_with_a_json_error_not_a_null(string body)
    {
        // The three bodies cover no value at all, an exception outside the server's own, and a
        // contract class that is no exception.
        await Assert.ThrowsAsync<JsonException>(() => _service.DeserializeAsync<Exception>(Utf8(body)));
    }

    [Fact]
    public async Task Stream_read_observes_the_token()
    {
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the read starts, so the outcome does not depend on timing.
        await cancelled.CancelAsync();

        // ThrowsAny also accepts classes derived from OperationCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => _service.DeserializeAsync<PerkBaseDto>(Utf8("{}"), cancelled.Token));
    }

    [Fact]
    public void Node_of_a_family_member_carries_its_type_last()
    {
        var node = _service.SerializeToJsonNode<PerkBaseDto>(new CatchLengthPerkDto("perk_length"))!.AsObject();

        Assert.Equal(["PerkConfigId", "_type"], node.Select(p => p.Key));
        // The cast picks the JsonNode overload; a null node gives null instead of an error.
        Assert.Null(_service.Deserialize<PerkBaseDto>((JsonNode?)null));
    }
}
