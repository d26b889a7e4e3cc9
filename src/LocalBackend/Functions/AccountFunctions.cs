using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "GetCustomTokenFromDeviceId": the custom token of the player that holds the device id, a new player for a
/// device id nobody holds. It is how a device signs in, so it needs no player.
/// </summary>
internal sealed class GetCustomTokenFromDeviceIdFunction(PlayerAccounts players, IdTokens tokens)
    : CloudFunction<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>
{
    public const string FunctionName = "GetCustomTokenFromDeviceId";

    public override string Name => FunctionName;

    public override bool RequiresPlayer => false;

    protected override Task<GetCustomTokenFromDeviceIdResponse> ExecuteAsync(GetCustomTokenFromDeviceIdRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var account = players.FindOrCreateByDeviceId(request.DeviceId);
        return Task.FromResult(new GetCustomTokenFromDeviceIdResponse(account.PlayerId, tokens.IssueCustomToken(account.PlayerId)));
    }
}

/// <summary>
/// "LinkDeviceId": attaches the device id to the signed-in player; a device id another player holds is
/// <see cref="LinkedToOtherUserException"/> unless the request overwrites, which moves it over.
/// </summary>
internal sealed class LinkDeviceIdFunction(PlayerAccounts players) : CloudFunction<LinkDeviceIdRequest, LinkDeviceIdResponse>
{
    public const string FunctionName = "LinkDeviceId";

    public override string Name => FunctionName;

    protected override Task<LinkDeviceIdResponse> ExecuteAsync(LinkDeviceIdRequest request, FunctionCall call, CancellationToken cancellation)
    {
        players.LinkDeviceId(call.PlayerId!.Value, request.DeviceId, request.Overwrite);
        return Task.FromResult(new LinkDeviceIdResponse());
    }
}

/// <summary>"DeletePlayer": deletes the signed-in player's account; its tokens open nothing afterwards.</summary>
internal sealed class DeletePlayerFunction(PlayerAccounts players, PlayerStates states) : CloudFunction<DeletePlayerRequest, DeletePlayerResponse>
{
    public const string FunctionName = "DeletePlayer";

    public override string Name => FunctionName;

    protected override Task<DeletePlayerResponse> ExecuteAsync(DeletePlayerRequest request, FunctionCall call, CancellationToken cancellation)
    {
        players.Delete(call.PlayerId!.Value);
        states.Delete(call.PlayerId!.Value);
        return Task.FromResult(new DeletePlayerResponse());
    }
}
