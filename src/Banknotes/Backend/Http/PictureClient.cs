namespace Banknotes.Backend.Http;

/// <summary>
/// Plain downloads of the pictures and pages that the backend names by path: no session header, and
/// only from the backend's own address (a path that would leave it is refused, not fetched).
/// </summary>
public sealed class PictureClient
{
    private readonly HttpRequestHelper _http;
    private readonly AppConstants _constants;

    public PictureClient(HttpRequestHelper http, AppConstants constants)
    {
        _http = http;
        _constants = constants;
    }

    /// <summary>GET of <paramref name="baseUrl"/> + <paramref name="path"/> (joined as they are); the body bytes.</summary>
    public async Task<byte[]> Download(string baseUrl, string path, CancellationToken cancellationToken = default)
    {
        var url = AppConstants.JoinUrl(baseUrl, path)
            ?? throw new HttpRequestFailure($"Refused a picture path that leaves the backend's address: {path}", null);
        var response = await _http.SendAsync(new RequestOptions { Url = url, Plain = true }, cancellationToken);
        return response.Bytes;
    }

    /// <summary>GET of the backend base URL + <paramref name="path"/>; the body bytes.</summary>
    public Task<byte[]> Download(string path, CancellationToken cancellationToken = default) =>
        Download(_constants.BaseUrl, path, cancellationToken);
}
