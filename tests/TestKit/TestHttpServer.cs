using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Blastline.TestKit;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port: fixed answers by path, one request per
/// connection. Each answer can wait a little first, so overlapping requests would show; the
/// server records every request and the most it ever had in hand at once, in all and per folder
/// ("/icon/", "/slide/", ...). Hostile answers too: held until the test releases them, a length
/// claimed and never sent, a chunked body, a redirect. Body bytes sent are counted per path.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    sealed record Answer(int Status, string Reason, string ContentType, byte[] Body)
    {
        public ManualResetEventSlim? Hold { get; init; }
        /// <summary>The Content-Length sent instead of the body's own; the body waits for <see cref="Hold"/>, or for ever.</summary>
        public long? ClaimedLength { get; init; }
        /// <summary>Sent with chunked transfer encoding and no length.</summary>
        public bool Chunked { get; init; }
        public string? Location { get; init; }
    }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Answer> routes = new();
    readonly ConcurrentQueue<string> requests = new();
    readonly ConcurrentDictionary<string, long> bodySent = new();
    readonly Dictionary<string, int> inFlight = new();
    readonly Dictionary<string, int> mostInFlight = new();
    int open, mostOpen;
    readonly CancellationTokenSource stop = new();

    public TestHttpServer(int delayMs = 0)
    {
        DelayMs = delayMs;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public string Url(string path) => BaseUrl + path;

    /// <summary>Milliseconds each answer waits before it goes.</summary>
    public int DelayMs { get; set; }

    public void Add(string path, string body, string contentType = "application/json", int status = 200, string reason = "OK", ManualResetEventSlim? hold = null)
        => Add(path, Encoding.UTF8.GetBytes(body), contentType, status, reason, hold);

    public void Add(string path, byte[] body, string contentType = "image/png", int status = 200, string reason = "OK", ManualResetEventSlim? hold = null)
        => routes[path] = new Answer(status, reason, contentType, body) { Hold = hold };

    /// <summary>Headers that claim a body of <paramref name="length"/> bytes; not a byte of it goes before the hold is released.</summary>
    public void AddClaimingLength(string path, long length, ManualResetEventSlim? hold = null)
        => routes[path] = new Answer(200, "OK", "image/png", new byte[64 * 1024]) { ClaimedLength = length, Hold = hold };

    public void AddChunked(string path, byte[] body, string contentType = "image/png")
        => routes[path] = new Answer(200, "OK", contentType, body) { Chunked = true };

    public void AddRedirect(string path, string location, int status = 302, string reason = "Found")
        => routes[path] = new Answer(status, reason, "text/plain", Array.Empty<byte>()) { Location = location };

    /// <summary>Every request's path, in the order they came.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public int Count(string path) => requests.Count(r => r == path);

    /// <summary>Body bytes written to the socket for the path so far.</summary>
    public long BodySent(string path) => bodySent.GetValueOrDefault(path);

    /// <summary>The most requests ever in hand at once: in one folder, or in all.</summary>
    public int MostAtOnce(string? folder = null)
    {
        lock (inFlight) return folder == null ? mostOpen : mostInFlight.GetValueOrDefault(folder);
    }

    /// <summary>A port on which nothing listens (bound, then let go).</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    static string Folder(string path)
    {
        int slash = path.IndexOf('/', 1);
        return slash > 0 ? path[..(slash + 1)] : path;
    }

    void CountIn(string folder)
    {
        lock (inFlight)
        {
            int now = inFlight.GetValueOrDefault(folder) + 1;
            inFlight[folder] = now;
            mostInFlight[folder] = Math.Max(mostInFlight.GetValueOrDefault(folder), now);
            mostOpen = Math.Max(mostOpen, ++open);
        }
    }

    void CountOut(string folder)
    {
        lock (inFlight)
        {
            inFlight[folder]--;
            open--;
        }
    }

    void Serve(TcpClient client)
    {
        using (client)
        {
            string? counted = null;
            try
            {
                var stream = client.GetStream();
                string path = ReadRequestPath(stream);
                counted = Folder(path);
                CountIn(counted);
                requests.Enqueue(path);
                if (DelayMs > 0) Thread.Sleep(DelayMs);
                if (!routes.TryGetValue(path, out var answer))
                    answer = new Answer(404, "Not Found", "text/plain", Encoding.UTF8.GetBytes("no such page"));
                if (answer.ClaimedLength == null) answer.Hold?.Wait(stop.Token);
                var head = "HTTP/1.1 " + answer.Status + " " + answer.Reason + "\r\n"
                    + "Content-Type: " + answer.ContentType + "\r\n"
                    + (answer.Chunked ? "Transfer-Encoding: chunked\r\n" : "Content-Length: " + (answer.ClaimedLength ?? answer.Body.Length) + "\r\n")
                    + (answer.Location != null ? "Location: " + answer.Location + "\r\n" : "")
                    + "Connection: close\r\n\r\n";
                // Counted out before the answer goes, so the client's next request cannot overlap it.
                CountOut(counted);
                counted = null;
                stream.Write(Encoding.ASCII.GetBytes(head));
                stream.Flush();
                if (answer.ClaimedLength != null)
                {
                    if (answer.Hold != null) answer.Hold.Wait(stop.Token);
                    else
                    {
                        stop.Token.WaitHandle.WaitOne();
                        return;
                    }
                }
                if (answer.Chunked)
                {
                    for (int at = 0; at < answer.Body.Length; at += 64 * 1024)
                    {
                        int n = Math.Min(64 * 1024, answer.Body.Length - at);
                        stream.Write(Encoding.ASCII.GetBytes(n.ToString("x") + "\r\n"));
                        stream.Write(answer.Body, at, n);
                        stream.Write("\r\n"u8);
                        bodySent.AddOrUpdate(path, n, (_, sent) => sent + n);
                    }
                    stream.Write("0\r\n\r\n"u8);
                }
                else
                {
                    stream.Write(answer.Body);
                    bodySent.AddOrUpdate(path, answer.Body.Length, (_, sent) => sent + answer.Body.Length);
                }
                stream.Flush();
            }
            catch (Exception)
            {
                // A client that gave up, or the server stopping.
                if (counted != null) CountOut(counted);
            }
        }
    }

    static string ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (stream.Read(one, 0, 1) == 1)
        {
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var parts = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return parts.Length >= 2 ? parts[1] : "/";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
