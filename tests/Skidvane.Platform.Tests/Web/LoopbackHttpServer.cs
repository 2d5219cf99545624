/*
 * Serves the web tests' HTTP responses from inside the test process. The constructor starts
 * listening and launches the accept loop, which hands each connection to a task of its own. That
 * task reads one request head, looks up the handler registered for its path and runs it with an
 * exchange that wraps the socket stream. The route table is shared between the test and those
 * tasks, so access to it is locked. Dispose cancels one token, which ends the accept loop and
 * reaches handlers through the exchange.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skidvane.Platform.Tests.Web;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a free port, one request per connection. Handlers write raw
/// responses, so tests can stall, stream without end or lie about lengths.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<HttpExchange, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        // The port is chosen by the system when listening starts, so the endpoint can be read only
        // after this call; before it the port would still be 0.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Mapping a path again replaces its handler. The path has to equal the request target exactly,
    /// including case and any query string.
    /// </summary>
    public void Map(string path, Func<HttpExchange, Task> handler)
    {
        lock (_routes) _routes[path] = handler;
    }

    public void MapBody(string path, byte[] body, string contentType = "application/octet-stream") =>
        Map(path, x => x.RespondAsync(200, body, contentType));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a handler that stalls on one connection does not keep the next one
            // from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            NetworkStream stream = client.GetStream();
            try
            {
                string? path = await ReadRequestPath(stream);
                if (path is null) return;
                Func<HttpExchange, Task>? handler;
                // The lock covers the lookup alone; the handler runs outside it, since it may
                // stall for as long as the test lasts.
                lock (_routes) _routes.TryGetValue(path, out handler);
                var exchange = new HttpExchange(stream, _stop.Token);
                await (handler ?? (x => x.RespondAsync(404, "missing"u8.ToArray(), "text/plain")))(exchange);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    /// <summary>
    /// Returns the target from the request line, so "GET /text HTTP/1.1" gives "/text". Reading
    /// byte by byte stops exactly at the blank line and leaves anything after it in the stream. The
    /// result is null if the client closes before the blank line or the request line has fewer than
    /// two parts.
    /// </summary>
    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }
}

internal sealed class HttpExchange(NetworkStream stream, CancellationToken stopping)
{
    public NetworkStream Stream { get; } = stream;
    public CancellationToken Stopping { get; } = stopping;

    public async Task WriteHeadAsync(int status, string reason, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n");
        foreach (string header in headers) head.Append(header).Append("\r\n");
        head.Append("\r\n");
        await Stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), Stopping);
    }

    public async Task RespondAsync(int status, byte[] body, string contentType)
    {
        await WriteHeadAsync(status, status == 200 ? "OK" : "Status", $"Content-Type: {contentType}", $"Content-Length: {body.Length}");
        await Stream.WriteAsync(body, Stopping);
    }

    /// <summary>
    /// Frames the data as one HTTP chunk, with its size in hexadecimal: 300 bytes go out as "12C",
    /// a line break, the data and another line break. Empty data would write a size of 0, which
    /// marks the end of the body.
    /// </summary>
    public async Task WriteChunkAsync(ReadOnlyMemory<byte> data)
    {
        await Stream.WriteAsync(Encoding.ASCII.GetBytes($"{data.Length:X}\r\n"), Stopping);
        await Stream.WriteAsync(data, Stopping);
        await Stream.WriteAsync("\r\n"u8.ToArray(), Stopping);
    }

    public async Task EndChunksAsync() => await Stream.WriteAsync("0\r\n\r\n"u8.ToArray(), Stopping);

    /// <summary>Holds the connection open without sending anything until the client hangs up or the server stops.</summary>
    public async Task StallAsync()
    {
        // What the client sends is discarded. A read of 0 bytes means it hung up and lets the
        // method return, while a stopping server makes the read throw instead.
        var sink = new byte[256];
        while (await Stream.ReadAsync(sink, Stopping) > 0) { }
    }
}
