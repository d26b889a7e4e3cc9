/*
 * Starts a real backend for each test and drives its hub over sockets, checking which connections
 * are admitted, how a second connection of a player is treated, and where pushes and client sends
 * end up. ConnectAsync issues a hub token, completes the handshake and records the client in
 * _clients, which DisposeAsync closes before it stops the backend. Each client hands out its
 * records in arrival order, so a test that looks at the very next record first has to read the
 * connection notice that precedes it.
 */
using System.Net;
using System.Text.Json.Nodes;
using SharedContracts.Messaging;
using Tidecall.LocalBackend.Realtime;

namespace Tidecall.LocalBackend.Tests.Realtime;

/// <summary>The local hub as a client sees it on the wire: who gets in, what it is told, and what it receives.</summary>
public sealed class GameHubTests : IAsyncLifetime
{
    private readonly List<RawHubClient> _clients = [];
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync();

    /// <summary>
    /// Closes the clients while the backend can still answer their closing handshake. A test may
    /// have disposed a client already, so disposing one twice has to be harmless.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var client in _clients)
        {
            await client.DisposeAsync();
        }
        await _backend.DisposeAsync();
    }

    private Uri HubAddress => new(_backend.Host.BaseAddress, GameHub.Path);

    /// <summary>
    /// The device name decides the player: the same name within one test gives the same player, and
    /// a new name creates one.
    /// </summary>
    private Guid NewPlayer(string device) => _backend.Host.Players.FindOrCreateByDeviceId(device).PlayerId;

    private async Task<RawHubClient> ConnectAsync(Guid player)
    {
        var client = await RawHubClient.ConnectJsonAsync(HubAddress, _backend.Host.Tokens.IssueHubToken(player));
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// The names are matched by the switch in the test below. A name without an arm of its own
    /// there is treated as the negotiation case.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "no token", HttpStatusCode.Unauthorized },
        { "forged token", HttpStatusCode.Unauthorized },
        { "ID token", HttpStatusCode.Unauthorized },
        { "token of a deleted player", HttpStatusCode.Unauthorized },
        { "negotiation path", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Connections_without_a_valid_hub_token_of_an_existing_player_are_refused(string attempt, HttpStatusCode expected)
    {
        var player = NewPlayer("refused-device");
        var tokens = _backend.Host.Tokens;
        // Each attempt spoils one thing. The forged token is a real hub token with its last four
        // characters overwritten, and the ID token is properly issued for the same player but is
        // not a hub token. The negotiation attempt carries a good token, so its 404 is down to the
        // path.
        var (address, bearer) = attempt switch
        {
            "no token" => (HubAddress, null),
            "forged token" => (HubAddress, tokens.IssueHubToken(player)[..^4] + "AAAA"),
            "ID token" => (HubAddress, tokens.Issue(player, TimeSpan.FromHours(1))),
            "token of a deleted player" => (HubAddress, tokens.IssueHubToken(player)),
            _ => (new Uri(HubAddress + "/negotiate"), tokens.IssueHubToken(player)),
        };
        // The player is deleted after the token was issued, so the token itself is in order and
        // the missing player is what refuses it.
        if (attempt == "token of a deleted player")
        {
            _backend.Host.Players.Delete(player);
        }

        // ConnectAsync stops at the web-socket upgrade, which is where the refusal has to come;
        // ConnectJsonAsync would go on to the protocol handshake.
        var refusal = await Assert.ThrowsAsync<RawHubClient.RefusedException>(() => RawHubClient.ConnectAsync(address, bearer));

        Assert.Equal(expected, refusal.Status);
    }

    /// <summary>
    /// Every spelling of the hub's paths the router serves, on every transport, sent byte for byte as written
    /// (escapes included), without a token: only the web-socket upgrade to the connection endpoint gets as far
    /// as the token check; the negotiation and the other transports are not there at all.
    /// </summary>
    public static TheoryData<string, string, int> SpellingsOfTheHub => new()
    {
        { "websocket", "/hub", 401 },
        { "websocket", "/HUB", 401 },
        { "websocket", "/Hub", 401 },
        { "websocket", "/h%75b", 401 },
        { "websocket", "/%48%55%42", 401 },
        { "websocket", "/hub/", 401 },
        { "websocket", "/HuB/", 401 },
        { "websocket", "/HUB?id=some-connection", 401 },
        { "negotiate", "/hub/negotiate", 404 },
        { "negotiate", "/HUB/negotiate?negotiateVersion=1", 404 },
        { "negotiate", "/Hub/Negotiate/", 404 },
        { "negotiate", "/h%75b/n%65gotiate", 404 },
        { "long polling", "/HUB?id=some-connection", 404 },
        { "long polling send", "/Hub?id=some-connection", 404 },
        { "server-sent events", "/hUb", 404 },
        { "server-sent events", "/%68ub/", 404 },
    };

    [Theory]
    [MemberData(nameof(SpellingsOfTheHub))]
    public async Task No_spelling_of_the_hub_path_gets_past_the_gate_without_a_token(string transport, string target, int expected)
    {
        // The web-socket handshake asks for a key of 16 bytes in base64, which is the size of a
        // Guid. Each non-empty header block ends with its own line break, so the empty line
        // appended to the request closes the headers. Plain long polling takes the last arm and
        // adds no header.
        var (method, headers) = transport switch
        {
            "websocket" => ("GET", "Connection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Version: 13\r\n" +
                                   $"Sec-WebSocket-Key: {Convert.ToBase64String(Guid.NewGuid().ToByteArray())}\r\n"),
            "negotiate" or "long polling send" => ("POST", "Content-Length: 0\r\n"),
            "server-sent events" => ("GET", "Accept: text/event-stream\r\n"),
            _ => ("GET", ""),
        };

        // The request is written by hand because System.Uri decodes escapes of ordinary letters:
        // through HttpClient, /h%75b would leave as /hub and the escaped spellings would go
        // untested.
        var status = await RawStatusAsync(_backend.Host.Port, $"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\n{headers}\r\n");

        Assert.Equal(expected, status);
    }

    /// <summary>Sends a request exactly as written and returns the status of the answer.</summary>
    private static async Task<int> RawStatusAsync(int port, string request)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, System.Text.Encoding.ASCII);
        // Reads just the status line, where "HTTP/1.1 401 Unauthorized" split at its spaces has
        // 401 at index 1. If the backend closes without answering, the line becomes empty, index 1
        // does not exist and the test fails with an exception.
        var statusLine = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? "";
        return int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task A_plain_request_to_the_hub_is_not_found()
    {
        // An ordinary GET without an upgrade gets 404 and not 401, so the answer does not depend
        // on a token.
        using var answer = await _backend.Http.GetAsync(GameHub.Path);

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task A_new_connection_is_told_its_id_in_camel_case()
    {
        var client = await ConnectAsync(NewPlayer("announced-device"));

        // JsonObject looks names up case-sensitively, so a record spelled ConnectionId would give
        // null here and fail the test.
        var info = (await client.ReadInvocationAsync(GameHub.NewConnectionInfoMethod)).Single()!.AsObject();

        Assert.False(string.IsNullOrEmpty(info["connectionId"]!.GetValue<string>()));
        Assert.True(info["isConnected"]!.GetValue<bool>());
    }

    [Fact]
    public async Task A_second_device_gets_the_already_connected_close_and_gets_in_once_the_first_has_left()
    {
        var player = NewPlayer("first-device");
        var first = await ConnectAsync(player);
        await first.ReadInvocationAsync(GameHub.NewConnectionInfoMethod);

        // This succeeds although the player is already connected: the handshake is answered
        // without an error, and the refusal follows as a record on the open socket.
        var second = await ConnectAsync(player);
        var close = await second.ReadAsync();

        // Type 7 is the protocol's close record. It carries the reason and allows a reconnect, and
        // the backend then closes the socket, which the next read reports as null.
        Assert.Equal(7, close!["type"]!.GetValue<int>());
        Assert.EndsWith("already_connected", close["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.True(close["allowReconnect"]!.GetValue<bool>());
        Assert.Null(await second.ReadAsync());

        // Disposing waits for the closing handshake, so the backend has answered the first
        // client's close before the third connection is tried.
        await first.DisposeAsync();
        var third = await ConnectAsync(player);
        Assert.Single(await third.ReadInvocationAsync(GameHub.NewConnectionInfoMethod));
    }

    [Fact]
    public async Task The_same_client_reconnecting_with_its_token_is_let_in_beside_its_old_connection()
    {
        var player = NewPlayer("reconnecting-device");
        // Both connections present this one token. ConnectAsync issues a token for each call,
        // which is how the test above plays a second device, so it can't be used here.
        var token = _backend.Host.Tokens.IssueHubToken(player);
        var old = await RawHubClient.ConnectJsonAsync(HubAddress, token);
        _clients.Add(old);
        var again = await RawHubClient.ConnectJsonAsync(HubAddress, token);
        _clients.Add(again);

        Assert.Single(await again.ReadInvocationAsync(GameHub.NewConnectionInfoMethod));
    }

    [Fact]
    public async Task A_push_reaches_only_the_player_it_is_addressed_to()
    {
        var addressed = NewPlayer("addressed-device");
        var other = NewPlayer("other-device");
        var addressedClient = await ConnectAsync(addressed);
        var otherClient = await ConnectAsync(other);
        // Both notices are read away first, because the last check takes whatever record comes
        // next for the other player.
        await addressedClient.ReadInvocationAsync(GameHub.NewConnectionInfoMethod);
        await otherClient.ReadInvocationAsync(GameHub.NewConnectionInfoMethod);
        var duelId = Guid.NewGuid();

        await _backend.Host.Hub.SendToPlayerAsync(addressed, HubChannels.RequestDuelConfirmation, new CloudMessageRequestDuelConfirmationMessage(duelId));
        // The broadcast serves as a marker. It is sent after the duel push, so once the other
        // player sees it first, the absence of the duel is shown without waiting for a timeout.
        await _backend.Host.Hub.SendToAllAsync(HubChannels.LiveOpUpdated, new CloudMessageLiveOpUpdated());

        var duel = (await addressedClient.ReadInvocationAsync(HubChannels.RequestDuelConfirmation)).Single()!.AsObject();
        Assert.Equal(duelId, duel["duelId"]!.GetValue<Guid>());
        Assert.Equal("{}", (await addressedClient.ReadInvocationAsync(HubChannels.LiveOpUpdated)).Single()!.ToJsonString());
        // The other player's next record is the broadcast: the duel push never reached it.
        var next = await otherClient.ReadAsync();
        Assert.Equal(HubChannels.LiveOpUpdated, next!["target"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_client_reaches_itself_and_its_groups_but_never_other_players()
    {
        var player = NewPlayer("sending-device");
        var client = await ConnectAsync(player);
        var connectionId = (await client.ReadInvocationAsync(GameHub.NewConnectionInfoMethod)).Single()!["connectionId"]!.GetValue<string>();
        (string Target, object?[] Arguments, bool Delivered)[] calls =
        [
            ("JoinGroup", ["friends"], false),
            ("SendToUser", ["channel_test", player.ToString("D"), "to my player"], true),
            ("SendToConnection", ["channel_test", connectionId, "to this connection"], true),
            ("SendToGroup", ["channel_test", "friends", "to my group"], true),
            ("SendToUser", ["channel_test", NewPlayer("other-device").ToString("D"), "to another player"], false),
            ("SendToConnection", ["channel_test", "another-connection", "to another connection"], false),
            ("SendToGroup", ["channel_test", "strangers", "to a group I never joined"], false),
            ("Broadcast", ["channel_test", "to everybody"], false),
            ("LeaveGroup", ["friends"], false),
            ("SendToGroup", ["channel_test", "friends", "to a group I left"], false),
        ];

        // The rows run in order on one connection and lean on each other: "friends" can be sent to
        // between JoinGroup and LeaveGroup, and the same send is refused in the last row.
        for (int i = 0; i < calls.Length; i++)
        {
            var (target, arguments, delivered) = calls[i];
            await client.InvokeAsync(i.ToString(), target, arguments);
            var (received, completion) = await ReadUntilCompletionAsync(client, i.ToString());
            // Joining and leaving deliver nothing yet succeed, so they are left out of the
            // refusals. For example, JoinGroup has to complete without an error, while Broadcast,
            // which is not delivered either, has to complete with one.
            var refused = target is not ("JoinGroup" or "LeaveGroup") && !delivered;
            Assert.True(refused == (completion["error"] != null), $"{target} {arguments[^1]}: {completion}");
            // The text is the last argument of each send, and it has to come back exactly once or
            // not at all.
            Assert.Equal(delivered ? [(string)arguments[^1]!] : [], received);
        }
    }

    /// <summary>The texts pushed on "channel_test" before the completion of one invocation, and that completion.</summary>
    private static async Task<(List<string> Received, JsonObject Completion)> ReadUntilCompletionAsync(RawHubClient client, string invocationId)
    {
        var received = new List<string>();
        while (true)
        {
            var record = await client.ReadAsync() ?? throw new InvalidOperationException("The hub closed.");
            var type = record["type"]!.GetValue<int>();
            // Type 1 is an invocation and type 3 a completion; other records are passed over. The
            // receiver gets the text as the first argument, without the target and address the
            // sender gave. A push that arrived after the completion would be collected by the next
            // call and fail that row.
            if (type == 1 && record["target"]!.GetValue<string>() == "channel_test")
            {
                received.Add(record["arguments"]![0]!.GetValue<string>());
            }
            else if (type == 3 && record["invocationId"]!.GetValue<string>() == invocationId)
            {
                return (received, record);
            }
        }
    }
}
