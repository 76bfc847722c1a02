using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>What the start scene and the shell ask for: gift code, settings, posters, push devices.</summary>
internal static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/trdp-gifts/gift-code/", (World world) => JsonApi.Ok(Documents.GiftCode(world.PendingGiftCode)));

        api.MapGet("/settings/", (World world) => JsonApi.Ok(Documents.Settings(world.GetSettings())));

        api.MapGet("/posters/popup/", (World world) => JsonApi.Ok(Documents.Poster(world.GetPopupPoster())));
        api.MapGet("/posters/gifts/", (World world) => JsonApi.Ok(Documents.Poster(world.GetGiftsPoster())));
        api.MapGet("/posters/tournament/", () => JsonApi.Ok(Documents.Poster(null)));

        api.MapPost("/devices/", async (HttpContext http, World world) =>
        {
            var form = await Form.ReadAsync(http.Request);
            var token = form.Text("token", 4096);
            var deviceId = form.Text("device_id", 256);
            var timezone = form.Integer("timezone", -12, 14);
            var user = http.Player();
            return JsonApi.Ok(Documents.Device(user.Id, await world.RegisterDevice(user, token, deviceId, timezone)));
        });
    }
}
