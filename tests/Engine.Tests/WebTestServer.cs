using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Blastline.Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port: fixed answers by path, one request per
/// connection. A route can be held until the test releases it, claim a length it never sends,
/// send its body chunked, or redirect; the server counts requests and body bytes sent per path.
/// </summary>
public sealed class WebTestServer : IDisposable
{
    public sealed record Answer(int Status, string Reason, string ContentType, byte[] Body)
    {
        public ManualResetEventSlim? Hold { get; init; }
        /// <summary>The Content-Length sent instead of the body's own; the body then waits for <see cref="Hold"/>.</summary>
        public long? ClaimedLength { get; init; }
        /// <summary>Sent with chunked transfer encoding and no length.</summary>
        public bool Chunked { get; init; }
        public string? Location { get; init; }
    }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Answer> routes = new();
    readonly ConcurrentDictionary<string, int> requests = new();
    readonly ConcurrentDictionary<string, long> bodySent = new();
    readonly CancellationTokenSource stop = new();

    public WebTestServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public void Add(string path, int status, string reason, string contentType, byte[] body, ManualResetEventSlim? hold = null)
        => routes[path] = new Answer(status, reason, contentType, body) { Hold = hold };

    public void Add(string path, int status, string reason, string contentType, string body, ManualResetEventSlim? hold = null)
        => Add(path, status, reason, contentType, Encoding.UTF8.GetBytes(body), hold);

    /// <summary>Headers that claim a body of <paramref name="length"/> bytes; not a byte of it goes before the hold is released.</summary>
    public void AddClaimingLength(string path, long length, ManualResetEventSlim hold)
        => routes[path] = new Answer(200, "OK", "image/png", new byte[64 * 1024]) { ClaimedLength = length, Hold = hold };

    public void AddChunked(string path, string contentType, byte[] body)
        => routes[path] = new Answer(200, "OK", contentType, body) { Chunked = true };

    public void AddRedirect(string path, string location, int status = 302, string reason = "Found")
        => routes[path] = new Answer(status, reason, "text/plain", Array.Empty<byte>()) { Location = location };

    public int Requests(string path) => requests.GetValueOrDefault(path);

    /// <summary>Body bytes written to the socket for the path so far.</summary>
    public long BodySent(string path) => bodySent.GetValueOrDefault(path);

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

    void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = ReadRequestPath(stream);
                requests.AddOrUpdate(path, 1, (_, n) => n + 1);
                if (!routes.TryGetValue(path, out var answer))
                    answer = new Answer(404, "Not Found", "text/plain", Encoding.UTF8.GetBytes("no such page"));
                if (answer.ClaimedLength == null) answer.Hold?.Wait(stop.Token);
                var head = "HTTP/1.1 " + answer.Status + " " + answer.Reason + "\r\n"
                    + "Content-Type: " + answer.ContentType + "\r\n"
                    + (answer.Chunked ? "Transfer-Encoding: chunked\r\n" : "Content-Length: " + (answer.ClaimedLength ?? answer.Body.Length) + "\r\n")
                    + (answer.Location != null ? "Location: " + answer.Location + "\r\n" : "")
                    + "Connection: close\r\n\r\n";
                stream.Write(Encoding.ASCII.GetBytes(head));
                stream.Flush();
                if (answer.ClaimedLength != null) answer.Hold?.Wait(stop.Token);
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
        string firstLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        var parts = firstLine.Split(' ');
        return parts.Length >= 2 ? parts[1] : "/";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
