using System.Text;
using TowerRun.Engine.Timing;

namespace tavik.sdk.Recommend;

/// <summary>
/// One HTTP exchange that a timed sequence waits for. It runs on the thread pool with a time-out and a size limit;
/// its outcome is handed to the app's main-thread dispatcher, so the game reads it between frames only.
/// </summary>
public sealed class WebOperation : IWaitable
{
    // One client for the process: sockets are pooled; each request carries its own time-out. Redirects are
    // followed here, and only on the same host: a server may move a path, never send the game elsewhere.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };
    const int MaxRedirects = 3;

    public bool IsDone { get; private set; }
    /// <summary>Why the exchange failed (network, time-out, HTTP status, size); null on success.</summary>
    public string Error { get; private set; }
    public byte[] Bytes { get; private set; }
    public string Text => Bytes == null ? null : Encoding.UTF8.GetString(Bytes);

    WebOperation() { }

    public static WebOperation Get(string url, int maxBytes, TimeSpan timeout) =>
        Start(() => new HttpRequestMessage(HttpMethod.Get, url), maxBytes, timeout);

    /// <summary>A POST of form fields (application/x-www-form-urlencoded; the values are escaped by the encoder).</summary>
    public static WebOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, int maxBytes, TimeSpan timeout)
    {
        var copy = new List<KeyValuePair<string, string>>(fields);
        return Start(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(copy) }, maxBytes, timeout);
    }

    static WebOperation Start(Func<HttpRequestMessage> request, int maxBytes, TimeSpan timeout)
    {
        var op = new WebOperation();
        var results = BackgroundResults.Current;
        results.Started();
        _ = Task.Run(async () =>
        {
            var (bytes, error) = await Exchange(request, maxBytes, timeout).ConfigureAwait(false);
            results.Finish(() =>
            {
                op.Bytes = bytes;
                op.Error = error;
                op.IsDone = true;
            });
        });
        return op;
    }

    static bool IsRedirect(HttpResponseMessage r) => (int)r.StatusCode is 301 or 302 or 303 or 307 or 308;

    static async Task<(byte[], string)> Exchange(Func<HttpRequestMessage> makeRequest, int maxBytes, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            var request = makeRequest();
            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            for (int redirects = 0; IsRedirect(response) && request.Method == HttpMethod.Get; redirects++)
            {
                var from = request.RequestUri!;
                var to = response.Headers.Location is { } location ? new Uri(from, location) : null;
                response.Dispose();
                request.Dispose();
                if (to == null || redirects == MaxRedirects) return (null, $"too many redirects or one without an address, from {from}");
                if (!string.Equals(to.Host, from.Host, StringComparison.OrdinalIgnoreCase) || to.Scheme is not ("http" or "https"))
                    return (null, $"a redirect from {from.Host} to another host ({to.Host}) is not followed");
                request = new HttpRequestMessage(HttpMethod.Get, to);
                response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            }
            using var sent = request;
            using var answer = response;
            if (!response.IsSuccessStatusCode)
                return (null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                return (null, $"the answer has {declared} bytes, more than the limit of {maxBytes}");
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes) return (null, $"the answer is longer than the limit of {maxBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return (buffer.ToArray(), null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return (null, $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }
}
