/*
 * Serves a canned HTTP answer over a raw socket, so that code fetching from a URL can be tested on
 * the local machine. The constructor starts listening and launches AcceptLoop, which gives each
 * client a task of its own; that task reads the request head, counts it and writes the answer,
 * whatever path was asked for. Dispose cancels the token these tasks share and closes the
 * listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.Game.Tests.Library;

/// <summary>An HTTP server on 127.0.0.1 answering every request with one status and body; it stops with the test.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide; Url
    /// reads the real number.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// The time limit ends the loop and its clients even if Dispose is not reached.
    /// </summary>
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(30));
    private readonly int status;
    private readonly byte[] body;
    private readonly string contentType;
    /// <summary>
    /// Raised on pool threads and read by the test's thread, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int requests;

    public LoopbackServer(int status, byte[] body, string contentType = "text/plain")
    {
        this.status = status;
        this.body = body;
        this.contentType = contentType;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";
    public int Requests => Volatile.Read(ref requests);

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string ClosedUrl()
    {
        // The port is bound just long enough to learn a free number, then released.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var s = client.GetStream();
                        var head = new StringBuilder();
                        var one = new byte[1];
                        // Reads byte by byte up to the blank line that ends the headers; a request
                        // body stays unread, and a connection closed early ends the loop too.
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(one, stop.Token) == 1)
                            head.Append((char)one[0]);
                        // Counted before the answer goes out, so a client that has its response is
                        // already included in Requests.
                        Interlocked.Increment(ref requests);
                        var answer = $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                        await s.WriteAsync(Encoding.ASCII.GetBytes(answer).Concat(body).ToArray(), stop.Token);
                    }
                    catch { /* the client went away or the test ended */ }
                }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    /// <summary>A small RGBA PNG, every pixel one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        var texture = new Texture2D(width, height);
        // Four bytes make a pixel: a 2 by 2 picture has 16 bytes and takes 4 steps.
        for (int i = 0; i < texture.Pixels.Length; i += 4)
            (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (r, g, b, 255);
        return PngWriter.Encode(texture);
    }
}
