using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The story and tutorial lists and their completion.</summary>
internal static class SceneEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/game-scenes/", (HttpContext http, GameState game) => List(http, game, tutorial: false));
        api.MapGet("/tutorial-scenes/", (HttpContext http, GameState game) => List(http, game, tutorial: true));

        api.MapPatch("/game-scenes/{number}/", async (string number, HttpContext http, GameState game) =>
        {
            var n = Form.PathId(number, "number");
            (await Form.ReadAsync(http.Request)).Exactly("completed", "1");
            return JsonApi.Ok(Documents.Progress(await game.CompleteGameScene(http.Player(), n)));
        });

        api.MapPatch("/tutorial-scenes/{number}/", async (string number, HttpContext http, GameState game) =>
        {
            var n = Form.PathId(number, "number");
            (await Form.ReadAsync(http.Request)).Exactly("completed", "1");
            return JsonApi.Ok(Documents.Progress(await game.CompleteTutorialScene(http.Player(), n)));
        });
    }

    private static async Task<IResult> List(HttpContext http, GameState game, bool tutorial)
    {
        var count = Form.QueryInt(http.Request, "count", 2, 1, 10);
        return JsonApi.Ok(Documents.Scenes(await game.GetScenes(http.Player(), tutorial, count)));
    }
}
