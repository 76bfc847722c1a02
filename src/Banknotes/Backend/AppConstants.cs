using Microsoft.Extensions.Configuration;

namespace Banknotes.Backend;

/// <summary>
/// The deployment settings: backend base URL, Google web client id and the real-time channel's
/// authorisation URL. One instance per container, read from configuration when it is made, so that
/// several backends (tests) can live in one process.
/// </summary>
public sealed class AppConstants
{
    /// <summary>The embedded local backend's usual address, used when configuration names none.</summary>
    public const string DefaultBaseUrl = "http://127.0.0.1:8080";

    public AppConstants(string baseUrl, string? googleWebClientId = null)
    {
        BaseUrl = baseUrl.TrimEnd('/');
        GoogleWebClientId = googleWebClientId ?? "";
        PusherAuthUrl = BaseUrl + "/pusher/auth/";
        BaseUri = new Uri(BaseUrl, UriKind.Absolute);
    }

    /// <summary>Scheme and host of the backend, with no trailing "/".</summary>
    public string BaseUrl { get; }

    public string GoogleWebClientId { get; }

    /// <summary><see cref="BaseUrl"/> followed by "/pusher/auth/".</summary>
    public string PusherAuthUrl { get; }

    public Uri BaseUri { get; }

    /// <summary>Reads "Backend:BaseUrl" and "GoogleWebClientId".</summary>
    public static AppConstants FromConfiguration(IConfiguration configuration) =>
        new(configuration["Backend:BaseUrl"] is { Length: > 0 } url ? url : DefaultBaseUrl, configuration["GoogleWebClientId"]);

    /// <summary>
    /// <see cref="BaseUrl"/> immediately followed by <paramref name="path"/> (joined as they are), or none
    /// when the result would leave the backend's scheme, host or port: a path such as "@evil.host/x"
    /// must never carry the session token or a request elsewhere.
    /// </summary>
    public string? JoinUrl(string? path) => JoinUrl(BaseUrl, path);

    /// <summary>The join of <see cref="JoinUrl(string?)"/> for any base.</summary>
    public static string? JoinUrl(string baseUrl, string? path)
    {
        var text = baseUrl + (path ?? "");
        if (!Uri.TryCreate(baseUrl.TrimEnd('/'), UriKind.Absolute, out var baseUri)
            || !Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            return null;
        }

        var same = string.Equals(uri.Scheme, baseUri.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(uri.IdnHost, baseUri.IdnHost, StringComparison.OrdinalIgnoreCase)
            && uri.Port == baseUri.Port
            && string.IsNullOrEmpty(uri.UserInfo);
        return same ? text : null;
    }
}
