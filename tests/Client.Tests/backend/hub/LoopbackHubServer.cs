using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tidecall.Client.Tests.Backend.Hub;

/// <summary>
/// A hub endpoint on loopback that accepts the web socket and reads the hub's handshake request. Then it either
/// closes the socket without answering (the hub client's start fails with an invalid-operation error, though nothing
/// was started), or answers the handshake and closes the hub at once with an error text, as a hub that fails does.
/// </summary>
internal sealed class LoopbackHubServer : IDisposable
{
    private const char RecordSeparator = '\u001e';

    private const string WebSocketGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    /// <summary>A web-socket close frame without a status, as a server sends it (unmasked).</summary>
    private static readonly byte[] CloseFrame = [0x88, 0x00];

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    private readonly string? _closeError;

    private LoopbackHubServer(string? closeError)
    {
        _closeError = closeError;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>Hangs up on the hub's handshake.</summary>
    public static LoopbackHubServer DroppingTheHandshake() => new(null);

    /// <summary>Completes the handshake, then closes the hub with <paramref name="error"/>, not to be reconnected.</summary>
    public static LoopbackHubServer ClosingWithError(string error) => new(error);

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/hub";

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception stopped) when (stopped is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int read = await stream.ReadAsync(buffer);
                    if (read == 0)
                    {
                        break;
                    }
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                var key = request.ToString().Split("\r\n")
                    .First(line => line.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))
                    .Split(':', 2)[1].Trim();
                var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + WebSocketGuid)));
                var answer = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                             $"Sec-WebSocket-Accept: {accept}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
                _ = await stream.ReadAsync(buffer);
                if (_closeError != null)
                {
                    await stream.WriteAsync(TextFrame("{}" + RecordSeparator));
                    await stream.WriteAsync(TextFrame(
                        $"{{\"type\":7,\"error\":\"{_closeError}\",\"allowReconnect\":false}}" + RecordSeparator));
                }
                // Hang up once the client's handshake request has arrived, answered or not.
                await stream.WriteAsync(CloseFrame);
                _ = await stream.ReadAsync(buffer);
            }
        }
    }

    // A short unmasked text frame, as a server sends it.
    private static byte[] TextFrame(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        return [0x81, (byte)payload.Length, .. payload];
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
