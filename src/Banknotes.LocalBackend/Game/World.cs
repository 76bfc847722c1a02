/*
 * Runs the game's rules for players, scenes, bonuses, upgrades and tournaments over state held in
 * memory, and publishes the changes to realtime channels. A login yields a token, the token leads
 * to a UserState, and the operations then work on that state under its lock. Online income is not
 * paid by a timer: Accrue settles it whenever an operation needs a current balance or score, so it
 * has to run before anything that changes or spends what it pays. Swipes and online income also
 * feed the running tournament, which players enter through Join on first touch. Tick has to be
 * called regularly to close a tournament, file its results in the history and open the next.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Realtime;

namespace Banknotes.LocalBackend.Game;

/// <summary>
/// The game's state in memory and the operations on it. Each player has a lock of their own; the
/// tournament has one more, always taken after a player's lock, never before.
/// </summary>
internal sealed class World
{
    public const string ClientChannelPrefix = "private-client-";
    public const string TournamentChannel = "tournament";

    private readonly LocalBackendOptions _options;
    private readonly TimeProvider _time;
    private readonly IRealtimePublisher _realtime;

    /// <summary>
    /// The same UserState object is reachable by login key, by id and by session token. The
    /// dictionaries only protect the lookups; the state found through them still needs its own
    /// Gate.
    /// </summary>
    private readonly ConcurrentDictionary<string, UserState> _usersByLogin = new();
    private readonly ConcurrentDictionary<int, UserState> _users = new();
    private readonly ConcurrentDictionary<string, UserState> _sessions = new(StringComparer.Ordinal);
    /// <summary>
    /// Makes the lookup and the creation in Login one step, so two first logins with the same key
    /// cannot create two players.
    /// </summary>
    private readonly object _loginGate = new();
    /// <summary>
    /// Incremented under the login lock before use, so the first player gets id 1001.
    /// </summary>
    private int _lastUserId = 1000;

    /// <summary>
    /// Guards the running tournament with its entries, the history, and the writes to the poster
    /// round.
    /// </summary>
    private readonly object _tournamentGate = new();
    private TournamentState? _tournament;
    /// <summary>
    /// Oldest first: Finish appends at the end and drops from the front.
    /// </summary>
    private readonly List<FinishedTournament> _history = new();
    /// <summary>
    /// Grows by one with each tournament that Tick closes, which moves both poster rotations on.
    /// The poster getters read it without the lock, hence the volatile reads.
    /// </summary>
    private int _posterRound;

    /// <summary>
    /// Null when no code was configured or the code has been used. It is changed by an atomic
    /// exchange, not under a lock.
    /// </summary>
    private string? _pendingGiftCode;

    public World(LocalBackendOptions options, TimeProvider time, IRealtimePublisher realtime)
    {
        _options = options;
        _time = time;
        _realtime = realtime;
        _pendingGiftCode = string.IsNullOrWhiteSpace(options.GiftCode) ? null : options.GiftCode.Trim();
        var now = Now;
        // Now and Period read the time provider and the options, so those fields have to be
        // assigned before this line.
        _tournament = new TournamentState(1, now, now + Period);
    }

    public DateTimeOffset Now => _time.GetUtcNow();

    /// <summary>
    /// A zero or negative setting falls back to one day. The loop in Tick relies on a positive
    /// length: with zero, each new tournament would already be over and the loop would not end.
    /// </summary>
    private TimeSpan Period => _options.TournamentPeriod > TimeSpan.Zero ? _options.TournamentPeriod : TimeSpan.FromDays(1);

    // ---- Sessions ----

    /// <summary>Finds or creates the player of a login key and issues a new session token.</summary>
    public (UserState User, string Token) Login(string loginKey, string nickname, string? installReferrer)
    {
        UserState user;
        lock (_loginGate)
        {
            // The id index is filled before the login index, and both inside the lock, so a player
            // found by login key can also be found by id.
            if (!_usersByLogin.TryGetValue(loginKey, out user!))
            {
                var id = ++_lastUserId;
                user = new UserState(id, nickname, Now);
                _users[id] = user;
                _usersByLogin[loginKey] = user;
            }
        }
        lock (user.Gate)
        {
            user.Nickname = nickname;
            // A login without a referrer keeps the one stored earlier.
            if (!string.IsNullOrEmpty(installReferrer)) user.InstallReferrer = installReferrer;
        }
        // 32 random bytes become 64 lowercase hex characters. Each login adds its own token beside
        // the player's earlier ones, so several devices can be signed in together.
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        _sessions[token] = user;
        return (user, token);
    }

    /// <summary>
    /// Returns false for a null or empty token before the dictionary is asked, since a null key
    /// would throw there. The out value may be used only when the result is true.
    /// </summary>
    public bool TryGetSession(string? token, out UserState user)
    {
        user = null!;
        return !string.IsNullOrEmpty(token) && _sessions.TryGetValue(token, out user!);
    }

    public bool TryGetUser(int id, out UserState user) => _users.TryGetValue(id, out user!);

    public static string ClientChannel(int userId) => ClientChannelPrefix + userId;

    // ---- Progress, balance and swipes ----

    public ProgressView GetProgress(UserState user)
    {
        lock (user.Gate) return Progress(user);
    }

    public BalanceView GetBalance(UserState user)
    {
        lock (user.Gate)
        {
            // The balance is paid up to this moment first, so even this read changes the player's
            // state and may add to the tournament score.
            Accrue(user, Now);
            return Balance(user);
        }
    }

    /// <summary>A swipe report: pays the swipes, fills the scene and the bonus, and pushes the three updates.</summary>
    public BalanceView ReportActions(UserState user, int actionsCount)
    {
        var now = Now;
        lock (user.Gate)
        {
            // Settles the time before the swipes, so the balance returned and the score published
            // include online income up to now.
            Accrue(user, now);
            var (actionIncome, _) = user.Incomes;
            // Widened to long before multiplying, so a large report cannot overflow int. For
            // example, 30 swipes at an income of 4 earn 120.
            var earned = (long)actionsCount * actionIncome;
            user.Balance += earned;

            // The swipes are paid whatever the scene is; the scene only decides whether they also
            // count as progress and toward the bonus.
            var scene = user.CurrentScene;
            // Progress stops at the scene's requirement: with 50 required and 45 counted, a report
            // of 20 gives 50, and the surplus is not carried to the next scene.
            if (GameRules.CountsSwipes(scene) && IsAvailable(user, now))
                user.SceneProgress = (int)Math.Min((long)user.SceneProgress + actionsCount, scene.ActionsRequired);

            // While a picked bonus waits to be received the count stands still, and ReceiveBonus
            // starts it again from zero.
            if (GameRules.FillsBonus(scene) && user.OwnedBonus is null)
            {
                // Only the swipes that still fit are taken, and only they add to the base. If 100
                // were required and 95 counted, a report of 20 at income 4 would add 5 to the
                // count and 20 to the base. The inner Max keeps the result from going negative
                // when the count is already past the requirement.
                var added = Math.Min(actionsCount, Math.Max(0, GameRules.BonusActionsRequired - user.BonusActionsCount));
                user.BonusActionsCount += added;
                user.BonusBase += (long)added * actionIncome;
            }

            OwnRecordView? own;
            int participants;
            ulong today;
            // Figures are copied out under the tournament lock and published after it is released,
            // so publishing does not hold up other players. The player's own lock stays held,
            // which keeps one player's updates in the order of the changes.
            lock (_tournamentGate)
            {
                var entry = Join(user, now);
                // The score is added before the own record is read, so the published place already
                // reflects this report. The clamp keeps a negative amount from turning into a huge
                // unsigned score.
                if (entry is not null) entry.Add((ulong)Math.Max(0, earned), now);
                own = entry is null ? null : OwnRecord(entry, now);
                participants = _tournament?.ParticipantsCount ?? 0;
                today = entry?.Today ?? 0;
            }

            var channel = ClientChannel(user.Id);
            // Reaching the requirement only reports the scene as completed. The player moves on
            // when CompleteGameScene or CompleteTutorialScene is called.
            _realtime.Publish(channel, "scene_update", new JsonObject
            {
                ["scene_id"] = scene.Id,
                ["scene_progress"] = user.SceneProgress,
                ["scene_completed"] = user.SceneProgress >= scene.ActionsRequired,
            }.ToJsonString(Api.JsonApi.WriteOptions));
            _realtime.Publish(channel, "bonus_progress", new JsonObject
            {
                ["progress"] = user.BonusActionsCount,
            }.ToJsonString(Api.JsonApi.WriteOptions));
            // Without a running tournament there is no entry, and this update is left out.
            if (own is not null)
            {
                _realtime.Publish(channel, "user_todays_score", new JsonObject
                {
                    ["user_score"] = today,
                    ["own_place"] = own.Place,
                    ["total_participants_count"] = participants,
                    ["tournament_id"] = own.TournamentId,
                    ["user_score_date"] = ServerDate.ToJson(own.ScoreDate),
                }.ToJsonString(Api.JsonApi.WriteOptions));
            }
            return Balance(user);
        }
    }

    // ---- Scenes ----

    public IReadOnlyList<SceneView> GetScenes(UserState user, bool tutorial, int count)
    {
        lock (user.Gate)
        {
            var list = new List<SceneView>(count);
            if (tutorial)
            {
                // Starts at the scene being played, so only the first item is active. Once the
                // tutorial is passed the index equals the list's length and the result is empty.
                for (var i = user.TutorialIndex; i < GameRules.Tutorial.Count && list.Count < count; i++)
                    list.Add(new SceneView(GameRules.Tutorial[i], i == user.TutorialIndex, null));
                return list;
            }

            // While the tutorial runs, the story is shown from its start as it will be played.
            var now = Now;
            var index = user.TutorialPassed ? user.StoryIndex : 0;
            var startedAt = user.TutorialPassed ? user.CurrentSceneStartedAt : now;
            // A wait that has passed is no wait: the client shows no countdown for it.
            DateTimeOffset? Pending(DateTimeOffset? at) => at > now ? at : null;
            for (var n = 0; n < count; n++)
            {
                // The story is circular: with 10 scenes and index 8, a count of 4 gives indexes 8,
                // 9, 0 and 1. A count above the story's length repeats scenes.
                var scene = GameRules.Story[(index + n) % GameRules.Story.Count];
                // The current scene shows its stored opening time. The one after it shows a
                // forecast by the same sum CompleteGameScene uses, the current scene's start plus
                // the next scene's wait. Later scenes get no time, because their wait depends on a
                // start that has not happened yet.
                if (n == 0) list.Add(new SceneView(scene, true, Pending(user.TutorialPassed ? user.CurrentSceneAvailableAt : null)));
                else if (n == 1) list.Add(new SceneView(scene, false, scene.Wait > TimeSpan.Zero ? Pending(startedAt + scene.Wait) : null));
                else list.Add(new SceneView(scene, false, null));
            }
            return list;
        }
    }

    /// <summary>
    /// Moves the story on by one scene if the named scene is the current one, is open and has
    /// enough swipes. Every check comes before the first change, so a refused call leaves the state
    /// as it was.
    /// </summary>
    public ProgressView CompleteGameScene(UserState user, int number)
    {
        var now = Now;
        lock (user.Gate)
        {
            if (!user.TutorialPassed)
                throw new GameRuleException("Tutorial not passed", "Game scenes open after the tutorial.");
            var scene = user.CurrentScene;
            if (scene.Number != number)
                throw new GameRuleException("Not the current scene", $"Scene {number} is not the scene being played.");
            if (!IsAvailable(user, now))
                throw new GameRuleException("Scene not available", "The scene is not available yet.");
            if (!GameRules.CanComplete(scene, user.SceneProgress))
                throw new GameRuleException("Scene not finished",
                    $"The scene needs {scene.ActionsRequired} actions, {user.SceneProgress} were counted.");

            // After the last scene the story begins again at index 0.
            var next = (user.StoryIndex + 1) % GameRules.Story.Count;
            var nextScene = GameRules.Story[next];
            // The wait runs from the start of the scene just finished, not from its end, so this
            // must come before the start time is overwritten. With a start at 12:00 and a wait of
            // two hours, finishing at 12:30 opens the next scene at 14:00; finishing at 15:00
            // opens it at once.
            user.CurrentSceneAvailableAt = nextScene.Wait > TimeSpan.Zero ? user.CurrentSceneStartedAt + nextScene.Wait : null;
            user.CurrentSceneStartedAt = now;
            user.StoryIndex = next;
            user.SceneProgress = 0;
            return Progress(user);
        }
    }

    /// <summary>
    /// Works like CompleteGameScene, but tutorial scenes have no opening time to check and the list
    /// does not wrap around.
    /// </summary>
    public ProgressView CompleteTutorialScene(UserState user, int number)
    {
        var now = Now;
        lock (user.Gate)
        {
            if (user.TutorialPassed)
                throw new GameRuleException("Tutorial passed", "The tutorial has already been passed.");
            var scene = user.CurrentScene;
            if (scene.Number != number)
                throw new GameRuleException("Not the current scene", $"Tutorial scene {number} is not the scene being played.");
            if (!GameRules.CanComplete(scene, user.SceneProgress))
                throw new GameRuleException("Scene not finished",
                    $"The scene needs {scene.ActionsRequired} actions, {user.SceneProgress} were counted.");

            user.TutorialIndex++;
            user.SceneProgress = 0;
            // TutorialPassed is computed from the index just raised, so this is true only after
            // the last tutorial scene. The story then starts at its first scene, open at once
            // whatever wait that scene defines.
            if (user.TutorialPassed)
            {
                user.StoryIndex = 0;
                user.CurrentSceneStartedAt = now;
                user.CurrentSceneAvailableAt = null;
            }
            return Progress(user);
        }
    }

    // ---- Bonus ----

    public BonusView GetBonus(UserState user)
    {
        lock (user.Gate) return Bonus(user);
    }

    public OwnedBonus? GetOwnedBonus(UserState user)
    {
        lock (user.Gate) return user.OwnedBonus;
    }

    /// <summary>
    /// Turns a full bonus count into a chosen card with a fixed amount. Nothing is paid yet: the
    /// coins reach the balance in ReceiveBonus.
    /// </summary>
    public OwnedBonus PickBonus(UserState user, int itemId)
    {
        var item = GameRules.BonusItems.FirstOrDefault(i => i.Id == itemId)
                   ?? throw new GameRuleException("Unknown card", $"There is no bonus item {itemId}.", "card_number");
        lock (user.Gate)
        {
            if (user.OwnedBonus is not null)
                throw new GameRuleException("Bonus already picked", "A picked bonus waits to be received.", "card_number");
            // The count is not reset by picking, so the check above for an owned bonus is what
            // stops a second pick from the same count.
            if (user.BonusActionsCount < GameRules.BonusActionsRequired)
                throw new GameRuleException("Bonus not ready",
                    $"The bonus opens at {GameRules.BonusActionsRequired} actions, {user.BonusActionsCount} were counted.");
            // A base of 101 with a multiplier of 1.25 gives 126.25. Decimal.Round takes exact
            // halves to the even digit, so 0.125 would become 0.12.
            var amount = decimal.Round(user.BonusBase * (decimal)item.Multiplier, 2);
            user.OwnedBonus = new OwnedBonus(item, user.BonusBase, amount);
            return user.OwnedBonus;
        }
    }

    public OwnedBonus ReceiveBonus(UserState user)
    {
        lock (user.Gate)
        {
            var owned = user.OwnedBonus
                        ?? throw new GameRuleException("No bonus", "No picked bonus waits to be received.");
            // Pays the online income first, then the bonus. The bonus goes to the balance only and
            // adds nothing to the tournament score.
            Accrue(user, Now);
            user.Balance += owned.Amount;
            user.OwnedBonus = null;
            // Count and base are cleared together, since the base must hold only the coins of the
            // swipes now counted.
            user.BonusActionsCount = 0;
            user.BonusBase = 0;
            _realtime.Publish(ClientChannel(user.Id), "bonus_progress", new JsonObject { ["progress"] = 0 }.ToJsonString(Api.JsonApi.WriteOptions));
            return owned;
        }
    }

    // ---- Upgrades ----

    public IReadOnlyList<UpgradeView> GetUpgrades(UserState user)
    {
        lock (user.Gate) return GameRules.Upgrades.Select((_, i) => Upgrade(user, i)).ToList();
    }

    public PurchaseView BuyUpgrade(UserState user, int upgradeId, int level)
    {
        // The position in the upgrade list is also the position in the player's UpgradeLevels, so
        // the id is translated to an index here.
        var index = -1;
        for (var i = 0; i < GameRules.Upgrades.Count; i++)
            if (GameRules.Upgrades[i].Id == upgradeId) index = i;
        if (index < 0) throw new GameRuleException("Unknown upgrade", $"There is no upgrade {upgradeId}.", status: 404);
        var upgrade = GameRules.Upgrades[index];
        lock (user.Gate)
        {
            var owned = user.UpgradeLevels[index];
            if (owned >= upgrade.MaxLevel)
                throw new GameRuleException("Maximum level", "The upgrade is at its maximum level.", "level");
            // The caller names the level it expects to get. If a request for level 3 arrives
            // twice, the second finds level 3 owned, accepts only 4, and is refused instead of
            // charging again.
            if (level != owned + 1)
                throw new GameRuleException("Wrong level", $"Only level {owned + 1} can be bought.", "level");
            // Elapsed time has to be paid at the old income before the level changes, or the new
            // rate would apply to the past. It also lets income earned since the last payment
            // count toward the price.
            Accrue(user, Now);
            var price = upgrade.PriceOfLevelAfter(owned);
            if (user.Balance < price)
                throw new GameRuleException("Not enough money", $"The level costs {price}, the balance is {user.Balance}.");
            user.Balance -= price;
            user.UpgradeLevels[index] = level;
            return new PurchaseView(Upgrade(user, index), Balance(user));
        }
    }

    // ---- Tournaments ----

    public TournamentView? GetTournament(UserState user)
    {
        var now = Now;
        lock (user.Gate)
        {
            Accrue(user, now);
            lock (_tournamentGate)
            {
                var entry = Join(user, now);
                if (entry is null || _tournament is null) return null;
                // Runs before Today is read, so that the entry is on the current day when the view
                // is built.
                entry.StartDayIfNew(now);
                return new TournamentView(_tournament.Id, _tournament.Name, _tournament.Start, _tournament.End,
                    OwnRecord(entry, now), entry.Today, _tournament.ParticipantsCount);
            }
        }
    }

    /// <summary>The top of a tournament; null when the id names none that runs or ran.</summary>
    public IReadOnlyList<(int Place, Standing Standing)>? GetParticipants(int tournamentId, int limit)
    {
        var now = Now;
        // Needs no player lock, because names and scores come from the tournament's own entries
        // and stored results.
        lock (_tournamentGate)
        {
            // Places in the running tournament are numbered from the ranking at this moment, while
            // a finished one keeps the places it was closed with. ToList completes the query while
            // the lock is held.
            if (_tournament is not null && _tournament.Id == tournamentId)
                return _tournament.Ranking(now).Take(limit).Select((s, i) => (i + 1, s)).ToList();
            var finished = _history.FirstOrDefault(h => h.Id == tournamentId);
            if (finished is null) return null;
            return finished.Results.OrderBy(r => r.Value.Place).Take(limit)
                .Select(r => (r.Value.Place, new Standing(r.Key, r.Value.Name, r.Value.Score, r.Value.ScoreDate))).ToList();
        }
    }

    /// <summary>A player's entry in a running or finished tournament; null when there is no such tournament.</summary>
    public OwnRecordView? GetOwnScore(UserState user, int tournamentId)
    {
        var now = Now;
        lock (user.Gate)
        {
            Accrue(user, now);
            lock (_tournamentGate)
            {
                // Join cannot return null here, as the running tournament was checked under the
                // same lock. A player who had no entry gets one.
                if (_tournament is not null && _tournament.Id == tournamentId)
                    return OwnRecord(Join(user, now)!, now);
                var finished = _history.FirstOrDefault(h => h.Id == tournamentId);
                if (finished is null) return null;
                // A player missing from the results gets place 0, score 0 and the end of the
                // tournament as the date, rather than null.
                return finished.Results.TryGetValue(user.Id, out var r)
                    ? new OwnRecordView(tournamentId, user.Id, r.Place, r.Name, r.Score, r.ScoreDate)
                    : new OwnRecordView(tournamentId, user.Id, 0, user.Nickname, 0, finished.End);
            }
        }
    }

    public HistoryView GetHistory(UserState user, int limit)
    {
        lock (_tournamentGate)
        {
            var best = 0;
            string? bestName = null;
            // Place 0 stands for none found yet. The strict comparison keeps the older tournament
            // on a tie: places 5, 2, 2 report the first of the two second places. Only the kept
            // history is searched.
            foreach (var t in _history)
                if (t.Results.TryGetValue(user.Id, out var r) && r.Place > 0 && (best == 0 || r.Place < best))
                {
                    best = r.Place;
                    bestName = t.Name;
                }
            // Newest first, copied into a new list so that later changes to the history do not
            // affect the caller.
            return new HistoryView(_history.AsEnumerable().Reverse().Take(limit).ToList(), best, bestName);
        }
    }

    public string GetRecordRestoreState(UserState user)
    {
        var now = Now;
        lock (user.Gate)
        lock (_tournamentGate)
        {
            var entry = Join(user, now);
            if (entry is null) return "unavailable";
            // Runs before the comparison below. With a record of 500 set yesterday, a score of 300
            // today gives "available", while 500 today, or a record set today, gives
            // "unavailable".
            entry.StartDayIfNew(now);
            // A record from an earlier day that today's score has not reached yet can be restored.
            return entry.Record > entry.Today && DateOnly.FromDateTime(entry.RecordDate.UtcDateTime) < entry.TodayDate
                ? "available"
                : "unavailable";
        }
    }

    /// <summary>Ends the tournament whose time is up and starts the next; called by the server's clock.</summary>
    public void Tick()
    {
        var now = Now;
        // Events are gathered under the lock and published after it, in the order they happened.
        var events = new List<(string Channel, string Event)>();
        lock (_tournamentGate)
        {
            while (_tournament is not null && now >= _tournament.End)
            {
                Finish(_tournament);
                events.Add((TournamentChannel, "tournament_end"));
                // Within one period of the end, the next tournament starts exactly at that end, so
                // the schedule does not drift. After a longer gap it starts now, and missed rounds
                // are not replayed. With one-day periods, a tick 5 hours late starts at the old
                // end; a tick 3 days late starts at the current time.
                var start = now - _tournament.End < Period ? _tournament.End : now;
                _tournament = new TournamentState(_tournament.Id + 1, start, start + Period);
                events.Add((TournamentChannel, "tournament_start"));
                _posterRound++;
            }
        }
        foreach (var (channel, name) in events) _realtime.Publish(channel, name, "{}");
        // The poster round has moved on, so each known player's client is asked to fetch its
        // banners again.
        if (events.Count > 0)
            foreach (var id in _users.Keys) _realtime.Publish(ClientChannel(id), "request_banners", "{}");
    }

    /// <summary>Ends the running tournament at once (tests and the developer's console).</summary>
    public void EndTournamentNow()
    {
        lock (_tournamentGate)
        {
            if (_tournament is null) return;
            var now = Now;
            // Rebuilds the tournament with the same id and start but an end of now, carrying the
            // entries over. Tick then sees its time is up and closes it in the usual way.
            var ended = new TournamentState(_tournament.Id, _tournament.Start, now);
            foreach (var (id, e) in _tournament.Players) ended.Players[id] = e;
            _tournament = ended;
        }
        Tick();
    }

    /// <summary>
    /// Called under the tournament lock, before the running tournament is replaced. Ranks as of the
    /// scheduled end, not the moment of the tick.
    /// </summary>
    private void Finish(TournamentState t)
    {
        var ranking = t.Ranking(t.End);
        var results = new Dictionary<int, PlayerResult>();
        for (var i = 0; i < ranking.Count; i++)
            results[ranking[i].UserId] = new PlayerResult(i + 1, ranking[i].Name, ranking[i].Score, ranking[i].ScoreDate);
        // With no participants a placeholder winner named "-" with score 0 is stored.
        var winner = ranking.Count > 0 ? ranking[0] : new Standing(0, "-", 0, t.End);
        _history.Add(new FinishedTournament(t.Id, t.Name, t.End, winner.Name, winner.Score, results));
        if (_history.Count > GameRules.HistoryKept) _history.RemoveAt(0);
    }

    // ---- Gift codes, settings, posters, devices ----

    public string? PendingGiftCode => Volatile.Read(ref _pendingGiftCode);

    /// <summary>Uses the pending code up if <paramref name="code"/> is it.</summary>
    public bool RedeemGiftCode(string code)
    {
        // The exchange succeeds only if the field still holds the reference read here. Of two
        // simultaneous calls with the right code, one gets true and the other finds null. The
        // comparison is case-sensitive, and the given code is not trimmed as the configured one
        // was.
        var pending = Volatile.Read(ref _pendingGiftCode);
        return pending is not null && string.Equals(pending, code, StringComparison.Ordinal) &&
               Interlocked.CompareExchange(ref _pendingGiftCode, null, pending) == pending;
    }

    public IReadOnlyList<SettingView> GetSettings() =>
    [
        new(1, "greetings_count", GameRules.GreetingsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), null),
        new(2, "greetings_scene_background", null, GameRules.GreetingsBackground),
    ];

    public PosterView GetPopupPoster()
    {
        var round = Volatile.Read(ref _posterRound);
        // Rotates through the list, and the view's id is the position counted from 1: with 3
        // posters, round 4 gives index 1 and id 2.
        var poster = GameRules.PopupPosters[round % GameRules.PopupPosters.Count];
        return new PosterView(round % GameRules.PopupPosters.Count + 1, "interactive-advert", poster,
            GameRules.PopupPosterTimeout, GameRules.PopupPosterDelay);
    }

    public PosterView GetGiftsPoster()
    {
        var round = Volatile.Read(ref _posterRound);
        var poster = GameRules.GiftPosters[round % GameRules.GiftPosters.Count];
        return new PosterView(round % GameRules.GiftPosters.Count + 1, "banner", poster, null, null);
    }

    public DeviceRegistration RegisterDevice(UserState user, string token, string deviceId, int timezone)
    {
        lock (user.Gate)
        {
            var registration = new DeviceRegistration(token, deviceId, timezone, Now);
            user.Devices[deviceId] = registration;
            return registration;
        }
    }

    // ---- Arranging state (tests) ----

    public void Arrange(UserState user, Action<UserState> change)
    {
        // Income is settled first, so a change to the levels or the balance does not alter what
        // earlier time was worth. The callback runs under the player's lock.
        lock (user.Gate)
        {
            Accrue(user, Now);
            change(user);
        }
    }

    // ---- Helpers, called under the player's lock ----

    private static bool IsAvailable(UserState user, DateTimeOffset now) =>
        user.CurrentSceneAvailableAt is not { } at || now >= at;

    /// <summary>Pays the online income of every whole second since the last payment.</summary>
    private void Accrue(UserState user, DateTimeOffset now)
    {
        var seconds = (long)Math.Floor((now - user.LastAccrual).TotalSeconds);
        if (seconds <= 0) return;
        var from = user.LastAccrual;
        // Advances by whole seconds only, so the fraction is kept for the next call: 2.7 seconds
        // pay 2 and leave 0.7. It moves before the income check, so time spent without online
        // income is not paid later at a rate bought since.
        user.LastAccrual = from.AddSeconds(seconds);
        var (_, online) = user.Incomes;
        if (online <= 0) return;
        user.Balance += seconds * online;

        lock (_tournamentGate)
        {
            var entry = Join(user, now);
            if (entry is null || _tournament is null) return;
            // Only the seconds of this tournament and of today count toward today's score.
            var midnight = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
            // The score starts at the latest of the last payment, the tournament's start and
            // midnight UTC. From 23:59:50 to 00:00:05 at an income of 3, the balance gains 45 but
            // today's score only 15.
            var scoreFrom = new[] { from, _tournament.Start, midnight }.Max();
            var scoreSeconds = (long)Math.Floor((user.LastAccrual - scoreFrom).TotalSeconds);
            if (scoreSeconds > 0) entry.Add((ulong)(scoreSeconds * online), now);
        }
    }

    /// <summary>The player's entry in the running tournament, made on first touch. Under the tournament lock.</summary>
    private TournamentEntry? Join(UserState user, DateTimeOffset now)
    {
        if (_tournament is null) return null;
        if (!_tournament.Players.TryGetValue(user.Id, out var entry))
        {
            entry = new TournamentEntry(user.Id, user.Nickname, now);
            _tournament.Players[user.Id] = entry;
        }
        // Refreshed on each touch, so a changed nickname reaches the ranking the next time the
        // player does something.
        entry.Name = user.Nickname;
        return entry;
    }

    /// <summary>
    /// Needs the tournament lock and an entry of the running tournament. The score shown is the
    /// entry's record, not today's score.
    /// </summary>
    private OwnRecordView OwnRecord(TournamentEntry entry, DateTimeOffset now) =>
        new(_tournament!.Id, entry.UserId, _tournament.PlaceOf(entry, now), entry.Name, entry.Record, entry.RecordDate);

    private static ProgressView Progress(UserState user) =>
        new(user.CurrentScene.Id, user.SceneProgress, user.CurrentScene.Number, user.TutorialPassed);

    private static BalanceView Balance(UserState user)
    {
        var (action, online) = user.Incomes;
        return new BalanceView(user.Id, user.Balance, action, online);
    }

    /// <summary>
    /// The last value is true while a picked bonus waits to be received; it does not follow from
    /// the count.
    /// </summary>
    private static BonusView Bonus(UserState user) =>
        new(user.BonusActionsCount, GameRules.BonusActionsRequired, user.OwnedBonus is not null);

    private static UpgradeView Upgrade(UserState user, int index)
    {
        var upgrade = GameRules.Upgrades[index];
        var level = user.UpgradeLevels[index];
        // At the maximum level there is no next price to ask for, so 0 is given instead.
        return new UpgradeView(upgrade, level, level >= upgrade.MaxLevel ? 0m : upgrade.PriceOfLevelAfter(level));
    }
}
