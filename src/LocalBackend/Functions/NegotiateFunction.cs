using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Realtime;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "Negotiate": where the signed-in player's hub connection goes and the access token the hub lets in, valid
/// for <see cref="IdTokens.HubTokenLifetime"/>.
/// </summary>
internal sealed class NegotiateFunction(IdTokens tokens, HubEndpoint hub) : CloudFunction<NegotiateRequest, NegotiateResponse>
{
    public const string FunctionName = "Negotiate";

    public override string Name => FunctionName;

    protected override Task<NegotiateResponse> ExecuteAsync(NegotiateRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var address = hub.Address ?? throw new InvalidOperationException("The hub has no address before the backend listens.");
        return Task.FromResult(new NegotiateResponse(address.ToString(), tokens.IssueHubToken(call.PlayerId!.Value)));
    }
}
