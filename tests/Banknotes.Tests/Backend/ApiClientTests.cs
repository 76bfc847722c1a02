/*
 * Checks how ApiClient builds requests and treats answers, by sending through the real client into
 * a fake handler that records what arrives. The constructor registers a login answer and a plain
 * "/ok/" answer; a test adds further routes before it calls the client. ApiClient and AuthService
 * come from the same FakeBackend, so a login through Auth changes the headers of later Api calls.
 * The transport failure, URL joining and response text tests build their objects directly and
 * leave the fake handler unused.
 */
using System.Net;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Backend;

public sealed class ApiClientTests : IDisposable
{
    /// <summary>
    /// The token in this answer is what later requests must carry as X-Auth-Token, so "tok-1" here
    /// and in the session test have to stay equal.
    /// </summary>
    private const string Login = """{"data":{"id":"7","type":"user","attributes":{"nickname":"N"}},"meta":{"token":"tok-1","centrifugo":"key"}}""";

    private readonly FakeBackend _backend = new();

    public ApiClientTests()
    {
        // A route without a method answers GET, POST and PATCH alike, which lets one "/ok/" entry
        // serve the tests of all three calls.
        _backend.Handler.On("POST /user/auth/", Login).On("/ok/", "{}");
    }

    private ApiClient Api => _backend.Get<ApiClient>();

    private AuthService Auth => _backend.Get<AuthService>();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// The first row has no query yet, so the pair follows "?" and the space becomes %20. The
    /// second already holds "?count=2", so the pair follows "&amp;", and the "&amp;" inside the
    /// value is escaped to %26 to keep it from starting another pair.
    /// </summary>
    [Theory]
    [InlineData("/ok/", "a", "1 2", "/ok/?a=1%202")]
    [InlineData("/ok/?count=2", "a", "x&y", "/ok/?count=2&a=x%26y")]
    public async Task Query_goes_after_question_mark_or_ampersand(string uri, string key, string value, string expected)
    {
        await Api.Get(new RequestParams { Uri = uri, Params = new() { [key] = value } });

        // OriginalString gives the text exactly as the client joined it, before Uri can normalise
        // any escapes.
        Assert.Equal(FakeBackend.BaseUrl + expected, _backend.Handler.Requests.Single().Url.OriginalString);
    }

    [Fact]
    public async Task Post_sends_a_multipart_form_in_the_callers_order_with_its_headers()
    {
        // The keys run against alphabetical order, so a client that sorted its fields would fail
        // here.
        var body = new OrderedFormFields { ["z"] = "last-first", ["a"] = "second" };
        await Api.Post(new RequestParams { Uri = "/ok/", Body = body, Headers = new() { ["Referrer"] = "ref" } });

        var request = _backend.Handler.Requests.Single();
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("multipart/form-data; boundary=", request.ContentType);
        Assert.Equal([("z", "last-first"), ("a", "second")], MultipartFields.Parse(request.Body));
        Assert.Equal("ref", request.Headers["Referrer"]);
    }

    [Fact]
    public async Task Patch_sends_a_url_encoded_form_in_order()
    {
        await Api.Patch(new RequestParams { Uri = "/ok/", Body = new OrderedFormFields { ["received"] = "1", ["timestamp"] = "a b" } });

        var request = _backend.Handler.Requests.Single();
        Assert.Equal("PATCH", request.Method);
        Assert.Equal("application/x-www-form-urlencoded", request.ContentType);
        // Form encoding writes a space as "+", unlike the %20 used in the query string.
        Assert.Equal("received=1&timestamp=a+b", request.Body);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PATCH")]
    [InlineData("GET")]
    public async Task A_request_without_form_has_no_body_and_says_json(string method)
    {
        // The body is an empty form rather than null: a form without fields has to be treated as
        // no form, even for POST and PATCH.
        var p = new RequestParams { Uri = "/ok/", Body = new OrderedFormFields() };
        await (method switch { "POST" => Api.Post(p), "PATCH" => Api.Patch(p), _ => Api.Get(p) });

        var request = _backend.Handler.Requests.Single();
        Assert.Equal("application/json", request.ContentType);
        Assert.Equal("", request.Body);
    }

    [Fact]
    public async Task Session_header_follows_login_logout_and_broke()
    {
        // Reads the newest recorded request and gives null when the header is absent, so a missing
        // token and an empty one stay distinct.
        string? TokenOfLast() => _backend.Handler.Requests[^1].Headers.TryGetValue("X-Auth-Token", out var t) ? t : null;

        await Api.Get(new RequestParams { Uri = "/ok/" });
        Assert.Null(TokenOfLast());

        await Auth.Login(new OrderedFormFields { ["id"] = "1" });
        await Api.Get(new RequestParams { Uri = "/ok/" });
        Assert.Equal("tok-1", TokenOfLast());

        Auth.LogOut();
        await Api.Get(new RequestParams { Uri = "/ok/" });
        Assert.Null(TokenOfLast());
        // Logging out drops the session header but leaves IsLogged true: the flag tells that a
        // login has happened, not that a session is active.
        Assert.True(Auth.IsLogged);

        Auth.Broke();
        await Api.Get(new RequestParams { Uri = "/ok/" });
        Assert.Equal(AuthService.BrokenToken, TokenOfLast());
    }

    [Theory]
    [InlineData(HttpStatusCode.Unauthorized, true)]
    [InlineData(HttpStatusCode.Forbidden, true)]
    [InlineData(HttpStatusCode.NotFound, false)]
    [InlineData(HttpStatusCode.InternalServerError, false)]
    public async Task Failures_reject_with_request_error_and_only_401_403_log_out(HttpStatusCode status, bool logsOut)
    {
        _backend.Handler.On("/fail/", "{}", status);
        // Logging in first gives AuthHeaders a value; without it the null check below would hold
        // for every status.
        await Auth.Login(new OrderedFormFields { ["id"] = "1" });

        var error = await Assert.ThrowsAsync<RequestErrorException>(() => Api.Get(new RequestParams { Uri = "/fail/" }));

        Assert.StartsWith("Request error: ", error.Message);
        Assert.Contains(((int)status).ToString(), error.Message);
        Assert.Equal((int)status, error.StatusCode);
        Assert.Equal(logsOut, Auth.AuthHeaders == null);
        // A refused session also asks for one reload, while 404 and 500 leave both the session and
        // the reload count untouched.
        Assert.Equal(logsOut ? 1 : 0, _backend.Reloads.Count);
    }

    [Fact]
    public async Task A_transport_failure_rejects_with_request_error_without_log_out()
    {
        // Uses the real HTTP helper against a loopback port where no listener is expected, so the
        // failure comes before any HTTP answer exists and StatusCode must stay null.
        var api = new ApiClient(new Banknotes.Backend.Http.HttpRequestHelper(), new AppConstants("http://127.0.0.1:1"));

        var error = await Assert.ThrowsAsync<RequestErrorException>(() => api.Get(new RequestParams { Uri = "/x/" }));

        Assert.StartsWith("Request error: ", error.Message);
        Assert.Null(error.StatusCode);
    }

    /// <summary>
    /// Paths are appended to the base as plain text, so one that lacks a leading slash can change
    /// the host: "@" turns what precedes it into user info, and ".evil.host" lengthens the host
    /// name.
    /// </summary>
    [Theory]
    [InlineData("@evil.host/x")]
    [InlineData(".evil.host/x")]
    [InlineData("\\\\evil.host/x")]
    public async Task A_path_that_leaves_the_backend_host_is_refused_before_sending(string path)
    {
        await Auth.Login(new OrderedFormFields { ["id"] = "1" });
        // The login has already been recorded, so the check compares counts instead of expecting
        // an empty list.
        var before = _backend.Handler.Requests.Count;

        var error = await Assert.ThrowsAsync<RequestErrorException>(() => Api.Get(new RequestParams { Uri = path }));

        Assert.StartsWith("Request error: ", error.Message);
        Assert.Equal(before, _backend.Handler.Requests.Count);
    }

    [Fact]
    public async Task A_body_the_model_cannot_read_rejects_without_prefix_or_log_out()
    {
        _backend.Handler.On("/bad/", "not json");
        await Auth.Login(new OrderedFormFields { ["id"] = "1" });

        // Accepts any exception type, because the point is that a parse failure after a successful
        // answer is not wrapped as a RequestErrorException and does not end the session.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => Api.Get<UserProgressModel>(new RequestParams { Uri = "/bad/" }));

        Assert.IsNotType<RequestErrorException>(error);
        Assert.NotNull(Auth.AuthHeaders);
    }

    [Theory]
    [InlineData("http://h:1", "/a/", "http://h:1/a/")]
    [InlineData("http://h:1/", "/a/", "http://h:1//a/")]
    [InlineData("http://h:1", "@e.com/a", null)]
    [InlineData("http://h:1", ":2/a", null)]
    [InlineData("http://h:1", "", "http://h:1")]
    public void Join_keeps_the_text_and_refuses_other_hosts(string baseUrl, string path, string? expected)
    {
        Assert.Equal(expected, AppConstants.JoinUrl(baseUrl, path));
    }

    [Fact]
    public void Response_text_is_utf8_without_a_byte_order_mark()
    {
        // The three leading bytes are the UTF-8 byte order mark, which must not reach the JSON
        // text. The "ё" takes two bytes in UTF-8, so decoding with a single-byte encoding would
        // show up too.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{\"a\":\"ё\"}")).ToArray();

        var response = new Banknotes.Backend.Http.HttpResponse(200, "OK", bytes, new Dictionary<string, string>());

        Assert.Equal("{\"a\":\"ё\"}", response.Text);
        Assert.Equal("HTTP/1.1 200 OK", response.StatusLine);
    }
}
