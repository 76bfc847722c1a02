/*
 * Maps the signed-in player's progress and balance routes, each passing the player's user to
 * GameState and wrapping the answer as a JSON:API document. The POST reads its form first and
 * answers with the balance that ReportActions returns.
 */
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The player's progress, wallet and swipe reports.</summary>
internal static class PlayerEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/user/self/progress/", async (SessionPlayer player, GameState game) =>
            JsonApi.Ok(Documents.Progress(await game.GetProgress(player.User))));

        api.MapGet("/user/self/balance/", async (SessionPlayer player, GameState game) =>
            JsonApi.Ok(Documents.Balance(await game.GetBalance(player.User))));

        api.MapPost("/user/self/balance/", async (SessionPlayer player, HttpContext http, GameState game) =>
        {
            var form = await Form.ReadAsync(http.Request);
            var count = form.Integer("actions_count", 0, GameRules.MaxActionsPerReport);
            // Runs before the report, so an exception here leaves the actions uncounted. Its
            // result is not used.
            form.Timestamp();
            return JsonApi.Ok(Documents.Balance(await game.ReportActions(player.User, count)));
        });
    }
}
