/*
 * Handles login, the server clock and the signing of real-time channels, mapped in a group of
 * their own with the bad-input filter. Login turns a developer id or a signed identity token into
 * a login key and a nickname, and GameState.Login exchanges these for a user and a session token.
 * The client later sends that token as x-auth-token to PusherAuth, which checks the session itself
 * before signing a channel.
 */
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Game;
using Banknotes.LocalBackend.Realtime;

namespace Banknotes.LocalBackend.Api;

/// <summary>Login, the clock and the real-time channel's authorisation: the requests without a session.</summary>
internal static class AuthEndpoints
{
    /// <summary>Longest nickname, from the form or from the sign-in's token alike.</summary>
    public const int MaxNameLength = 100;

    public static void Map(IEndpointRouteBuilder app)
    {
        var open = app.MapGroup("").RefuseBadInput();
        open.MapPost("/user/auth/", Login);
        open.MapGet("/common/time/", (GameState game) => Results.Json(ServerDate.ToJson(game.Now)));
        open.MapPost("/pusher/auth/", PusherAuth);
    }

    // A refused login answers 400 or 422, never 401 or 403: those make the client log out and reload.
    private static async Task<IResult> Login(HttpContext http, GameState game, LocalBackendOptions options, TimeProvider time)
    {
        var form = await Form.ReadAsync(http.Request);
        var network = form.Text("social_net_id", 16);
        var firstName = form.Optional("first_name", MaxNameLength);
        // The value is dropped; the call only refuses a last name that is repeated or over the
        // limit.
        form.Optional("last_name", MaxNameLength);
        var referrer = http.Request.Headers["Referrer"].ToString();
        if (referrer.Length > 1024) referrer = referrer[..1024];

        string loginKey, nickname;
        switch (network)
        {
            case "dummy":
            {
                if (!options.AllowDeveloperLogin)
                    throw new GameRuleException("Login refused", "The developer login is turned off on this server.", "social_net_id");
                var id = form.Text("id", 64);
                // The prefix keeps the networks apart: id 5 gives "dummy:5" here and could never
                // meet "gp:5" below.
                loginKey = "dummy:" + id;
                nickname = Nickname(firstName, null, "Игрок " + id);
                break;
            }
            case "gp":
            {
                var validator = new IdTokenValidator(options.SigningKey, options.GoogleWebClientId, time);
                if (!validator.TryValidate(form.Optional("access_token", 8192), out var identity, out var problem))
                    throw new GameRuleException("Login refused", $"The sign-in could not be verified: {problem}.", "access_token");
                // The key rests on the token's subject, not on a name, so a renamed player keeps
                // the same key.
                loginKey = "gp:" + identity.Subject;
                nickname = Nickname(firstName, identity.GivenName ?? identity.Name, "Игрок");
                break;
            }
            default:
                throw new GameRuleException("Login refused", $"Unknown \"social_net_id\" \"{network}\".", "social_net_id");
        }

        var (user, token) = await game.Login(loginKey, nickname, referrer.Length > 0 ? referrer : null);
        return JsonApi.Ok(Documents.Login(user, token, options.PusherAppKey));
    }

    /// <summary>The form's name unless it is the "-" of an absent name, then the token's, then a default.</summary>
    private static string Nickname(string? formName, string? tokenName, string fallback)
    {
        // A form name needs no cutting, since Optional has already refused one over MaxNameLength.
        if (!string.IsNullOrWhiteSpace(formName) && formName.Trim() != "-") return formName.Trim();
        if (!string.IsNullOrWhiteSpace(tokenName)) return Bounded(tokenName.Trim());
        return fallback;
    }

    /// <summary>A token's name cut to the bound of a form's name, never inside a surrogate pair.</summary>
    private static string Bounded(string name)
    {
        if (name.Length <= MaxNameLength) return name;
        // With 101 characters and a high surrogate at index 99, the cut falls at 99 instead of
        // 100, dropping the whole pair. TrimEnd then removes a space the cut may have exposed.
        var length = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..length].TrimEnd();
    }

    private static async Task<IResult> PusherAuth(HttpContext http, GameState game, LocalBackendOptions options)
    {
        // The session comes first, so the form of an unknown caller is not read.
        if (!game.TryGetSession(http.Request.Headers["x-auth-token"].ToString(), out var user))
            return JsonApi.Error(403, "Forbidden", "A valid x-auth-token header is required.");
        var form = await Form.ReadAsync(http.Request);
        var channel = form.Text("channel_name", 200);
        var socketId = form.Text("socket_id", 64);
        if (!PusherSignature.IsSocketId(socketId)) throw Form.Invalid("socket_id", "is not a socket id");
        // The expected name is built from the session's user, so a player cannot get a signature
        // for someone else's channel.
        if (channel != RealtimeEvents.ClientChannel(user.Id))
            return JsonApi.Error(403, "Forbidden", "Only the player's own private channel can be authorised.");
        var auth = PusherSignature.Auth(options.PusherAppKey, options.PusherAppSecret, socketId, channel);
        // The Pusher client reads a bare object with "auth", so this answer is not wrapped as a
        // JSON:API document.
        return Results.Json(new JsonObject { ["auth"] = auth });
    }
}
