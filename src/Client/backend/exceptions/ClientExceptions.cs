/*
 * Gives request, network and store failures their own types, so that callers can tell them apart
 * by catch clause. The two request failures derive from BadRequestException: their constructors
 * only forward, and the base fills the detail texts and the payload, so a handler for
 * BadRequestException catches them too. The network and store failures derive from Exception
 * directly, so such a handler does not catch them, and they add no details beyond what Exception
 * holds.
 */
using System.Runtime.Serialization;

namespace BackendAPI.Domain.Exceptions;

/// <summary>Unlinking a sign-in method failed.</summary>
[Serializable]
public class AuthenticationFailedException : BadRequestException
{
    public AuthenticationFailedException()
    {
    }

    /// <summary>
    /// A null innerException ends in an ArgumentNullException from the base constructor.
    /// </summary>
    public AuthenticationFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public AuthenticationFailedException(string message, string innerException, string stackTrace)
        : base(message, innerException, stackTrace)
    {
    }

    /// <summary>
    /// The payload goes up unparsed; a catcher reads it with GetExceptionPayloadOrDefault.
    /// </summary>
    public AuthenticationFailedException(string message, string innerException, string stackTrace, string exceptionPayload)
        : base(message, innerException, stackTrace, exceptionPayload)
    {
    }

    [Obsolete("Formatter-based serialisation is obsolete; kept for the exception's serialisable form.")]
    protected AuthenticationFailedException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}

/// <summary>
/// The credential to link already belongs to another player. A different type from the server's exception
/// of the same name.
/// </summary>
[Serializable]
public class LinkedToOtherUserException : BadRequestException
{
    public LinkedToOtherUserException()
    {
    }

    /// <summary>
    /// Sets the message alone: both detail texts stay null and a payload read gives the default.
    /// </summary>
    public LinkedToOtherUserException(string message)
        : base(message)
    {
    }

    public LinkedToOtherUserException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>
    /// The cause arrives as text, so it is found in InnerExceptionMessage while InnerException
    /// stays null.
    /// </summary>
    public LinkedToOtherUserException(string message, string innerException, string stackTrace)
        : base(message, innerException, stackTrace)
    {
    }

    public LinkedToOtherUserException(string message, string innerException, string stackTrace, string exceptionPayload)
        : base(message, innerException, stackTrace, exceptionPayload)
    {
    }

    [Obsolete("Formatter-based serialisation is obsolete; kept for the exception's serialisable form.")]
    protected LinkedToOtherUserException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}

/// <summary>The authentication service reported its network failure while handing out a token.</summary>
[Serializable]
public class NetworkRequestFailedException : Exception
{
    public NetworkRequestFailedException()
    {
    }

    public NetworkRequestFailedException(string message)
        : base(message)
    {
    }

    /// <summary>
    /// Null is accepted as innerException here, unlike in the request failures, because Exception
    /// does not check it.
    /// </summary>
    public NetworkRequestFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    [Obsolete("Formatter-based serialisation is obsolete; kept for the exception's serialisable form.")]
    protected NetworkRequestFailedException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}

/// <summary>The store context was initialised a second time.</summary>
[Serializable]
public class StoreAlreadyInitializedException : Exception
{
    /// <summary>
    /// With no message given, Message returns the framework's default text, which names this type.
    /// </summary>
    public StoreAlreadyInitializedException()
    {
    }

    public StoreAlreadyInitializedException(string message)
        : base(message)
    {
    }

    public StoreAlreadyInitializedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    [Obsolete("Formatter-based serialisation is obsolete; kept for the exception's serialisable form.")]
    protected StoreAlreadyInitializedException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}

/// <summary>The configured store name names no store.</summary>
[Serializable]
public class StoreNotFoundException : Exception
{
    public StoreNotFoundException()
    {
    }

    public StoreNotFoundException(string message)
        : base(message)
    {
    }

    public StoreNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>
    /// The type has no state of its own, so the base restores everything. A field added here would
    /// have to be read in this constructor and written in a GetObjectData override under the same
    /// key.
    /// </summary>
    [Obsolete("Formatter-based serialisation is obsolete; kept for the exception's serialisable form.")]
    protected StoreNotFoundException(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
}
