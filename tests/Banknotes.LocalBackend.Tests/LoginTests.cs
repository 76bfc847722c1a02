/*
 * Checks who is let in through /user/auth/ and which user a login leads to. Developer logins take
 * the user from the form's id and depend on a setting. Google logins carry a signed token, which
 * the helpers here build so that tests can vary the key, audience, expiry or algorithm one at a
 * time. Each test starts its own backend, and token lifetimes are counted from that backend's
 * clock.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

public class LoginTests
{
    /// <summary>
    /// JWT segments use the URL-safe Base64 alphabet without padding, so + and / are replaced and
    /// trailing = signs are cut.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Builds a signed token of three dot-separated segments, with the expiry in Unix seconds. The
    /// alg argument changes only the header text; the signature is computed with HMAC-SHA256 in any
    /// case.
    /// </summary>
    private static string IdToken(string key, string audience, long expires, string subject = "google-sub-7", string alg = "HS256",
        string givenName = "Иван")
    {
        var header = Base64Url(Encoding.UTF8.GetBytes(new JsonObject { ["alg"] = alg, ["typ"] = "JWT" }.ToJsonString()));
        var payload = Base64Url(Encoding.UTF8.GetBytes(new JsonObject
        {
            ["sub"] = subject, ["aud"] = audience, ["exp"] = expires, ["given_name"] = givenName,
        }.ToJsonString()));
        // The signature covers the encoded header and payload with the dot between them, not the
        // raw JSON.
        var signature = Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.ASCII.GetBytes(header + "." + payload)));
        return header + "." + payload + "." + signature;
    }

    /// <summary>
    /// The default form id differs from the token's subject, so a server that trusted the form
    /// would be noticed. Both names are "-" so that the nickname has to come from the token.
    /// </summary>
    private static (string, string)[] GoogleForm(string token, string formId = "not-the-user") =>
    [
        ("id", formId), ("social_net_id", "gp"), ("first_name", "-"), ("last_name", "-"), ("access_token", token),
    ];

    [Fact]
    public async Task Developer_login_answers_user_token_and_app_key_and_finds_the_same_user_again()
    {
        await using var backend = await Backend.StartAsync();
        var first = await backend.LoginAsync("42");
        var second = await backend.LoginAsync("42");
        var other = await backend.LoginAsync("43");

        Assert.Equal(first.Id, second.Id);
        Assert.NotEqual(first.Id, other.Id);
        // Each login issues a new token for the same user and must not cancel the earlier one.
        Assert.NotEqual(first.Token, second.Token);
        Assert.True(first.Token.Length >= 32, "token of at least 128 bits");
        // Both tokens stay valid while the server runs.
        await first.GetOk("/user/self/progress/");
        await second.GetOk("/user/self/progress/");

        // Posted by hand to look at the answer itself: its type, nickname, app key and id.
        var (_, body) = await backend.Send(HttpMethod.Post, "/user/auth/", null,
            Backend.Multipart(("id", "42"), ("social_net_id", "dummy"), ("first_name", "user42"), ("last_name", "user42")));
        Assert.Equal("user", body!["data"]!["type"]!.GetValue<string>());
        Assert.Equal("user42", body["data"]!["attributes"]!["nickname"]!.GetValue<string>());
        Assert.Equal(Backend.AppKey, body["meta"]!["centrifugo"]!.GetValue<string>());
        // The id is a JSON string, but it must consist of digits only.
        Assert.Matches("^[0-9]+$", body["data"]!["id"]!.GetValue<string>());
    }

    [Fact]
    public async Task Developer_login_is_refused_with_422_unless_the_setting_allows_it()
    {
        await using var backend = await Backend.StartAsync(o => o.AllowDeveloperLogin = false);
        var (status, body) = await backend.Send(HttpMethod.Post, "/user/auth/", null,
            Backend.Multipart(("id", "42"), ("social_net_id", "dummy"), ("first_name", "user42"), ("last_name", "user42")));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.NotNull(body!["errors"]);
    }

    [Fact]
    public async Task Google_login_takes_the_user_from_a_verified_token_not_from_the_form()
    {
        await using var backend = await Backend.StartAsync();
        // Ten minutes ahead on the backend's clock, so the token does not depend on the machine's
        // date.
        var expires = backend.Clock.GetUtcNow().ToUnixTimeSeconds() + 600;
        var token = IdToken(Backend.SigningKey, Backend.ClientId, expires);

        // The same token is sent with two different form ids. Equal user ids in the answers show
        // that the form id plays no part.
        var (s1, a) = await backend.Send(HttpMethod.Post, "/user/auth/", null, Backend.Multipart(GoogleForm(token, "form-id-1")));
        var (s2, b) = await backend.Send(HttpMethod.Post, "/user/auth/", null, Backend.Multipart(GoogleForm(token, "form-id-2")));
        Assert.Equal(HttpStatusCode.OK, s1);
        Assert.Equal(HttpStatusCode.OK, s2);
        Assert.Equal(a!["data"]!["id"]!.GetValue<string>(), b!["data"]!["id"]!.GetValue<string>());
        // "-" stands for an absent name; the token's name is used then.
        Assert.Equal("Иван", a["data"]!["attributes"]!["nickname"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_name_from_the_token_has_the_bound_of_a_name_from_the_form()
    {
        await using var backend = await Backend.StartAsync();
        var expires = backend.Clock.GetUtcNow().ToUnixTimeSeconds() + 600;
        // A token name that is too long is cut: 5500 characters become a nickname of 100, and the
        // login succeeds.
        var token = IdToken(Backend.SigningKey, Backend.ClientId, expires, givenName: new string('x', 5500));

        var (status, body) = await backend.Send(HttpMethod.Post, "/user/auth/", null, Backend.Multipart(GoogleForm(token)));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(new string('x', 100), body!["data"]!["attributes"]!["nickname"]!.GetValue<string>());
        // A form name over the same bound is refused instead of cut: 101 characters give a 400.
        var (tooLong, _) = await backend.Send(HttpMethod.Post, "/user/auth/", null,
            Backend.Multipart(("id", "1"), ("social_net_id", "dummy"), ("first_name", new string('я', 101))));
        Assert.Equal(HttpStatusCode.BadRequest, tooLong);
    }

    /// <summary>
    /// The first four entries each change one property of a token that would be accepted. "alg
    /// none" still carries a matching HMAC, so its header alone must lead to the refusal, and
    /// "expired" ended one second ago. The rest are not well-formed tokens.
    /// </summary>
    private static (string Name, string Token)[] BadGoogleTokens(long now) =>
    [
        ("wrong key", IdToken("another-key-entirely", Backend.ClientId, now + 600)),
        ("wrong audience", IdToken(Backend.SigningKey, "someone-else", now + 600)),
        ("expired", IdToken(Backend.SigningKey, Backend.ClientId, now - 1)),
        ("alg none", IdToken(Backend.SigningKey, Backend.ClientId, now + 600, alg: "none")),
        ("not a token", "abc.def"),
        ("garbage", "!!!.???.***"),
        ("empty", ""),
    ];

    [Fact]
    public async Task Google_login_refuses_tokens_it_cannot_verify_with_422_never_401_or_403()
    {
        await using var backend = await Backend.StartAsync();
        var now = backend.Clock.GetUtcNow().ToUnixTimeSeconds();
        foreach (var (name, token) in BadGoogleTokens(now))
        {
            // One backend serves the whole list, so a refused token must also leave it able to
            // answer the next one.
            var (status, body) = await backend.Send(HttpMethod.Post, "/user/auth/", null, Backend.Multipart(GoogleForm(token)));
            // Either 422 or 400 passes, and the case name in the message tells which token failed.
            Assert.True(status == HttpStatusCode.UnprocessableEntity || status == HttpStatusCode.BadRequest, $"{name}: {(int)status}");
            Assert.NotNull(body?["errors"]);
        }
    }

    [Theory]
    [InlineData("vk")]
    [InlineData("")]
    public async Task Unknown_or_missing_network_is_refused_with_4xx(string network)
    {
        await using var backend = await Backend.StartAsync();
        // No name or token is sent, so the network is what decides. As above, 400 and 422 are both
        // accepted.
        var (status, _) = await backend.Send(HttpMethod.Post, "/user/auth/", null,
            Backend.Multipart(("id", "1"), ("social_net_id", network)));
        Assert.True(status is HttpStatusCode.BadRequest or HttpStatusCode.UnprocessableEntity, ((int)status).ToString());
    }
}
