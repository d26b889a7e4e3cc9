/*
 * Carries the details of a failed request in two forms: plain texts about an underlying error, and
 * an optional JSON payload that is parsed only when a catcher asks for it. The constructor used
 * decides which details an instance holds; the texts can be changed afterwards, the payload
 * cannot. Subclasses forward to these constructors and inherit the payload reader. GetObjectData
 * and the protected constructor form a pair and must use the same keys.
 */
using System.Runtime.Serialization;
using System.Text.Json;

namespace BackendAPI.Domain.Exceptions;

/// <summary>
/// Base of the client's own request failures that may carry a JSON payload with details
/// (the ranked-mode failures read it through <see cref="GetExceptionPayloadOrDefault{T}"/>).
/// </summary>
[Serializable]
public class BadRequestException : Exception
{
    /// <summary>
    /// Kept as raw text, so malformed JSON raises JsonException at the read, not at construction.
    /// Null or empty text gives the type's default, for example 0 for int.
    /// </summary>
    private readonly string? _exceptionPayload;

    public BadRequestException()
    {
    }

    public BadRequestException(string message)
        : base(message)
    {
    }

    public BadRequestException(string message, Exception innerException)
        : base(message, innerException)
    {
        // Runs after the base constructor, which itself accepts null; it must come before
        // innerException.Message is read.
        ArgumentNullException.ThrowIfNull(innerException);
        StackTraceMessage = string.Empty;
        InnerExceptionMessage = innerException.Message;
    }

    public BadRequestException(string message, string innerException, string stackTrace)
        : base(message)
    {
        InnerExceptionMessage = innerException;
        StackTraceMessage = stackTrace;
    }

    public BadRequestException(string message, string innerException, string stackTrace, string exceptionPayload)
        : this(message, innerException, stackTrace)
    {
        _exceptionPayload = exceptionPayload;
    }

    /// <summary>
    /// The second text is the payload here but the inner message in the longer overloads, so ("m",
    /// "{}") leaves InnerExceptionMessage null.
    /// </summary>
    public BadRequestException(string message, string exceptionPayload)
        : base(message)
    {
        _exceptionPayload = exceptionPayload;
    }

    [Obsolete("Formatter-based serialisation is obsolete; kept for the exception's serialisable form.")]
    protected BadRequestException(SerializationInfo info, StreamingContext context)
        : base(info ?? throw new ArgumentNullException(nameof(info)), context)
    {
        StackTraceMessage = info.GetString(nameof(StackTraceMessage));
        InnerExceptionMessage = info.GetString(nameof(InnerExceptionMessage));
    }

    public string? StackTraceMessage { get; set; }

    public string? InnerExceptionMessage { get; set; }

    [Obsolete("Formatter-based serialisation is obsolete; kept for the exception's serialisable form.")]
    public override void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        ArgumentNullException.ThrowIfNull(info);
        base.GetObjectData(info, context);
        info.AddValue(nameof(StackTraceMessage), StackTraceMessage);
        info.AddValue(nameof(InnerExceptionMessage), InnerExceptionMessage);
    }

    /// <summary>The payload read as <typeparamref name="T"/> (names exactly as declared); the default when there is none.</summary>
    public T? GetExceptionPayloadOrDefault<T>() =>
        string.IsNullOrEmpty(_exceptionPayload) ? default : JsonSerializer.Deserialize<T>(_exceptionPayload);
}
