/*
 * Measures how the headless main menu copes with an oversized catalogue or oversized pictures
 * served over loopback. Catalogue and Picture each start a Server, and RunMenu points the game's
 * configuration at it, then steps the engine at up to 60 Hz until a condition holds or the time
 * runs out. The server answers on pool threads while the calling thread runs the frames. A Watch
 * on the log picks up results from the lines written. The server's settings must be in place
 * before RunMenu, since the requests start there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Blastline.Engine;
using Blastline.Promo;

namespace Blastline.Bench;

/// <summary>
/// The main menu, headless, against a server of the bench's own that hands out too much:
/// <c>catalogue-flood [GAMES] [chunked]</c> serves a catalogue of that many games (by default
/// the most that fit the 4 MiB cap) and gives the game thread's frame times while it is read;
/// <c>big-picture MIB [chunked]</c> serves one game whose three pictures are each that large.
/// Both print the bench line: its update_p99_ms is the game thread's frame p99 over the frames
/// from the catalogue's answer on, its peak_rss_mb the figure for the hostile cases.
/// </summary>
public static class HostileDownloads
{
    const long CatalogueCap = 4 * 1024 * 1024;

    sealed class Watch : ILogSink
    {
        public volatile bool Processing;
        /// <summary>
        /// Volatile, as log lines may be written on another thread than the one that polls it
        /// between frames.
        /// </summary>
        public volatile bool Failed;
        public int Added;
        public int PicturesFailed;

        /// <summary>
        /// Matches the exact wording of the game's log lines, so a changed message there silently
        /// stops its count here.
        /// </summary>
        public void Write(LogLevel level, string line)
        {
            if (line == "Process Data") Processing = true;
            else if (line.StartsWith("ERROR: ", StringComparison.Ordinal)) Failed = true;
            else if (line == "ADD Data") Added++;
            else if (line.StartsWith("Picture not loaded: ", StringComparison.Ordinal)) PicturesFailed++;
        }
    }

    public static void Catalogue(int games, bool chunked)
    {
        using var server = new Server(chunked);
        server.CatalogueGames = games > 0 ? games : LargestCatalogue(server.BaseUrl);
        // An error line ends the run just as a finished fetch does, so a refused catalogue does
        // not wait out the 60 seconds.
        var (stats, watch, frames) = RunMenu(server, w => CallForData.Fetched || w.Failed, 60);
        Console.WriteLine(stats.BenchLine());
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "catalogue games={0} bytes={1} chunked={2} fetched={3} listed={4} add_lines={5} processing_frames={6} frame_max_ms={7:0.000} refused={8}",
            server.CatalogueGames, CatalogueLength(server.BaseUrl, server.CatalogueGames), chunked, CallForData.Fetched,
            CallForData.parseJSON.GameName?.Count ?? 0, watch.Added, frames.N, frames.Max, watch.Failed));
    }

    public static void Picture(int mebibytes, bool chunked)
    {
        // The cast comes before the multiplication: 2048 MiB is 2,147,483,648 bytes, one more than
        // an int holds.
        using var server = new Server(chunked) { PictureBytes = (long)mebibytes * 1024 * 1024, CatalogueGames = 1 };
        // Done when the interstitial flag is set and one icon and one back image are listed; if
        // that never happens, the 120 seconds end the run.
        var (stats, watch, _) = RunMenu(server, _ => CallForData.InterstitialAdsCP && CallForData.parseJSON.IconImages?.Count == 1 && CallForData.parseJSON.BackImages?.Count == 1, 120);
        Console.WriteLine(stats.BenchLine());
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "picture bytes={0} chunked={1} sprites={2} failed_logged={3} body_bytes_sent={4}",
            server.PictureBytes, chunked, (CallForData.parseJSON.IconImages?.Count ?? 0) + (CallForData.parseJSON.BackImages?.Count ?? 0) + (CallForData.parseJSON.InterStitialImage?.Count ?? 0),
            watch.PicturesFailed, Interlocked.Read(ref server.PictureBytesSent)));
    }

    /// <summary>Frames of the headless menu until done; the stats hold the frames from the catalogue's arrival on.</summary>
    static (FrameStats Stats, Watch Watch, (double Max, long N) Frames) RunMenu(Server server, Func<Watch, bool> done, double seconds)
    {
        Log.ToConsole = false;
        // The process id keeps runs side by side from sharing, and deleting, one log folder.
        string folder = Path.Combine(Path.GetTempPath(), "blastline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Log.OpenFile(folder);
        var watch = new Watch();
        Log.AddSink(watch);
        GameConfig.Current = new GameConfig { CatalogueUrl = server.BaseUrl + "/games/getjson" };
        var engine = GameRunner.CreateEngine(new LaunchOptions { Scene = SceneNames.MainMenu, Headless = true }, null, out int index);
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        var stats = new FrameStats { WarmupFrames = 0 };
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double max = 0;
        while (!done(watch) && clock.Elapsed.TotalSeconds < seconds)
        {
            // Read before the frame runs, so a frame during which the request arrives is not
            // counted; counting starts with the next one.
            bool counting = server.CatalogueSent;
            frame.Restart();
            engine.RunFrame(1f / 60f);
            double ms = frame.Elapsed.TotalMilliseconds;
            // Frames from the catalogue's arrival on: its parse, its passes and the garbage they leave.
            if (counting)
            {
                stats.Add(ms, 0, ms, 0);
                if (Environment.GetEnvironmentVariable("BL_TRACE") == "1")
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame {0} {1:0.000} ms, gc pauses so far {2:0.0} ms", stats.Frames, ms, GC.GetTotalPauseDuration().TotalMilliseconds));
                max = Math.Max(max, ms);
            }
            // The rest of a 60 Hz frame, as the window would wait for it.
            double rest = 1000.0 / 60 - ms;
            // A 4 ms frame leaves 12.67 ms and sleeps 12; a frame with 1 ms or less to spare, or
            // one that ran over, goes straight on.
            if (rest > 1) Thread.Sleep((int)rest);
        }
        Log.RemoveSink(watch);
        // Closed before the delete, since an open log file can block it on Windows; an I/O error
        // there leaves the folder behind.
        Log.CloseFile();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return (stats, watch, (max, stats.Frames));
    }

    static string Entry(string baseUrl, int i)
        => "{\"packagename\":\"com.example.g" + i + "\",\"GameName\":\"Game " + i + "\",\"icon\":\"" + baseUrl + "/img/icon" + i
            + ".png\",\"linkofgame\":\"https://example.com/store/apps/details?id=g" + i + "\",\"image\":\"" + baseUrl + "/img/slide" + i
            + ".png\",\"fullimage\":\"" + baseUrl + "/img/full" + i + ".png\"}";

    const string Head = "{\"title\":\"More games\",\"games\":[";

    /// <summary>
    /// Read anew at each use, so a computed length matches the text sent only while the configured
    /// package name stays the same.
    /// </summary>
    static string Tail => "{\"packagename\":\"" + GameConfig.Current.CurrentAppPackageName + "\",\"BannerAd\":1,\"Interstitial\":1,\"Slider\":1}]}";

    // Entries are made as they are sent, so the server's own memory stays out of the figures.
    static long CatalogueLength(string baseUrl, int games)
    {
        // Characters count as bytes because the text is sent as ASCII. The extra 1 is the comma
        // after each entry, the last included, since the tail's own entry follows it.
        long n = Head.Length + Tail.Length;
        for (int i = 0; i < games; i++) n += Entry(baseUrl, i).Length + 1;
        return n;
    }

    /// <summary>As many games as fit the cap.</summary>
    static int LargestCatalogue(string baseUrl)
    {
        // Adds entries while the next one and its comma still fit. The number is raised only after
        // its entry is measured, so the result is a count: entries 0 to games - 1.
        long n = Head.Length + Tail.Length;
        int games = 0;
        while (n + Entry(baseUrl, games).Length + 1 <= CatalogueCap) n += Entry(baseUrl, games++).Length + 1;
        return games;
    }

    /// <summary>Serves the catalogue, and for every picture a PNG header followed by zeros up to the picture's size.</summary>
    sealed class Server : IDisposable
    {
        readonly HttpListener listener = new();
        readonly bool chunked;
        public int CatalogueGames;
        public volatile bool CatalogueSent;
        public long PictureBytes;
        public long PictureBytesSent;

        public Server(bool chunked)
        {
            this.chunked = chunked;
            // Port 0 makes the system pick a free port. HttpListener needs a number in its prefix,
            // so this probe is stopped and its port reused.
            var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            BaseUrl = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
            listener.Prefixes.Add(BaseUrl + "/");
            listener.Start();
            _ = Task.Run(Loop);
        }

        public string BaseUrl { get; }

        void Loop()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // GetContext blocks until a request comes; stopping the listener in Dispose makes
                // it throw, which ends the loop.
                try { context = listener.GetContext(); }
                catch (Exception) { return; }
                // Each request gets its own task, so a long picture does not hold up the others.
                _ = Task.Run(() => Answer(context));
            }
        }

        void Answer(HttpListenerContext context)
        {
            var response = context.Response;
            try
            {
                string path = context.Request.Url!.AbsolutePath;
                if (path == "/games/getjson")
                {
                    response.ContentType = "application/json";
                    // Set before the body goes out, so frames that overlap the sending and reading
                    // are measured too.
                    CatalogueSent = true;
                    SendCatalogue(response);
                }
                else if (PictureBytes > 0 && path.StartsWith("/img/", StringComparison.Ordinal))
                {
                    response.ContentType = "image/png";
                    var head = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x10, 0, 0, 0, 0x10, 0, 8, 6, 0, 0, 0 };
                    Send(response, head, PictureBytes, counted: true);
                }
                else
                {
                    // Also the answer for pictures in a catalogue run, where PictureBytes is 0.
                    response.StatusCode = 404;
                    response.Close();
                }
            }
            catch (Exception)
            {
                // The game hung up on a refused or capped answer.
                try { response.Abort(); } catch (Exception) { }
            }
        }

        void SendCatalogue(HttpListenerResponse response)
        {
            // Chunked sending announces no length, so the client learns the size only by reading.
            // Otherwise the announced length must equal the bytes written below.
            if (chunked) response.SendChunked = true;
            else response.ContentLength64 = CatalogueLength(BaseUrl, CatalogueGames);
            var output = response.OutputStream;
            output.Write(Encoding.ASCII.GetBytes(Head));
            for (int i = 0; i < CatalogueGames; i++)
            {
                output.Write(Encoding.ASCII.GetBytes(Entry(BaseUrl, i)));
                output.WriteByte((byte)',');
            }
            output.Write(Encoding.ASCII.GetBytes(Tail));
            response.Close();
        }

        void Send(HttpListenerResponse response, byte[] start, long total, bool counted)
        {
            if (chunked) response.SendChunked = true;
            else response.ContentLength64 = total;
            var output = response.OutputStream;
            var zeros = new byte[256 * 1024];
            long sent = 0;
            // For 1 MiB the first write is the 29-byte head, then come three full zero blocks of
            // 262,144 bytes and a last one of 262,115. The total caps each write, even the head.
            while (sent < total)
            {
                int n;
                if (sent < start.Length)
                {
                    n = (int)Math.Min(start.Length - sent, total - sent);
                    output.Write(start, (int)sent, n);
                }
                else
                {
                    n = (int)Math.Min(zeros.Length, total - sent);
                    output.Write(zeros, 0, n);
                }
                sent += n;
                // Atomic, because several pictures may be sent at once and the bench thread reads
                // the total.
                if (counted) Interlocked.Add(ref PictureBytesSent, n);
            }
            response.Close();
        }

        public void Dispose()
        {
            try { listener.Stop(); } catch (ObjectDisposedException) { }
        }
    }
}
