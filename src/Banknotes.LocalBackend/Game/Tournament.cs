using System.Collections;

namespace Banknotes.LocalBackend.Game;

/// <summary>
/// The running tournament; guarded by the world's tournament lock. The players are kept in the order of
/// their standings as well, so that a place is counted in logarithmic time however many take part: an
/// entry's record changes only through <see cref="AddScore"/>, which moves it in that order.
/// </summary>
internal sealed class TournamentState(int id, DateTimeOffset start, DateTimeOffset end)
{
    private readonly Dictionary<int, TournamentEntry> _players = new();
    private readonly StandingOrder _order = new();

    public int Id { get; } = id;
    public DateTimeOffset Start { get; } = start;
    public DateTimeOffset End { get; } = end;
    public string Name => GameRules.TournamentName(Id);
    public IReadOnlyDictionary<int, TournamentEntry> Players => _players;

    /// <summary>Takes a player's entry into the tournament (a new one, or one read from the store).</summary>
    public void Add(TournamentEntry entry)
    {
        if (_players.Remove(entry.UserId, out var old)) _order.Remove(old);
        _players[entry.UserId] = entry;
        _order.Add(entry);
    }

    /// <summary>Adds to the player's score of today (<see cref="TournamentEntry.Add"/>), keeping the order.</summary>
    public void AddScore(TournamentEntry entry, ulong amount, DateTimeOffset now)
    {
        _order.Remove(entry);
        entry.Add(amount, now);
        _order.Add(entry);
    }

    /// <summary>Every participant (bots and players) as of <paramref name="now"/>, best first.</summary>
    public List<Standing> Ranking(DateTimeOffset now) => Top(now, int.MaxValue);

    /// <summary>The first <paramref name="limit"/> participants as of <paramref name="now"/>, best first.</summary>
    public List<Standing> Top(DateTimeOffset now, int limit)
    {
        var count = Math.Min(limit, ParticipantsCount);
        var list = new List<Standing>(count);
        var bots = new List<Standing>(GameRules.Bots.Count);
        foreach (var bot in GameRules.Bots) bots.Add(BotStanding(bot, now));
        bots.Sort(Standing.BestFirst);
        // The players come in order from the tree: merged with the bots, nothing is sorted again.
        var nextBot = 0;
        foreach (var p in _order)
        {
            if (list.Count == count) return list;
            var player = new Standing(p.UserId, p.Name, p.Record, p.RecordDate);
            while (nextBot < bots.Count && list.Count < count && Standing.BestFirst(bots[nextBot], player) < 0)
                list.Add(bots[nextBot++]);
            if (list.Count < count) list.Add(player);
        }
        while (nextBot < bots.Count && list.Count < count) list.Add(bots[nextBot++]);
        return list;
    }

    /// <summary>Place of one player: 1 + the bots and the players ranked above.</summary>
    public int PlaceOf(TournamentEntry entry, DateTimeOffset now)
    {
        var me = new Standing(entry.UserId, entry.Name, entry.Record, entry.RecordDate);
        var place = 1;
        var (botsAt, seconds) = BotClock(now);
        foreach (var bot in GameRules.Bots)
            if (Standing.Compare(BotScore(bot, seconds), botsAt, bot.UserId, me) < 0) place++;
        return place + _order.CountAhead(entry);
    }

    public int ParticipantsCount => _players.Count + GameRules.Bots.Count;

    private Standing BotStanding(BotDefinition bot, DateTimeOffset now)
    {
        var (at, seconds) = BotClock(now);
        return new Standing(bot.UserId, bot.Name, BotScore(bot, seconds), at);
    }

    /// <summary>Bots score until the end: the moment of their scores and the seconds they have played.</summary>
    private (DateTimeOffset At, double Seconds) BotClock(DateTimeOffset now)
    {
        var at = now < End ? now : End;
        return (at, Math.Max(0, (at - Start).TotalSeconds));
    }

    private static ulong BotScore(BotDefinition bot, double seconds) => (ulong)(bot.ScorePerSecond * seconds);
}

internal sealed class TournamentEntry(int userId, string name, DateTimeOffset joinedAt)
{
    public int UserId { get; } = userId;
    public string Name { get; set; } = name;
    public ulong Today { get; set; }
    public DateOnly TodayDate { get; set; } = DateOnly.FromDateTime(joinedAt.UtcDateTime);
    /// <summary>Best day score in this tournament; never below today's score.</summary>
    public ulong Record { get; private set; }
    public DateTimeOffset RecordDate { get; private set; } = joinedAt;

    public EntryRecord ToRecord(int tournamentId) => new(tournamentId, UserId, Name, Today, TodayDate, Record, RecordDate);

    public static TournamentEntry FromRecord(EntryRecord r) => new(r.UserId, r.Name, r.RecordDate)
    {
        Today = r.Today,
        TodayDate = r.TodayDate,
        Record = r.Record,
    };

    public void StartDayIfNew(DateTimeOffset now)
    {
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        if (today == TodayDate) return;
        TodayDate = today;
        Today = 0;
    }

    /// <summary>Adds to today's score; only through <see cref="TournamentState.AddScore"/> once the entry is in a tournament.</summary>
    public void Add(ulong amount, DateTimeOffset now)
    {
        StartDayIfNew(now);
        Today = ulong.MaxValue - Today < amount ? ulong.MaxValue : Today + amount;
        if (Today > Record)
        {
            Record = Today;
            RecordDate = now;
        }
    }
}

/// <summary>
/// The players of a tournament in the order of <see cref="Standing.BestFirst"/>: a treap (a binary search
/// tree kept balanced by random priorities) whose nodes count their subtrees, so adding, removing and
/// counting those ahead of an entry take logarithmic time. Each node keeps the key it was placed by.
/// </summary>
internal sealed class StandingOrder : IEnumerable<TournamentEntry>
{
    private sealed class Node(TournamentEntry entry, uint priority)
    {
        public readonly TournamentEntry Entry = entry;
        public readonly ulong Score = entry.Record;
        public readonly long Ticks = entry.RecordDate.UtcTicks;
        public readonly int UserId = entry.UserId;
        public readonly uint Priority = priority;
        public Node? Left, Right;
        public int Size = 1;
    }

    private Node? _root;
    private uint _random = 0x9E3779B9;

    public int Count => Size(_root);

    public void Add(TournamentEntry entry)
    {
        // xorshift32: priorities need only be spread, not unpredictable.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        _root = Insert(_root, new Node(entry, _random));
    }

    /// <summary>Removes the entry, found by its key as it is now (it must not have changed since it was added).</summary>
    public void Remove(TournamentEntry entry)
    {
        if (!Delete(ref _root, entry.Record, entry.RecordDate.UtcTicks, entry.UserId))
            throw new InvalidOperationException($"Player {entry.UserId} is not in the standings as ranked.");
    }

    /// <summary>How many entries rank ahead of <paramref name="entry"/>, which is in the order.</summary>
    public int CountAhead(TournamentEntry entry)
    {
        var (score, ticks, userId) = (entry.Record, entry.RecordDate.UtcTicks, entry.UserId);
        var ahead = 0;
        for (var node = _root; node is not null;)
        {
            var c = Compare(score, ticks, userId, node);
            if (c < 0) node = node.Left;
            else if (c > 0)
            {
                ahead += Size(node.Left) + 1;
                node = node.Right;
            }
            else return ahead + Size(node.Left);
        }
        return ahead;
    }

    /// <summary>The entries best first.</summary>
    public IEnumerator<TournamentEntry> GetEnumerator()
    {
        var path = new Stack<Node>();
        for (var node = _root; node is not null || path.Count > 0;)
        {
            for (; node is not null; node = node.Left) path.Push(node);
            node = path.Pop();
            yield return node.Entry;
            node = node.Right;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>As <see cref="Standing.Compare"/>: below 0 when the key ranks ahead of the node.</summary>
    private static int Compare(ulong score, long ticks, int userId, Node node)
    {
        var c = node.Score.CompareTo(score);
        if (c != 0) return c;
        c = ticks.CompareTo(node.Ticks);
        return c != 0 ? c : userId.CompareTo(node.UserId);
    }

    private static int Size(Node? node) => node?.Size ?? 0;

    private static void Update(Node node) => node.Size = 1 + Size(node.Left) + Size(node.Right);

    private static Node Insert(Node? root, Node node)
    {
        if (root is null) return node;
        if (node.Priority > root.Priority)
        {
            Split(root, node, out node.Left, out node.Right);
            Update(node);
            return node;
        }
        if (Compare(node.Score, node.Ticks, node.UserId, root) < 0) root.Left = Insert(root.Left, node);
        else root.Right = Insert(root.Right, node);
        Update(root);
        return root;
    }

    /// <summary>Splits <paramref name="root"/> into the nodes ranked ahead of <paramref name="key"/> and those after it.</summary>
    private static void Split(Node? root, Node key, out Node? ahead, out Node? after)
    {
        if (root is null)
        {
            ahead = after = null;
            return;
        }
        if (Compare(key.Score, key.Ticks, key.UserId, root) < 0)
        {
            Split(root.Left, key, out ahead, out root.Left);
            after = root;
        }
        else
        {
            Split(root.Right, key, out root.Right, out after);
            ahead = root;
        }
        Update(root);
    }

    private static Node? Merge(Node? ahead, Node? after)
    {
        if (ahead is null) return after;
        if (after is null) return ahead;
        if (ahead.Priority > after.Priority)
        {
            ahead.Right = Merge(ahead.Right, after);
            Update(ahead);
            return ahead;
        }
        after.Left = Merge(ahead, after.Left);
        Update(after);
        return after;
    }

    private static bool Delete(ref Node? root, ulong score, long ticks, int userId)
    {
        if (root is null) return false;
        var c = Compare(score, ticks, userId, root);
        if (c == 0)
        {
            root = Merge(root.Left, root.Right);
            return true;
        }
        var found = c < 0 ? Delete(ref root.Left, score, ticks, userId) : Delete(ref root.Right, score, ticks, userId);
        if (found) Update(root);
        return found;
    }
}

internal sealed record Standing(int UserId, string Name, ulong Score, DateTimeOffset ScoreDate)
{
    /// <summary>Higher score first; on a tie whoever got there first; then the lower id.</summary>
    public static int BestFirst(Standing a, Standing b) => Compare(a.Score, a.ScoreDate, a.UserId, b);

    public static int Compare(ulong score, DateTimeOffset scoreDate, int userId, Standing b)
    {
        var c = b.Score.CompareTo(score);
        if (c != 0) return c;
        c = scoreDate.CompareTo(b.ScoreDate);
        return c != 0 ? c : userId.CompareTo(b.UserId);
    }
}

internal sealed record FinishedTournament(
    int Id, string Name, DateTimeOffset End, string Winner, ulong WinnerScore,
    IReadOnlyDictionary<int, PlayerResult> Results);

internal sealed record PlayerResult(int Place, string Name, ulong Score, DateTimeOffset ScoreDate);
