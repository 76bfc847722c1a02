namespace Banknotes.Backend.Realtime;

/// <summary>
/// Authorises private channels at the backend: one POST of "channel_name" and "socket_id" (URL-encoded,
/// in that order) with "x-auth-token" when a token is set; the answer body is handed on unchanged.
/// </summary>
public sealed class HttpAuthorizer : IAuthorizer
{
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    private readonly string _endpoint;
    private readonly string? _authHeader;
    private readonly HttpClient _client;

    public HttpAuthorizer(string endpoint, string? authHeader, HttpClient? client = null)
    {
        _endpoint = endpoint;
        _authHeader = authHeader;
        _client = client ?? SharedClient;
    }

    public async Task<string> AuthorizeAsync(string channelName, string socketId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint)
        {
            Content = new FormUrlEncodedContent(
            [
                new KeyValuePair<string, string>("channel_name", channelName ?? ""),
                new KeyValuePair<string, string>("socket_id", socketId ?? ""),
            ]),
        };
        if (!string.IsNullOrEmpty(_authHeader))
        {
            request.Headers.TryAddWithoutValidation("x-auth-token", _authHeader);
        }

        using var response = await _client.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }
}
