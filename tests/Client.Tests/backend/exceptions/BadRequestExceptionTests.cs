/*
 * Checks how the client's bad-request exceptions carry their texts, their cause and a JSON
 * payload, and how they survive the platform's serialisation. Each test builds an exception
 * through one of its constructors and compares the properties that result. The payload rows feed a
 * single theory that decodes them into a small record. The serialisation test goes further: it
 * writes an exception into a SerializationInfo and reads that same object back through a private
 * subclass that reaches the deserialising constructor.
 */
using System.Runtime.Serialization;
using System.Text.Json;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Infrastructure.HttpClientWrapper.Exceptions;
using ServerExceptions = global::SharedContracts.Exceptions;

namespace Tidecall.Client.Tests.Backend.Exceptions;

// The exceptions keep the platform's serialisable form, which the platform has marked obsolete.
#pragma warning disable SYSLIB0050, SYSLIB0051, CS0618

public sealed class BadRequestExceptionTests
{
    /// <summary>
    /// A record compares by value, so a freshly decoded payload equals the expected one when both
    /// members match.
    /// </summary>
    public sealed record Payload(string Reason, int Code);

    /// <summary>Reaches the deserialising constructor, as the platform's serialisation would.</summary>
    private sealed class Restored(SerializationInfo info, StreamingContext context) : BadRequestException(info, context);

    [Fact]
    public void A_cause_given_as_an_exception_leaves_an_empty_stack_text_and_its_message_and_it_must_be_given()
    {
        var cause = new InvalidOperationException("the token expired");

        var error = new BadRequestException("sign-in failed", cause);

        // With an exception as cause the stack text is empty, not null, and the inner text comes
        // from the cause's own message. The message-only constructor below leaves the stack text
        // null instead.
        Assert.Equal(("sign-in failed", "", "the token expired"), (error.Message, error.StackTraceMessage, error.InnerExceptionMessage));
        Assert.Same(cause, error.InnerException);
        // The cast picks the overload that takes an exception; a bare null would fit the string
        // overload as well.
        Assert.Equal("innerException", Assert.Throws<ArgumentNullException>(() => new BadRequestException("x", (Exception)null!)).ParamName);
        Assert.Null(new BadRequestException("plain").StackTraceMessage);
    }

    /// <summary>
    /// A null in the second column means the payload is expected to be absent.
    /// </summary>
    public static TheoryData<BadRequestException, Payload?> Payloads => new()
    {
        { new BadRequestException("no payload"), null },
        { new BadRequestException("empty", ""), null },
        // Empty payloads are never read, so text that is no JSON at all does not matter in the other shapes.
        { new BadRequestException("empty", "inner", "stack", ""), null },
        { new BadRequestException("full", "inner", "stack", """{"Reason":"busy","Code":7}"""), new Payload("busy", 7) },
        { new BadRequestException("short", """{"Reason":"late","Code":3}"""), new Payload("late", 3) },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void The_payload_is_read_as_json_with_the_declared_names_and_is_absent_when_none_or_empty(BadRequestException error, Payload? expected)
    {
        Assert.Equal(expected, error.GetExceptionPayloadOrDefault<Payload>());
    }

    [Fact]
    public void A_payload_with_other_casing_fills_nothing_and_one_that_is_no_json_fails()
    {
        // Names are matched by exact case, so "reason" and "code" match nothing and the record's
        // constructor gets the defaults, null and 0.
        Assert.Equal(new Payload(null!, 0), new BadRequestException("x", """{"reason":"busy","code":7}""").GetExceptionPayloadOrDefault<Payload>());
        Assert.Throws<JsonException>(() => new BadRequestException("x", "not json").GetExceptionPayloadOrDefault<Payload>());
    }

    [Fact]
    public void Serialising_keeps_the_stack_and_cause_texts_and_loses_the_payload()
    {
        // The constructor takes message, inner text, stack text and payload in that order, while
        // the tuple asserted below lists the stack text before the inner one.
        var error = new BadRequestException("refused", "inner text", "stack text", """{"Reason":"busy","Code":7}""");
        var info = new SerializationInfo(typeof(BadRequestException), new FormatterConverter());
        var context = new StreamingContext(StreamingContextStates.All);

        // This call has to come first: it fills the info object from which the restored exception
        // then reads its values.
        error.GetObjectData(info, context);
        var restored = new Restored(info, context);

        Assert.Equal(("refused", "stack text", "inner text"), (restored.Message, restored.StackTraceMessage, restored.InnerExceptionMessage));
        Assert.Null(restored.GetExceptionPayloadOrDefault<Payload>());
        Assert.Equal("info", Assert.Throws<ArgumentNullException>(() => error.GetObjectData(null!, context)).ParamName);
        Assert.Equal("info", Assert.Throws<ArgumentNullException>(() => new Restored(null!, context)).ParamName);
    }

    [Fact]
    public void The_clients_and_the_servers_linked_to_other_user_failures_are_told_apart_by_type()
    {
        // Both types have the same simple name, so the server's is reached through the namespace
        // alias. A catch clause for one does not catch the other.
        Exception client = new LinkedToOtherUserException("taken", "inner", "stack");
        Exception server = new ServerExceptions.LinkedToOtherUserException();

        Assert.IsAssignableFrom<BadRequestException>(client);
        Assert.False(server is LinkedToOtherUserException);
        Assert.False(client is ServerExceptions.LinkedToOtherUserException);
        Assert.Equal(("taken", "stack", "inner"), (client.Message, ((BadRequestException)client).StackTraceMessage, ((BadRequestException)client).InnerExceptionMessage));
    }

    [Fact]
    public void Maintenance_always_says_the_server_is_under_maintenance_and_keeps_the_http_failure_as_its_cause()
    {
        var cause = new HttpRequestException("503 Service Unavailable");

        var error = new ServerMaintenanceException(cause);

        Assert.Equal("Server is not available due to maintenance", error.Message);
        Assert.Same(cause, error.InnerException);
    }
}
