using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;

namespace Blastline.Engine;

/// <summary>
/// One HTTP GET, started at once and run off the game thread. Nothing of the answer shows until
/// it is complete: the worker fills in the results, then raises <see cref="IsDone"/> last, so the
/// game thread reads all of them or none. Routines wait with <c>yield return Wait.For(request)</c>.
/// Never throws for the network: what went wrong is in <see cref="Error"/>. What a request may
/// bring in is bounded by its <see cref="WebLimits"/>.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    // One client for the whole game: sockets and DNS are pooled, and a per-request timeout
    // (below) stands in for HttpClient.Timeout, which is frozen after the first request.
    // Redirects are followed here, not by the handler, so each request keeps its own limit and
    // every hop is checked; an answer refused unread is dropped with its connection, not drained.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AllowAutoRedirect = false,
        MaxResponseDrainSize = 0,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static long timeoutTicks = TimeSpan.FromSeconds(15).Ticks;

    /// <summary>How long a request may take in all before it fails; applies to requests started after.</summary>
    public static TimeSpan Timeout
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref timeoutTicks));
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "a timeout must be positive");
            Interlocked.Exchange(ref timeoutTicks, value.Ticks);
        }
    }

    readonly bool wantsTexture;
    readonly WebLimits limits;
    readonly CancellationTokenSource cancel = new();
    volatile bool completed;
    volatile bool aborted;

    // Written by the worker before `completed`, read only after it.
    int statusCode;
    string? error;
    byte[]? bytes;
    Texture? texture;
    string? text;

    WebRequest(string url, bool wantsTexture, WebLimits limits)
    {
        Url = url;
        this.wantsTexture = wantsTexture;
        this.limits = limits;
    }

    /// <summary>Starts downloading the URL within the limits (<see cref="WebLimits.Text"/> when none are given); returns at once.</summary>
    public static WebRequest Get(string url, WebLimits? limits = null)
    {
        var request = new WebRequest(url, wantsTexture: false, limits ?? WebLimits.Text);
        request.Start();
        return request;
    }

    /// <summary>
    /// Starts downloading an image within the limits (<see cref="WebLimits.Image"/> when none are
    /// given); once done, <see cref="Texture"/> holds it decoded (off the game thread), or the
    /// placeholder with <see cref="Error"/> saying why.
    /// </summary>
    public static WebRequest GetTexture(string url, WebLimits? limits = null)
    {
        var request = new WebRequest(url, wantsTexture: true, limits ?? WebLimits.Image);
        request.Start();
        return request;
    }

    public string Url { get; }

    /// <summary>True once the request has finished, well or not.</summary>
    public bool IsDone => completed;

    /// <summary>
    /// Null while running and on success; else "HTTP/1.1 404 Not Found" for an HTTP error, the
    /// network's message for a failed connection, a limit that was passed ("refused: ...",
    /// "stopped: ..."), or why an image did not decode.
    /// </summary>
    public string? Error => completed ? error : null;

    /// <summary>The HTTP status (200, 404...), 0 before completion or when no answer came.</summary>
    public int StatusCode => completed ? statusCode : 0;

    /// <summary>The body as received (also for HTTP errors); null before completion or without an answer.</summary>
    public byte[]? Bytes => completed ? bytes : null;

    /// <summary>The body as UTF-8 text; "" before completion or without an answer.</summary>
    public string Text
    {
        get
        {
            if (!completed) return "";
            return text ??= DecodeText(bytes);
        }
    }

    /// <summary>For <see cref="GetTexture"/>: the image, or the placeholder on failure. Null for <see cref="Get"/> and before completion.</summary>
    public Texture? Texture => completed ? texture : null;

    /// <summary>Gives up on the request; it completes soon after with Error "aborted".</summary>
    public void Abort()
    {
        if (completed) return;
        aborted = true;
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Gives the request up if it still runs. Its token source is freed by the request itself
    /// as it completes (an abort or a time-out completes it too), so nothing is left open.
    /// </summary>
    public void Dispose() => Abort();

    void Start()
    {
        cancel.CancelAfter(Timeout);
        _ = Task.Run(RunAsync);
    }

    async Task RunAsync()
    {
        try
        {
            await FetchAsync(cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            bytes = null;
            error = aborted ? "aborted" : "timed out after " + Timeout.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s";
        }
        catch (Exception e)
        {
            // Refused connections, unknown hosts, malformed URLs: the message is what the log wants.
            bytes = null;
            error = e.Message;
        }

        if (wantsTexture)
        {
            string why = "";
            if (error == null && Textures.TryDecode(bytes, out var decoded, out why, Url, limits.MaxPixels)) texture = decoded;
            else
            {
                error ??= why;
                texture = Engine.Texture.Placeholder();
            }
        }

        cancel.Dispose();
        completed = true; // last: publishes everything above
    }

    async Task FetchAsync(CancellationToken token)
    {
        var uri = new Uri(Url, UriKind.Absolute);
        for (int hops = 0; ; hops++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var location = response.Headers.Location;
            if (IsRedirect(response.StatusCode) && location != null)
            {
                statusCode = status;
                var next = new Uri(uri, location);
                if (hops >= limits.MaxRedirects)
                {
                    error = "stopped: more than " + Count(limits.MaxRedirects) + " redirects";
                    return;
                }
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                {
                    error = "refused: a redirect to " + next + " (only http and https are followed)";
                    return;
                }
                if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                {
                    error = "refused: a redirect from https to http";
                    return;
                }
                uri = next;
                continue;
            }

            statusCode = status;
            long? length = response.Content.Headers.ContentLength;
            if (length > limits.MaxBytes)
            {
                // Refused on the header alone: not a byte of the body is read.
                error = "refused: Content-Length " + Count(length.Value) + " is over the limit of " + Count(limits.MaxBytes) + " bytes";
                return;
            }
            bytes = await ReadAtMost(response.Content, length, limits.MaxBytes, token).ConfigureAwait(false);
            if (bytes == null)
            {
                error = "stopped: the body passed the limit of " + Count(limits.MaxBytes) + " bytes";
                return;
            }
            if (!response.IsSuccessStatusCode)
                error = "HTTP/" + response.Version.ToString(2) + " " + status.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            return;
        }
    }

    static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The body, or null as soon as it passes <paramref name="max"/> bytes (chunked or longer than it said).</summary>
    static async Task<byte[]?> ReadAtMost(HttpContent content, long? length, long max, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream(length is long n && n <= max && n <= Array.MaxLength ? (int)n : 0);
        var chunk = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(), token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > max) return null;
                body.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
    }

    static string Count(long n) => n.ToString(CultureInfo.InvariantCulture);

    static string DecodeText(byte[]? body)
    {
        if (body == null || body.Length == 0) return "";
        int start = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, start, body.Length - start);
    }
}
