namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// A response that writes its own JSON, for answers whose large unchanging parts are serialised once and
/// reused. What it writes must be exactly what the serialiser would write for the response record.
/// </summary>
public interface IPreparedJsonResponse
{
    byte[] ToUtf8Json();
}
