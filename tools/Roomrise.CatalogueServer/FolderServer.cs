/*
 * Serves one folder over loopback HTTP from a background task started by the constructor, so
 * requests are accepted as soon as the object exists. The accept loop hands each connection to its
 * own task, which reads the request head, maps the path to a file and writes one response before
 * closing. One cancellation source, cancelled by Dispose, reaches the loop and every exchange in
 * progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.CatalogueServer;

/// <summary>
/// A small HTTP server on 127.0.0.1 that answers GET requests with the files of one folder. In JSON files the
/// text <see cref="AddressToken"/> is replaced by the server's own address, so a catalogue can name its pictures
/// and pages wherever it is served. Paths never leave the folder; anything else is answered 404 or 405.
/// </summary>
public sealed class FolderServer : IDisposable
{
    public const string AddressToken = "{server}";

    private readonly string root;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Action<string>? onRequest;

    /// <summary>
    /// Port 0 lets the system pick a free port, which Address then reads back from the listener. A
    /// missing folder throws before a socket is opened, and a port already in use throws
    /// SocketException from Start.
    /// </summary>
    public FolderServer(string folder, int port = 0, Action<string>? onRequest = null)
    {
        root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no folder {root}");
        this.onRequest = onRequest;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The server's address, without a trailing slash.</summary>
    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public string Url(string path) => Address + "/" + path.TrimStart('/');

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // Ten seconds cover the whole exchange, from reading to writing, and Dispose cuts
                // it shorter through the linked token.
                using var time = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                time.CancelAfter(TimeSpan.FromSeconds(10));
                var head = await ReadHead(stream, time.Token);
                var first = head.Split("\r\n")[0].Split(' ');
                // A request line has three parts, as in "GET /a.png HTTP/1.1"; with fewer the
                // connection closes unanswered.
                if (first.Length < 3) return;
                onRequest?.Invoke(first[1]);
                if (first[0] != "GET") { await Respond(stream, 405, "Method Not Allowed", "text/plain", "GET only"u8.ToArray(), time.Token); return; }
                var file = Resolve(first[1]);
                if (file is null) { await Respond(stream, 404, "Not Found", "text/plain", "not found"u8.ToArray(), time.Token); return; }
                var body = await File.ReadAllBytesAsync(file, time.Token);
                var type = TypeOf(file);
                if (type.StartsWith("application/json", StringComparison.Ordinal))
                    body = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace(AddressToken, Address));
                await Respond(stream, 200, "OK", type, body, time.Token);
            }
            catch { /* the client went away */ }
        }
    }

    /// <summary>The file a request path names inside the folder, or null.</summary>
    internal string? Resolve(string target)
    {
        // The query goes before unescaping, so an escaped %3F stays part of the file name:
        // "/pages/a.html?x=1" gives "pages/a.html".
        var path = target.Split('?', '#')[0];
        path = Uri.UnescapeDataString(path).TrimStart('/');
        if (path.Length == 0) path = "catalogue.json";
        var full = Path.GetFullPath(Path.Combine(root, path));
        // GetFullPath has already folded any "..", escaped or not. The added separator matters:
        // with root /data/sample, the path /data/sample2/a.png would otherwise pass.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static string TypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".html" => "text/html; charset=utf-8",
        _ => "application/octet-stream",
    };

    private static async Task<string> ReadHead(NetworkStream stream, CancellationToken token)
    {
        // Reading byte by byte stops right at the blank line that ends the head. A closed
        // connection or 16 KiB ends it too, and returns what came so far.
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 16 * 1024 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0) break;
            head.Append((char)one[0]);
        }
        return head.ToString();
    }

    private static async Task Respond(NetworkStream s, int status, string reason, string type, byte[] body, CancellationToken token)
    {
        // The length is counted in bytes of the final body, so the address must be filled in
        // before this call.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await s.WriteAsync(body, token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
