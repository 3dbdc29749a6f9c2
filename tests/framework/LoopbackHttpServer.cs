/*
 * Listens on a loopback port and gives each connection one canned answer. The constructor binds
 * the port and starts AcceptLoop, which hands each client to its own Serve task. Serve reads to
 * the end of the headers, counts the request, takes the current Reply and writes it. The waits
 * share one cancellation token, which Dispose cancels before it closes the sockets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Harbex.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port, for tests that need a real peer.
/// Each request gets the current <see cref="Reply"/>, after its delay; a reply with <c>Hang</c> never answers.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Response(int Status, string Body, bool Hang = false, int DelayMs = 0);

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Locked on itself, because the accept loop adds clients while Dispose may be walking the
    /// list.
    /// </summary>
    readonly List<TcpClient> _clients = new();
    int _requests;

    public LoopbackHttpServer(Response reply)
    {
        Reply = reply;
        // Port 0 lets the system pick a free port; the real number can be read only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/config.json";
    /// <summary>
    /// Volatile, so that a reply set by the test's thread is seen by Serve tasks on other threads.
    /// </summary>
    public volatile Response Reply;
    public int Requests => Volatile.Read(ref _requests);

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            lock (_clients) _clients.Add(client);
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buf = new byte[4096];
            var head = new StringBuilder();
            // The whole text is searched each time because the blank line may be split between two
            // reads. A request body is not waited for, and a peer that closes early is not
            // counted.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buf, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // Counted before the answer, so a hanging or delayed reply already shows in Requests.
            Interlocked.Increment(ref _requests);
            // Read once, so status and body belong together even if Reply is replaced during the
            // delay.
            var reply = Reply;
            if (reply.Hang) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, _stop.Token);
            var body = Encoding.UTF8.GetBytes(reply.Body);
            // Content-Length is taken from the encoded bytes, since a non-ASCII character takes
            // more than one byte in UTF-8.
            var header = $"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
            await stream.FlushAsync(_stop.Token);
        }
        catch { }
        finally { client.Dispose(); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }
}
