namespace TidecallClient.Services;

/// <summary>The server time, in milliseconds since 1970-01-01 UTC.</summary>
public record GetServerTimeResponse(long ServerTime);
