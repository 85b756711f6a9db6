using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.Trials;

/// <summary>
/// A catalogue server on 127.0.0.1 that misbehaves in every way the trials know, and the engine's own downloads
/// (web requests, texture decoding) fetching from it the way the game does, waited for by the frame loop. Every
/// hostile answer must end its request as a failure, within its time-out; the good document and image must arrive.
/// </summary>
internal sealed class HostileCatalogue : IDisposable
{
    /// <summary>Shorter than the game's, so that the stalling answers end the trials soon.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly byte[] goodPng = TinyPng.Solid(4, 4, 200, 40, 30);

    /// <summary>Path, whether it is fetched as an image, whether it must arrive.</summary>
    public static readonly (string path, bool image, bool good)[] Cases =
    {
        ("/catalogue.json", false, true),
        ("/good.png", true, true),
        ("/stall-after-headers.png", true, false),
        ("/endless-body.png", true, false),
        ("/endless-body.json", false, false),
        ("/length-longer-than-body.png", true, false),
        ("/length-shorter-than-body.png", true, false),
        ("/redirect-loop.png", true, false),
        ("/redirect-to-file.png", true, false),
        ("/redirect-nowhere.json", false, false),
        ("/vast-20000x20000.png", true, false),
        ("/chunk-claims-1GiB.png", true, false),
        // a good document of 7 MB, nearly all of it one key the game does not read: it must not go whole into the log
        ("/huge-catalogue.json", false, true),
    };

    /// <summary>The characters of padding in the huge document.</summary>
    public const int HugePadding = 7 * 1024 * 1024;

    public HostileCatalogue()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A catalogue document of one entry whose bubble picture is <paramref name="path"/> (its game picture is good).</summary>
    public string DocumentWithBubble(string path) => Url("/one" + path);

    /// <summary>The address of one of <see cref="Cases"/>.</summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Run(TrialFigures figures)
    {
        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
        var requests = Cases.Select(c =>
        {
            var r = c.image ? WebGetRequest.GetTexture(Url(c.path)) : WebGetRequest.Get(Url(c.path));
            r.Timeout = RequestTimeout;
            return (c, request: r.Send());
        }).ToList();
        figures.Trials += requests.Count;

        // the game looks at its requests once a frame; a request still running well past its time-out is a hang
        var giveUp = DateTime.UtcNow + RequestTimeout + TimeSpan.FromSeconds(10);
        while (requests.Any(r => !r.request.isDone) && DateTime.UtcNow < giveUp)
        {
            engine.RunFrame(FrameTiming.FixedStep);
            Thread.Sleep(5);
        }

        foreach (var (c, request) in requests)
        {
            using (request)
            {
                if (!request.isDone)
                {
                    figures.Hangs++;
                    figures.Note($"{c.path}: still running after {RequestTimeout.TotalSeconds + 10} s");
                }
                else if (request.error is string e && e.StartsWith("Request failed:", StringComparison.Ordinal))
                {
                    // the catch-all: an exception no part of the download expected (out of memory, ...)
                    figures.Crashes++;
                    figures.Note($"{c.path}: {e}");
                }
                else if (c.good != (request.result == WebRequestResult.Success))
                {
                    figures.Lost++;
                    figures.Note($"{c.path}: {(c.good ? "the good answer failed" : "a hostile answer was taken as success")}: {request.result} {request.error}");
                }
                else if (c.good && c.image && request.texture is not { width: 4, height: 4 })
                {
                    figures.Lost++;
                    figures.Note($"{c.path}: the good image did not decode to 4 x 4 pixels");
                }
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var s = client.GetStream();
            try
            {
                var path = await ReadPath(s);
                await Answer(path, s, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // the downloader hung up (as it should, on most of these), or the trials are over
            }
        }
    }

    private static async Task<string> ReadPath(NetworkStream s)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 16 * 1024 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        var first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "";
    }

    private async Task Answer(string path, NetworkStream s, CancellationToken token)
    {
        Task Send(string text) => s.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();
        async Task Whole(byte[] body, string type)
        {
            await Send($"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await s.WriteAsync(body, token);
        }
        async Task Endless(string type)
        {
            await Send($"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nTransfer-Encoding: chunked\r\n\r\n");
            var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('x', 0x10000) + "\r\n");
            while (!token.IsCancellationRequested) await s.WriteAsync(chunk, token); // until the downloader hangs up
        }

        switch (path)
        {
            case "/catalogue.json":
                var doc = "{\"AdsInfo\":[" + string.Join(",", Cases.Where(c => c.image).Select(c =>
                    $"{{\"GameName\":\"{c.path.Trim('/')}\",\"BubbleUrl\":\"{Url(c.path)}\",\"ImgUrl\":\"{Url(c.path)}\",\"GameUrl\":\"https://games.example/\"}}")) + "]}";
                await Whole(Encoding.UTF8.GetBytes(doc), "application/json");
                break;
            case "/good.png": await Whole(goodPng, "image/png"); break;
            case "/huge-catalogue.json":
                var padded = $"{{\"Padding\":\"{new string('x', HugePadding)}\",\"AdsInfo\":[{{\"GameName\":\"huge\",\"BubbleUrl\":\"{Url("/good.png")}\",\"ImgUrl\":\"{Url("/good.png")}\",\"GameUrl\":\"https://games.example/\"}}]}}";
                await Whole(Encoding.UTF8.GetBytes(padded), "application/json");
                break;
            case var one when one.StartsWith("/one/", StringComparison.Ordinal):
                var entry = $"{{\"GameName\":\"trial\",\"BubbleUrl\":\"{Url(one[4..])}\",\"ImgUrl\":\"{Url("/good.png")}\",\"GameUrl\":\"https://games.example/\"}}";
                await Whole(Encoding.UTF8.GetBytes("{\"AdsInfo\":[" + entry + "]}"), "application/json");
                break;
            case "/stall-after-headers.png":
                await Send("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 4096\r\n\r\n");
                await Task.Delay(Timeout.Infinite, token);
                break;
            case "/endless-body.png": await Endless("image/png"); break;
            case "/endless-body.json": await Endless("application/json"); break;
            case "/length-longer-than-body.png":
                await Send($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {goodPng.Length * 10}\r\nConnection: close\r\n\r\n");
                await s.WriteAsync(goodPng, token);
                break; // closes with the rest missing
            case "/length-shorter-than-body.png":
                await Send("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 20\r\nConnection: close\r\n\r\n");
                await s.WriteAsync(goodPng, token);
                break;
            case "/redirect-loop.png": await Send("HTTP/1.1 302 Found\r\nLocation: /redirect-loop.png\r\nContent-Length: 0\r\n\r\n"); break;
            case "/redirect-to-file.png": await Send("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n"); break;
            case "/redirect-nowhere.json": await Send("HTTP/1.1 302 Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"); break;
            case "/vast-20000x20000.png": await Whole(TinyPng.HeaderOnly(20000, 20000), "image/png"); break;
            case "/chunk-claims-1GiB.png": await Whole(TinyPng.LyingChunk(0x3FFFFFF0), "image/png"); break;
            default: await Send("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"); break;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
