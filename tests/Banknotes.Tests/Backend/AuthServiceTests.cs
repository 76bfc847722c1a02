/*
 * Covers what AuthService keeps between logins: the referrer header, the first-login promise, the
 * latest data and the session token. The constructor's login route numbers its answers, so a test
 * can tell which login a stored value came from. Tests log in one or more times and then compare
 * the recorded requests with the service's state.
 */
using Banknotes.Backend;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Backend;

public sealed class AuthServiceTests : IDisposable
{
    private readonly FakeBackend _backend = new();
    private int _logins;

    public AuthServiceTests()
    {
        _backend.Handler.On("POST /user/auth/", _ =>
        {
            // The first login gets id "1" and token "t1", the second "2" and "t2".
            var n = Interlocked.Increment(ref _logins);
            return (System.Net.HttpStatusCode.OK, "{\"data\":{\"id\":\"" + n + "\",\"type\":\"user\"},\"meta\":{\"token\":\"t" + n + "\",\"centrifugo\":\"k\"}}");
        });
    }

    private AuthService Auth => _backend.Get<AuthService>();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public async Task Install_referrer_leaves_the_form_and_is_sent_as_header_from_then_on()
    {
        await Auth.Login(new OrderedFormFields { ["id"] = "a" });
        // The referrer is given in the second of three logins: the first request must lack the
        // header, and the third must still carry it although its own form has none.
        var form = new OrderedFormFields { ["id"] = "a", ["install_referrer"] = "utm=1" };
        await Auth.Login(form);
        await Auth.Login(new OrderedFormFields { ["id"] = "a" });

        var requests = _backend.Handler.Requests;
        Assert.False(requests[0].Headers.ContainsKey("Referrer"));
        Assert.Equal("utm=1", requests[1].Headers["Referrer"]);
        Assert.Equal("utm=1", requests[2].Headers["Referrer"]);
        Assert.DoesNotContain("install_referrer", requests[1].Body);
        // Login removes the key from the caller's own form object, not from a copy.
        Assert.False(form.ContainsKey("install_referrer"));
    }

    [Fact]
    public async Task The_logged_promise_resolves_once_with_the_first_answer()
    {
        Assert.False(Auth._isLoggedPromise.IsCompleted);

        var first = await Auth.Login(new OrderedFormFields { ["id"] = "a" });
        var second = await Auth.Login(new OrderedFormFields { ["id"] = "a" });

        // The promise stays with the first answer, while Data and the token header move on to the
        // second.
        Assert.Same(first, await Auth._isLoggedPromise);
        Assert.Same(second, Auth.Data);
        Assert.Equal("t2", Auth.AuthHeaders![ApiClient.AuthTokenHeader]);
        Assert.Single(Auth.AuthHeaders);
    }

    [Fact]
    public async Task A_failed_login_changes_nothing()
    {
        // Registering the same route again replaces the constructor's answer.
        _backend.Handler.On("POST /user/auth/", "{}", System.Net.HttpStatusCode.InternalServerError);

        await Assert.ThrowsAsync<RequestErrorException>(() => Auth.Login(new OrderedFormFields { ["id"] = "a" }));

        Assert.False(Auth.IsLogged);
        Assert.Null(Auth.Data);
        Assert.Null(Auth.AuthHeaders);
    }

    [Fact]
    public void The_token_does_not_show_in_the_meta_text()
    {
        var meta = new Banknotes.Backend.Models.AuthMeta { Token = "secret-token", PusherAppKey = "k" };

        Assert.DoesNotContain("secret-token", meta.ToString());
    }
}
