/*
 * Accepts loopback connections and lets a test-supplied handler write the raw response bytes. The
 * constructor starts listening and launches the accept loop, which counts each connection and
 * hands it to its own ServeAsync task. That task reads the request head, records the path and
 * passes an Exchange to the handler, then closes the connection when the handler returns. One
 * cancellation source is shared by the loop and the exchanges, so DisposeAsync can release
 * handlers that are deliberately holding a connection open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Groundwork.Platform.Tests.Net;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 for download tests. Working at the socket level lets a
/// handler send malformed, stalled or dripping responses. One request per connection.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers in tests running side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Exchange, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections are served concurrently, so paths may be added while a test reads them.
    /// </summary>
    private readonly ConcurrentQueue<string> _paths = new();
    private readonly Task _acceptLoop;
    private int _connections;

    public LoopbackServer(Func<Exchange, Task> handler)
    {
        _handler = handler;
        // Listening must begin before the loop accepts and before Port is read, since the real
        // port number is assigned only here.
        _listener.Start();
        _acceptLoop = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Paths of the requests received so far.</summary>
    public IReadOnlyList<string> Paths => _paths.ToArray();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Makes one request of our own and waits for its answer. Connections are accepted in order,
    /// so once it is answered every earlier connection attempt has been counted.
    /// </summary>
    public async Task ProbeAsync()
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, Port);
        var stream = client.GetStream();
        await stream.WriteAsync("GET /probe HTTP/1.1\r\nHost: probe\r\n\r\n"u8.ToArray());
        // Reads until the server closes the connection, which it does after answering the probe.
        await stream.CopyToAsync(Stream.Null);
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Stopping makes this call throw, and the filter below treats that as a normal
                // exit. Any other failure ends the loop and resurfaces when DisposeAsync awaits
                // it.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            // Counted before the connection is served. ProbeAsync depends on this order.
            Interlocked.Increment(ref _connections);
            // Deliberately not awaited: a handler that holds its connection would otherwise keep
            // later ones from being accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Disposing the client closes the connection, and that is what ends a response sent
        // without a length.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPathAsync(stream, _stop.Token);
                _paths.Enqueue(path);
                // Probes are answered here so that test handlers never see them, though their path
                // is recorded like the others.
                if (path == "/probe") await new Exchange(path, stream, _stop.Token).RespondAsync(200, "OK", "probe"u8.ToArray());
                else await _handler(new Exchange(path, stream, _stop.Token));
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    /// <summary>
    /// Reads byte by byte until the blank line that ends the head, the client closing, or 16 KiB.
    /// From "GET /feed.xml HTTP/1.1" it returns "/feed.xml"; a request line with no second word
    /// gives an empty string.
    /// </summary>
    private static async Task<string> ReadRequestPathAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, token) == 0) break;
            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n') break;
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        return parts.Length >= 2 ? parts[1] : "";
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first so that the accept loop sees the stop flag when its pending
        // accept fails. The source is disposed only after the loop, which reads it, has ended.
        _stop.Cancel();
        _listener.Stop();
        await _acceptLoop;
        _stop.Dispose();
    }

    internal sealed class Exchange(string path, NetworkStream stream, CancellationToken stopping)
    {
        public string Path { get; } = path;
        public NetworkStream Stream { get; } = stream;
        public CancellationToken Stopping { get; } = stopping;

        /// <summary>
        /// Takes the port from the connection itself, because a handler lambda cannot use the
        /// server variable whose initializer it is part of.
        /// </summary>
        public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)Stream.Socket.LocalEndPoint!).Port}{path}";

        public Task WriteAsync(string text) => WriteAsync(Encoding.ASCII.GetBytes(text));

        public async Task WriteAsync(byte[] bytes)
        {
            await Stream.WriteAsync(bytes, Stopping);
            await Stream.FlushAsync(Stopping);
        }

        /// <summary>A complete response with Content-Length, then the connection closes.</summary>
        public async Task RespondAsync(int status, string reason, byte[] body, params string[] headers)
        {
            // Extra headers are added after this fixed part, and the blank line that closes the
            // head is added last.
            var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
            foreach (var header in headers) head.Append(header).Append("\r\n");
            await WriteAsync(head.Append("\r\n").ToString());
            await WriteAsync(body);
        }

        public Task RedirectAsync(int status, string location) =>
            RespondAsync(status, "Redirect", [], $"Location: {location}");

        /// <summary>Keeps the connection open, sending nothing more, until the server stops.</summary>
        public Task HoldAsync() => Task.Delay(Timeout.Infinite, Stopping);
    }
}
