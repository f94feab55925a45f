/*
 * Answers HTTP requests from a table of paths, using a bare TcpListener. The constructor starts
 * listening, fills the table and leaves AcceptLoop running in the background, which hands each
 * connection to its own Serve task. Serve reads the path, records it, waits DelayMs and writes one
 * answer before closing. Tests and serving tasks touch the table, the request list and the
 * counters at the same time, so these are concurrent collections or interlocked fields.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Blastline.CatalogueServer;

namespace Blastline.Game.Tests;

/// <summary>
/// The sample catalogue on 127.0.0.1 and a free port, for the catalogue clients' tests: the
/// same document and pictures as tools/CatalogueServer, any path overridable, every request
/// recorded, and the most requests it ever had open at once.
/// </summary>
public sealed class SampleCatalogueServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<string, (int Status, string Type, byte[] Body)> routes = new();
    readonly ConcurrentQueue<string> requests = new();
    /// <summary>
    /// How many requests are being answered now, and the highest that number has been.
    /// </summary>
    int open, maxOpen;

    public static readonly SampleCatalogue Sample = new();

    public SampleCatalogueServer()
    {
        // Port 0 lets the system choose, so the real port is known only after Start. The catalogue
        // text is built from BaseUrl and must therefore come later still.
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string json = SampleCatalogue.Json(BaseUrl);
        Json("/games/getjson", json);
        Json("/things/bJK7.json", json);
        foreach (var path in Sample.ImagePaths) routes[path] = (200, "image/png", Sample.Image(path)!);
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public string Url(string path) => BaseUrl + path;

    /// <summary>Milliseconds each answer waits, so overlapping requests would show.</summary>
    public int DelayMs { get; set; } = 5;

    /// <summary>
    /// Adding a path again replaces its answer, which is how a test overrides a sample page.
    /// </summary>
    public void Json(string path, string body) => routes[path] = (200, "application/json", Encoding.UTF8.GetBytes(body));

    public void Answer(string path, int status, string type, byte[] body) => routes[path] = (status, type, body);

    /// <summary>
    /// A copy in order of arrival. A request is recorded before its answer is written, so a client
    /// that has its answer is already listed, even for a 404.
    /// </summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public int Count(string path) => requests.Count(r => r == path);

    public int MaxOpen => Volatile.Read(ref maxOpen);

    /// <summary>Points the game's catalogue settings here; dispose the result to restore them.</summary>
    public IDisposable UseForGame(string ownPackage = SampleCatalogue.OwnPackageName)
    {
        // The configuration is one static object. It is swapped whole, and the returned Restore
        // puts the same earlier object back.
        var before = GameConfig.Current;
        GameConfig.Current = new GameConfig
        {
            CatalogueUrl = Url("/games/getjson"),
            OfflineCatalogueUrl = Url("/things/bJK7.json"),
            CurrentAppPackageName = ownPackage,
        };
        return new Restore(() => GameConfig.Current = before);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that ends
            // the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so connections are served side by side; otherwise MaxOpen could never
            // pass 1.
            _ = Task.Run(() => Serve(client));
        }
    }

    void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = ReadPath(stream);
                requests.Enqueue(path);
                int now = Interlocked.Increment(ref open);
                int seen;
                // Raises the maximum without a lock. If now is 3 and seen is 2 but another task
                // writes 3 first, the exchange fails, the value is read again, and the loop ends
                // because 3 is not above 3.
                while (now > (seen = Volatile.Read(ref maxOpen)) && Interlocked.CompareExchange(ref maxOpen, now, seen) != seen) { }
                try
                {
                    // The wait falls inside the counted span, which gives overlapping requests
                    // time to meet.
                    Thread.Sleep(DelayMs);
                    var answer = routes.TryGetValue(path, out var a) ? a : (404, "text/plain", Encoding.UTF8.GetBytes("no such page"));
                    var head = "HTTP/1.1 " + answer.Item1 + (answer.Item1 == 200 ? " OK" : " Not Found") + "\r\nContent-Type: " + answer.Item2
                        + "\r\nContent-Length: " + answer.Item3.Length + "\r\nConnection: close\r\n\r\n";
                    stream.Write(Encoding.ASCII.GetBytes(head));
                    stream.Write(answer.Item3);
                    stream.Flush();
                }
                finally
                {
                    // In a finally block, so a client that hangs up during the write does not stay
                    // counted as open.
                    Interlocked.Decrement(ref open);
                }
            }
            catch (Exception)
            {
                // A client that gave up, or the server stopping.
            }
        }
    }

    static string ReadPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers; a body is not read.
        while (stream.Read(one, 0, 1) == 1)
        {
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        // "GET /games/getjson HTTP/1.1" splits into three, and the middle one is the path, with
        // any query still attached. A connection closed before sending anything yields "/".
        var parts = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return parts.Length >= 2 ? parts[1] : "/";
    }

    public void Dispose()
    {
        // Ends the accept loop; answers already under way are not waited for.
        stop.Cancel();
        listener.Stop();
    }
}
