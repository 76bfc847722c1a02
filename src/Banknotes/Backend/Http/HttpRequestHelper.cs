/*
 * Turns a RequestOptions into an HttpRequestMessage, sends it and copies the answer into an
 * HttpResponse. SendAsync has Build join the query to the URL and choose the body, then takes
 * status, bytes and headers out before the message is disposed. Transport failures and statuses of
 * 400 or more both surface as HttpRequestFailure, but only the latter carry a response. Requests
 * share nothing here but the HttpClient.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Banknotes.Backend.Http;

/// <summary>
/// Sends one request built from <see cref="RequestOptions"/> and yields the raw answer.
/// No timeout and no retry: the callers decide what a failure means.
/// </summary>
public sealed class HttpRequestHelper : IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    /// <summary>
    /// With redirects off, a 302 reaches the caller as an ordinary answer, and request headers are
    /// not sent on to the new address. The infinite timeout replaces HttpClient's default limit, so
    /// only the token or a transport error ends a wait.
    /// </summary>
    public HttpRequestHelper()
        : this(new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan }, true)
    {
    }

    public HttpRequestHelper(HttpClient client, bool ownsClient = false)
    {
        _client = client;
        _ownsClient = ownsClient;
    }

    /// <summary>Resolves with any answer below 400; rejects with <see cref="HttpRequestFailure"/> otherwise.</summary>
    public async Task<HttpResponse> SendAsync(RequestOptions options, CancellationToken ct = default)
    {
        using var request = Build(options);
        HttpResponseMessage message;
        try
        {
            message = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            // Cancellation during the send lands here too: the caller sees a failure with no
            // Response and finds the TaskCanceledException as the inner exception.
            throw new HttpRequestFailure(e.Message, null, e);
        }

        using (message)
        {
            // ResponseContentRead has already buffered the body, so a connection lost midway fails
            // inside the try above, not here.
            var bytes = await message.Content.ReadAsByteArrayAsync(ct);
            var response = new HttpResponse((int)message.StatusCode, message.ReasonPhrase ?? "", bytes, CollectHeaders(message));
            if (response.StatusCode >= 400)
            {
                throw new HttpRequestFailure(response.StatusLine, response);
            }

            return response;
        }
    }

    /// <summary>Builds the request message; public for tests of the wire shape.</summary>
    public static HttpRequestMessage Build(RequestOptions options)
    {
        var url = AppendQuery(options.Url, options.Query);
        var request = new HttpRequestMessage(new HttpMethod(options.Method), url);
        // Content must be set before the headers are copied, because the loop below falls back to
        // it.
        request.Content = options.Plain ? null : BuildContent(options);
        if (options.Headers != null)
        {
            foreach (var (name, value) in options.Headers)
            {
                // The request collection refuses content headers such as "Content-Type", which
                // then go to the body; a plain request has no body, so they are dropped.
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }
        }

        return request;
    }

    /// <summary>Appends the query pairs, values escaped, after "?" or after "&amp;" when a query is present.</summary>
    public static string AppendQuery(string url, IReadOnlyList<KeyValuePair<string, string>>? query)
    {
        if (query == null || query.Count == 0)
        {
            return url;
        }

        var sb = new StringBuilder(url);
        // For example "/a?x=1" with the pair y, "b c" becomes "/a?x=1&y=b%20c"; a null value
        // leaves "y=".
        sb.Append(url.Contains('?') ? '&' : '?');
        for (var i = 0; i < query.Count; i++)
        {
            if (i > 0)
            {
                sb.Append('&');
            }

            sb.Append(Uri.EscapeDataString(query[i].Key)).Append('=').Append(Uri.EscapeDataString(query[i].Value ?? ""));
        }

        return sb.ToString();
    }

    private static HttpContent BuildContent(RequestOptions options)
    {
        var form = options.Form;
        if (form == null || form.Count == 0)
        {
            // A request without a body still says what it would speak.
            var empty = new ByteArrayContent([]);
            empty.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            return empty;
        }

        if (options.FormEncoding == FormEncoding.UrlEncoded)
        {
            return new FormUrlEncodedContent(form);
        }

        var multipart = new MultipartFormDataContent();
        foreach (var (name, value) in form)
        {
            // Quoted names, as browsers write them; some servers refuse bare ones.
            var part = new StringContent(value ?? "", Encoding.UTF8);
            // StringContent sets a text/plain type by itself; clearing it leaves each part with
            // only its disposition.
            part.Headers.ContentType = null;
            part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = "\"" + name + "\"" };
            multipart.Add(part);
        }

        return multipart;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage message)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in message.Headers)
        {
            headers[name] = string.Join(", ", values);
        }

        // HttpClient keeps body headers such as "Content-Type" apart, so both sets are merged; on
        // an equal name the content's value wins.
        foreach (var (name, values) in message.Content.Headers)
        {
            headers[name] = string.Join(", ", values);
        }

        return headers;
    }

    public void Dispose()
    {
        // A client passed in stays open for its owner unless ownsClient was set.
        if (_ownsClient)
        {
            _client.Dispose();
        }
    }
}
