using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Backend;

/// <summary>
/// The one gateway to the backend REST API: puts the base URL in front of the path, adds the session's
/// "X-Auth-Token", parses typed answers through the model's own <c>FromJson</c>, and maps failures:
/// HTTP 401 and 403 log the session out and reload the active scene (on the main thread, also for a
/// request made from elsewhere); every failure rejects with "Request error: " and the failure's message.
/// </summary>
public sealed class ApiClient
{
    public const string AuthTokenHeader = "X-Auth-Token";

    private readonly HttpRequestHelper _http;
    private readonly AppConstants _constants;
    private readonly ISceneReloader? _sceneReloader;
    private readonly ILogger _logger;
    private readonly MainThread? _mainThread;

    // Linked after both exist: the session needs this client to log in, and this client reads its headers.
    private AuthService? _authService;

    public ApiClient(HttpRequestHelper http, AppConstants constants, ISceneReloader? sceneReloader = null, ILogger<ApiClient>? logger = null, MainThread? mainThread = null)
    {
        _http = http;
        _constants = constants;
        _sceneReloader = sceneReloader;
        _logger = (ILogger?)logger ?? NullLogger.Instance;
        _mainThread = mainThread;
    }

    public AppConstants Constants => _constants;

    /// <summary>Links the session; <see cref="AuthService"/> calls it when it is made.</summary>
    internal void AttachSession(AuthService authService) => _authService = authService;

    public Task<HttpResponse> Get(RequestParams p) => Request(Build("GET", p, FormEncoding.Multipart));

    public Task<HttpResponse> Post(RequestParams p) => Request(Build("POST", p, FormEncoding.Multipart));

    public Task<HttpResponse> Patch(RequestParams p) => Request(Build("PATCH", p, FormEncoding.UrlEncoded));

    public async Task<T> Get<T>(RequestParams p)
        where T : IJsonModel<T>, new() => FromJson<T>((await Get(p)).Text);

    public async Task<T> Post<T>(RequestParams p)
        where T : IJsonModel<T>, new() => FromJson<T>((await Post(p)).Text);

    public async Task<T> Patch<T>(RequestParams p)
        where T : IJsonModel<T>, new() => FromJson<T>((await Patch(p)).Text);

    /// <summary>Makes a <typeparamref name="T"/> and returns what its <c>FromJson</c> returns.</summary>
    public static T FromJson<T>(string text)
        where T : IJsonModel<T>, new() => new T().FromJson(text);

    /// <summary>The common path: adds the session header, sends, and maps failures.</summary>
    public async Task<HttpResponse> Request(RequestOptions options)
    {
        if (options.Url.Length == 0)
        {
            throw new RequestErrorException("the path leaves the backend's address", null);
        }

        if (_authService?.AuthHeaders is { } session && session.TryGetValue(AuthTokenHeader, out var token))
        {
            options.Headers ??= new Dictionary<string, string>();
            options.Headers[AuthTokenHeader] = token;
        }

        try
        {
            return await _http.SendAsync(options);
        }
        catch (HttpRequestFailure failure)
        {
            if (failure.StatusCode is 401 or 403)
            {
                _logger.LogWarning("<color=#5cc3ff>App</color>: {Method} {Path} refused with {Status}; logging out", options.Method, PathOf(options.Url), failure.StatusCode);
                if (_mainThread is { IsCurrent: false } main)
                {
                    main.Post(EndSession);
                }
                else
                {
                    EndSession();
                }
            }

            throw new RequestErrorException(failure.Message, failure.StatusCode, failure);
        }
    }

    private void EndSession()
    {
        _authService?.LogOut();
        _sceneReloader?.ReloadActiveScene();
    }

    private RequestOptions Build(string method, RequestParams p, FormEncoding encoding)
    {
        // A refused URL becomes an empty one, which Request rejects before anything is sent.
        var url = _constants.JoinUrl(p.Uri) ?? "";
        return new RequestOptions
        {
            Url = url,
            Method = method,
            Query = p.Params?.ToList(),
            Headers = p.Headers is { Count: > 0 } h ? new Dictionary<string, string>(h) : null,
            Form = p.Body is { Count: > 0 } body ? body.ToList() : null,
            FormEncoding = encoding,
        };
    }

    // The path without the query, for log lines: a query could carry something private.
    private static string PathOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : "?";
}
