/*
 * Listens on a loopback port picked by the system and serves connections concurrently, one request
 * to a connection. AcceptLoop hands an accepted client to Serve, which reads the request head,
 * records the path, runs the handler and then closes the socket, so a handler that returns early
 * cuts its answer short. Dispose cancels the token that handlers receive, which is what ends a
 * handler waiting without limit.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.Engine.Tests.Services.Web;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers each request through a handler writing raw bytes, so a test
/// can also misbehave: drop the connection, never answer, send more than it announced.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, NetworkStream, CancellationToken, Task> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<string> paths = new();
    private int connections;

    public RawHttpServer(Func<string, NetworkStream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";
    public int Connections => Volatile.Read(ref connections);
    public IReadOnlyList<string> Paths => paths.ToArray();

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            Interlocked.Increment(ref connections);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                var path = await ReadRequestPath(stream);
                // Queued before the handler runs, so Paths holds the request even when its answer
                // fails or stalls.
                paths.Enqueue(path);
                await handler(path, stream, stop.Token);
            }
            catch { /* the client went away or the test ended */ }
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reading a byte at a time stops right after the blank line, with nothing past the head
        // consumed. A client that closes early ends the loop with whatever has arrived.
        while (!head.ToString().EndsWith("\r\n\r\n"))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        // "GET /text HTTP/1.1" gives "/text"; a first line without a space gives an empty path.
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    public static Task Respond(NetworkStream s, int status, string reason, byte[] body, string contentType = "text/plain", string? extraHeaders = null)
    {
        // Content-Length counts the body's bytes, not its characters. Text in extraHeaders must
        // end with its own CRLF, because the CRLF after it is the blank line that closes the head.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        var bytes = Encoding.ASCII.GetBytes(head).Concat(body).ToArray();
        return s.WriteAsync(bytes).AsTask();
    }

    public static Task Respond(NetworkStream s, int status, string reason, string body) => Respond(s, status, reason, Encoding.UTF8.GetBytes(body));

    public static Task Redirect(NetworkStream s, string location) =>
        s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")).AsTask();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
