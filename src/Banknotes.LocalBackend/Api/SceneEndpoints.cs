/*
 * Maps matching list and completion routes for game scenes and tutorial scenes. Both lists share
 * List, where the tutorial flag alone tells GameState which kind to fetch, while each PATCH calls
 * its own completion method and answers with the resulting progress.
 */
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The story and tutorial lists and their completion.</summary>
internal static class SceneEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/game-scenes/", (SessionPlayer player, HttpContext http, GameState game) => List(player, http, game, tutorial: false));
        api.MapGet("/tutorial-scenes/", (SessionPlayer player, HttpContext http, GameState game) => List(player, http, game, tutorial: true));

        api.MapPatch("/game-scenes/{number}/", async (string number, SessionPlayer player, HttpContext http, GameState game) =>
        {
            // The number arrives as text and is parsed by Form, not by the route. This and the
            // form check come before the completion, so an exception in either leaves the scene as
            // it was.
            var n = Form.PathId(number, "number");
            (await Form.ReadAsync(http.Request)).Exactly("completed", "1");
            return JsonApi.Ok(Documents.Progress(await game.CompleteGameScene(player.User, n)));
        });

        api.MapPatch("/tutorial-scenes/{number}/", async (string number, SessionPlayer player, HttpContext http, GameState game) =>
        {
            var n = Form.PathId(number, "number");
            (await Form.ReadAsync(http.Request)).Exactly("completed", "1");
            return JsonApi.Ok(Documents.Progress(await game.CompleteTutorialScene(player.User, n)));
        });
    }

    private static async Task<IResult> List(SessionPlayer player, HttpContext http, GameState game, bool tutorial)
    {
        var count = Form.QueryInt(http.Request, "count", 2, 1, 10);
        return JsonApi.Ok(Documents.Scenes(await game.GetScenes(player.User, tutorial, count)));
    }
}
