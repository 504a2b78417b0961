using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// One HTTP GET of a small text, polled from the main thread: its progress, whether it is done, and
/// then its text or its error. The request runs through the host's scheduler; only http and https addresses are
/// asked, a reply larger than <see cref="MaxBytes"/> fails, and the whole request ends after the time-out.
/// </summary>
public sealed class WebGetRequest
{
    public const int MaxBytes = 64 * 1024;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    volatile bool _done;
    volatile float _progress;
    string _text = "";
    string _error = "";

    WebGetRequest() { }

    public bool IsDone => _done;
    /// <summary>0 to 1 (the share of the reply received when its length is known).</summary>
    public float Progress => _progress;
    public bool Success { get; private set; }
    public string Text => _done ? _text : "";
    public string Error => _done ? _error : "";

    public static WebGetRequest Start(string url, int timeoutMs = 10000)
    {
        var request = new WebGetRequest();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(false, "", "not an http or https address");
            return request;
        }
        // through the host's scheduler: on a worker in the window; headless, the request is made on a
        // fixed later frame (which waits for the answer), so the run does not depend on how fast it came
        _ = Runtime.Require.Services.Run(() => Task.Run(() => request.Run(uri, timeoutMs)).GetAwaiter().GetResult());
        return request;
    }

    async Task Run(Uri uri, int timeoutMs)
    {
        using var cts = new CancellationTokenSource(timeoutMs);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Finish(false, "", "HTTP " + (int)response.StatusCode);
                return;
            }
            long? length = response.Content.Headers.ContentLength;
            if (length > MaxBytes)
            {
                Finish(false, "", "the reply is too large");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[4096];
            int read;
            while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxBytes)
                {
                    Finish(false, "", "the reply is too large");
                    return;
                }
                if (length > 0) _progress = Math.Min(1f, buffer.Length / (float)length.Value);
            }
            Finish(true, System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), "");
        }
        catch (OperationCanceledException)
        {
            Finish(false, "", "timed out");
        }
        catch (HttpRequestException e)
        {
            Finish(false, "", e.Message);
        }
        catch (IOException e)
        {
            Finish(false, "", e.Message);
        }
    }

    void Finish(bool success, string text, string error)
    {
        Success = success;
        _text = text;
        _error = error;
        _progress = 1f;
        // last: the main thread reads the fields once it sees done
        _done = true;
    }
}
