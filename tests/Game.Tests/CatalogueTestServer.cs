/*
 * Listens on a loopback port, answers each connection once from a table of routes and closes it.
 * AcceptLoop hands a connection to Serve on its own task, so requests can overlap, and Serve reads
 * the path, counts the request in, waits, counts it out and writes the answer. Tests register
 * routes with the Add methods and later read Requests, Count and MostAtOnce. The two in-flight
 * tables are guarded by one lock, while routes and requests are concurrent collections. Dispose
 * stops the accepting and releases answers that are being held open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Blastline.Game.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the catalogue tests: fixed answers by path, each
/// answer held back a little so overlapping downloads would show, and a record of every request
/// with the most that were ever in flight at once per folder ("/icon/", "/slide/", ...). Hostile
/// answers too: a length claimed and never sent, a chunked body, a redirect.
/// </summary>
internal sealed class CatalogueTestServer : IDisposable
{
    /// <summary>
    /// One registered reply. At most one of the optional properties is set by the Add methods, and
    /// Serve turns each into a header or a different way of sending the body.
    /// </summary>
    sealed record Answer(int Status, string Reason, string ContentType, byte[] Body)
    {
        /// <summary>Sent as the Content-Length; the body never follows while the server runs.</summary>
        public long? ClaimedLength { get; init; }
        public bool Chunked { get; init; }
        public string? Location { get; init; }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide; the
    /// real number is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Answer> routes = new();
    readonly ConcurrentQueue<string> requests = new();
    /// <summary>
    /// Both this table and mostInFlight are read and written only under a lock on this one.
    /// </summary>
    readonly Dictionary<string, int> inFlight = new();
    readonly Dictionary<string, int> mostInFlight = new();
    readonly CancellationTokenSource stop = new();

    public CatalogueTestServer(int delayMs = 15)
    {
        DelayMs = delayMs;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public int DelayMs { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>
    /// A copy, so a test can go through it while further requests arrive.
    /// </summary>
    public IReadOnlyList<string> Requests => requests.ToList();

    public int Count(string path) => requests.Count(r => r == path);

    /// <summary>
    /// Gives 0 for a folder that was not asked for, so a test expecting 1 also proves that requests
    /// came.
    /// </summary>
    public int MostAtOnce(string folder)
    {
        lock (inFlight) return mostInFlight.GetValueOrDefault(folder);
    }

    /// <summary>
    /// Registering a path again replaces its answer. The lookup uses the request target as sent, so
    /// a query string is part of the path.
    /// </summary>
    public void Add(string path, string body, string contentType = "application/json", int status = 200, string reason = "OK")
        => routes[path] = new Answer(status, reason, contentType, Encoding.UTF8.GetBytes(body));

    public void Add(string path, byte[] body, string contentType = "image/png")
        => routes[path] = new Answer(200, "OK", contentType, body);

    public void AddClaimingLength(string path, long length)
        => routes[path] = new Answer(200, "OK", "image/png", Array.Empty<byte>()) { ClaimedLength = length };

    public void AddChunked(string path, byte[] body, string contentType = "image/png")
        => routes[path] = new Answer(200, "OK", contentType, body) { Chunked = true };

    public void AddRedirect(string path, string location)
        => routes[path] = new Answer(302, "Found", "text/plain", Array.Empty<byte>()) { Location = location };

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // is how the loop normally finishes.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    static string Folder(string path)
    {
        // The search starts after the leading slash: "/icon/a" gives "/icon/", while "/a" has no
        // second slash and counts as a folder of its own.
        int slash = path.IndexOf('/', 1);
        return slash > 0 ? path[..(slash + 1)] : path;
    }

    void Serve(TcpClient client)
    {
        using (client)
        {
            // Empty means that nothing is counted in at the moment; the catch block relies on this
            // to know whether a count must be undone.
            string folder = "";
            try
            {
                var stream = client.GetStream();
                string path = ReadRequestPath(stream);
                folder = Folder(path);
                lock (inFlight)
                {
                    int now = inFlight.GetValueOrDefault(folder) + 1;
                    inFlight[folder] = now;
                    // The peak is raised under the same lock as the count, so two simultaneous
                    // requests cannot both record 1.
                    mostInFlight[folder] = Math.Max(mostInFlight.GetValueOrDefault(folder), now);
                }
                requests.Enqueue(path);
                if (DelayMs > 0) Thread.Sleep(DelayMs);
                if (!routes.TryGetValue(path, out var answer))
                    answer = new Answer(404, "Not Found", "text/plain", Encoding.UTF8.GetBytes("no such page"));
                var head = "HTTP/1.1 " + answer.Status + " " + answer.Reason + "\r\n"
                    + "Content-Type: " + answer.ContentType + "\r\n"
                    + (answer.Chunked ? "Transfer-Encoding: chunked\r\n" : "Content-Length: " + (answer.ClaimedLength ?? answer.Body.Length) + "\r\n")
                    + (answer.Location != null ? "Location: " + answer.Location + "\r\n" : "")
                    + "Connection: close\r\n\r\n";
                // Counted out before the answer goes, so the client's next request cannot overlap it.
                lock (inFlight) inFlight[folder]--;
                // Cleared once counted out, so a write that fails below does not lower the count a
                // second time.
                folder = "";
                stream.Write(Encoding.ASCII.GetBytes(head));
                stream.Flush();
                if (answer.ClaimedLength != null)
                {
                    // The headers are already flushed, so the client waits for a body while this
                    // thread blocks until Dispose cancels the token.
                    stop.Token.WaitHandle.WaitOne();
                    return;
                }
                if (answer.Chunked)
                {
                    // A chunk is its length in hex, a line break, the bytes and another line
                    // break. A body of 100000 bytes goes as 10000 hex (65536) and then 86a0 hex
                    // (34464).
                    for (int at = 0; at < answer.Body.Length; at += 64 * 1024)
                    {
                        int n = Math.Min(64 * 1024, answer.Body.Length - at);
                        stream.Write(Encoding.ASCII.GetBytes(n.ToString("x") + "\r\n"));
                        stream.Write(answer.Body, at, n);
                        stream.Write("\r\n"u8);
                    }
                    // A chunk of length zero ends the body; without it the client would take the
                    // answer as cut short.
                    stream.Write("0\r\n\r\n"u8);
                }
                else
                {
                    stream.Write(answer.Body);
                }
                stream.Flush();
            }
            catch (Exception)
            {
                if (folder != "") lock (inFlight) inFlight[folder]--;
            }
        }
    }

    /// <summary>
    /// Reads a byte at a time up to the blank line that ends the headers; a request body is not
    /// read. If the client hangs up early, whatever came is parsed, and a line without a second
    /// word counts as "/".
    /// </summary>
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

    /// <summary>
    /// Binds a port to learn a free number and lets it go, so a connection there is refused unless
    /// another program takes the port in between.
    /// </summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling ends the accept loop and also wakes any answer blocked on a claimed length,
        // which stopping the listener alone would not do.
        stop.Cancel();
        listener.Stop();
    }
}
