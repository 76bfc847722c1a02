/*
 * Turns game events into named messages on real-time channels. Events about one player go to that
 * player's own channel and tournament turns go to a shared one. Payloads are written by
 * JsonApi.Text, which returns a separate string, so each message is complete before it is handed
 * to the publisher.
 */
using Banknotes.LocalBackend.Game;
using Banknotes.LocalBackend.Realtime;

namespace Banknotes.LocalBackend.Api;

/// <summary>The game's events as the client reads them on its real-time channels.</summary>
internal sealed class RealtimeEvents(IRealtimePublisher realtime) : IGameEvents
{
    public const string ClientChannelPrefix = "private-client-";
    public const string TournamentChannel = "tournament";

    /// <summary>
    /// User 7 gets the channel "private-client-7".
    /// </summary>
    public static string ClientChannel(int userId) => ClientChannelPrefix + userId;

    /// <summary>
    /// One report sends three messages in a fixed order: scene, bonus, then today's score.
    /// </summary>
    public void Reported(int userId, SceneProgressEvent scene, int bonusProgress, TodaysScoreEvent score)
    {
        var channel = ClientChannel(userId);
        realtime.Publish(channel, "scene_update", JsonApi.Text(json =>
        {
            json.WriteStartObject();
            json.WriteString("scene_id", scene.SceneId);
            json.WriteNumber("scene_progress", scene.Progress);
            json.WriteBoolean("scene_completed", scene.Completed);
            json.WriteEndObject();
        }));
        BonusProgress(userId, bonusProgress);
        realtime.Publish(channel, "user_todays_score", JsonApi.Text(json =>
        {
            json.WriteStartObject();
            json.WriteNumber("user_score", score.Score);
            json.WriteNumber("own_place", score.Place);
            json.WriteNumber("total_participants_count", score.ParticipantsCount);
            json.WriteNumber("tournament_id", score.TournamentId);
            // The date is a nested object, so its name is written first and ServerDate.Write
            // supplies the value.
            json.WritePropertyName("user_score_date");
            ServerDate.Write(json, score.ScoreDate);
            json.WriteEndObject();
        }));
    }

    public void BonusProgress(int userId, int progress) =>
        realtime.Publish(ClientChannel(userId), "bonus_progress", JsonApi.Text(json =>
        {
            json.WriteStartObject();
            json.WriteNumber("progress", progress);
            json.WriteEndObject();
        }));

    public void TournamentTurned()
    {
        // The end goes out before the start, and both carry an empty object as payload.
        realtime.Publish(TournamentChannel, "tournament_end", "{}");
        realtime.Publish(TournamentChannel, "tournament_start", "{}");
    }

    public void PostersChanged(int userId) => realtime.Publish(ClientChannel(userId), "request_banners", "{}");
}
