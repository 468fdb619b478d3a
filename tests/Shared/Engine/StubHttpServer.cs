/*
 * Answers HTTP requests from tests on a loopback port, with handlers chosen by path. The
 * constructor starts listening and runs AcceptLoop on the thread pool, which hands each request to
 * its own Serve task, so a handler that hangs holds up no other request. Dispose closes the
 * listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// A small HTTP server on 127.0.0.1 and a free port; each path maps to a handler.
internal sealed class StubHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Read by concurrent Serve tasks without a lock, so the caller must not change it once the
    /// server runs.
    /// </summary>
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> _routes;

    public StubHttpServer(Dictionary<string, Func<HttpListenerResponse, Task>> routes)
    {
        _routes = routes;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// A port that nothing listens on.
    public static int FreePort()
    {
        // Port 0 lets the system choose; the number can be read only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Write(HttpListenerResponse response, int status, byte[] body)
    {
        response.StatusCode = status;
        // The length has to be set before the first body byte, because that write sends the
        // headers.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    public void Dispose() => _listener.Close();

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            // AbsolutePath leaves out the query, so /a?x=1 finds the route /a.
            if (_routes.TryGetValue(context.Request.Url!.AbsolutePath, out var route)) await route(response);
            else response.StatusCode = 404;
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (time-out tests).
        }
    }
}
