using System.Globalization;
using System.Text;

namespace Blastline.Engine;

/// <summary>
/// One HTTP GET, started at once and run off the game thread. Nothing of the answer shows until
/// it is complete: the worker fills in the results, then raises <see cref="IsDone"/> last, so the
/// game thread reads all of them or none. Routines wait with <c>yield return Wait.For(request)</c>.
/// Never throws for the network: what went wrong is in <see cref="Error"/>.
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    // One client for the whole game: sockets and DNS are pooled, and a per-request timeout
    // (below) stands in for HttpClient.Timeout, which is frozen after the first request.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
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
    readonly CancellationTokenSource cancel = new();
    volatile bool completed;
    volatile bool aborted;

    // Written by the worker before `completed`, read only after it.
    int statusCode;
    string? error;
    byte[]? bytes;
    Texture? texture;
    string? text;

    WebRequest(string url, bool wantsTexture)
    {
        Url = url;
        this.wantsTexture = wantsTexture;
    }

    /// <summary>Starts downloading the URL; returns at once.</summary>
    public static WebRequest Get(string url)
    {
        var request = new WebRequest(url, wantsTexture: false);
        request.Start();
        return request;
    }

    /// <summary>
    /// Starts downloading an image; once done, <see cref="Texture"/> holds it decoded (off the
    /// game thread), or the placeholder with <see cref="Error"/> saying why.
    /// </summary>
    public static WebRequest GetTexture(string url)
    {
        var request = new WebRequest(url, wantsTexture: true);
        request.Start();
        return request;
    }

    public string Url { get; }

    /// <summary>True once the request has finished, well or not.</summary>
    public bool IsDone => completed;

    /// <summary>
    /// Null while running and on success; else "HTTP/1.1 404 Not Found" for an HTTP error, the
    /// network's message for a failed connection, or why an image did not decode.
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

    void Start()
    {
        cancel.CancelAfter(Timeout);
        _ = Task.Run(RunAsync);
    }

    async Task RunAsync()
    {
        try
        {
            using var response = await Client.GetAsync(Url, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            bytes = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            statusCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                error = "HTTP/" + response.Version.ToString(2) + " " + statusCode.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
        }
        catch (OperationCanceledException)
        {
            error = aborted ? "aborted" : "timed out after " + Timeout.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s";
        }
        catch (Exception e)
        {
            // Refused connections, unknown hosts, malformed URLs: the message is what the log wants.
            error = e.Message;
        }

        if (wantsTexture)
        {
            string why = "";
            if (error == null && Textures.TryDecode(bytes, out var decoded, out why, Url)) texture = decoded;
            else
            {
                error ??= why;
                texture = Engine.Texture.Placeholder();
            }
        }

        cancel.Dispose();
        completed = true; // last: publishes everything above
    }

    static string DecodeText(byte[]? body)
    {
        if (body == null || body.Length == 0) return "";
        int start = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, start, body.Length - start);
    }
}
