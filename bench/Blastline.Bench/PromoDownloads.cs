/*
 * Starts a small HTTP server on a free loopback port, points the game's catalogue address at it,
 * runs the main menu for the given frames, then prints the frame figures and a sprite count. Run
 * builds the JSON and every picture first, so encoding stays out of the measured frames and the
 * dictionary no longer changes once Serve reads it from a pool thread. Stopping the listener at
 * the end lets Serve's loop finish.
 */
using System.Net;
using System.Text;
using Blastline.CatalogueServer;
using Blastline.Engine;
using Blastline.Promo;
using Blastline.Window;

namespace Blastline.Bench;

/// <summary>
/// The main menu in the window while the catalogue's pictures arrive: 17 games, 51 pictures of
/// 480x200 served from 127.0.0.1, downloaded and decoded off the game thread.
/// </summary>
public static class PromoDownloads
{
    public const int Games = 17;

    public static void Run(int frames, int width = 1280, int height = 720)
    {
        using var listener = new HttpListener();
        int port = FreePort();
        string baseUrl = "http://127.0.0.1:" + port;
        listener.Prefixes.Add(baseUrl + "/");
        listener.Start();
        var pictures = new Dictionary<string, byte[]>();
        var json = Catalogue(baseUrl, pictures);
        var serving = Task.Run(() => Serve(listener, json, pictures));

        GameConfig.Current = new GameConfig { CatalogueUrl = baseUrl + "/games/getjson" };
        var engine = GameRunner.CreateEngine(new LaunchOptions { Scene = SceneNames.MainMenu }, null, out int index);
        engine.LoadSceneNow(engine.Catalog.NameAt(index));
        using (var host = new Blastline.Engine.Raylib.RaylibHost(engine, new Blastline.Engine.Raylib.WindowOptions { VSync = false, Width = width, Height = height }))
        {
            host.Open();
            GameWindow.AddPasses(host);
            host.Stats = new FrameStats { WarmupFrames = 0 };
            host.Run(frames);
            Console.WriteLine(host.Stats.BenchLine());
        }
        // A list that is still null counts as zero, so a run too short for the downloads prints
        // fewer sprites than pictures.
        int sprites = (CallForData.parseJSON.IconImages?.Count ?? 0) + (CallForData.parseJSON.BackImages?.Count ?? 0) + (CallForData.parseJSON.InterStitialImage?.Count ?? 0);
        Console.WriteLine($"pictures served={pictures.Count} sprites made={sprites}");
        listener.Stop();
    }

    /// <summary>
    /// Fills the dictionary as it writes the JSON. Keys are URL paths without the host, such as
    /// /img/icon3.png, because Serve looks them up by AbsolutePath.
    /// </summary>
    static string Catalogue(string baseUrl, Dictionary<string, byte[]> pictures)
    {
        var sb = new StringBuilder("{\"title\":\"More games\",\"games\":[");
        for (int i = 0; i < Games; i++)
        {
            foreach (var kind in new[] { "icon", "slide", "full" })
                pictures["/img/" + kind + i + ".png"] = Picture(i, kind);
            sb.Append("{\"packagename\":\"com.example.g").Append(i).Append("\",\"GameName\":\"Game ").Append(i)
              .Append("\",\"icon\":\"").Append(baseUrl).Append("/img/icon").Append(i).Append(".png\"")
              .Append(",\"linkofgame\":\"https://example.com/store/apps/details?id=g").Append(i).Append('"')
              .Append(",\"image\":\"").Append(baseUrl).Append("/img/slide").Append(i).Append(".png\"")
              .Append(",\"fullimage\":\"").Append(baseUrl).Append("/img/full").Append(i).Append(".png\"},");
        }
        // Each game above ends with a comma, so this closing entry must follow to keep the JSON
        // valid. The package name comes from the config in force before Run installs its own.
        sb.Append("{\"packagename\":\"").Append(GameConfig.Current.CurrentAppPackageName).Append("\",\"BannerAd\":1,\"Interstitial\":1,\"Slider\":1}]}");
        return sb.ToString();
    }

    static byte[] Picture(int i, string kind)
    {
        const int w = 480, h = 200;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = (y * w + x) * 4;
                // The cast keeps the low eight bits: game 16 at x = 479 gives 40 + 176 + 59 = 275,
                // stored as 19.
                rgba[p] = (byte)(40 + i * 11 + x / 8);
                // Only icons get the extra 80, so a game's slide and full pictures have identical
                // pixels. The peak is 60 + 99 + 80 = 239.
                rgba[p + 1] = (byte)(60 + y / 2 + (kind == "icon" ? 80 : 0));
                rgba[p + 2] = (byte)(200 - i * 7);
                rgba[p + 3] = 255;
            }
        return SampleCatalogue.Png.Encode(w, h, rgba);
    }

    static void Serve(HttpListener listener, string json, Dictionary<string, byte[]> pictures)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // GetContext blocks until a request comes. Stopping the listener makes it throw, which
            // the first catch takes as the normal end.
            try
            {
                context = listener.GetContext();
            }
            catch (Exception) when (!listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            string path = context.Request.Url!.AbsolutePath;
            // An unknown path yields an empty body, which becomes the 404 below.
            byte[] body = path == "/games/getjson" ? Encoding.UTF8.GetBytes(json) : pictures.GetValueOrDefault(path) ?? Array.Empty<byte>();
            context.Response.StatusCode = body.Length == 0 ? 404 : 200;
            context.Response.ContentType = path.EndsWith(".png") ? "image/png" : "application/json";
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
    }

    static int FreePort()
    {
        // Port 0 asks the system to pick a free port; it is released again so the HttpListener can
        // bind that number.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
