/*
 * Serves the bonus round: read the deck and the count, pick a card, then confirm the receipt. Both
 * writes check the form before calling GameState, so a malformed request changes nothing.
 */
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The bonus card game: the deck with the count, the pick and the receipt.</summary>
internal static class BonusEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/bonus-items/", async (SessionPlayer player, GameState game) =>
            JsonApi.Ok(Documents.BonusItems(await game.GetBonus(player.User))));

        api.MapPost("/bonus-items/", async (SessionPlayer player, HttpContext http, GameState game) =>
        {
            var form = await Form.ReadAsync(http.Request);
            // Only a positive number is required here; the size of the deck is not checked at this
            // point.
            var card = form.Integer("card_number", 1, int.MaxValue);
            // The reading is not used, but a missing or malformed timestamp refuses the request.
            form.Timestamp();
            return JsonApi.Ok(Documents.OwnedBonus(await game.PickBonus(player.User, card)));
        });

        api.MapGet("/bonus-items/owned/", async (SessionPlayer player, GameState game) =>
            JsonApi.Ok(Documents.OwnedBonus(await game.GetOwnedBonus(player.User))));

        api.MapPatch("/bonus-items/owned/", async (SessionPlayer player, HttpContext http, GameState game) =>
        {
            var form = await Form.ReadAsync(http.Request);
            // Only the literal "1" passes; "true" and "01" are refused.
            form.Exactly("received", "1");
            form.Timestamp();
            return JsonApi.Ok(Documents.OwnedBonus(await game.ReceiveBonus(player.User)));
        });
    }
}
