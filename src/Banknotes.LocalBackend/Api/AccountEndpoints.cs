/*
 * Maps the routes for the gift code, settings, posters and push devices onto the API group,
 * turning what GameState returns into a document. The GET handlers take no player, while the
 * device route ties its record to the session's user.
 */
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>What the start scene and the shell ask for: gift code, settings, posters, push devices.</summary>
internal static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/trdp-gifts/gift-code/", (GameState game) => JsonApi.Ok(Documents.GiftCode(game.PendingGiftCode)));

        api.MapGet("/settings/", (GameState game) => JsonApi.Ok(Documents.Settings(game.GetSettings())));

        api.MapGet("/posters/popup/", (GameState game) => JsonApi.Ok(Documents.Poster(game.GetPopupPoster())));
        api.MapGet("/posters/gifts/", (GameState game) => JsonApi.Ok(Documents.Poster(game.GetGiftsPoster())));
        // The answer is fixed: null gives a document whose data is null, so no tournament poster
        // is offered.
        api.MapGet("/posters/tournament/", () => JsonApi.Ok(Documents.Poster(null)));

        api.MapPost("/devices/", async (SessionPlayer player, HttpContext http, GameState game) =>
        {
            var form = await Form.ReadAsync(http.Request);
            var token = form.Text("token", 4096);
            var deviceId = form.Text("device_id", 256);
            // Whole numbers only: "3" and "+3" pass, "5.5" and "15" are refused.
            var timezone = form.Integer("timezone", -12, 14);
            var user = player.User;
            return JsonApi.Ok(Documents.Device(user.Id, await game.RegisterDevice(user, token, deviceId, timezone)));
        });
    }
}
