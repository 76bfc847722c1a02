using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Banknotes.LocalBackend.Game;

/// <summary>
/// The game's state and the operations on it. The store keeps the state; it holds what it
/// read at start and hands each request's changes to the store, answering once they are committed.
/// Each player has a lock of their own; the tournament has one more, always taken after a player's
/// lock, never before. A change that touches the tournament is handed over under both locks, so the
/// store receives the changes in the order they were made. Commits are awaited without the caller's
/// context: the test API waits for them on the caller's thread, which may be a window's.
/// </summary>
internal sealed class GameState
{
    private readonly LocalBackendOptions _options;
    private readonly TimeProvider _time;
    private readonly IGameEvents _events;
    private readonly IGameStore _store;

    private readonly ConcurrentDictionary<string, UserState> _usersByLogin = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, UserState> _users = new();
    /// <summary>Players by the hex of their session tokens' SHA-256.</summary>
    private readonly ConcurrentDictionary<string, UserState> _sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, UserState>.AlternateLookup<ReadOnlySpan<char>> _sessionsByHex;
    private readonly object _loginGate = new();
    private int _lastUserId = 1000;

    private readonly object _tournamentGate = new();
    private TournamentState _tournament;
    private readonly List<FinishedTournament> _history = new();
    private int _posterRound;

    private readonly object _giftGate = new();
    private string? _pendingGiftCode;

    public GameState(LocalBackendOptions options, TimeProvider time, IGameEvents events, IGameStore store)
    {
        _options = options;
        _time = time;
        _events = events;
        _store = store;
        _sessionsByHex = _sessions.GetAlternateLookup<ReadOnlySpan<char>>();

        if (Restore(store.Load()) is { } started) store.Commit(started).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Makes the world what the store holds: at start, and after a failed commit under every lock. Players
    /// are updated in place, so a request that holds one sees the stored state once it has the player's
    /// lock; players and sessions that the store never took are dropped. Returns the change that starts a
    /// tournament when none runs.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_tournament))]
    private GameChanges? Restore(StoredGame stored)
    {
        _lastUserId = 1000;
        foreach (var record in stored.Users)
        {
            if (_users.TryGetValue(record.Id, out var user))
            {
                user.Restore(record);
            }
            else
            {
                user = UserState.FromRecord(record);
                _users[user.Id] = user;
                _usersByLogin[user.LoginKey] = user;
            }
            _lastUserId = Math.Max(_lastUserId, user.Id);
        }
        if (_users.Count > stored.Users.Count)
        {
            var kept = stored.Users.Select(u => u.Id).ToHashSet();
            foreach (var (userId, user) in _users)
                if (!kept.Contains(userId) && _users.TryRemove(userId, out _)) _usersByLogin.TryRemove(user.LoginKey, out _);
        }
        foreach (var upgrade in stored.Upgrades)
        {
            var index = UpgradeIndex(upgrade.UpgradeId);
            if (index >= 0 && _users.TryGetValue(upgrade.UserId, out var user))
                user.UpgradeLevels[index] = Math.Clamp(upgrade.Level, 0, GameRules.Upgrades[index].MaxLevel);
        }
        // The sessions kept are never missing on the way: a token read meanwhile stays valid.
        var sessions = new HashSet<string>(StringComparer.Ordinal);
        foreach (var session in stored.Sessions.OrderBy(s => s.IssuedAt))
        {
            if (!_users.TryGetValue(session.UserId, out var user)) continue;
            user.Sessions.Add(session.TokenHash);
            var hex = Convert.ToHexString(session.TokenHash);
            sessions.Add(hex);
            _sessions[hex] = user;
        }
        foreach (var hex in _sessions.Keys)
            if (!sessions.Contains(hex)) _sessions.TryRemove(hex, out _);
        _history.Clear();
        _history.AddRange(stored.History.OrderBy(h => h.Id));
        Volatile.Write(ref _posterRound, stored.PosterRound);

        var giftCode = string.IsNullOrWhiteSpace(_options.GiftCode) ? null : _options.GiftCode.Trim();
        _pendingGiftCode = giftCode is not null && !stored.ClaimedGiftCodes.Contains(giftCode) ? giftCode : null;

        if (stored.RunningTournament is { } running)
        {
            _tournament = new TournamentState(running.Id, running.Start, running.End);
            foreach (var entry in stored.Entries.Where(e => e.TournamentId == running.Id))
                _tournament.Players[entry.UserId] = TournamentEntry.FromRecord(entry);
            return null;
        }
        var now = Now;
        var id = _history.Count > 0 ? _history[^1].Id + 1 : 1;
        _tournament = new TournamentState(id, now, now + Period);
        var changes = new GameChanges();
        changes.Started.Add(new TournamentRecord(id, _tournament.Start, _tournament.End));
        return changes;
    }

    private readonly object _recoveryGate = new();
    private long _recoveryDue;

    /// <summary>How long after a failed commit, and between tries, the world is read back from the store.</summary>
    private const int RecoveryDelayMs = 1000;

    /// <summary>
    /// After a failed commit the store refuses every change, and the world holds changes the store never
    /// took. Once a second the world is read back from the store under every lock (login, each player,
    /// tournament, gift), so nothing refused stays and nothing committed is lost, and the store takes
    /// changes again. Locks are taken in the order the requests take them, never the other way.
    /// </summary>
    private void RecoverIfFailed()
    {
        if (!_store.Failed || !Monitor.TryEnter(_recoveryGate)) return;
        try
        {
            var now = Environment.TickCount64;
            if (_recoveryDue == 0) _recoveryDue = now + RecoveryDelayMs;
            if (now < _recoveryDue || !_store.Failed) return;
            _recoveryDue = 0;
            var held = new List<object>();
            try
            {
                Monitor.Enter(_loginGate);
                held.Add(_loginGate);
                // No player is added while the login lock is held.
                foreach (var user in _users.Values)
                {
                    Monitor.Enter(user.Gate);
                    held.Add(user.Gate);
                }
                Monitor.Enter(_tournamentGate);
                held.Add(_tournamentGate);
                Monitor.Enter(_giftGate);
                held.Add(_giftGate);

                StoredGame stored;
                try
                {
                    stored = _store.Load();
                }
                catch (Exception)
                {
                    // Told by the store; tried again after the delay.
                    _recoveryDue = Environment.TickCount64 + RecoveryDelayMs;
                    return;
                }
                var started = Restore(stored);
                _store.Resume();
                if (started is not null) _store.Commit(started);
            }
            finally
            {
                for (var i = held.Count - 1; i >= 0; i--) Monitor.Exit(held[i]);
            }
        }
        finally
        {
            Monitor.Exit(_recoveryGate);
        }
    }

    public DateTimeOffset Now => _time.GetUtcNow();

    private TimeSpan Period => _options.TournamentPeriod > TimeSpan.Zero ? _options.TournamentPeriod : TimeSpan.FromDays(1);

    // ---- Sessions ----

    /// <summary>Finds or creates the player of a login key and issues a new session token.</summary>
    public async Task<(UserState User, string Token)> Login(string loginKey, string nickname, string? installReferrer)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var hash = TokenHash(token);
        UserState? user;
        Task committed;
        lock (_loginGate)
        {
            var created = !_usersByLogin.TryGetValue(loginKey, out user);
            if (created) user = new UserState(_lastUserId + 1, loginKey, nickname, Now);
            lock (user!.Gate)
            {
                var changes = new GameChanges();
                user.Nickname = nickname;
                if (!string.IsNullOrEmpty(installReferrer)) user.InstallReferrer = installReferrer;
                changes.Users.Add(user.ToRecord());

                user.Sessions.Add(hash);
                _sessions[Convert.ToHexString(hash)] = user;
                changes.SessionsAdded.Add(new SessionRecord(hash, user.Id, Now));
                // Each login replaces the oldest session beyond the bound: logins never grow the state without end.
                while (user.Sessions.Count > GameChanges.SessionsKept)
                {
                    var oldest = user.Sessions[0];
                    user.Sessions.RemoveAt(0);
                    _sessions.TryRemove(Convert.ToHexString(oldest), out _);
                    changes.SessionsRemoved.Add(oldest);
                }
                committed = user.Pending = _store.Commit(changes);
            }
            if (created)
            {
                _lastUserId = user.Id;
                _users[user.Id] = user;
                _usersByLogin[loginKey] = user;
            }
        }
        await committed.ConfigureAwait(false);
        return (user, token);
    }

    public bool TryGetSession(string? token, out UserState user)
    {
        user = null!;
        if (string.IsNullOrEmpty(token) || token.Length > 256) return false;
        // Asked on every request: hashed and looked up without a string of its own.
        Span<byte> text = stackalloc byte[256 * 3];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(text[..Encoding.UTF8.GetBytes(token, text)], hash);
        Span<char> hex = stackalloc char[SHA256.HashSizeInBytes * 2];
        Convert.TryToHexString(hash, hex, out _);
        return _sessionsByHex.TryGetValue(hex, out user!);
    }

    public bool TryGetUser(int id, out UserState user) => _users.TryGetValue(id, out user!);

    /// <summary>Ends every session of the player: their tokens answer 401 from now on.</summary>
    public Task RevokeSessions(UserState user)
    {
        lock (user.Gate)
        {
            foreach (var hash in user.Sessions) _sessions.TryRemove(Convert.ToHexString(hash), out _);
            user.Sessions.Clear();
            var changes = new GameChanges();
            changes.AllSessionsRemoved.Add(user.Id);
            return user.Pending = _store.Commit(changes);
        }
    }

    private static byte[] TokenHash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    // ---- Progress, balance and swipes ----

    public async Task<ProgressView> GetProgress(UserState user)
    {
        Task pending;
        ProgressView view;
        lock (user.Gate)
        {
            view = Progress(user);
            pending = user.Pending;
        }
        await pending.ConfigureAwait(false);
        return view;
    }

    public Task<BalanceView> GetBalance(UserState user) => ChangeWithTournament(user, _ =>
    {
        Accrue(user, Now);
        return Balance(user);
    });

    /// <summary>A swipe report: pays the swipes, fills the scene and the bonus, and pushes the three updates.</summary>
    public Task<BalanceView> ReportActions(UserState user, int actionsCount) => ChangeWithTournament(user, changes =>
    {
        var now = Now;
        Accrue(user, now);
        var (actionIncome, _) = user.Incomes;
        var earned = (long)actionsCount * actionIncome;
        user.Balance += earned;

        var scene = user.CurrentScene;
        if (GameRules.CountsSwipes(scene) && IsAvailable(user, now))
            user.SceneProgress = (int)Math.Min((long)user.SceneProgress + actionsCount, scene.ActionsRequired);

        if (GameRules.FillsBonus(scene) && user.OwnedBonus is null)
        {
            var added = Math.Min(actionsCount, Math.Max(0, GameRules.BonusActionsRequired - user.BonusActionsCount));
            user.BonusActionsCount += added;
            user.BonusBase += (long)added * actionIncome;
        }

        var entry = Join(user, now);
        entry.Add((ulong)Math.Max(0, earned), now);
        var own = OwnRecord(entry, now);

        var sceneEvent = new SceneProgressEvent(scene.Id, user.SceneProgress, user.SceneProgress >= scene.ActionsRequired);
        var bonusProgress = user.BonusActionsCount;
        var scoreEvent = new TodaysScoreEvent(entry.Today, own.Place, _tournament.ParticipantsCount, own.TournamentId, own.ScoreDate);
        var id = user.Id;
        // A report of no swipes changes nothing to tell; its scene progress of 0 would also read as a
        // completion's reset on the device and drop the swipes it has counted since.
        if (actionsCount > 0)
            changes.AfterCommit.Add(() => _events.Reported(id, sceneEvent, bonusProgress, scoreEvent));
        return Balance(user);
    });

    // ---- Scenes ----

    public async Task<IReadOnlyList<SceneView>> GetScenes(UserState user, bool tutorial, int count)
    {
        var list = new List<SceneView>(count);
        Task pending;
        lock (user.Gate)
        {
            pending = user.Pending;
            if (tutorial)
            {
                for (var i = user.TutorialIndex; i < GameRules.Tutorial.Count && list.Count < count; i++)
                    list.Add(new SceneView(GameRules.Tutorial[i], i == user.TutorialIndex, null));
            }
            else
            {
                // While the tutorial runs, the story is shown from its start as it will be played.
                var now = Now;
                var index = user.TutorialPassed ? user.StoryIndex : 0;
                var startedAt = user.TutorialPassed ? user.CurrentSceneStartedAt : now;
                // A wait that has passed is no wait: the client shows no countdown for it.
                DateTimeOffset? Pending(DateTimeOffset? at) => at > now ? at : null;
                for (var n = 0; n < count; n++)
                {
                    var scene = GameRules.Story[(index + n) % GameRules.Story.Count];
                    if (n == 0) list.Add(new SceneView(scene, true, Pending(user.TutorialPassed ? user.CurrentSceneAvailableAt : null)));
                    else if (n == 1) list.Add(new SceneView(scene, false, scene.Wait > TimeSpan.Zero ? Pending(startedAt + scene.Wait) : null));
                    else list.Add(new SceneView(scene, false, null));
                }
            }
        }
        await pending.ConfigureAwait(false);
        return list;
    }

    public Task<ProgressView> CompleteGameScene(UserState user, int number)
    {
        var now = Now;
        return Change(user, () =>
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

            var next = (user.StoryIndex + 1) % GameRules.Story.Count;
            var nextScene = GameRules.Story[next];
            user.CurrentSceneAvailableAt = nextScene.Wait > TimeSpan.Zero ? user.CurrentSceneStartedAt + nextScene.Wait : null;
            user.CurrentSceneStartedAt = now;
            user.StoryIndex = next;
            user.SceneProgress = 0;
            return Progress(user);
        });
    }

    public Task<ProgressView> CompleteTutorialScene(UserState user, int number)
    {
        var now = Now;
        return Change(user, () =>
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
            if (user.TutorialPassed)
            {
                user.StoryIndex = 0;
                user.CurrentSceneStartedAt = now;
                user.CurrentSceneAvailableAt = null;
            }
            return Progress(user);
        });
    }

    // ---- Bonus ----

    public Task<BonusView> GetBonus(UserState user) => Read(user, () => Bonus(user));

    public Task<OwnedBonus?> GetOwnedBonus(UserState user) => Read(user, () => user.OwnedBonus);

    public Task<OwnedBonus> PickBonus(UserState user, int itemId)
    {
        var item = GameRules.BonusItems.FirstOrDefault(i => i.Id == itemId)
                   ?? throw new GameRuleException("Unknown card", $"There is no bonus item {itemId}.", "card_number");
        return Change(user, () =>
        {
            if (user.OwnedBonus is not null)
                throw new GameRuleException("Bonus already picked", "A picked bonus waits to be received.", "card_number");
            if (user.BonusActionsCount < GameRules.BonusActionsRequired)
                throw new GameRuleException("Bonus not ready",
                    $"The bonus opens at {GameRules.BonusActionsRequired} actions, {user.BonusActionsCount} were counted.");
            var amount = decimal.Round(user.BonusBase * (decimal)item.Multiplier, 2);
            user.OwnedBonus = new OwnedBonus(item, user.BonusBase, amount);
            return user.OwnedBonus;
        });
    }

    public Task<OwnedBonus> ReceiveBonus(UserState user) => ChangeWithTournament(user, changes =>
    {
        var owned = user.OwnedBonus
                    ?? throw new GameRuleException("No bonus", "No picked bonus waits to be received.");
        Accrue(user, Now);
        user.Balance += owned.Amount;
        user.OwnedBonus = null;
        user.BonusActionsCount = 0;
        user.BonusBase = 0;
        var id = user.Id;
        changes.AfterCommit.Add(() => _events.BonusProgress(id, 0));
        return owned;
    });

    // ---- Upgrades ----

    public Task<IReadOnlyList<UpgradeView>> GetUpgrades(UserState user) =>
        Read<IReadOnlyList<UpgradeView>>(user, () => GameRules.Upgrades.Select((_, i) => Upgrade(user, i)).ToList());

    public Task<PurchaseView> BuyUpgrade(UserState user, int upgradeId, int level)
    {
        var index = UpgradeIndex(upgradeId);
        if (index < 0) throw new GameRuleException("Unknown upgrade", $"There is no upgrade {upgradeId}.", status: 404);
        var upgrade = GameRules.Upgrades[index];
        return ChangeWithTournament(user, changes =>
        {
            var owned = user.UpgradeLevels[index];
            if (owned >= upgrade.MaxLevel)
                throw new GameRuleException("Maximum level", "The upgrade is at its maximum level.", "level");
            if (level != owned + 1)
                throw new GameRuleException("Wrong level", $"Only level {owned + 1} can be bought.", "level");
            Accrue(user, Now);
            var price = upgrade.PriceOfLevelAfter(owned);
            if (user.Balance < price)
                throw new GameRuleException("Not enough money", $"The level costs {price}, the balance is {user.Balance}.");
            user.Balance -= price;
            user.UpgradeLevels[index] = level;
            changes.Upgrades.Add(new UpgradeRecord(user.Id, upgradeId, level));
            return new PurchaseView(Upgrade(user, index), Balance(user));
        });
    }

    private static int UpgradeIndex(int upgradeId)
    {
        for (var i = 0; i < GameRules.Upgrades.Count; i++)
            if (GameRules.Upgrades[i].Id == upgradeId) return i;
        return -1;
    }

    // ---- Tournaments ----

    public Task<TournamentView> GetTournament(UserState user) => ChangeWithTournament(user, _ =>
    {
        var now = Now;
        Accrue(user, now);
        var entry = Join(user, now);
        entry.StartDayIfNew(now);
        return new TournamentView(_tournament.Id, _tournament.Name, _tournament.Start, _tournament.End,
            OwnRecord(entry, now), entry.Today, _tournament.ParticipantsCount);
    });

    /// <summary>Whether the id names the running tournament or one in the history.</summary>
    public bool HasTournament(int tournamentId)
    {
        lock (_tournamentGate) return _tournament.Id == tournamentId || _history.Any(h => h.Id == tournamentId);
    }

    /// <summary>The top of a tournament; null when the id names none that runs or ran.</summary>
    public IReadOnlyList<(int Place, Standing Standing)>? GetParticipants(int tournamentId, int limit)
    {
        var now = Now;
        lock (_tournamentGate)
        {
            if (_tournament.Id == tournamentId)
                return _tournament.Ranking(now).Take(limit).Select((s, i) => (i + 1, s)).ToList();
            var finished = _history.FirstOrDefault(h => h.Id == tournamentId);
            if (finished is null) return null;
            return finished.Results.OrderBy(r => r.Value.Place).Take(limit)
                .Select(r => (r.Value.Place, new Standing(r.Key, r.Value.Name, r.Value.Score, r.Value.ScoreDate))).ToList();
        }
    }

    /// <summary>
    /// A player's entry in a running or finished tournament; null when there is no such tournament, or
    /// when it has finished without the player.
    /// </summary>
    public Task<OwnRecordView?> GetOwnScore(UserState user, int tournamentId) => ChangeWithTournament(user, _ =>
    {
        var now = Now;
        Accrue(user, now);
        if (_tournament.Id == tournamentId)
            return OwnRecord(Join(user, now), now);
        var finished = _history.FirstOrDefault(h => h.Id == tournamentId);
        return finished is not null && finished.Results.TryGetValue(user.Id, out var r)
            ? new OwnRecordView(tournamentId, user.Id, r.Place, r.Name, r.Score, r.ScoreDate)
            : null;
    });

    public HistoryView GetHistory(UserState user, int limit)
    {
        lock (_tournamentGate)
        {
            var best = 0;
            string? bestName = null;
            foreach (var t in _history)
                if (t.Results.TryGetValue(user.Id, out var r) && r.Place > 0 && (best == 0 || r.Place < best))
                {
                    best = r.Place;
                    bestName = t.Name;
                }
            return new HistoryView(_history.AsEnumerable().Reverse().Take(limit).ToList(), best, bestName);
        }
    }

    public Task<string> GetRecordRestoreState(UserState user) => ChangeWithTournament(user, _ =>
    {
        var now = Now;
        var entry = Join(user, now);
        entry.StartDayIfNew(now);
        // A record from an earlier day that today's score has not reached yet can be restored.
        return entry.Record > entry.Today && DateOnly.FromDateTime(entry.RecordDate.UtcDateTime) < entry.TodayDate
            ? "available"
            : "unavailable";
    });

    /// <summary>
    /// Ends the tournament whose time is up and starts the next, after reading the world back from the store
    /// if a commit has failed; called by the server's clock.
    /// </summary>
    public Task Tick()
    {
        RecoverIfFailed();
        lock (_tournamentGate) return FinishDue(Now);
    }

    /// <summary>Ends the running tournament at once (tests and the developer's console).</summary>
    public Task EndTournamentNow()
    {
        lock (_tournamentGate)
        {
            var now = Now;
            var ended = new TournamentState(_tournament.Id, _tournament.Start, now);
            foreach (var (id, e) in _tournament.Players) ended.Players[id] = e;
            _tournament = ended;
            return FinishDue(now);
        }
    }

    /// <summary>Under the tournament lock: finishes every tournament whose end has come and starts the next.</summary>
    private Task FinishDue(DateTimeOffset now)
    {
        if (now < _tournament.End) return Task.CompletedTask;
        var changes = new GameChanges();
        var ended = 0;
        while (now >= _tournament.End)
        {
            changes.Finished.Add(Finish(_tournament));
            var start = now - _tournament.End < Period ? _tournament.End : now;
            _tournament = new TournamentState(_tournament.Id + 1, start, start + Period);
            changes.Started.Add(new TournamentRecord(_tournament.Id, _tournament.Start, _tournament.End));
            _posterRound++;
            ended++;
        }
        changes.PosterRound = _posterRound;
        changes.HistoryFrom = _history[0].Id;
        var players = _users.Keys.ToList();
        changes.AfterCommit.Add(() =>
        {
            for (var i = 0; i < ended; i++) _events.TournamentTurned();
            foreach (var id in players) _events.PostersChanged(id);
        });
        return _store.Commit(changes);
    }

    private FinishedTournament Finish(TournamentState t)
    {
        var ranking = t.Ranking(t.End);
        var results = new Dictionary<int, PlayerResult>();
        for (var i = 0; i < ranking.Count; i++)
            results[ranking[i].UserId] = new PlayerResult(i + 1, ranking[i].Name, ranking[i].Score, ranking[i].ScoreDate);
        var winner = ranking.Count > 0 ? ranking[0] : new Standing(0, "-", 0, t.End);
        var finished = new FinishedTournament(t.Id, t.Name, t.End, winner.Name, winner.Score, results);
        _history.Add(finished);
        if (_history.Count > GameRules.HistoryKept) _history.RemoveAt(0);
        return finished;
    }

    // ---- Gift codes, settings, posters, devices ----

    public string? PendingGiftCode
    {
        get { lock (_giftGate) return _pendingGiftCode; }
    }

    /// <summary>Uses the pending code up if <paramref name="code"/> is it.</summary>
    public async Task<bool> RedeemGiftCode(string code)
    {
        Task committed;
        lock (_giftGate)
        {
            if (_pendingGiftCode is null || !string.Equals(_pendingGiftCode, code, StringComparison.Ordinal)) return false;
            _pendingGiftCode = null;
            var changes = new GameChanges();
            changes.ClaimedGiftCodes.Add(code);
            committed = _store.Commit(changes);
        }
        await committed.ConfigureAwait(false);
        return true;
    }

    public IReadOnlyList<SettingView> GetSettings() =>
    [
        new(1, "greetings_count", GameRules.GreetingsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), null),
        new(2, "greetings_scene_background", null, GameRules.GreetingsBackground),
    ];

    public PosterView GetPopupPoster()
    {
        var round = Volatile.Read(ref _posterRound);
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

    public Task<DeviceRecord> RegisterDevice(UserState user, string token, string deviceId, int timezone) =>
        Change(user, changes =>
        {
            var registration = new DeviceRecord(user.Id, deviceId, token, timezone, Now);
            changes.Devices.Add(registration);
            return registration;
        });

    // ---- Arranging state (tests) ----

    public Task Arrange(UserState user, Action<UserState> change) => ChangeWithTournament(user, _ =>
    {
        Accrue(user, Now);
        change(user);
        return true;
    });

    // ---- Committing ----

    private readonly record struct StateMark(UserRecord User, EntryRecord? Entry);

    private StateMark Mark(UserState user) =>
        new(user.ToRecord(), _tournament.Players.TryGetValue(user.Id, out var e) ? e.ToRecord(_tournament.Id) : null);

    /// <summary>
    /// Hands over what changed since <paramref name="mark"/> with <paramref name="changes"/>, and returns the
    /// task that ends once the player's state as it is now is durable. Under the player's lock and the
    /// tournament lock.
    /// </summary>
    private Task Save(UserState user, StateMark mark, GameChanges changes)
    {
        var now = Mark(user);
        if (now.Entry is { } entry && entry != mark.Entry) changes.Entries.Add(entry);
        // The moment of the last online payment alone changes nothing worth a write: without online
        // income it moves on every request, and paying from the stored moment comes to the same.
        if (now.User with { LastAccrual = default } != mark.User with { LastAccrual = default } ||
            now.User != mark.User && !changes.IsEmpty)
            changes.Users.Add(now.User);
        if (changes.IsEmpty && changes.AfterCommit.Count == 0) return user.Pending;
        return user.Pending = _store.Commit(changes);
    }

    /// <summary>A read of the player's state, answered once every change of theirs before it is durable.</summary>
    private async Task<T> Read<T>(UserState user, Func<T> read)
    {
        T value;
        Task pending;
        lock (user.Gate)
        {
            value = read();
            pending = user.Pending;
        }
        await pending.ConfigureAwait(false);
        return value;
    }

    /// <summary>A change of the player's own state only (no income, no tournament).</summary>
    private Task<T> Change<T>(UserState user, Func<T> change) => Change(user, _ => change());

    private async Task<T> Change<T>(UserState user, Func<GameChanges, T> change)
    {
        T value;
        Task committed;
        lock (user.Gate)
        {
            var before = user.ToRecord();
            var changes = new GameChanges();
            value = change(changes);
            var after = user.ToRecord();
            if (after != before) changes.Users.Add(after);
            committed = changes.IsEmpty ? user.Pending : user.Pending = _store.Commit(changes);
        }
        await committed.ConfigureAwait(false);
        return value;
    }

    /// <summary>A change that may pay income or touch the tournament.</summary>
    private async Task<T> ChangeWithTournament<T>(UserState user, Func<GameChanges, T> change)
    {
        T value;
        Task committed;
        lock (user.Gate)
        lock (_tournamentGate)
        {
            var mark = Mark(user);
            var changes = new GameChanges();
            value = change(changes);
            committed = Save(user, mark, changes);
        }
        await committed.ConfigureAwait(false);
        return value;
    }

    // ---- Helpers, called under the player's lock ----

    private static bool IsAvailable(UserState user, DateTimeOffset now) =>
        user.CurrentSceneAvailableAt is not { } at || now >= at;

    /// <summary>Pays the online income of every whole second since the last payment. Under the tournament lock.</summary>
    private void Accrue(UserState user, DateTimeOffset now)
    {
        var seconds = (long)Math.Floor((now - user.LastAccrual).TotalSeconds);
        if (seconds <= 0) return;
        var from = user.LastAccrual;
        user.LastAccrual = from.AddSeconds(seconds);
        var (_, online) = user.Incomes;
        if (online <= 0) return;
        user.Balance += seconds * online;

        var entry = Join(user, now);
        // Only the seconds of this tournament and of today count toward today's score.
        var midnight = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        var scoreFrom = new[] { from, _tournament.Start, midnight }.Max();
        var scoreSeconds = (long)Math.Floor((user.LastAccrual - scoreFrom).TotalSeconds);
        if (scoreSeconds > 0) entry.Add((ulong)(scoreSeconds * online), now);
    }

    /// <summary>The player's entry in the running tournament, made on first touch. Under the tournament lock.</summary>
    private TournamentEntry Join(UserState user, DateTimeOffset now)
    {
        if (!_tournament.Players.TryGetValue(user.Id, out var entry))
        {
            entry = new TournamentEntry(user.Id, user.Nickname, now);
            _tournament.Players[user.Id] = entry;
        }
        entry.Name = user.Nickname;
        return entry;
    }

    private OwnRecordView OwnRecord(TournamentEntry entry, DateTimeOffset now) =>
        new(_tournament.Id, entry.UserId, _tournament.PlaceOf(entry, now), entry.Name, entry.Record, entry.RecordDate);

    private static ProgressView Progress(UserState user) =>
        new(user.CurrentScene.Id, user.SceneProgress, user.CurrentScene.Number, user.TutorialPassed);

    private static BalanceView Balance(UserState user)
    {
        var (action, online) = user.Incomes;
        return new BalanceView(user.Id, user.Balance, action, online);
    }

    private static BonusView Bonus(UserState user) =>
        new(user.BonusActionsCount, GameRules.BonusActionsRequired, user.OwnedBonus is not null);

    private static UpgradeView Upgrade(UserState user, int index)
    {
        var upgrade = GameRules.Upgrades[index];
        var level = user.UpgradeLevels[index];
        return new UpgradeView(upgrade, level, level >= upgrade.MaxLevel ? 0m : upgrade.PriceOfLevelAfter(level));
    }
}
