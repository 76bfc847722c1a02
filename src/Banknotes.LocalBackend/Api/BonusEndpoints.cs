using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The bonus card game: the deck with the count, the pick and the receipt.</summary>
internal static class BonusEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/bonus-items/", async (HttpContext http, World world) =>
            JsonApi.Ok(Documents.BonusItems(await world.GetBonus(http.Player()))));

        api.MapPost("/bonus-items/", async (HttpContext http, World world) =>
        {
            var form = await Form.ReadAsync(http.Request);
            var card = form.Integer("card_number", 1, int.MaxValue);
            form.Timestamp();
            return JsonApi.Ok(Documents.OwnedBonus(await world.PickBonus(http.Player(), card)));
        });

        api.MapGet("/bonus-items/owned/", async (HttpContext http, World world) =>
            JsonApi.Ok(Documents.OwnedBonus(await world.GetOwnedBonus(http.Player()))));

        api.MapPatch("/bonus-items/owned/", async (HttpContext http, World world) =>
        {
            var form = await Form.ReadAsync(http.Request);
            form.Exactly("received", "1");
            form.Timestamp();
            return JsonApi.Ok(Documents.OwnedBonus(await world.ReceiveBonus(http.Player())));
        });
    }
}
