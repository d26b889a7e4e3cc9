/*
 * Carries notifications as a list of NotificationBaseDto, kept by reference; a null list and an
 * empty one stay distinct for the reader.
 */
using SharedContracts.DTOs.Notifications;

namespace SharedContracts.Responses;

/// <summary>The pending notifications.</summary>
public class GetNotificationsResponse
{
    public GetNotificationsResponse(List<NotificationBaseDto>? notifications)
    {
        Notifications = notifications;
    }

    /// <summary>Pending notifications.</summary>
    public List<NotificationBaseDto>? Notifications { get; }
}
