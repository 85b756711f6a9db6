/*
 * Accepts connections in a background loop and handles each in a task of its own, so a waiting
 * request does not hold up the others. Handle reads the path, records it, waits at the path's gate
 * if there is one, and only then looks up the answer. Tests change the tables while handlers read
 * them, hence the concurrent collections. Cancelling the stop token ends the accept loop, the
 * gates and the stalls.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the catalogue's tests. Each path answers as its table says: a body, an
/// error status, or a stall that lasts until the test lets it go or the server stops. It notes the paths in the
/// order asked and the most requests it ever had open at once.
/// </summary>
public sealed class CatalogueHttpServer : IDisposable
{
    /// <summary>
    /// With Stall set, nothing is sent and the status and body go unused; Release cannot end a
    /// stall, only a wait at a gate.
    /// </summary>
    public sealed record Answer(int Status, byte[] Body, string Type = "application/octet-stream", bool Stall = false);

    /// <summary>
    /// Port 0 lets the system pick a free port, which Address can read once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<string> paths = new();
    private readonly ConcurrentDictionary<string, Answer> answers = new();
    private readonly ConcurrentDictionary<string, SemaphoreSlim> gates = new();
    private int open, mostOpen;

    public CatalogueHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    public string Url(string path) => Address + path;
    public IReadOnlyList<string> Paths => paths.ToArray();
    public int MostOpenAtOnce => Volatile.Read(ref mostOpen);

    public void Serve(string path, Answer answer) => answers[path] = answer;
    public void Json(string path, string json) => Serve(path, new Answer(200, Encoding.UTF8.GetBytes(json), "application/json"));
    public void Png(string path, byte[] png) => Serve(path, new Answer(200, png, "image/png"));

    /// <summary>Requests of this path wait until <see cref="Release"/>.</summary>
    public void Hold(string path) => gates[path] = new SemaphoreSlim(0);
    /// <summary>
    /// Lets 100 requests through, waiting or still to come; the gate stays in place, so one after
    /// those would wait again.
    /// </summary>
    public void Release(string path) { if (gates.TryGetValue(path, out var g)) g.Release(100); }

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
            // Raises the maximum without a lock. With mostOpen 2 and now 3 the swap succeeds and
            // the loop ends; if another handler stored 4 in between, the swap fails, and the next
            // look finds 3 is not above 4.
            while (now > (seen = Volatile.Read(ref mostOpen)) && Interlocked.CompareExchange(ref mostOpen, now, seen) != seen) { }
            try
            {
                var s = client.GetStream();
                var path = await ReadPath(s);
                // Noted before the gate, so a test can see that a held request has arrived.
                paths.Enqueue(path);
                if (gates.TryGetValue(path, out var gate)) await gate.WaitAsync(stop.Token);
                if (!answers.TryGetValue(path, out var a)) a = new Answer(404, "not here"u8.ToArray(), "text/plain");
                if (a.Stall) { await Task.Delay(Timeout.Infinite, stop.Token); return; }
                string reason = a.Status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
                var head = $"HTTP/1.1 {a.Status} {reason}\r\nContent-Type: {a.Type}\r\nContent-Length: {a.Body.Length}\r\nConnection: close\r\n\r\n";
                await s.WriteAsync(Encoding.ASCII.GetBytes(head).Concat(a.Body).ToArray(), stop.Token);
            }
            catch { /* the client went away or the test ended */ }
            finally { Interlocked.Decrement(ref open); }
        }
    }

    private static async Task<string> ReadPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers, or to the end of the
        // stream. From "GET /a.png HTTP/1.1" the second word, "/a.png", is returned, with its
        // query if it has one.
        while (!head.ToString().EndsWith("\r\n\r\n"))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
