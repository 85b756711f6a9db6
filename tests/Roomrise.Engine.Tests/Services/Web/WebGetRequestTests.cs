/*
 * Runs WebGetRequest against a real HTTP server on this machine and checks the result, flags,
 * status and error text it ends with. Serve answers each path with one kind of reply, good or
 * broken, and most tests pass their request to Run, which sends it and steps engine frames until a
 * coroutine waiting on it resumes. Tests about refused addresses, redirect rules and disposal need
 * no frames and call the request directly. The paths in the Failures table and in Serve belong
 * together: a row without a matching case gets the 500 reply.
 */
using System.Collections;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.Engine.Tests.Services.Web;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the server's Paths and
/// Connections start empty every time and can be compared exactly.
/// </summary>
public sealed class WebGetRequestTests : IDisposable
{
    /// <summary>
    /// Red is x * 100 and green y * 200, so all six pixels differ and a flipped or mirrored image
    /// shows up. The largest values, 2 * 100 and 1 * 200, still fit a byte.
    /// </summary>
    private static readonly byte[] Png = TestPng.Encode(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255));
    private readonly GameEngine engine;
    private readonly RawHttpServer server;

    public WebGetRequestTests()
    {
        engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        engine.AddScene("test", () => { });
        engine.LoadSceneNow(0);
        server = new RawHttpServer(Serve);
    }

    public void Dispose()
    {
        server.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Runs on the server's side, apart from the frame loop. The replies that wait take the stop
    /// token, so they can be ended when the server stops rather than hold it up.
    /// </summary>
    private static async Task Serve(string path, NetworkStream s, CancellationToken stop)
    {
        switch (path)
        {
            case "/text": await RawHttpServer.Respond(s, 200, "OK", "héllo, wörld"); break;
            case "/missing": await RawHttpServer.Respond(s, 404, "Not Found", "gone"); break;
            case "/image.png": await RawHttpServer.Respond(s, 200, "OK", Png, "image/png"); break;
            case "/huge.png": await RawHttpServer.Respond(s, 200, "OK", TestPng.HeaderOnly(5000, 10), "image/png"); break;
            case "/not-an-image.png": await RawHttpServer.Respond(s, 200, "OK", "<html>"); break;
            case "/drop":
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n0123456789"), stop);
                break; // closes with 990 bytes missing
            // Declares 9 MiB (9,437,184 bytes), sends no body and keeps the connection open. The
            // expected "too large" can therefore come only from the declared length, not from
            // counting bytes or from a dropped connection.
            case "/huge-declared":
                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {9 * 1024 * 1024}\r\n\r\n"), stop);
                await Task.Delay(Timeout.Infinite, stop);
                break;
            // With chunked encoding there is no length to refuse up front, so the limit has to be
            // applied while the body arrives. Each chunk is 0x10000 = 65,536 bytes, announced as
            // hexadecimal 10000.
            case "/huge-chunked":
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), stop);
                var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('x', 0x10000) + "\r\n");
                for (int i = 0; i < 200; i++) await s.WriteAsync(chunk, stop); // 12.5 MiB unless cut off
                break;
            case "/silent": await Task.Delay(Timeout.Infinite, stop); break;
            case "/trickle":
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n"), stop);
                // One byte every 100 ms would take about 10 s in all. No single gap comes near the
                // 0.5 s time-out, so the row passes only if the time-out covers the whole request
                // and not just the silence between bytes.
                for (int i = 0; i < 100; i++) { await s.WriteAsync(new byte[] { 65 }, stop); await Task.Delay(100, stop); }
                break;
            case "/to-file": await RawHttpServer.Redirect(s, "file:///etc/passwd"); break;
            // A redirect status without a Location header. The request has nowhere to go and ends
            // as a protocol error with status 302.
            case "/nowhere":
                await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop);
                break;
            case "/vast.png": await RawHttpServer.Respond(s, 200, "OK", TestPng.HeaderOnly(20000, 20000), "image/png"); break;
            case "/lying-chunk.png": await RawHttpServer.Respond(s, 200, "OK", TestPng.LyingDataChunk(0x3FFFFFF0), "image/png"); break;
            default:
                // The number after "/hop/" is how many redirects are left: /hop/2 sends the client
                // to /hop/1, then /hop/0, which answers "arrived".
                if (path.StartsWith("/hop/") && int.TryParse(path[5..], out int left))
                {
                    if (left == 0) await RawHttpServer.Respond(s, 200, "OK", "arrived");
                    else await RawHttpServer.Redirect(s, $"/hop/{left - 1}");
                }
                else await RawHttpServer.Respond(s, 500, "Server Error", "unexpected " + path);
                break;
        }
    }

    /// <summary>Waits for the request in a routine of the real frame loop, as the game does.</summary>
    private sealed class Waiter : Behaviour
    {
        public WebGetRequest? Request;
        /// <summary>
        /// -1 means the routine has not resumed yet; Run loops until ResumedFrame is 0 or more.
        /// </summary>
        public int ResumedFrame = -1, ResumedThread = -1;
        public bool WasDoneWhenResumed;

        protected override void Start() => StartCoroutine(Wait());

        private IEnumerator Wait()
        {
            // Yielding the request itself is what is under test: the engine must hold the routine
            // here until the request is done. The lines below record the state at that moment, for
            // Run to check afterwards.
            yield return Request;
            ResumedFrame = Time.frameCount;
            ResumedThread = Environment.CurrentManagedThreadId;
            WasDoneWhenResumed = Request!.isDone;
        }
    }

    /// <summary>
    /// Sends the request and steps frames until the waiting routine resumes, then checks that it
    /// did so on this thread with the request done. The caller must not have sent the request
    /// already.
    /// </summary>
    private Waiter Run(WebGetRequest request)
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        // Request has to be set before the first RunFrame, because the routine reads it when it
        // reaches its yield.
        waiter.Request = request.Send();
        // Longer than the 10 s time-out used in the Failures table, so a request that times out
        // properly ends before this guard fails the test.
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        while (waiter.ResumedFrame < 0)
        {
            Assert.True(DateTime.UtcNow < giveUp, "the request never finished");
            engine.RunFrame(FrameTiming.FixedStep);
            // Frames advance by a fixed step whatever the clock says, so the pause gives the
            // network real time to make progress between them.
            Thread.Sleep(1);
        }
        // RunFrame is called on this thread, so a different id would mean the routine was resumed
        // straight from a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, waiter.ResumedThread);
        Assert.True(waiter.WasDoneWhenResumed);
        return waiter;
    }

    [Fact]
    public void Text_arrives_whole_as_utf8_and_the_routine_resumes_on_the_main_thread()
    {
        var request = WebGetRequest.Get(server.Url("/text"));
        // Get only prepares the request; Run is what sends it.
        Assert.False(request.isDone);
        Assert.Equal("", request.text); // nothing shows before it is done
        Run(request);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.Equal("héllo, wörld", request.text);
    }

    [Fact]
    public void An_image_is_decoded_into_a_texture_with_its_pixels_top_row_first()
    {
        var request = WebGetRequest.GetTexture(server.Url("/image.png"));
        Run(request);
        Assert.Equal(WebRequestResult.Success, request.result);
        var tex = request.texture!;
        Assert.Equal((3, 2), (tex.width, tex.height));
        // Pixel (2, 1) is the right end of the second row: 2 * 100 = 200 red and 1 * 200 = 200
        // green. Were the rows upside down, its green would be 0.
        Assert.Equal(Color.FromBytes(200, 200, 7, 255), tex.GetPixel(2, 1));
        Assert.Equal(Color.FromBytes(0, 0, 7, 255), tex.GetPixel(0, 0));
    }

    /// <summary>
    /// A status of 0 means the row does not check responseCode. /hop/4 needs four redirects, one
    /// more than is followed. The last row's 1073741808 is the 0x3FFFFFF0 that Serve passes to
    /// LyingDataChunk.
    /// </summary>
    public static TheoryData<string, bool, double, WebRequestResult, long, string> Failures => new()
    {
        // path, as texture, time-out (s), result, status, error text contains
        { "/missing", false, 10, WebRequestResult.ProtocolError, 404, "404 Not Found" },
        { "/drop", false, 10, WebRequestResult.ConnectionError, 200, "dropped" },
        { "/huge-declared", false, 10, WebRequestResult.ConnectionError, 200, "too large" },
        { "/huge-chunked", false, 10, WebRequestResult.ConnectionError, 200, "too large" },
        { "/silent", false, 0.5, WebRequestResult.ConnectionError, 0, "timeout" },
        { "/trickle", false, 0.5, WebRequestResult.ConnectionError, 200, "timeout" },
        { "/hop/4", false, 10, WebRequestResult.ConnectionError, 0, "Too many redirects" },
        { "/to-file", false, 10, WebRequestResult.ConnectionError, 0, "only http and https" },
        { "/huge.png", true, 10, WebRequestResult.DataProcessingError, 200, "5000 x 10" },
        { "/not-an-image.png", true, 10, WebRequestResult.DataProcessingError, 200, "Image refused: not a" },
        { "/missing", true, 10, WebRequestResult.ProtocolError, 404, "404" },
        { "/nowhere", false, 10, WebRequestResult.ProtocolError, 302, "302 Found without a Location" },
        { "/vast.png", true, 10, WebRequestResult.DataProcessingError, 200, "20000 x 20000 pixels refused: too large" },
        { "/lying-chunk.png", true, 10, WebRequestResult.DataProcessingError, 200, "Image refused: image could not be decoded: its IDAT chunk claims 1073741808 bytes" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_broken_or_hostile_server_ends_the_request_with_the_right_flags(string path, bool texture, double timeout, WebRequestResult result, long status, string errorPart)
    {
        var request = texture ? WebGetRequest.GetTexture(server.Url(path)) : WebGetRequest.Get(server.Url(path));
        request.Timeout = TimeSpan.FromSeconds(timeout);
        Run(request);
        Assert.Equal(result, request.result);
        Assert.Equal(result == WebRequestResult.ProtocolError, request.isHttpError);
        // isNetworkError covers every failure here that is not a protocol error, so an image that
        // cannot be decoded sets it too, even with status 200.
        Assert.Equal(result != WebRequestResult.ProtocolError, request.isNetworkError);
        if (status != 0) Assert.Equal(status, request.responseCode);
        Assert.Contains(errorPart, request.error, StringComparison.OrdinalIgnoreCase);
        Assert.Null(request.texture);
    }

    [Fact]
    public void Up_to_three_redirects_are_followed()
    {
        var request = WebGetRequest.Get(server.Url("/hop/3"));
        Run(request);
        Assert.Equal("arrived", request.text);
        // The list holds the first request and its three redirects, in order, with no path asked
        // for twice.
        Assert.Equal(new[] { "/hop/3", "/hop/2", "/hop/1", "/hop/0" }, server.Paths);
    }

    [Fact]
    public void A_closed_port_is_a_network_error()
    {
        var request = WebGetRequest.Get(LoopbackHttpServer.ClosedUrl());
        Run(request);
        Assert.True(request.isNetworkError);
        Assert.Equal("Cannot connect to destination host", request.error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("")]
    [InlineData("not an address")]
    public void An_address_that_is_not_http_is_refused_without_a_request(string address)
    {
        // Only the ftp row contains 127.0.0.1. It is pointed at the running server, so that an
        // attempt to connect would show in Connections.
        var request = WebGetRequest.Get(address.Replace("127.0.0.1", server.Url("").Replace("http://", "")));
        // Sent without Run: the refusal must be complete when Send returns, with no frame stepped.
        request.Send();
        Assert.True(request.isDone); // at once, on the calling thread
        Assert.True(request.isNetworkError);
        Assert.StartsWith("Unsupported address", request.error);
        Assert.Equal(0, server.Connections);
    }

    public static TheoryData<string, string, string?> Redirects => new()
    {
        // from, Location, refusal (null: followed)
        { "https://a.test/x", "https://b.test/y", null },
        { "http://a.test/x", "https://b.test/y", null },
        { "http://a.test/x", "/y", null },
        { "https://a.test/x", "http://b.test/y", "from https to http" },
        { "https://a.test/x", "//b.test/y", null },
        { "http://a.test/x", "ftp://b.test/y", "only http and https" },
        { "http://a.test/x", "file:///etc/passwd", "only http and https" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void Redirects_never_leave_http_nor_step_down_from_https(string from, string location, string? refusal)
    {
        bool ok = WebGetRequest.RedirectTarget(new Uri(from), new Uri(location, UriKind.RelativeOrAbsolute), out var next, out var why);
        Assert.Equal(refusal is null, ok);
        if (refusal is null) Assert.True(next.IsAbsoluteUri);
        else Assert.Contains(refusal, why);
    }

    [Fact]
    public void Disposing_a_running_request_aborts_it()
    {
        var request = WebGetRequest.Get(server.Url("/silent")).Send();
        request.Dispose();
        // The abort may finish on another thread shortly after Dispose returns, so the test polls.
        // The result and error stay readable on the disposed request.
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!request.isDone && DateTime.UtcNow < giveUp) Thread.Sleep(5);
        Assert.True(request.isNetworkError);
        Assert.Equal("Request aborted", request.error);
    }
}
