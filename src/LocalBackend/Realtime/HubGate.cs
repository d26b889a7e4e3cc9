using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Hosting;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Realtime;

/// <summary>
/// Stands in front of the hub: lets in only web-socket connections to the hub's connection endpoint that carry a
/// valid hub access token of an existing player as a bearer header (never in the query, which ends up in
/// logs), makes the player the connection's user, and turns a second device of the same player away with
/// <see cref="AlreadyConnectedResponder"/>. While the backend stops, it lets no connection in: the hub drops
/// its connections first, and a client reconnecting at once must not land on a backend about to go away.
/// It runs after routing and guards the endpoints the router picked for the hub, so it sees every request the hub
/// would serve however its path is spelt (the router ignores case, unescapes and accepts a trailing slash).
/// </summary>
internal sealed class HubGate
{
    /// <summary>How long a new client waits for the previous client of its player to close.</summary>
    public static readonly TimeSpan HandOverWait = TimeSpan.FromSeconds(2);

    private readonly IdTokens _tokens;
    private readonly PlayerAccounts _players;
    private readonly HubSessions _sessions;
    private readonly CancellationToken _stopping;

    public HubGate(IdTokens tokens, PlayerAccounts players, HubSessions sessions, IHostApplicationLifetime lifetime)
    {
        _stopping = lifetime.ApplicationStopping;
        _tokens = tokens;
        _players = players;
        _sessions = sessions;
    }

    /// <summary>True when routing sent the request to one of the hub's endpoints (its negotiation included).</summary>
    public static bool Handles(HttpContext context) => context.GetEndpoint()?.Metadata.GetMetadata<HubMetadata>() != null;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!Handles(context))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        // The client skips negotiation: the only way in is a web socket straight to the connection endpoint.
        var endpoint = context.GetEndpoint()!;
        if (endpoint.Metadata.GetMetadata<NegotiateMetadata>() != null || !context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (_stopping.IsCancellationRequested)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        var token = ReadBearer(context.Request);
        var playerId = token == null ? null : await _tokens.ValidateHubTokenAsync(token).ConfigureAwait(false);
        if (playerId is not { } player || !_players.Exists(player))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            context.Response.Headers.WWWAuthenticate = "Bearer";
            return;
        }
        var session = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token!)));
        if (!await _sessions.TryEnterAsync(player, session, HandOverWait, context.RequestAborted).ConfigureAwait(false))
        {
            await AlreadyConnectedResponder.RespondAsync(context).ConfigureAwait(false);
            return;
        }
        try
        {
            context.User = new ClaimsPrincipal(new ClaimsIdentity(
                [new Claim(ClaimTypes.NameIdentifier, player.ToString("D"))], authenticationType: "HubAccessToken"));
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            _sessions.Leave(player, session);
        }
    }

    private static string? ReadBearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }
}
