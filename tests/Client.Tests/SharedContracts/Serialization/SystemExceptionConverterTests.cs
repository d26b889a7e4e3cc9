/*
 * Covers the JSON form in which server exceptions travel: an object whose "_type" holds the full
 * type name, plus any properties the class adds. The tests write and read through the shared wire
 * options, asking for Exception, a base type or one concrete type. They also fix which bodies are
 * refused and what the error must mention.
 */
using System.Text.Json;
using SharedContracts.Exceptions;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts.Serialization;

public class SystemExceptionConverterTests
{
    /// <summary>
    /// Each type listed here needs a public parameterless constructor, because the test creates it
    /// with Activator.CreateInstance.
    /// </summary>
    public static TheoryData<Type> ServerExceptions => new()
    {
        typeof(AccessDeniedException), typeof(ChallengeMissingException), typeof(ChallengeNotCompletedException),
        typeof(DisplayNameAlreadyExistsException), typeof(EventIsInactiveException),
        typeof(InsufficientEquipedResourcesException), typeof(InsufficientFundsException), typeof(InvalidRequestException),
        typeof(LeagueRewardAlreadyCollectedException), typeof(LinkedToOtherUserException), typeof(NoActiveTourException),
        typeof(ShopFreePackNotReadyException), typeof(UpdateRequiredException),
    };

    [Theory]
    [MemberData(nameof(ServerExceptions))]
    public void Server_exception_travels_by_its_full_type_name_and_comes_back_as_that_type(Type exceptionType)
    {
        var exception = (Exception)Activator.CreateInstance(exceptionType)!;

        // The variable is declared as Exception, so the serializer is asked for the base type and
        // the concrete one must come from the object itself.
        var json = JsonSerializer.Serialize(exception, WireJsonOptions.Shared);
        var read = JsonSerializer.Deserialize<Exception>(json, WireJsonOptions.Shared);

        Assert.Equal($"{{\"_type\":\"{exceptionType.FullName}\"}}", json);
        Assert.IsType(exceptionType, read);
        Assert.IsAssignableFrom<BaseApiException>(read);
        // The message is not in the JSON. This is the default text .NET builds from the type name
        // when none was given, so it matches once the right type is created.
        Assert.Equal($"Exception of type '{exceptionType.FullName}' was thrown.", read!.Message);
    }

    [Fact]
    public void Exception_body_from_the_backend_is_read_as_the_base_exception_type_with_extra_keys_skipped()
    {
        // "_type" comes second on purpose: the reader has to get past an unknown key before it
        // knows which type to create.
        const string body = "{\"Unknown\":1,\"_type\":\"SharedContracts.Exceptions.NoActiveTourException\"}";

        var read = JsonSerializer.Deserialize<BaseApiException>(body, WireJsonOptions.Shared);

        Assert.IsType<NoActiveTourException>(read);
    }

    /// <summary>
    /// The last four cases hold a well-formed name that is still refused: the base class itself, a
    /// name that is not an exception, a framework exception and a name in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("null", "JSON null")]
    [InlineData("{}", "no \"_type\"")]
    [InlineData("{\"_type\":7}", "not a text")]
    [InlineData("[1]", "must be a JSON object")]
    [InlineData("{\"_type\":\"SharedContracts.Exceptions.BaseApiException\"}", "names no exception type")]
    [InlineData("{\"_type\":\"SharedContracts.Constants\"}", "names no exception type")]
    [InlineData("{\"_type\":\"System.InvalidOperationException\"}", "names no exception type")]
    [InlineData("{\"_type\":\"sharedcontracts.exceptions.noactivetourexception\"}", "names no exception type")]
    public void Body_that_names_no_server_exception_fails_with_a_json_error_that_says_why(string body, string reason)
    {
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Exception>(body, WireJsonOptions.Shared));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Exception_of_another_branch_than_the_one_asked_for_is_rejected()
    {
        // The body is valid by itself and reads well as BaseApiException; it fails here only
        // because NoActiveTourException cannot be assigned to the type requested.
        const string body = "{\"_type\":\"SharedContracts.Exceptions.NoActiveTourException\"}";

        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<InsufficientFundsException>(body, WireJsonOptions.Shared));

        Assert.Contains(typeof(InsufficientFundsException).FullName!, error.Message);
    }

    /// <summary>
    /// Adds a number, a text and a date to Exception, to show which properties reach the JSON.
    /// </summary>
    private sealed class DetailedException : Exception
    {
        public int Code { get; init; }

        public string? Detail { get; init; }

        public DateTime At { get; init; }
    }

    [Fact]
    public void Writing_keeps_the_properties_the_class_adds_and_leaves_out_absent_ones_and_the_general_ones()
    {
        // Detail stays null and must be missing from the JSON, as must inherited properties such
        // as Message and StackTrace.
        var exception = new DetailedException { Code = 3, At = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) };

        var json = JsonSerializer.Serialize<Exception>(exception, WireJsonOptions.Shared);

        // "+" of the nested class name is one of the characters written as a \u escape.
        Assert.Equal($"{{\"_type\":\"{typeof(DetailedException).FullName!.Replace("+", "\\u002B")}\",\"Code\":3,\"At\":\"2026-01-02T03:04:05Z\"}}", json);
    }
}
