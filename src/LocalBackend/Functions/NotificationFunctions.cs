using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;

namespace Tidecall.LocalBackend.Functions;

/// <summary>"GetNotifications": the signed-in player's notifications not yet confirmed, oldest first.</summary>
internal sealed class GetNotificationsFunction(NotificationCenter notifications) : CloudFunction<GetNotificationsRequest, GetNotificationsResponse>
{
    public override string Name => "GetNotifications";

    protected override Task<GetNotificationsResponse> ExecuteAsync(GetNotificationsRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(new GetNotificationsResponse(notifications.Pending(call.PlayerId!.Value)));
}

/// <summary>
/// "ConfirmNotificationDelivery": the client has consumed these notifications of the signed-in player; they
/// leave the player's queue. Ids the player does not have change nothing; a request without its list is refused.
/// </summary>
internal sealed class ConfirmNotificationDeliveryFunction(NotificationCenter notifications)
    : CloudFunction<ConfirmNotificationDeliveryRequest, ConfirmNotificationDeliveryResponse>
{
    public override string Name => "ConfirmNotificationDelivery";

    protected override Task<ConfirmNotificationDeliveryResponse> ExecuteAsync(ConfirmNotificationDeliveryRequest request, FunctionCall call,
        CancellationToken cancellation)
    {
        if (request.NotificationIds == null)
        {
            throw new InvalidRequestException();
        }
        notifications.Confirm(call.PlayerId!.Value, request.NotificationIds);
        return Task.FromResult(new ConfirmNotificationDeliveryResponse());
    }
}
