using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Banknotes.Tests.Support;

/// <summary>One request as it went out: method, URL, headers, content type and body text.</summary>
public sealed record RecordedRequest(
    string Method,
    Uri Url,
    IReadOnlyDictionary<string, string> Headers,
    string? ContentType,
    string Body);

/// <summary>
/// An HTTP handler that records every request and answers from a table of routes ("GET /path/" or
/// just "/path/"); unknown routes answer 404. For rules that need no real server.
/// </summary>
public sealed class RecordingHandler : HttpMessageHandler
{
    private readonly ConcurrentDictionary<string, Func<RecordedRequest, (HttpStatusCode, string)>> _routes = new();
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    /// <summary>When set, each answer waits for this task: lets a test hold requests in flight.</summary>
    public Task? Gate { get; set; }

    public RecordingHandler On(string route, string json, HttpStatusCode status = HttpStatusCode.OK) =>
        On(route, _ => (status, json));

    public RecordingHandler On(string route, Func<RecordedRequest, (HttpStatusCode, string)> answer)
    {
        _routes[route] = answer;
        return this;
    }

    public int Count(string method, string path) => Requests.Count(r => r.Method == method && r.Url.AbsolutePath == path);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers)
        {
            headers[name] = string.Join(",", values);
        }

        string? contentType = null;
        var body = "";
        if (request.Content != null)
        {
            contentType = request.Content.Headers.ContentType?.ToString();
            body = await request.Content.ReadAsStringAsync(cancellationToken);
        }

        var recorded = new RecordedRequest(request.Method.Method, request.RequestUri!, headers, contentType, body);
        _requests.Enqueue(recorded);
        if (Gate != null)
        {
            await Gate;
        }

        var path = request.RequestUri!.AbsolutePath;
        if (!_routes.TryGetValue(request.Method.Method + " " + path, out var answer) && !_routes.TryGetValue(path, out answer))
        {
            return new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("{}") };
        }

        var (status, json) = answer(recorded);
        return new HttpResponseMessage(status) { Content = new StringContent(json, Encoding.UTF8, "application/vnd.api+json") };
    }
}
