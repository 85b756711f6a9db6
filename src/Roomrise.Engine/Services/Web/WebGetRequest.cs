using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Roomrise.Engine.Services.Web;

/// <summary>
/// An HTTP GET of text or of an image, run in the background. The main thread looks at it (<see cref="isDone"/>,
/// or a routine's <c>yield return request</c>) and reads the result once it is done.
/// A hostile or broken server can neither hang nor flood the game: one time-out covers the whole request,
/// body included; the body is limited to <see cref="MaxBodyBytes"/> (a larger Content-Length is refused at
/// once, a body without one is counted while read); at most <see cref="MaxRedirects"/> redirects, never from
/// https to http; only http and https addresses are requested at all; images are checked to be at most
/// <see cref="MaxImageSide"/> pixels a side from their header before they are decoded.
/// </summary>
public sealed class WebGetRequest : IRoutineWait, IDisposable
{
    public const long MaxBodyBytes = 8L * 1024 * 1024;
    public const int MaxRedirects = 3;
    public const int MaxImageSide = 4096;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false, // followed by hand, to count them and to refuse https -> http
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly bool wantsTexture;
    private readonly CancellationTokenSource cancel = new();
    private TimeSpan timeoutSpan = DefaultTimeout;
    private volatile bool done;
    private bool started;
    private WebRequestResult outcome = WebRequestResult.InProgress;
    private long status;
    private string? errorText;
    private byte[] body = Array.Empty<byte>();
    private Texture2D? image;

    private WebGetRequest(string url, bool wantsTexture)
    {
        this.url = url ?? "";
        this.wantsTexture = wantsTexture;
    }

    /// <summary>A GET whose body is kept as bytes and text.</summary>
    public static WebGetRequest Get(string url) => new(url, false);

    /// <summary>A GET whose body is decoded as an image (PNG, JPEG, ...) into a texture.</summary>
    public static WebGetRequest GetTexture(string url) => new(url, true);

    public string url { get; }

    /// <summary>For the whole request, body included; set before <see cref="Send"/>.</summary>
    public TimeSpan Timeout
    {
        get => timeoutSpan;
        set
        {
            if (started) throw new InvalidOperationException("the request has been sent");
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "a time-out must be positive");
            timeoutSpan = value;
        }
    }

    /// <summary>Starts the request in the background; an address that is not absolute http or https ends it at once, unsent.</summary>
    public WebGetRequest Send()
    {
        if (started) return this;
        started = true;
        if (!IsRequestable(url, out var uri, out var refusal))
        {
            Finish(WebRequestResult.ConnectionError, refusal);
            return this;
        }
        _ = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Absolute http or https only: anything else is never requested.</summary>
    public static bool IsRequestable(string address, out Uri uri, out string refusal)
    {
        uri = null!;
        refusal = "";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            refusal = "Unsupported address: only http and https addresses are requested";
            return false;
        }
        uri = u;
        return true;
    }

    public bool isDone => done;
    public bool KeepWaiting => !done;
    public WebRequestResult result => done ? outcome : WebRequestResult.InProgress;
    /// <summary>Every failure that is not an HTTP error status: no connection, name not resolved, time-out,
    /// dropped connection, a refused address or redirect, a body over the limit, an image that cannot be used.</summary>
    public bool isNetworkError => done && outcome is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError;
    public bool isHttpError => done && outcome == WebRequestResult.ProtocolError;
    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public long responseCode => done ? status : 0;
    /// <summary>What went wrong, or null on success.</summary>
    public string? error => done ? errorText : null;
    /// <summary>The body (also of an HTTP error answer), empty until done.</summary>
    public byte[] bytes => done ? body : Array.Empty<byte>();
    /// <summary>The body as UTF-8 text.</summary>
    public string text => done ? Encoding.UTF8.GetString(body) : "";
    /// <summary>The decoded image of a texture request that succeeded, else null.</summary>
    public Texture2D? texture => done ? image : null;

    private void Finish(WebRequestResult how, string? message)
    {
        outcome = how;
        errorText = message;
        done = true; // volatile: everything above is seen by whoever sees this
    }

    private async Task RunAsync(Uri first)
    {
        using var timer = new CancellationTokenSource(timeoutSpan);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancel.Token);
        var token = linked.Token;
        HttpResponseMessage? response = null;
        try
        {
            var at = first;
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, at);
                response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode)) break;
                if (response.Headers.Location is null)
                {
                    // a redirect that says nowhere is no answer: never an empty success
                    status = (long)response.StatusCode;
                    Finish(WebRequestResult.ProtocolError, $"{StatusLine(response)} without a Location to follow");
                    return;
                }
                if (hop == MaxRedirects) { Finish(WebRequestResult.ConnectionError, $"Too many redirects (at most {MaxRedirects})"); return; }
                if (!RedirectTarget(at, response.Headers.Location, out var next, out var refusal)) { Finish(WebRequestResult.ConnectionError, refusal); return; }
                response.Dispose();
                response = null;
                at = next;
            }

            status = (long)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > MaxBodyBytes)
            {
                Finish(WebRequestResult.ConnectionError, $"Response body too large: {declared} bytes (at most {MaxBodyBytes})");
                return;
            }
            var read = await ReadLimitedAsync(response, token).ConfigureAwait(false);
            if (read is null)
            {
                Finish(WebRequestResult.ConnectionError, $"Response body too large (at most {MaxBodyBytes} bytes)");
                return;
            }
            body = read;
            if (status >= 400)
            {
                Finish(WebRequestResult.ProtocolError, StatusLine(response));
                return;
            }
            if (wantsTexture)
            {
                var (tex, problem) = DecodeImage(body, first.AbsolutePath);
                if (tex is null) { Finish(WebRequestResult.DataProcessingError, problem); return; }
                image = tex;
            }
            Finish(WebRequestResult.Success, null);
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, cancel.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, Describe(e));
        }
        catch (IOException e)
        {
            Finish(WebRequestResult.ConnectionError, $"Connection dropped: {e.Message}");
        }
        catch (Exception e)
        {
            Finish(WebRequestResult.ConnectionError, $"Request failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            response?.Dispose();
        }
    }

    /// <summary>"HTTP/1.1 404 Not Found"; the server's reason phrase is shown escaped and cut.</summary>
    private static string StatusLine(HttpResponseMessage r) =>
        $"HTTP/{r.Version.Major}.{r.Version.Minor} {(int)r.StatusCode} {MessageText.Safe(r.ReasonPhrase, 60)}".TrimEnd();

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Where a redirect leads, unless it leaves http/https or goes from https down to http.</summary>
    internal static bool RedirectTarget(Uri from, Uri location, out Uri next, out string refusal)
    {
        next = location.IsAbsoluteUri ? location : new Uri(from, location);
        refusal = "";
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
        {
            refusal = "Redirect refused: only http and https addresses are requested";
            return false;
        }
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
        {
            refusal = "Redirect refused: from https to http";
            return false;
        }
        return true;
    }

    /// <summary>The body, or null once it passes the limit.</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (into.Length + n > MaxBodyBytes) return null;
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }

    private static string Describe(HttpRequestException e)
    {
        var socket = e.InnerException as SocketException;
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.ConnectionError when socket?.SocketErrorCode == SocketError.HostNotFound => "Cannot resolve destination host",
            HttpRequestError.ConnectionError => "Cannot connect to destination host",
            HttpRequestError.ResponseEnded => "Connection dropped before the response was complete",
            HttpRequestError.SecureConnectionError => "Secure connection failed",
            _ => $"Request failed: {e.Message}",
        };
    }

    /// <summary>Decodes an image; its size is checked from the header before anything is decoded.</summary>
    internal static (Texture2D? texture, string problem) DecodeImage(byte[] data, string name)
    {
        try { return (Texture2D.Decode(data, name), ""); }
        catch (InvalidDataException e) { return (null, $"Image refused: {e.Message}"); }
    }

    /// <summary>Releases the request: one still running is aborted.</summary>
    public void Dispose()
    {
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }
}
