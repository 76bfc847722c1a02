/*
 * Maps the upgrade list and the purchase onto GameState, which sets the price, takes the money and
 * answers after the commit.
 */
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>Income upgrades: the list and the purchase of the next level.</summary>
internal static class UpgradeEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/income-upgrades/", async (SessionPlayer player, GameState game) =>
            JsonApi.Ok(Documents.Upgrades(await game.GetUpgrades(player.User))));

        api.MapPost("/income-upgrades/{id}/", async (string id, SessionPlayer player, HttpContext http, GameState game) =>
        {
            var upgradeId = Form.PathId(id, "id");
            var form = await Form.ReadAsync(http.Request);
            // BuyUpgrade accepts only the owned level plus one, so repeating a purchase that went
            // through is refused, not charged again.
            var level = form.Integer("level", 1, 1000);
            form.Timestamp();
            return JsonApi.Ok(Documents.Purchase(await game.BuyUpgrade(player.User, upgradeId, level)));
        });
    }
}
