using Banknotes.Backend.Models;

namespace Banknotes.Backend;

/// <summary>
/// The login session: sends the login form, keeps the answer, owns the header map that
/// <see cref="ApiClient"/> attaches to every request, and offers a promise of the first login.
/// </summary>
public sealed class AuthService
{
    /// <summary>The invalid token of <see cref="Broke"/>.</summary>
    public const string BrokenToken = "qorvimplat";

    private readonly ApiClient _apiClient;
    private readonly TaskCompletionSource<AuthResponse> _isLoggedSource = new(TaskCreationOptions.None);
    private string? _installReferrer;

    public AuthService(ApiClient apiClient)
    {
        _apiClient = apiClient;
        _apiClient.AttachSession(this);
    }

    /// <summary>The answer of the last successful login.</summary>
    public AuthResponse? Data { get; set; }

    public bool IsLogged { get; set; }

    /// <summary>After a login: exactly one entry, "X-Auth-Token" with the token. Never log its value.</summary>
    public IReadOnlyDictionary<string, string>? AuthHeaders { get; set; }

    /// <summary>Resolved with the first successful login's answer; never rejected.</summary>
    public Task<AuthResponse> _isLoggedPromise => _isLoggedSource.Task;

    /// <summary>
    /// Logs in with the form fields ("id", "social_net_id", "first_name", "last_name", "access_token",
    /// "install_referrer"). "install_referrer" is taken out of the form and sent as the "Referrer" header,
    /// on this and every later login.
    /// </summary>
    public async Task<AuthResponse> Login(IDictionary<string, string> form)
    {
        if (form.TryGetValue("install_referrer", out var referrer))
        {
            if (!string.IsNullOrEmpty(referrer))
            {
                _installReferrer = referrer;
            }

            form.Remove("install_referrer");
        }

        var p = new RequestParams { Uri = "/user/auth/", Body = form };
        if (_installReferrer != null)
        {
            p.Headers = new Dictionary<string, string> { ["Referrer"] = _installReferrer };
        }

        var answer = await _apiClient.Post<AuthResponse>(p);
        Data = answer;
        IsLogged = true;
        AuthHeaders = new Dictionary<string, string> { [ApiClient.AuthTokenHeader] = answer.Meta?.Token ?? "" };
        _isLoggedSource.TrySetResult(answer);
        return answer;
    }

    /// <summary>Drops the session headers; the user data and the resolved promise stay.</summary>
    public void LogOut() => AuthHeaders = null;

    /// <summary>Puts an invalid token in the headers, so the next request takes the log-out path.</summary>
    public void Broke() => AuthHeaders = new Dictionary<string, string> { [ApiClient.AuthTokenHeader] = BrokenToken };
}
