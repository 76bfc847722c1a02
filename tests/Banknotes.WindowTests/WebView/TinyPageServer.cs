/*
 * Answers HTTP requests one at a time from a dictionary of paths and HTML. The constructor finds a
 * port, starts the listener and leaves ServeAsync running in the background. Dispose stops the
 * listener, which makes the pending wait throw and so ends that loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Banknotes.WindowTests.WebView;

/// <summary>Serves fixed HTML pages by path on a free loopback port; other paths answer 404.</summary>
internal sealed class TinyPageServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, string> _pages;

    public TinyPageServer(Dictionary<string, string> pages)
    {
        _pages = pages;
        // The listener's prefix needs a definite port, so a probe on port 0 lets the system pick
        // one and is stopped before the listener binds it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // AbsolutePath has no query string, so /click?a=1 still finds /click.
            var found = _pages.TryGetValue(context.Request.Url!.AbsolutePath, out var html);
            context.Response.StatusCode = found ? 200 : 404;
            context.Response.ContentType = "text/html; charset=utf-8";
            var body = Encoding.UTF8.GetBytes(html ?? "<h1>not found</h1>");
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
