/*
 * Accepts connections from construction on: the constructor binds the port and starts AcceptLoop,
 * which hands each client to Serve. Serve gets the path from ReadRequestPath, lets Answer turn it
 * into a status, body and content type, writes these and closes the connection. Dispose ends the
 * loop through the shared _stop token and the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skidvane.PromoServer;

/// <summary>
/// Serves a folder of promotion lists and pictures over HTTP on 127.0.0.1, one request per connection. Only files
/// inside the folder are served; "{root}" in .json and .php files becomes the server's own address, so the lists'
/// picture links point back at it whatever the port.
/// </summary>
public sealed class PromoFeedServer : IDisposable
{
    public const string RootPlaceholder = "{root}";

    private readonly TcpListener _listener;
    private readonly string _folder;
    private readonly CancellationTokenSource _stop = new();

    /// <param name="port">0 picks a free port.</param>
    public PromoFeedServer(string folder, int port = 0)
    {
        _folder = Path.GetFullPath(folder);
        if (!Directory.Exists(_folder)) throw new DirectoryNotFoundException($"No feed folder '{_folder}'.");
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // For port 0 the system picks the number during Start, so it is read back here. Root
        // depends on it, so it is set before AcceptLoop can take a request.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>The feed folder shipped in the repository, found from <paramref name="start"/> upwards.</summary>
    public static string? FindSampleFeed(string start)
    {
        // From /repo/tools/x this tries /repo/tools/x, /repo/tools, /repo and then /; null means
        // no level had the folder.
        for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "samples", "promo-feed");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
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
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPath(stream);
                // With no usable request line the connection closes without a response.
                if (path is null) return;
                (int status, byte[] body, string type) = Answer(path);
                string head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nConnection: close\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private (int Status, byte[] Body, string Type) Answer(string requestPath)
    {
        // The query goes first, so "/list.php?id=3" becomes "list.php". Leading slashes must go
        // too, because Path.Combine drops _folder when its second part is rooted.
        string relative = Uri.UnescapeDataString(requestPath.Split('?')[0]).TrimStart('/');
        string file = Path.GetFullPath(Path.Combine(_folder, relative));
        // Tested after GetFullPath has resolved any "..". The separator in the prefix keeps a
        // sibling such as "feed-old" from matching "feed".
        if (!file.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
            return (404, "not found"u8.ToArray(), "text/plain");
        string extension = Path.GetExtension(file);
        if (extension is ".json" or ".php")
        {
            // Replaced before encoding, so Content-Length counts the bytes with the real address
            // in them.
            string text = File.ReadAllText(file).Replace(RootPlaceholder, Root, StringComparison.Ordinal);
            return (200, Encoding.UTF8.GetBytes(text), extension == ".json" ? "application/json" : "text/plain");
        }
        return (200, File.ReadAllBytes(file), extension == ".png" ? "image/png" : "application/octet-stream");
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Gives up when the client closes early or the head passes 8192 characters without its
            // closing blank line.
            if (head.Length > 8192 || await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        // "GET /a.json HTTP/1.1" yields "/a.json"; the method is not looked at.
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }
}
