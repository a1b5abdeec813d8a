/*
 * Serves canned HTTP answers to tests from a background loop. The constructor picks a port, starts
 * the listener and launches Serve without awaiting it; Dispose aborts the listener, which makes
 * the pending wait throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stackyard.Game.Tests.Services;

/// <summary>
/// A real HTTP server on the loopback interface that answers every request with one status and body, or holds
/// the request without answering until disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly int _status;
    readonly byte[] _body;
    readonly bool _hold;
    readonly CancellationTokenSource _stop = new();

    public LoopbackServer(int status, string body, bool hold = false)
    {
        _status = status;
        _body = Encoding.UTF8.GetBytes(body);
        _hold = hold;
        int port = FreePort();
        Address = $"http://127.0.0.1:{port}/remote-config";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Serve();
    }

    public string Address { get; }
    /// <summary>
    /// Counts requests as they arrive, held ones included. The loop resumes on other threads than
    /// the test's, hence the interlocked increment.
    /// </summary>
    public int Requests;

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            // The context is dropped without closing its response, so the client keeps waiting
            // while the loop takes the next request.
            if (_hold) continue;
            context.Response.StatusCode = _status;
            context.Response.ContentType = "application/json";
            // A client that has already hung up makes the write throw. Swallowing that keeps the
            // loop alive for later requests.
            try
            {
                await context.Response.OutputStream.WriteAsync(_body);
                context.Response.Close();
            }
            catch (Exception) { }
        }
    }

    static int FreePort()
    {
        // Port 0 asks the system for an unused port. The probe is stopped before the number is
        // returned, so that the listener can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Abort(); } catch (Exception) { }
    }
}
