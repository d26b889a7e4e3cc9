using System.Buffers;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Tidecall.LocalBackend.Realtime;

/// <summary>
/// Answers a hub connection of a player who is connected from another device. The stock hub can only end a
/// connection without an error, or with one that forbids reconnecting; the client must instead see its
/// connection break with an error ending in "already_connected". So this answers the handshake itself in the
/// JSON hub protocol, then sends a close message carrying that error and closes the socket.
/// </summary>
internal static class AlreadyConnectedResponder
{
    public const string ErrorCode = "already_connected";

    public const string Error = "This player is signed in on another device: " + ErrorCode;

    private const int MaxHandshakeBytes = 4096;
    private const byte RecordSeparator = 0x1e;
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(5);
    private static readonly JsonHubProtocol Protocol = new();

    public static async Task RespondAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        timeout.CancelAfter(HandshakeTimeout);
        try
        {
            if (!await ReadHandshakeAsync(socket, timeout.Token).ConfigureAwait(false))
            {
                await socket.CloseAsync(WebSocketCloseStatus.ProtocolError, null, timeout.Token).ConfigureAwait(false);
                return;
            }
            var answer = new ArrayBufferWriter<byte>();
            HandshakeProtocol.WriteResponseMessage(HandshakeResponseMessage.Empty, answer);
            Protocol.WriteMessage(new CloseMessage(Error, allowReconnect: true), answer);
            await socket.SendAsync(answer.WrittenMemory, WebSocketMessageType.Text, endOfMessage: true, timeout.Token).ConfigureAwait(false);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is OperationCanceledException or WebSocketException)
        {
            // The client left or stalled; it has been told nothing more than a broken connection.
        }
    }

    /// <summary>Reads the client's handshake request; true when it asks for the JSON protocol.</summary>
    private static async Task<bool> ReadHandshakeAsync(WebSocket socket, CancellationToken cancellation)
    {
        var buffer = new byte[MaxHandshakeBytes];
        int length = 0;
        while (true)
        {
            var received = await socket.ReceiveAsync(buffer.AsMemory(length), cancellation).ConfigureAwait(false);
            if (received.MessageType == WebSocketMessageType.Close)
            {
                return false;
            }
            length += received.Count;
            int end = Array.IndexOf(buffer, RecordSeparator, 0, length);
            if (end >= 0)
            {
                var request = new ReadOnlySequence<byte>(buffer, 0, end + 1);
                return HandshakeProtocol.TryParseRequestMessage(ref request, out var handshake) &&
                       handshake.Protocol == Protocol.Name;
            }
            if (length == buffer.Length)
            {
                return false;
            }
        }
    }
}
