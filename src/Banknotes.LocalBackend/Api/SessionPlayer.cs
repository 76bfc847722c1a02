using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>
/// The player of the request's session token, bound as an endpoint parameter. The session filter of
/// the API group answers 401 before an endpoint runs without one.
/// </summary>
internal sealed class SessionPlayer(UserState user)
{
    public const string TokenHeader = "X-Auth-Token";
    private static readonly object ItemKey = new();

    public UserState User { get; } = user;

    public int Id => User.Id;

    /// <summary>Minimal-API binding of a parameter of this type.</summary>
    public static ValueTask<SessionPlayer?> BindAsync(HttpContext http) => ValueTask.FromResult(Find(http));

    /// <summary>The request's player, looked up once per request; null without a valid token.</summary>
    public static SessionPlayer? Find(HttpContext http)
    {
        if (http.Items.TryGetValue(ItemKey, out var found)) return found as SessionPlayer;
        var game = http.RequestServices.GetRequiredService<GameState>();
        var player = game.TryGetSession(http.Request.Headers[TokenHeader].ToString(), out var user) ? new SessionPlayer(user) : null;
        http.Items[ItemKey] = player;
        return player;
    }
}
