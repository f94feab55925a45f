using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Blastline.Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port: fixed answers by path, one request per
/// connection. A route can be held until the test releases it.
/// </summary>
public sealed class WebTestServer : IDisposable
{
    public sealed record Answer(int Status, string Reason, string ContentType, byte[] Body)
    {
        public ManualResetEventSlim? Hold { get; init; }
    }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Answer> routes = new();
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
                if (!routes.TryGetValue(path, out var answer))
                    answer = new Answer(404, "Not Found", "text/plain", Encoding.UTF8.GetBytes("no such page"));
                answer.Hold?.Wait(stop.Token);
                var head = "HTTP/1.1 " + answer.Status + " " + answer.Reason + "\r\n"
                    + "Content-Type: " + answer.ContentType + "\r\n"
                    + "Content-Length: " + answer.Body.Length + "\r\n"
                    + "Connection: close\r\n\r\n";
                stream.Write(Encoding.ASCII.GetBytes(head));
                stream.Write(answer.Body);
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
