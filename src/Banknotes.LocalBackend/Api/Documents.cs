/*
 * Builds the JSON bodies of the API from the views that GameState hands out. Methods ending in
 * Resource make one typed resource, and the others wrap resources into a whole document, with
 * values about the whole answer placed beside the data. Related resources are linked by type and
 * id and carried in full in the included list, so a link needs its partner there. Nearly all
 * bodies are JsonObject trees; Balance alone writes directly to a Utf8JsonWriter. Nothing is kept
 * between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The documents of the API, each in the shape that the game reads.</summary>
internal static class Documents
{
    /// <summary>
    /// JSON:API ids are strings; the invariant culture keeps the server's locale out of them.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The session token travels beside the user resource, not in its attributes. Despite its key,
    /// "centrifugo" carries the Pusher application key.
    /// </summary>
    public static JsonObject Login(UserState user, string token, string pusherAppKey) => JsonApi.Document(
        JsonApi.Resource("user", Id(user.Id), new JsonObject { ["nickname"] = user.Nickname }),
        new JsonObject { ["token"] = token, ["centrifugo"] = pusherAppKey });

    /// <summary>
    /// The id is the scene's, not the player's, so it changes when the player moves to another
    /// scene.
    /// </summary>
    public static JsonObject ProgressResource(ProgressView p) => JsonApi.Resource("user-progress", p.SceneId, new JsonObject
    {
        ["scene_progress"] = p.SceneProgress,
        ["scene_number"] = p.SceneNumber,
        ["tutorial_passed"] = p.TutorialPassed,
    });

    public static JsonObject Progress(ProgressView p) => JsonApi.Document(ProgressResource(p));

    /// <summary>
    /// Both resources carry the user's id and differ only by type. The income is returned along
    /// with the wallet because the wallet merely links to it: a caller must put it into the
    /// included list or the link leads nowhere.
    /// </summary>
    private static (JsonObject Wallet, JsonObject Income) WalletResources(BalanceView b)
    {
        var income = JsonApi.Resource("income", Id(b.UserId), new JsonObject
        {
            ["online_income"] = b.OnlineIncome,
            ["action_income"] = b.ActionIncome,
        });
        var wallet = JsonApi.Resource("wallet", Id(b.UserId), new JsonObject { ["balance"] = b.Balance },
            new JsonObject { ["income"] = JsonApi.ToOne(income) });
        return (wallet, income);
    }

    /// <summary>
    /// The wallet with its income included, as <see cref="Purchase"/> carries them too. Every swipe report
    /// answers it, so it is written straight out rather than built as a tree first.
    /// </summary>
    public static Action<Utf8JsonWriter> Balance(BalanceView b) => json =>
    {
        // The property names and nesting below must stay in step with WalletResources and
        // BalanceTree, since nothing ties the two forms together at compile time. Each start call
        // needs its matching end call, in reverse order.
        var id = Id(b.UserId);
        json.WriteStartObject();
        json.WriteStartObject("data");
        json.WriteString("type", "wallet");
        json.WriteString("id", id);
        json.WriteStartObject("attributes");
        json.WriteNumber("balance", b.Balance);
        json.WriteEndObject();
        // The relationship holds only the type and id of the income; its numbers follow in the
        // included array under the same pair.
        json.WriteStartObject("relationships");
        json.WriteStartObject("income");
        json.WriteStartObject("data");
        json.WriteString("type", "income");
        json.WriteString("id", id);
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteStartArray("included");
        json.WriteStartObject();
        json.WriteString("type", "income");
        json.WriteString("id", id);
        json.WriteStartObject("attributes");
        json.WriteNumber("online_income", b.OnlineIncome);
        json.WriteNumber("action_income", b.ActionIncome);
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
    };

    /// <summary>The same document as <see cref="Balance"/>, built from the resources a purchase includes.</summary>
    internal static JsonObject BalanceTree(BalanceView b)
    {
        // A change to the wallet or income attributes in WalletResources shows up here and in
        // Purchase, but not in Balance, which has to be edited by hand.
        var (wallet, income) = WalletResources(b);
        return JsonApi.Document(wallet, included: [income]);
    }

    /// <summary>
    /// Each scene becomes one resource in the order given, while the avatar frames of all scenes
    /// collect in one flat included list. The two timeouts apply to the whole list and so stand
    /// beside the data.
    /// </summary>
    public static JsonObject Scenes(IReadOnlyList<SceneView> scenes)
    {
        var data = new List<JsonObject>();
        var included = new List<JsonObject>();
        foreach (var view in scenes)
        {
            var s = view.Scene;
            // Frames count from 1: a scene "a" with three frames gives "a-1", "a-2" and "a-3", and
            // zero frames give an empty list. ToList matters because the frames are used twice,
            // for the included list and for the links; a lazy query would build them anew each
            // time.
            var frames = Enumerable.Range(1, s.AvatarFrames).Select(f => JsonApi.Resource("avatar-frame", $"{s.Id}-{f}",
                new JsonObject { ["number"] = f, ["image"] = s.AvatarImage(f) })).ToList();
            included.AddRange(frames);
            // The "available_in" key is written even when there is no date, with a null value, and
            // otherwise holds a date rather than a duration.
            var attributes = new JsonObject
            {
                ["number"] = s.Number,
                ["phrase"] = s.Phrase,
                ["present_name"] = s.PresentName,
                ["present_image"] = s.PresentImage,
                ["background_image"] = s.BackgroundImage,
                ["actions_required"] = s.ActionsRequired,
                ["active"] = view.Active,
                ["available_in"] = view.AvailableAt is { } at ? ServerDate.ToJson(at) : null,
                ["is_last_scene"] = s.IsLast,
            };
            // Unlike "available_in", this key is left out altogether when the scene has no tags.
            if (s.Tags is not null) attributes["tags"] = s.Tags;
            data.Add(JsonApi.Resource(s.Type, s.Id, attributes, new JsonObject { ["avatar"] = JsonApi.ToMany(frames) }));
        }
        return JsonApi.Document(JsonApi.Array(data), new JsonObject
        {
            ["text_hide_timeout"] = GameRules.TextHideTimeout,
            ["scene_switch_timeout"] = GameRules.SceneSwitchTimeout,
        }, included);
    }

    public static JsonObject BonusItem(BonusItemDefinition item) => JsonApi.Resource("bonus-item", Id(item.Id), new JsonObject
    {
        ["multiplier"] = item.Multiplier,
        ["image"] = item.Image,
        ["cards_count"] = item.CardsCount,
    });

    /// <summary>
    /// The items come from the fixed list in GameRules and are the same for all players; only the
    /// count, the requirement and the availability come from the player's view.
    /// </summary>
    public static JsonObject BonusItems(BonusView bonus) => JsonApi.Document(
        JsonApi.Array(GameRules.BonusItems.Select(BonusItem)),
        new JsonObject
        {
            ["bonus_actions_count"] = bonus.Count,
            ["bonus_actions_required"] = bonus.Required,
            ["bonus_available"] = bonus.Available,
            ["bonus_card_image"] = GameRules.BonusCardBackImage,
        });

    /// <summary>
    /// Without an owned bonus the data is null and both amounts are 0, so the two keys are present
    /// either way.
    /// </summary>
    public static JsonObject OwnedBonus(OwnedBonus? owned) => JsonApi.Document(
        owned is null ? null : BonusItem(owned.Item),
        new JsonObject
        {
            ["bonus_amount"] = owned?.Amount ?? 0m,
            ["bonus_base"] = owned?.Base ?? 0m,
        });

    /// <summary>
    /// The plain list passes no relationships; Purchase passes the link to the wallet. The id is
    /// the upgrade's own, while level and next price come from the player's view.
    /// </summary>
    public static JsonObject UpgradeResource(UpgradeView u, JsonObject? relationships = null) =>
        JsonApi.Resource("income-upgrade", Id(u.Upgrade.Id), new JsonObject
        {
            ["affected_income"] = u.Upgrade.AffectedIncome,
            ["name"] = u.Upgrade.Name,
            ["amount"] = u.Upgrade.Amount,
            ["current_level"] = u.Level,
            ["next_level_price"] = u.NextLevelPrice,
            ["max_level"] = u.Upgrade.MaxLevel,
        }, relationships);

    public static JsonObject Upgrades(IReadOnlyList<UpgradeView> upgrades) =>
        JsonApi.Document(JsonApi.Array(upgrades.Select(u => UpgradeResource(u))));

    public static JsonObject Purchase(PurchaseView p)
    {
        var (wallet, income) = WalletResources(p.Wallet);
        // The links form a chain, upgrade to wallet to income, so both ends of it are included
        // below. The client gets the new level and the new balance from one answer.
        var upgrade = UpgradeResource(p.Upgrade, new JsonObject { ["wallet"] = JsonApi.ToOne(wallet) });
        return JsonApi.Document(upgrade, included: [wallet, income]);
    }

    /// <summary>
    /// The id joins tournament and user, so user 42 in tournament 7 is "7-42" and the same player's
    /// records in two tournaments stay distinct.
    /// </summary>
    public static JsonObject OwnRecordResource(OwnRecordView o) =>
        JsonApi.Resource("tournament-user", $"{o.TournamentId}-{o.UserId}", new JsonObject
        {
            ["place"] = o.Place,
            ["name"] = o.Name,
            ["score"] = o.Score,
            ["score_date"] = ServerDate.ToJson(o.ScoreDate),
            ["user_id"] = o.UserId,
        });

    public static JsonObject OwnScore(OwnRecordView o) => JsonApi.Document(OwnRecordResource(o));

    public static JsonObject Tournament(TournamentView? t)
    {
        // With no tournament the data is null, but the two counters are still sent, as 0.
        if (t is null)
            return JsonApi.Document(null, new JsonObject { ["todays_score"] = 0, ["participants_count"] = 0 });
        // The same object is linked from the tournament and included in the document, which keeps
        // the ids on both sides equal.
        var own = OwnRecordResource(t.Own);
        var tournament = JsonApi.Resource("tournament", Id(t.Id), new JsonObject
        {
            ["active"] = true,
            ["name"] = t.Name,
            ["rules"] = GameRules.TournamentRules,
            ["tournament_image"] = GameRules.TournamentImage(t.Id),
            ["rules_image"] = GameRules.RulesImage,
            ["start_date"] = ServerDate.ToJson(t.Start),
            ["end_date"] = ServerDate.ToJson(t.End),
        }, new JsonObject { ["own-record"] = JsonApi.ToOne(own) });
        return JsonApi.Document(tournament, new JsonObject
        {
            ["todays_score"] = t.TodaysScore,
            ["participants_count"] = t.ParticipantsCount,
        }, [own]);
    }

    /// <summary>
    /// Ids are formed as for the player's own record, but under another type, so the two do not
    /// clash. The place is taken from the row, not from its position in the list, which lets a page
    /// start at any place.
    /// </summary>
    public static JsonObject Participants(int tournamentId, IReadOnlyList<(int Place, Standing Standing)> rows) =>
        JsonApi.Document(JsonApi.Array(rows.Select(r => JsonApi.Resource("tournament-participant",
            $"{tournamentId}-{r.Standing.UserId}", new JsonObject
            {
                ["place"] = r.Place,
                ["name"] = r.Standing.Name,
                ["score"] = r.Standing.Score,
                ["score_date"] = ServerDate.ToJson(r.Standing.ScoreDate),
                ["user_id"] = r.Standing.UserId,
            }))));

    /// <summary>
    /// The player's best place and its tournament concern the whole history, not one row, and so
    /// stand beside the list.
    /// </summary>
    public static JsonObject History(HistoryView h) => JsonApi.Document(
        JsonApi.Array(h.Tournaments.Select(t => JsonApi.Resource("tournament-history", Id(t.Id), new JsonObject
        {
            ["name"] = t.Name,
            ["prize"] = GameRules.TournamentPrize,
            ["winner"] = t.Winner,
            ["winner_score"] = t.WinnerScore,
            ["end_date"] = ServerDate.ToJson(t.End),
        }))),
        new JsonObject
        {
            ["own_record_place"] = h.OwnBestPlace,
            ["own_record_tournament_name"] = h.OwnBestTournamentName,
        });

    /// <summary>
    /// The resource is present even with no code waiting; then its "code" is null. The id is the
    /// constant "1", as there is just one such resource.
    /// </summary>
    public static JsonObject GiftCode(string? code) =>
        JsonApi.Document(JsonApi.Resource("gift-code", "1", new JsonObject { ["code"] = code }));

    public static JsonObject Settings(IReadOnlyList<SettingView> settings) =>
        JsonApi.Document(JsonApi.Array(settings.Select(s => JsonApi.Resource("setting", Id(s.Id), new JsonObject
        {
            ["param"] = s.Param,
            ["value"] = s.Value,
            ["image"] = s.Image,
        }))));

    public static JsonObject Poster(PosterView? p)
    {
        // No poster is a normal answer with null data, not an error.
        if (p is null) return JsonApi.Document(null);
        var attributes = new JsonObject
        {
            ["content_url"] = $"/adverts/{p.Poster.Slug}/",
            ["link"] = p.Poster.Link,
        };
        // Timeout and delay are written only when set; a client sees a missing key, not null.
        if (p.Timeout is { } timeout) attributes["timeout"] = timeout;
        if (p.Delay is { } delay) attributes["delay"] = delay;
        return JsonApi.Document(JsonApi.Resource(p.Type, Id(p.Id), attributes));
    }

    /// <summary>
    /// The resource has no attributes and only names the user; the state itself stands beside it.
    /// The doubled word in the key is part of what is sent.
    /// </summary>
    public static JsonObject RecordRestore(int userId, string state) => JsonApi.Document(
        JsonApi.Resource("record-restore", Id(userId), new JsonObject()),
        new JsonObject { ["restore_restore_state"] = state });

    /// <summary>
    /// The id joins user and device, so one device used by two players gives two ids. The push
    /// token is not sent back.
    /// </summary>
    public static JsonObject Device(int userId, DeviceRecord d) =>
        JsonApi.Document(JsonApi.Resource("device", $"{userId}-{d.DeviceId}", new JsonObject
        {
            ["device_id"] = d.DeviceId,
            ["timezone"] = d.Timezone,
        }));
}
