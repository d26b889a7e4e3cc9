/*
 * Serves a fixed HTTP status on loopback, for tests that need a page which fails, hangs or goes
 * away. Start opens a listener, and an accept loop hands each connection to AnswerAsync, which
 * reads one request and then replies or holds it. Stop ends the loop by stopping the listener and
 * closes the held connections; _gate guards both.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// A web page on loopback that answers every request with one status and no body, or never answers
/// (<see cref="Silent"/>). It counts the requests it has read, and can be stopped (connections are then
/// refused) and started again on the same port.
/// </summary>
internal sealed class LoopbackPage : IDisposable
{
    public const int Silent = 0;

    private readonly object _gate = new();
    private readonly List<TcpClient> _held = new();
    private TcpListener? _listener;
    private int _requests;

    private LoopbackPage(int status)
    {
        Status = status;
    }

    /// <summary>The status answered; <see cref="Silent"/> holds every request unanswered.</summary>
    public int Status { get; set; }

    public int Port { get; private set; }

    public Uri Address => new($"http://127.0.0.1:{Port}/page");

    public int Requests => Volatile.Read(ref _requests);

    public static LoopbackPage Start(int status)
    {
        var page = new LoopbackPage(status);
        // Port 0 lets the system pick a free port; Listen stores the number it got, and Restart
        // reuses it.
        page.Listen(0);
        return page;
    }

    public void Stop()
    {
        lock (_gate)
        {
            // Makes the pending accept throw, which AcceptAsync takes as its signal to return.
            _listener?.Stop();
            _listener = null;
            foreach (var client in _held)
            {
                client.Dispose();
            }
            _held.Clear();
        }
    }

    /// <summary>Listens again on the port it had.</summary>
    public void Restart() => Listen(Port);

    public void Dispose() => Stop();

    private void Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        // Must precede Start, which binds: it lets Restart take the same port while old
        // connections still linger.
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        lock (_gate)
        {
            _listener = listener;
        }
        _ = AcceptAsync(listener);
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync();
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a held or slow request doesn't keep the next one from being
            // accepted.
            _ = AnswerAsync(client);
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var read = new StringBuilder();
            // Checks all the text so far, because the blank line that ends the headers can be
            // split over two reads; a body is not waited for.
            while (!read.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int count = await stream.ReadAsync(buffer);
                // The peer closed before finishing its headers, so this isn't counted as a
                // request.
                if (count == 0)
                {
                    client.Dispose();
                    return;
                }
                read.Append(Encoding.ASCII.GetString(buffer, 0, count));
            }
            // Counted before the reply, so a caller that has its answer already finds it in
            // Requests.
            Interlocked.Increment(ref _requests);
            int status = Status;
            if (status == Silent)
            {
                lock (_gate)
                {
                    _held.Add(client);
                }
                return;
            }
            var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(answer);
            client.Dispose();
        }
        catch (Exception error) when (error is IOException or SocketException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }
}
