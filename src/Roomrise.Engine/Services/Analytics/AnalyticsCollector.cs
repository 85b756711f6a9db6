using System.Collections.Concurrent;
using System.Text;

namespace Roomrise.Engine.Services.Analytics;

/// <summary>
/// Posts events in batches to a collector (--analytics-url) from a background thread: one POST of
/// newline-separated JSON lines at most every <see cref="BatchSeconds"/>. A collector that is down or slow
/// never reaches the game: the queue is bounded (the oldest events go first), an answer counts by its status
/// alone (its body is never read), every failure is logged, and a failed batch is dropped (the events file
/// keeps every event anyway).
/// </summary>
internal sealed class AnalyticsCollector : IDisposable
{
    public const double BatchSeconds = 2;
    public const int MaxQueued = 1000;
    public const int MaxBatch = 200;

    private readonly Uri url;
    private readonly HttpClient http;
    private readonly ConcurrentQueue<string> queue = new();
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Task loop;
    private long posted, failures;
    private volatile bool closing;

    public AnalyticsCollector(Uri url, TimeSpan timeout)
    {
        this.url = url;
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = timeout }) { Timeout = timeout };
        loop = Task.Run(Run);
    }

    public long Posted => Interlocked.Read(ref posted);
    public long Failures => Interlocked.Read(ref failures);

    public void Add(string line)
    {
        queue.Enqueue(line);
        while (queue.Count > MaxQueued && queue.TryDequeue(out _)) { }
        if (queue.Count >= MaxBatch) wake.Release();
    }

    private async Task Run()
    {
        var token = stop.Token;
        while (!token.IsCancellationRequested)
        {
            try { await wake.WaitAsync(TimeSpan.FromSeconds(BatchSeconds), token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            await PostQueued(token).ConfigureAwait(false);
            if (closing) break; // the last attempt is made: the program need not wait out the cancel
        }
    }

    private async Task PostQueued(CancellationToken token)
    {
        while (!queue.IsEmpty && !token.IsCancellationRequested)
        {
            var body = new StringBuilder();
            int n = 0;
            while (n < MaxBatch && queue.TryDequeue(out var line)) { body.Append(line).Append('\n'); n++; }
            if (n == 0) return;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, url)
                {
                    Content = new StringContent(body.ToString(), Encoding.UTF8, "application/x-ndjson"),
                };
                // the status is the whole answer: a body is never read, so a collector cannot make us buffer one
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                Interlocked.Add(ref posted, n);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                Interlocked.Increment(ref failures);
                Log.Error($"analytics collector {MessageText.Safe(url.ToString())} failed, {n} events not posted: {MessageText.Safe(e.Message)}");
                return;
            }
        }
    }

    /// <summary>Makes one last attempt (bounded by the time-out), then stops.</summary>
    public void Dispose()
    {
        closing = true;
        wake.Release();
        stop.CancelAfter(TimeSpan.FromSeconds(2));
        try { loop.Wait(TimeSpan.FromSeconds(3)); } catch (AggregateException) { }
        http.Dispose();
    }
}
