/*
 * Drives WebRequest against a local HTTP server and checks text and image answers, failures,
 * abort, timeout and the limits on body size, pixel count and redirects. The constructor registers
 * the shared routes and some tests add their own; a test then starts a request and steps the
 * engine with RunFramesUntil until the request is done. The slow routes share one event, hold, and
 * answer only after it is set, which lets a test look at a request still in flight. Failed image
 * requests are also expected to yield a placeholder texture.
 */
using System.Diagnostics;

namespace Blastline.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    static readonly Color32 Red = new(255, 0, 0, 255);
    static readonly Color32 Green = new(0, 255, 0, 255);
    static readonly Color32 Blue = new(0, 0, 255, 255);
    static readonly Color32 HalfWhite = new(255, 255, 255, 128);
    static readonly Color32 Black = new(0, 0, 0, 255);
    /// <summary>
    /// Has colour under zero alpha, so a decoder that multiplies colour by alpha or blanks
    /// transparent pixels fails the comparison.
    /// </summary>
    static readonly Color32 Clear = new(10, 20, 30, 0);

    readonly TestHttpServer server = new();
    readonly GameEngine engine = new();
    /// <summary>
    /// Starts unset, and one Set releases every waiter and stays in force, so a route held by it
    /// answers at once from then on.
    /// </summary>
    readonly ManualResetEventSlim hold = new(false);

    public WebRequestTests()
    {
        server.Add("/catalogue.json", "{\"name\": \"Blastline\", \"items\": [1, 2.50, \"x\"]}", "application/json");
        server.Add("/icon.png", IconPng(), "image/png");
        server.Add("/readme.txt", "hello, not a picture", "text/plain");
        server.Add("/slow.json", "{\"late\": true}", "application/json", hold: hold);
        server.Add("/slow.png", IconPng(), "image/png", hold: hold);
    }

    public void Dispose()
    {
        // Set before the server goes down, so a handler still parked on a held route can move on.
        hold.Set();
        server.Dispose();
    }

    /// <summary>
    /// Records what a routine sees at the moment it resumes. Request must be assigned before the
    /// routine takes its first step, because Fetch hands it straight to Wait.For.
    /// </summary>
    sealed class Fetcher : Component
    {
        public WebRequest? Request;
        public bool Resumed;
        public bool DoneWhenResumed;
        public string? SeenText;
        public Texture? SeenTexture;

        public IEnumerator<Wait?> Fetch()
        {
            yield return Wait.For(Request!);
            Resumed = true;
            // These are copied on resuming, so the test judges the state the routine saw and not
            // what later frames may have changed.
            DoneWhenResumed = Request!.IsDone;
            SeenText = Request.Text;
            SeenTexture = Request.Texture;
        }
    }

    /// <summary>Runs frames until the condition holds; a real-time limit keeps a broken request from hanging the run.</summary>
    void RunFramesUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "gave up waiting for the request");
            // Game time moves on by 1/60 s per pass whatever the real time spent; the short sleep
            // leaves the network threads room to work. The condition is tested first, so a request
            // that is already done runs no frame.
            engine.RunFrame(1 / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Six different colours on a grid that is not square, so a flipped, mirrored or transposed
    /// picture cannot match. The pixels go through a Texture so that the bytes come out in its own
    /// layout, which the decoded picture is compared with.
    /// </summary>
    static byte[] IconPixels()
    {
        var t = new Texture(3, 2);
        t.SetPixel(0, 0, Red); t.SetPixel(1, 0, Green); t.SetPixel(2, 0, Blue);
        t.SetPixel(0, 1, HalfWhite); t.SetPixel(1, 1, Black); t.SetPixel(2, 1, Clear);
        return t.Pixels;
    }

    static byte[] IconPng() => TestPng.Encode(3, 2, IconPixels());

    [Fact]
    public void A_json_answer_arrives_as_text_and_bytes()
    {
        var request = WebRequest.Get(server.Url("/catalogue.json"));
        RunFramesUntil(() => request.IsDone);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"name\": \"Blastline\", \"items\": [1, 2.50, \"x\"]}", request.Text);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(request.Text), request.Bytes);
        var doc = JsonReader.Parse(request.Text);
        Assert.Equal("Blastline", doc["name"].Text);
        // The reader keeps a number as it was written: 2.50 does not become 2.5.
        Assert.Equal("2.50", doc["items"][1].Text);
        // A plain Get leaves Texture null, without even a placeholder.
        Assert.Null(request.Texture);
    }

    [Fact]
    public void A_routine_waiting_for_a_request_resumes_once_it_completes_and_not_before()
    {
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        fetcher.Request = WebRequest.Get(server.Url("/slow.json"));
        fetcher.StartRoutine(fetcher.Fetch());

        // The route is still held, so during these twenty frames the request cannot have completed
        // and any resume would be too early.
        for (int i = 0; i < 20; i++) engine.RunFrame(1 / 60f);
        Assert.False(fetcher.Resumed);
        Assert.False(fetcher.Request.IsDone);
        // While in flight, Text is empty and not null, Bytes and Error are null and the status is
        // 0.
        Assert.Equal("", fetcher.Request.Text);
        Assert.Null(fetcher.Request.Bytes);
        Assert.Null(fetcher.Request.Error);
        Assert.Equal(0, fetcher.Request.StatusCode);

        hold.Set();
        RunFramesUntil(() => fetcher.Resumed);

        Assert.True(fetcher.DoneWhenResumed);
        Assert.Equal("{\"late\": true}", fetcher.SeenText);
        // The count is read right after the frame in which the routine ended, so the engine must
        // drop a finished routine within that frame.
        Assert.Equal(0, engine.RoutineCount);
    }

    [Fact]
    public void An_image_download_is_decoded_rgba_with_rows_from_the_top()
    {
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        fetcher.Request = WebRequest.GetTexture(server.Url("/icon.png"));
        fetcher.StartRoutine(fetcher.Fetch());
        RunFramesUntil(() => fetcher.Resumed);

        Assert.Null(fetcher.Request.Error);
        var t = fetcher.SeenTexture;
        Assert.NotNull(t);
        Assert.False(t.IsPlaceholder);
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(IconPixels(), t.Pixels);
        // Opposite corners pin the orientation: (0, 0) is the first pixel of the top row and (2,
        // 1) the last of the bottom one.
        Assert.Equal(Red, t.GetPixel(0, 0));
        Assert.Equal(Clear, t.GetPixel(2, 1));
    }

    /// <summary>
    /// The status tells the failures apart: 404 from the server, 200 when an answer came but its
    /// bytes are no picture, and 0 when there was no answer at all.
    /// </summary>
    [Theory]
    [InlineData("/nowhere.png", "HTTP/1.1 404 Not Found", 404)]
    [InlineData("/readme.txt", "not an image", 200)]
    [InlineData("refused", "refused", 0)]
    public void A_failed_image_download_gives_the_placeholder_and_says_why(string path, string errorPart, int status)
    {
        // "refused" is a marker, not a path: it selects a port on which nothing listens. The error
        // is matched without regard to case.
        string url = path == "refused" ? "http://127.0.0.1:" + TestHttpServer.ClosedPort() + "/icon.png" : server.Url(path);
        var request = WebRequest.GetTexture(url);
        RunFramesUntil(() => request.IsDone);

        Assert.NotNull(request.Texture);
        Assert.True(request.Texture.IsPlaceholder);
        Assert.Contains(errorPart, request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(status, request.StatusCode);
    }

    [Fact]
    public void An_http_error_is_reported_with_its_status_line_and_keeps_its_body()
    {
        var request = WebRequest.Get(server.Url("/nowhere.json"));
        RunFramesUntil(() => request.IsDone);

        // An error status still counts as an answer, so Error and Text are both set. Callers have
        // to look at Error, since a filled Text does not mean success.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("no such page", request.Text);
    }

    /// <summary>
    /// Covers a refused connection, text that is no address and a scheme that is not supported.
    /// Even a bad address is reported through Error once the request completes, not as an exception
    /// from Get.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void A_request_that_gets_no_answer_completes_with_the_reason(string kind)
    {
        string url = kind == "refused" ? "http://127.0.0.1:" + TestHttpServer.ClosedPort() + "/" : kind;
        var request = WebRequest.Get(url);
        RunFramesUntil(() => request.IsDone);

        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.Bytes);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void An_aborted_request_completes_as_aborted()
    {
        var request = WebRequest.Get(server.Url("/slow.json"));
        // One frame passes before the abort, and the held route makes sure the request cannot
        // complete by itself first.
        engine.RunFrame(1 / 60f);
        request.Abort();
        RunFramesUntil(() => request.IsDone);
        Assert.Equal("aborted", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void A_request_past_the_timeout_fails_and_an_image_falls_back_to_the_placeholder()
    {
        // Timeout is static and would carry over into other tests, so the finally block restores
        // it even when an assertion fails.
        var before = WebRequest.Timeout;
        try
        {
            WebRequest.Timeout = TimeSpan.FromMilliseconds(200);
            var request = WebRequest.GetTexture(server.Url("/slow.png"));
            RunFramesUntil(() => request.IsDone);
            Assert.Equal("timed out after 0.2 s", request.Error);
            Assert.True(request.Texture!.IsPlaceholder);
        }
        finally
        {
            WebRequest.Timeout = before;
        }
    }

    // ---- what a request may bring in -------------------------------------------------------

    [Fact]
    public void A_content_length_over_the_cap_is_refused_before_a_byte_of_the_body_is_read()
    {
        // Images and text have separate caps, 8388608 and 4194304 bytes. The picture claims far
        // more than its cap, the text only one byte more.
        server.AddClaimingLength("/huge.png", 1610612736, hold);
        server.AddClaimingLength("/huge.json", 4194305, hold);
        var picture = WebRequest.GetTexture(server.Url("/huge.png"));
        var text = WebRequest.Get(server.Url("/huge.json"));
        RunFramesUntil(() => picture.IsDone && text.IsDone);

        Assert.Equal("refused: Content-Length 1610612736 is over the limit of 8388608 bytes", picture.Error);
        Assert.True(picture.Texture!.IsPlaceholder);
        Assert.Equal("refused: Content-Length 4194305 is over the limit of 4194304 bytes", text.Error);
        Assert.Null(text.Bytes);
        // The headers were read before the refusal, so the status is still that of the answer.
        Assert.Equal(200, text.StatusCode);
        // Both answers are held back after their headers, so the refusal came from the header alone.
        Assert.Equal((0L, 0L), (server.BodySent("/huge.png"), server.BodySent("/huge.json")));
    }

    /// <summary>
    /// For each cap, a body of exactly that many bytes passes and one byte more is stopped.
    /// </summary>
    [Theory]
    [InlineData(false, 4194304, null)]
    [InlineData(false, 4194305, "stopped: the body passed the limit of 4194304 bytes")]
    [InlineData(true, 8388608, null)]
    [InlineData(true, 8388609, "stopped: the body passed the limit of 8388608 bytes")]
    public void A_body_without_a_length_is_read_up_to_the_cap_and_stopped_past_it(bool picture, int size, string? error)
    {
        // A picture padded after its end still decodes; the padding only makes it long.
        var body = new byte[size];
        IconPng().CopyTo(body, 0);
        server.AddChunked("/endless", body, picture ? "image/png" : "application/json");
        var request = picture ? WebRequest.GetTexture(server.Url("/endless")) : WebRequest.Get(server.Url("/endless"));
        RunFramesUntil(() => request.IsDone);

        Assert.Equal(error, request.Error);
        // A stopped body is dropped whole: Bytes is null, not the part read so far.
        Assert.Equal(error == null ? size : null, request.Bytes?.Length);
        // The placeholder measures 64 by 64, which tells it from the 3 by 2 icon.
        if (picture) Assert.Equal(error == null ? (3, 2) : (64, 64), (request.Texture!.Width, request.Texture.Height));
    }

    /// <summary>A JPEG or GIF of headers only, claiming the size.</summary>
    static byte[] HeaderOnly(string format, int width, int height) => format switch
    {
        "png" => TestPng.HeaderOnly(width, height),
        // start, an APP0 segment to step over, then the frame header: precision, height, width
        "jpeg" => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC2, 0x00, 0x11, 0x08,
            (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9 },
        "gif" => new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a',
            (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0, 0, 0, 0x3B },
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>
    /// The limit is on the product, 4096 * 4096 = 16777216, not on either side: 4097x4096 is one
    /// column over, and 16777217x1 one pixel over in a single row. The product needs more than 32
    /// bits: 65535 * 65535 = 4294836225 would wrap to -131071 in an int and slip under the limit.
    /// </summary>
    [Theory]
    [InlineData("png", 100000, 100000)]
    [InlineData("png", 4097, 4096)]
    [InlineData("png", 16777217, 1)]
    [InlineData("jpeg", 65535, 65535)]
    [InlineData("jpeg", 4096, 4097)]
    [InlineData("gif", 65535, 300)]
    public void A_picture_whose_header_claims_more_than_4096_by_4096_pixels_is_refused_undecoded(string format, int width, int height)
    {
        // All formats are served under a .png path as image/png, so JPEG and GIF have to be
        // recognised by their bytes.
        server.Add("/giant.png", HeaderOnly(format, width, height), "image/png");
        var request = WebRequest.GetTexture(server.Url("/giant.png"));
        RunFramesUntil(() => request.IsDone);

        // The size in the message can only come from the header, as these pictures hold no pixel
        // data.
        Assert.Equal("refused: " + width + "x" + height + " pixels is over the limit of 16777216 pixels", request.Error);
        Assert.True(request.Texture!.IsPlaceholder);
    }

    /// <summary>
    /// The last value counts requests for the starting path. /loop leads to itself, so it is asked
    /// for 6 times: the first request and five followed redirects, after which the sixth redirect
    /// answer ends it.
    /// </summary>
    [Theory]
    [InlineData("/c5", null, 1)]
    [InlineData("/loop", "stopped: more than 5 redirects", 6)]
    [InlineData("/to-file", "refused: a redirect to file:///etc/passwd (only http and https are followed)", 1)]
    [InlineData("/to-ftp", "refused: a redirect to ftp://127.0.0.1/icon.png (only http and https are followed)", 1)]
    public void Redirects_are_followed_five_deep_and_only_to_http_or_https(string path, string? error, int asked)
    {
        // /c5 -> /c4 -> ... -> /c1 -> the icon: five redirects, relative and absolute, 301 to 308.
        server.AddRedirect("/c5", "/c4", 301, "Moved Permanently");
        server.AddRedirect("/c4", "/c3", 303, "See Other");
        server.AddRedirect("/c3", server.Url("/c2"), 307, "Temporary Redirect");
        // Without a leading slash the target resolves against the current address, so "c1" seen
        // from /c2 means /c1.
        server.AddRedirect("/c2", "c1", 308, "Permanent Redirect");
        server.AddRedirect("/c1", server.Url("/icon.png"));
        server.AddRedirect("/loop", "/loop");
        server.AddRedirect("/to-file", "file:///etc/passwd");
        server.AddRedirect("/to-ftp", "ftp://127.0.0.1/icon.png");
        var request = WebRequest.GetTexture(server.Url(path));
        RunFramesUntil(() => request.IsDone);

        Assert.Equal(error, request.Error);
        Assert.Equal(asked, server.Count(path));
        // The texture is a real picture exactly when there is no error.
        Assert.Equal(error == null, !request.Texture!.IsPlaceholder);
        if (error == null) Assert.Equal(IconPixels(), request.Texture.Pixels);
    }
}
