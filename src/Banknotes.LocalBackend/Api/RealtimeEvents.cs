using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Game;
using Banknotes.LocalBackend.Realtime;

namespace Banknotes.LocalBackend.Api;

/// <summary>The game's events as the client reads them on its real-time channels.</summary>
internal sealed class RealtimeEvents(IRealtimePublisher realtime) : IGameEvents
{
    public const string ClientChannelPrefix = "private-client-";
    public const string TournamentChannel = "tournament";

    public static string ClientChannel(int userId) => ClientChannelPrefix + userId;

    public void Reported(int userId, SceneProgressEvent scene, int bonusProgress, TodaysScoreEvent score)
    {
        var channel = ClientChannel(userId);
        realtime.Publish(channel, "scene_update", Text(new JsonObject
        {
            ["scene_id"] = scene.SceneId,
            ["scene_progress"] = scene.Progress,
            ["scene_completed"] = scene.Completed,
        }));
        BonusProgress(userId, bonusProgress);
        realtime.Publish(channel, "user_todays_score", Text(new JsonObject
        {
            ["user_score"] = score.Score,
            ["own_place"] = score.Place,
            ["total_participants_count"] = score.ParticipantsCount,
            ["tournament_id"] = score.TournamentId,
            ["user_score_date"] = ServerDate.ToJson(score.ScoreDate),
        }));
    }

    public void BonusProgress(int userId, int progress) =>
        realtime.Publish(ClientChannel(userId), "bonus_progress", Text(new JsonObject { ["progress"] = progress }));

    public void TournamentTurned()
    {
        realtime.Publish(TournamentChannel, "tournament_end", "{}");
        realtime.Publish(TournamentChannel, "tournament_start", "{}");
    }

    public void PostersChanged(int userId) => realtime.Publish(ClientChannel(userId), "request_banners", "{}");

    private static string Text(JsonObject data) => data.ToJsonString(JsonApi.WriteOptions);
}
