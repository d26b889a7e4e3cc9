namespace BackendAPI.Infrastructure.HttpClientWrapper.Exceptions;

/// <summary>The backend is down for maintenance; the cause is the HTTP client's request failure.</summary>
public class ServerMaintenanceException : Exception
{
    public const string MaintenanceMessage = "Server is not available due to maintenance";

    public ServerMaintenanceException(HttpRequestException innerException)
        : base(MaintenanceMessage, innerException)
    {
    }
}
