/*
 * Connects to the hub over a ClientWebSocket and sends and reads its JSON records. ConnectAsync
 * does the web-socket upgrade alone, and ConnectJsonAsync adds the protocol handshake, which has
 * to come before any invocation. Both the handshake and ReadInvocationAsync read through
 * ReadAsync, which collects incoming text in _pending until a separator completes a record. That
 * buffer is shared and unguarded, so a client is meant for one reader at a time.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tidecall.LocalBackend.Tests.Realtime;

/// <summary>
/// A hub client written from the JSON hub protocol's framing alone (records ending in 0x1e), so the tests see
/// exactly what the backend puts on the wire.
/// </summary>
internal sealed class RawHubClient : IAsyncDisposable
{
    private const char RecordSeparator = '\u001e';
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _socket;
    /// <summary>
    /// Text received but not yet returned. One message may hold several records or part of one, and
    /// the rest waits here for the next read.
    /// </summary>
    private readonly StringBuilder _pending = new();

    private RawHubClient(ClientWebSocket socket)
    {
        _socket = socket;
    }

    /// <summary>Opens the web socket; fails with the refusal's HTTP status when the backend turns it away.</summary>
    public static async Task<RawHubClient> ConnectAsync(Uri hubAddress, string? bearer)
    {
        var socket = new ClientWebSocket();
        // Without this option the socket does not keep the HTTP status of a failed upgrade.
        socket.Options.CollectHttpResponseDetails = true;
        if (bearer != null)
        {
            socket.Options.SetRequestHeader("Authorization", "Bearer " + bearer);
        }
        // Changes the scheme and keeps the host, port, path and query of the backend's HTTP
        // address.
        var address = new UriBuilder(hubAddress) { Scheme = "ws" }.Uri;
        try
        {
            await socket.ConnectAsync(address, CancellationToken.None);
        }
        catch (WebSocketException refused)
        {
            // Read before the socket is disposed, since WebSocketException has no property for it.
            var status = socket.HttpStatusCode;
            socket.Dispose();
            throw new RefusedException(status, refused);
        }
        return new RawHubClient(socket);
    }

    /// <summary>Connects and completes the handshake for the JSON protocol.</summary>
    public static async Task<RawHubClient> ConnectJsonAsync(Uri hubAddress, string bearer)
    {
        var client = await ConnectAsync(hubAddress, bearer);
        await client.SendAsync("{\"protocol\":\"json\",\"version\":1}");
        var handshake = await client.ReadAsync();
        Assert.NotNull(handshake);
        // A successful handshake is answered by an object without an error, and a missing name
        // reads as null.
        Assert.Null(handshake["error"]);
        return client;
    }

    public Task SendAsync(string record) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(record + RecordSeparator), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// The member names go into the JSON as they are written here, so renaming one changes what is
    /// sent.
    /// </summary>
    public Task InvokeAsync(string invocationId, string target, params object?[] arguments) =>
        SendAsync(JsonSerializer.Serialize(new { type = 1, invocationId, target, arguments }));

    /// <summary>The next record, pings skipped; null once the backend has closed the socket.</summary>
    public async Task<JsonObject?> ReadAsync()
    {
        // One limit covers the whole call, so skipped pings do not extend it. A silent backend
        // ends the read with a cancellation instead of hanging the test.
        using var timeout = new CancellationTokenSource(ReadTimeout);
        var buffer = new byte[4096];
        while (true)
        {
            var text = _pending.ToString();
            int end = text.IndexOf(RecordSeparator);
            if (end >= 0)
            {
                // Removes the record and its separator. With "{}" and a separator in front of a
                // second record, end is 2, three characters go and the second record stays for the
                // next pass.
                _pending.Remove(0, end + 1);
                var record = JsonNode.Parse(text[..end])!.AsObject();
                // Type 6 is a ping. The handshake answer has no type at all, so the lookup has to
                // accept null.
                if (record["type"]?.GetValue<int>() == 6)
                {
                    continue;
                }
                return record;
            }
            var received = await _socket.ReceiveAsync(buffer, timeout.Token);
            if (received.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }
            _pending.Append(Encoding.UTF8.GetString(buffer, 0, received.Count));
        }
    }

    /// <summary>Reads until the invocation of <paramref name="target"/> arrives and returns its arguments.</summary>
    public async Task<JsonArray> ReadInvocationAsync(string target)
    {
        while (true)
        {
            var record = await ReadAsync() ?? throw new InvalidOperationException($"The hub closed before invoking {target}.");
            if (record["type"]?.GetValue<int>() == 1 && record["target"]?.GetValue<string>() == target)
            {
                return record["arguments"]!.AsArray();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The connection may already be broken on clean-up. That failure is swallowed so that the
        // socket is still disposed and the test's own result stands.
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }
        }
        catch (WebSocketException)
        {
        }
        _socket.Dispose();
    }

    public sealed class RefusedException(System.Net.HttpStatusCode status, Exception inner)
        : Exception($"The hub refused the connection with {(int)status}.", inner)
    {
        public System.Net.HttpStatusCode Status { get; } = status;
    }
}
