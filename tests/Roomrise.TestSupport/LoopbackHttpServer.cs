using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.TestSupport;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for tests. Each path answers as its table says (a body, an error status,
/// or a stall that lasts until the test lets it go or the server stops); a path not in the table gets
/// <see cref="Fallback"/>. Every request is noted in the order it came, with its method, path and body (read by
/// its Content-Length), and so is the most requests it ever had open at once. One answer per connection
/// (Connection: close). It stops when disposed, and by itself after <see cref="Lifetime"/> whatever happens.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>What a path answers. A stalled answer sends nothing and holds the connection open.</summary>
    public sealed record Answer(int Status, byte[] Body, string Type = "application/octet-stream", bool Stall = false);

    /// <summary>A request as it arrived.</summary>
    public sealed record Request(string Method, string Path, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }

    /// <summary>The longest a server lives, so a test that forgets it, or hangs, never leaves it running.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(3);

    private const int MaxHeadBytes = 64 * 1024;
    private const int MaxBodyBytes = 16 * 1024 * 1024;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new(Lifetime);
    private readonly ConcurrentQueue<Request> requests = new();
    private readonly ConcurrentDictionary<string, Answer> answers = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> gates = new();
    private int open, mostOpen;

    public LoopbackHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A server that answers every path with one status and body.</summary>
    public LoopbackHttpServer(int status, byte[] body, string type = "text/plain") : this() =>
        Fallback = new Answer(status, body, type);

    /// <summary>The answer of a path not in the table; 404 unless set.</summary>
    public Answer Fallback { get; set; } = new(404, "not here"u8.ToArray(), "text/plain");

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    public string Url(string path) => Address + path;
    public IReadOnlyList<Request> Requests => requests.ToArray();
    public IReadOnlyList<string> Paths => requests.Select(r => r.Path).ToArray();
    public int MostOpenAtOnce => Volatile.Read(ref mostOpen);

    public void Serve(string path, Answer answer) => answers[path] = answer;
    public void Json(string path, string json) => Serve(path, new Answer(200, Encoding.UTF8.GetBytes(json), "application/json"));
    public void Png(string path, byte[] png) => Serve(path, new Answer(200, png, "image/png"));

    /// <summary>Requests of this path wait until <see cref="Release"/>.</summary>
    public void Hold(string path) => gates[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    public void Release(string path) { if (gates.TryGetValue(path, out var g)) g.TrySetResult(); }

    /// <summary>An address on 127.0.0.1 where nothing listens (a port that was free a moment ago).</summary>
    public static string ClosedUrl(string path = "/") => $"http://127.0.0.1:{FreePort()}{path}";

    /// <summary>A loopback port that was free a moment ago.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            int now = Interlocked.Increment(ref open);
            int seen;
            while (now > (seen = Volatile.Read(ref mostOpen)) && Interlocked.CompareExchange(ref mostOpen, now, seen) != seen) { }
            try
            {
                var s = client.GetStream();
                var request = await ReadRequest(s, stop.Token);
                if (request is null) return;
                requests.Enqueue(request);
                if (gates.TryGetValue(request.Path, out var gate)) await gate.Task.WaitAsync(stop.Token);
                var a = answers.TryGetValue(request.Path, out var found) ? found : Fallback;
                if (a.Stall) { await Task.Delay(Timeout.Infinite, stop.Token); return; }
                var head = $"HTTP/1.1 {a.Status} {Reason(a.Status)}\r\nContent-Type: {a.Type}\r\nContent-Length: {a.Body.Length}\r\nConnection: close\r\n\r\n";
                await s.WriteAsync(Encoding.ASCII.GetBytes(head).Concat(a.Body).ToArray(), stop.Token);
            }
            catch { /* the client went away or the test ended */ }
            finally { Interlocked.Decrement(ref open); }
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    /// <summary>The request line, the headers and a body of Content-Length bytes; null when the client closed first.</summary>
    private static async Task<Request?> ReadRequest(NetworkStream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (head.Count >= MaxHeadBytes || await stream.ReadAsync(one, stop) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length < 2) return null;
        long length = 0;
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                length = long.Parse(line[(colon + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        if (length is < 0 or > MaxBodyBytes) return null;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, stop);
        return new Request(first[0], first[1], body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
