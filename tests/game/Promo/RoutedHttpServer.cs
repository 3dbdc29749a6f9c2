/*
 * Serves fixed answers on a loopback port so that tests can run real HTTP requests. The
 * constructor starts listening and leaves Accept running in the background; it hands each
 * connection to Serve, which reads the request head, logs the path, looks up the answer and
 * closes. Routes and log are shared between the test and these background tasks, so each is used
 * only under its own lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Floeshot.Game.Tests.Promo;

/// <summary>A loopback HTTP server answering by path, with a log of the paths asked for.</summary>
public sealed class RoutedHttpServer : IDisposable
{
    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly Dictionary<string, (int Status, byte[] Body)> _routes = new();
    readonly List<string> _log = new();
    /// <summary>
    /// Guarded by the lock on _routes. Route does not take a path out again, so a path once added
    /// stays without a length.
    /// </summary>
    readonly HashSet<string> _noLength = new();

    public RoutedHttpServer()
    {
        // Port 0 lets the system pick a free port, so servers can run side by side; the chosen
        // number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Accept();
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public void Route(string path, int status, string body) { lock (_routes) _routes[path] = (status, Encoding.UTF8.GetBytes(body)); }
    public void Route(string path, int status, byte[] body) { lock (_routes) _routes[path] = (status, body); }
    /// <summary>Answers the path without a Content-Length: the body ends when the connection closes.</summary>
    public void RouteWithoutLength(string path, int status, byte[] body) { lock (_routes) { _routes[path] = (status, body); _noLength.Add(path); } }
    /// <summary>The answer to every path without a route (404 when none is set).</summary>
    public (int Status, byte[] Body)? Fallback { get; set; }
    public string[] Requests { get { lock (_log) return _log.ToArray(); } }
    public void ClearLog() { lock (_log) _log.Clear(); }

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); } catch { return; }
            _ = Serve(c);
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var s = client.GetStream();
            var head = new StringBuilder();
            var buf = new byte[4096];
            // The head may arrive in several reads; it ends at the first blank line, and a request
            // body is not waited for.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await s.ReadAsync(buf, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // The second word of the request line, query included: GET /track?app=alpha HTTP/1.1
            // gives /track?app=alpha, which a route for /track does not match.
            var path = head.ToString().Split(' ')[1];
            lock (_log) _log.Add(path);
            (int Status, byte[] Body) r;
            bool noLength;
            lock (_routes)
            {
                r = _routes.TryGetValue(path, out var found) ? found : Fallback ?? (404, Encoding.UTF8.GetBytes("missing"));
                noLength = _noLength.Contains(path);
            }
            var length = noLength ? "" : $"Content-Length: {r.Body.Length}\r\n";
            var header = $"HTTP/1.1 {r.Status} X\r\n{length}Connection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await s.WriteAsync(r.Body, _stop.Token);
        }
        catch { }
    }

    public void Dispose() { _stop.Cancel(); _listener.Stop(); }
}
