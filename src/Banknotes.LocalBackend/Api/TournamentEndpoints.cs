/*
 * Maps the tournament GET routes onto GameState and wraps its answers in JSON:API documents. A
 * handler reads its path id or limit through Form, and a null from the game becomes a 404. The
 * awaited calls may pay income or enter the player in the tournament, so they answer only after
 * the commit.
 */
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The running tournament, its top, a player's own result, the history and the record restore.</summary>
internal static class TournamentEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapGet("/tournaments/", async (SessionPlayer player, GameState game) =>
            JsonApi.Ok(Documents.Tournament(await game.GetTournament(player.User))));

        // The ranking is the same for whoever asks, so no player is bound; GetParticipants only
        // reads under the tournament lock, with no commit to await.
        api.MapGet("/tournaments/{id}/participants/", (string id, HttpContext http, GameState game) =>
        {
            var tournamentId = Form.PathId(id, "id");
            var limit = Form.QueryInt(http.Request, "limit", 4, 1, 100);
            var rows = game.GetParticipants(tournamentId, limit);
            return rows is null
                ? JsonApi.NotFound($"There is no tournament {tournamentId}.")
                : JsonApi.Ok(Documents.Participants(tournamentId, rows));
        });

        api.MapGet("/tournaments/{id}/own-score/", async (string id, SessionPlayer player, GameState game) =>
        {
            var tournamentId = Form.PathId(id, "id");
            var own = await game.GetOwnScore(player.User, tournamentId);
            // Null means an unknown tournament or a finished one without this player; in the
            // running one GetOwnScore enters the player first.
            return own is null
                ? JsonApi.NotFound($"The player has no result in a tournament {tournamentId}.")
                : JsonApi.Ok(Documents.OwnScore(own));
        });

        api.MapGet("/user/self/tournaments-history/", (SessionPlayer player, HttpContext http, GameState game) =>
        {
            var limit = Form.QueryInt(http.Request, "limit", 3, 1, GameRules.HistoryKept);
            return JsonApi.Ok(Documents.History(game.GetHistory(player.User, limit)));
        });

        api.MapGet("/tournament-user/record-restore/", async (SessionPlayer player, GameState game) =>
        {
            var user = player.User;
            return JsonApi.Ok(Documents.RecordRestore(user.Id, await game.GetRecordRestoreState(user)));
        });
    }
}
